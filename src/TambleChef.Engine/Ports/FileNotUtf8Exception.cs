namespace TambleChef.Engine.Ports;

/// <summary>A text file of the data folder holding bytes that are not UTF-8: damage, as a file cut short is.</summary>
public sealed class FileNotUtf8Exception : Exception
{
    public FileNotUtf8Exception(string name, Exception inner)
        : base($"{name} holds bytes that are not UTF-8", inner)
    {
        Name = name;
    }

    public string Name { get; }
}
