/*
 * Keeps remote values in stages: a fetched set stays unseen until Activate swaps it in, and Get
 * looks in the active set, then the defaults, then gives an empty string.
 */
namespace TambleChef.Engine.Ports;

/// <summary>Defaults, the last fetched set and the active set, shared by the local and fake remote configurations.</summary>
internal sealed class RemoteConfigValues
{
    private readonly Dictionary<string, string> defaults = new(StringComparer.Ordinal);
    private Dictionary<string, string> active = new(StringComparer.Ordinal);
    private Dictionary<string, string>? fetched;

    public void SetDefaults(IEnumerable<KeyValuePair<string, string>> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        defaults.Clear();
        foreach (var (key, value) in values)
            defaults[key] = value ?? "";
    }

    public void Fetched(IEnumerable<KeyValuePair<string, string>> values)
    {
        var next = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, value) in values)
            next[key] = value ?? "";
        // Replaces a set still waiting for activation; the two are not merged.
        fetched = next;
    }

    public void Activate()
    {
        if (fetched is null)
            return;
        // The active set is swapped whole, so a key the new one lacks falls back to its default.
        active = fetched;
        fetched = null;
    }

    public string Get(string key)
    {
        if (key is null)
            return "";
        // An active empty text still wins: active "" over default "x" gives "".
        if (active.TryGetValue(key, out var value))
            return value;
        return defaults.TryGetValue(key, out var fallback) ? fallback : "";
    }
}
