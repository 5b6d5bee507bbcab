namespace TambleChef.Engine.Ports;

/// <summary>Install-attribution events with text values.</summary>
public interface IAttribution
{
    void Track(string name, IEnumerable<KeyValuePair<string, string>> values);
}
