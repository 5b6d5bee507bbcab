/*
 * Checks the text tables embedded in the game assembly, and the labels written in its source,
 * against each other. Each translation is compared with the English table key by key, for missing
 * texts, changed placeholders and words left in English. A regex scan of the game sources then
 * collects literal labels, and their keys must stand in the English table. Because the first test
 * makes every key set equal to the English one, that lookup covers the other languages too.
 */
using System.Text.RegularExpressions;
using TambleChef.Engine.Ports;
using TambleChef.Engine.Ports.Local;
using TambleChef.Game.Core;
using TambleChef.Game.Menus;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Game.Core;

/// <summary>The eleven translations against the English table: every key, the same placeholders and tags, real words.</summary>
public class LanguageTablesTests
{
    static readonly IResources BuiltIn = new EmbeddedResources(typeof(DataController).Assembly);

    // Names and words every one of these languages borrows as they stand.
    internal static readonly HashSet<string> SharedWords = new(StringComparer.Ordinal)
    {
        "Burger Diner", "Pizzeria", "Sushi Bar", "Combo 3", "Combo 4", "Combo 5", "OK", "MAX", "Level", "Go",
        "Croissant", "Curry", "Matcha", "Milkshake", "Takoyaki", "Yakitori", "Steak", "Soda", "Waffle", "Chocolate",
        "Butter", "Toaster", "Shop", "Packs", "Zones", "Event",
        "Asparagus", "Bubble Tea", "Chai", "Chili", "Churros", "Congee", "Espresso", "Gelato", "Guacamole", "Har Gow",
        "Horchata", "Lobster", "Minestrone", "Naan", "Nachos", "Noodles", "Parmesan", "Pasta", "Pesto", "Raspado", "Salsa",
        "Samosa", "Tandoor", "Tiramisu", "Tortilla", "{0} min", "Pudding",
        // A day's number as it stands, and the months German and Indonesian shorten as English does.
        "{0}", "Jan", "Feb", "Mar", "Apr", "Jun", "Jul", "Aug", "Sep", "Nov",
    };

    /// <summary>
    /// Matches numbered placeholders and anything in angle brackets: "&lt;b&gt;{0}&lt;/b&gt; min"
    /// gives "&lt;b&gt;", "{0}" and "&lt;/b&gt;".
    /// </summary>
    static readonly Regex Marks = new(@"\{\d+\}|<[^>]+>", RegexOptions.CultureInvariant);

    /// <summary>
    /// English is left out because compared with itself it would fail the test for untranslated
    /// texts.
    /// </summary>
    public static TheoryData<string> Translations()
    {
        var data = new TheoryData<string>();
        foreach (var language in LanguagesPanel.Languages.Where(l => l != LocalizationTables.English)) data.Add(language);
        return data;
    }

    /// <summary>
    /// Fails with the language's name when the table is absent, and copies it so that keys compare
    /// ordinally.
    /// </summary>
    static Dictionary<string, string> Table(string language)
    {
        var table = LocalizationTables.Read(BuiltIn, language);
        Assert.True(table is not null, $"no built-in table for {language}");
        return table.ToDictionary(kv => kv.Key, kv => kv.Value, StringComparer.Ordinal);
    }

    /// <summary>
    /// Sorting lets a translation reorder its marks: "{1} of {0}" and "{0}/{1}" both give "{0}
    /// {1}". Repeats are kept, so a dropped second "{0}" still shows.
    /// </summary>
    static string Sorted(string text) => string.Join(" ", Marks.Matches(text).Select(m => m.Value).Order(StringComparer.Ordinal));

