/*
 * Keeps int, float and string preferences boxed in one dictionary, so a key holds one value of one
 * type at a time. The setters share Set, which makes a value readable at once and counts the
 * write. Save only counts its calls, so Restart also carries over values that were never saved.
 */
namespace TambleChef.Engine.Ports.Fakes;

/// <summary>Preferences in memory. A copy made with <see cref="Restart"/> stands for the same store after an app restart.</summary>
public sealed class FakePreferences : IPreferences
{
    private readonly Dictionary<string, object> values;

    public FakePreferences() => values = new Dictionary<string, object>(StringComparer.Ordinal);

    /// <summary>
    /// Copies the entries, so later writes to one store don't show in the other; the counters start
    /// again at 0.
    /// </summary>
    private FakePreferences(Dictionary<string, object> copy) => values = new Dictionary<string, object>(copy, StringComparer.Ordinal);

    public int SetCount { get; private set; }
    public int SaveCount { get; private set; }
    public IReadOnlyCollection<string> Keys => values.Keys;

    /// <summary>A new store holding what this one holds, as a restarted app would see it.</summary>
    public FakePreferences Restart() => new(values);

    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>
    /// The stored type must match, as nothing is converted: after SetFloat("x", 1f), GetInt("x", 5)
    /// returns 5.
    /// </summary>
    public int GetInt(string key, int fallback = 0) => values.TryGetValue(key, out var v) && v is int i ? i : fallback;

    public float GetFloat(string key, float fallback = 0f) => values.TryGetValue(key, out var v) && v is float f ? f : fallback;

    public string GetString(string key, string fallback = "") => values.TryGetValue(key, out var v) && v is string s ? s : fallback;

    public void SetInt(string key, int value) => Set(key, value);

    public void SetFloat(string key, float value) => Set(key, value);

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, value);
    }

    public void DeleteKey(string key) => values.Remove(key);

    public void DeleteAll() => values.Clear();

    public void Save() => SaveCount++;

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        values[key] = value;
        SetCount++;
    }
}
