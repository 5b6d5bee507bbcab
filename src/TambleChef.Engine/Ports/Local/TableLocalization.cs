using TambleChef.Engine.Json;

namespace TambleChef.Engine.Ports.Local;

/// <summary>
/// Texts held as one table per language. A key with no text (absent or empty) in the current
/// language reads as missing; other languages are not consulted, the caller's fallback is.
/// </summary>
public class TableLocalization : ILocalization
{
    private readonly Dictionary<string, Dictionary<string, string>> tables = new(StringComparer.Ordinal);
    private string language;

    public TableLocalization(string language = "English")
    {
        ArgumentNullException.ThrowIfNull(language);
        this.language = language;
    }

    public event Action<string>? LanguageChanged;

    /// <summary>Raised with the new language before it takes over, so its table can be filled before anyone reads it.</summary>
    public event Action<string>? LanguageChanging;

    public string Language
    {
        get => language;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value == language)
                return;
            LanguageChanging?.Invoke(value);
            language = value;
            LanguageChanged?.Invoke(value);
        }
    }

    public IReadOnlyCollection<string> Languages => tables.Keys;

    /// <summary>Replaces a language's table.</summary>
    public void SetTable(string language, IEnumerable<KeyValuePair<string, string>> entries)
    {
        ArgumentNullException.ThrowIfNull(language);
        ArgumentNullException.ThrowIfNull(entries);
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, text) in entries)
            table[key] = text;
        tables[language] = table;
    }

    public void SetText(string language, string key, string text)
    {
        if (!tables.TryGetValue(language, out var table))
            tables[language] = table = new Dictionary<string, string>(StringComparer.Ordinal);
        table[key] = text;
    }

    /// <summary>Adds the entries whose key has no text yet in that language; texts already set stay.</summary>
    public void AddMissing(string language, IEnumerable<KeyValuePair<string, string>> entries)
    {
        ArgumentNullException.ThrowIfNull(language);
        ArgumentNullException.ThrowIfNull(entries);
        if (!tables.TryGetValue(language, out var table))
            tables[language] = table = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, text) in entries)
        {
            if (!table.TryGetValue(key, out var existing) || existing.Length == 0)
                table[key] = text;
        }
    }

    /// <summary>Replaces a language's table from a flat JSON object; false (table unchanged) when it is not one.</summary>
    public bool LoadTable(string language, string json)
    {
        try
        {
            SetTable(language, JsonRecords.ReadTextMap(json));
            return true;
        }
        catch (System.Text.Json.JsonException)
        {
            return false;
        }
    }

    public virtual bool TryGet(string key, out string text)
    {
        if (key is not null && tables.TryGetValue(language, out var table) && table.TryGetValue(key, out var found) && found.Length > 0)
        {
            text = found;
            return true;
        }
        text = "";
        return false;
    }

    public string Get(string key) => TryGet(key, out var text) ? text : "";

    public string Get(string key, string fallback) => TryGet(key, out var text) ? text : fallback;
}