    [Theory]
    [MemberData(nameof(Translations))]
    public void Every_english_text_has_a_translation_with_the_same_placeholders_and_tags(string language)
    {
        var english = Table(LocalizationTables.English);
        var own = Table(language);

        // Missing and blank texts fail here first; the placeholder check below indexes by English
        // key and would throw on a missing one.
        Assert.DoesNotContain(english.Keys, k => !own.TryGetValue(k, out var t) || t.Trim().Length == 0);
        // The opposite direction: a key that English lacks is refused, which makes both key sets
        // equal.
        Assert.Empty(own.Keys.Except(english.Keys));
        Assert.Empty(english.Where(kv => Sorted(kv.Value) != Sorted(own[kv.Key])).Select(kv => $"{kv.Key}: \"{own[kv.Key]}\""));
    }

    [Theory]
    [MemberData(nameof(Translations))]
    public void No_text_is_left_in_english_but_shared_names(string language)
    {
        var english = Table(LocalizationTables.English);
        var own = Table(language);

        // The whole text is compared, case included, so "Shop" is excused where it stands alone
        // but not inside an otherwise untranslated sentence.
        Assert.Empty(english.Where(kv => own[kv.Key] == kv.Value && !SharedWords.Contains(kv.Value)).Select(kv => kv.Key + ": " + kv.Value));
    }

    [Fact]
    public void Every_fixed_label_the_scenes_are_built_with_has_a_text_in_every_language()
    {
        var labels = LabelsInCode().ToList();
        // These known labels prove that the scan still finds something; a pattern that matched
        // nothing would otherwise pass.
        Assert.Contains("Save progress", labels);
        Assert.Contains("Next zone", labels);
        Assert.Contains("Event", labels);
        var english = Table(LocalizationTables.English);

        // Labels without words need no key, and labels that reduce to the same key are looked up
        // once.
        Assert.DoesNotContain(labels.Where(UiText.IsWords).Select(UiText.KeyFor).Distinct(), k => !english.ContainsKey(k));
    }

    /// <summary>
    /// A run of symbols, spaces or line breaks becomes one underscore, and none is left at either
    /// end: "+200 rubies" loses its plus and "Loading..." its dots.
    /// </summary>
    [Theory]
    [InlineData("Save progress", "ui_save_progress")]
    [InlineData("Loading...", "ui_loading")]
    [InlineData("+200 rubies", "ui_200_rubies")]
    [InlineData("80%\noff", "ui_80_off")]
    [InlineData("Sign in with Apple", "ui_sign_in_with_apple")]
    public void A_label_key_is_its_words_in_lower_case_joined_by_underscores(string label, string key) =>
        Assert.Equal(key, UiText.KeyFor(label));

    /// <summary>
    /// A letter alone does not make a word: "R1" is refused although it holds one.
    /// </summary>
    [Theory]
    [InlineData("Play", true)]
    [InlineData("+", false)]
    [InlineData("R1", false)]
    [InlineData("0/8", false)]
    [InlineData("", false)]
    public void Only_labels_with_words_are_translated(string label, bool words) => Assert.Equal(words, UiText.IsWords(label));

    // Labels written as literals at the scene kits' label arguments.
    static readonly Regex LabelArgument = new(
        @"\bButton\([^;]*?,\s*""[^""]*""(?:\s*\+\s*\w+)?\s*,\s*""(?<button>[^""]*)""" +
        @"|\bLabel\([^;]*?new Vector2\([^)]*\)\s*,\s*""(?<text>[^""]*)""" +
        @"|ButtonObject\([^;]*?""btn_[a-z_0-9]*""\s*,\s*""(?<sign>[^""]*)""" +
        @"|LocalizedText\.Label\([^,]+,\s*""(?<label>[^""]*)""\)");

    /// <summary>
    /// Each alternative of the pattern fills one named group, so the first that succeeded is the
    /// label. The source holds escapes as typed, and Unescape turns a written \n into the line
    /// break the running game sees.
    /// </summary>
    static IEnumerable<string> LabelsInCode() =>
        SourceTree.GameSources().SelectMany(source => LabelArgument.Matches(source))
            .Select(m => Regex.Unescape(new[] { "button", "text", "sign", "label" }.Select(g => m.Groups[g]).First(g => g.Success).Value));
}
