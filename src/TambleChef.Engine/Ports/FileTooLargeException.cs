namespace TambleChef.Engine.Ports;

/// <summary>A file of the data folder larger than its reader takes: damage, never read.</summary>
public sealed class FileTooLargeException : Exception
{
    public FileTooLargeException(string name, int maxBytes)
        : base($"{name} is too large (over {maxBytes} bytes)")
    {
        Name = name;
        MaxBytes = maxBytes;
    }

    public string Name { get; }

    public int MaxBytes { get; }
}
