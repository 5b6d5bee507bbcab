using System.Text.RegularExpressions;
using TambleChef.Engine.Ports.Local;
using TambleChef.Engine.View;
using TambleChef.Game.Core;
using TambleChef.Game.Menus.Scenes;
using TambleChef.Tests.Game.Core;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.App.Page;

/// <summary>
/// The words a screen shows against the player's language table: every word drawn must be one that language's
/// own table uses (or a name all languages share), so a literal in code or a key left untranslated shows up.
/// </summary>
internal static class ScreenWords
{
    static readonly Regex Words = new(@"\p{L}+", RegexOptions.CultureInvariant);

    // "x3": a count of things, written the same in every language.
    static readonly Regex Times = new(@"(?<!\p{L})x(?=\d)", RegexOptions.CultureInvariant);

    static readonly Dictionary<string, HashSet<string>> Vocabularies = new(StringComparer.Ordinal);

    static HashSet<string> WordsOf(IEnumerable<string> texts) =>
        new(texts.SelectMany(t => Words.Matches(RichText.Plain(t)).Select(m => m.Value.ToLowerInvariant())), StringComparer.Ordinal);

    /// <summary>Every word of the language's table and of the shared names, in lower case.</summary>
    public static HashSet<string> Vocabulary(string language)
    {
        lock (Vocabularies)
        {
            if (!Vocabularies.TryGetValue(language, out var words))
            {
                var table = LocalizationTables.Read(new EmbeddedResources(typeof(DataController).Assembly), language)!;
                // The language list names each language in its own words, whatever language is in use.
                words = WordsOf(table.Select(kv => kv.Value).Concat(LanguageTablesTests.SharedWords).Concat(SettingsMenuKit.NativeNames));
                Vocabularies[language] = words;
            }

            return words;
        }
    }

    /// <summary>
    /// A word of the table, or in a language written without spaces a run made of the table's words end to end
    /// (a restaurant's name put before "のレベル" of a format reads as one run).
    /// </summary>
    static bool Known(HashSet<string> own, string word)
    {
        if (own.Contains(word)) return true;
        if (!word.Any(LayoutCheckTests.Wide)) return false;
        // Whether word[..i] splits into the table's words.
        var splits = new bool[word.Length + 1];
        splits[0] = true;
        for (int end = 1; end <= word.Length; end++)
        {
            for (int start = 0; start < end && !splits[end]; start++)
                splits[end] = splits[start] && own.Contains(word[start..end]);
        }

        return splits[word.Length];
    }

    /// <summary>The texts on screen holding a word the player's language table never uses, each with that word.</summary>
    public static IEnumerable<string> Foreign(Player player, string language)
    {
        var own = Vocabulary(language);
        foreach (var e in player.Look().Elements)
        {
            if (e.Kind != ViewKinds.Text || e.Text is not { Length: > 0 } raw || !e.IsOnScreen()) continue;
            var text = RichText.Plain(raw);
            var strange = Words.Matches(Times.Replace(text, " ")).Select(m => m.Value).Where(w => !Known(own, w.ToLowerInvariant())).ToList();
            if (strange.Count > 0) yield return $"{e.Name}: \"{text.Replace("\n", "\\n")}\" ({string.Join(", ", strange)})";
        }
    }
}
