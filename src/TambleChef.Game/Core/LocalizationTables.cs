using TambleChef.Engine.Json;
using TambleChef.Engine.Ports;
using TambleChef.Engine.Ports.Local;

namespace TambleChef.Game.Core;

/// <summary>
/// Fills the localisation port from the built-in tables "Localization/&lt;Language&gt;". Every language also
/// receives the English texts it lacks, so a missing translation reads English rather than its key.
/// </summary>
public static class LocalizationTables
{
    public const string Folder = "Localization/";
    public const string English = "English";

    /// <summary>
    /// Loads the built-in tables of English and of the language in use; any other of <paramref name="languages"/>
    /// is read the first time the player switches to it, before anything else hears of the switch. False when
    /// the port keeps no tables or no English table ships.
    /// </summary>
    public static bool Load(ILocalization localization, IResources resources, IEnumerable<string> languages)
    {
        ArgumentNullException.ThrowIfNull(localization);
        ArgumentNullException.ThrowIfNull(resources);
        ArgumentNullException.ThrowIfNull(languages);
        if (localization is not TableLocalization table)
            return false;
        var english = Read(resources, English);
        var pending = new HashSet<string>(languages.Append(English), StringComparer.Ordinal);
        void Fill(string language)
        {
            if (!pending.Remove(language))
                return;
            // Texts the table already holds (set by the platform or a test) win over the built-in ones.
            if (language != English && Read(resources, language) is { } own)
                table.AddMissing(language, own);
            if (english is not null)
                table.AddMissing(language, english);
        }

        Fill(English);
        Fill(table.Language);
        if (pending.Count > 0)
            table.LanguageChanging += Fill;
        return english is not null;
    }

    /// <summary>One built-in table, or null when it is absent or not a flat JSON object of texts.</summary>
    public static IReadOnlyList<KeyValuePair<string, string>>? Read(IResources resources, string language)
    {
        ArgumentNullException.ThrowIfNull(resources);
        if (resources.LoadText(Folder + language) is not { } json)
            return null;
        try
        {
            return JsonRecords.ReadTextMap(json);
        }
        catch (System.Text.Json.JsonException)
        {
            return null;
        }
    }
}
