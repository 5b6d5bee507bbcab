/*
 * Pairs an event name with ordered key-value pairs; Get scans them exactly and the first duplicate
 * wins.
 */
namespace TambleChef.Engine.Ports;

public sealed record AttributionEntry(string Name, IReadOnlyList<KeyValuePair<string, string>> Values)
{
    public string? Get(string key)
    {
        foreach (var kv in Values)
        {
            if (kv.Key == key)
                return kv.Value;
        }
        return null;
    }
}
