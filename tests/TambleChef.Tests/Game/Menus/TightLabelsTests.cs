/*
 * Measures the labels of the settings screen, and the restaurant buttons behind it, from the view
 * elements of a player's screen in several languages. Text sizes come either from FittedSize,
 * which estimates the fit from character counts, or from LayoutCheckTests, whose problem messages
 * are filtered down to the label in question. Each test opens the settings in one language and
 * reads a snapshot, so the expectations concern what is laid out on screen, not the translations
 * themselves.
 */
using TambleChef.Engine.View;
using TambleChef.Tests.App.Page;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Game.Menus;

/// <summary>The settings' buttons and the restaurant strip as a player reads them in every language's longest words.</summary>
public class TightLabelsTests
{
    static readonly string[] Grid = ["BtnSignIn", "BtnSaveProgress", "BtnLanguage", "BtnRateUs", "BtnGiftCode", "BtnContactUs"];

    /// <summary>The size the page fits a label's words to: as tall as its box allows, shrunk to its width.</summary>
    static float FittedSize(ViewElement t)
    {
        // A one-line label of 10 characters in a box 200 wide and 60 high starts at 60 * 0.78 =
        // 46.8. Its estimated width is 10 * 46.8 * 0.6 = 280.8, more than the 196 available, so it
        // shrinks to 46.8 * 196 / 280.8, about 32.7.
        var lines = RichText.Plain(t.Text!).Split('\n');
        var size = Math.Min(64, t.H / lines.Length * 0.78f);
        var wide = lines.Max(l => l.Length) * size * 0.6f;
        return wide > t.W - 4 ? size * (t.W - 4) / wide : size;
    }

    [Theory]
    [InlineData("English", false)]
    [InlineData("Deutsch", true)]
    [InlineData("Japanese", false)]
    [InlineData("French", false)]
    public void The_settings_labels_keep_margins_in_their_buttons_and_save_progress_is_no_smaller_than_its_neighbours(string language, bool sameSize)
    {
        using var player = MenuScreenStops.Settings(language);
        var els = player.Look().Elements.ToList();
        var labels = new Dictionary<string, ViewElement>();
        foreach (var name in Grid)
        {
            var i = els.FindLastIndex(e => e.Name == name && e.IsOnScreen());
            // A button's label is recognised by position: it is the text element directly after
            // the button in the list. A button that is off screen or has no text there is left out
            // of the dictionary.
            if (i >= 0 && i + 1 < els.Count && els[i + 1].Kind == ViewKinds.Text) labels[name] = els[i + 1];
        }

        // Checked first because the size comparison looks this key up directly; other missing
        // buttons merely drop out of the minimum.
        Assert.True(labels.ContainsKey("BtnSaveProgress"), player.Describe());
        Assert.Empty(LayoutCheckTests.LabelsToTheEdge(language, els));
        if (!sameSize) return;
        var save = FittedSize(labels["BtnSaveProgress"]);
        var smallest = labels.Where(l => l.Key != "BtnSaveProgress").Min(l => FittedSize(l.Value));
        Assert.True(save >= smallest - 0.5f, $"\"{labels["BtnSaveProgress"].Text}\" is drawn at {save:0} px, its neighbours down to {smallest:0} px");
    }

    public static TheoryData<string> Languages() => new(TambleChef.Game.Menus.LanguagesPanel.Languages);

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_three_switches_titles_are_drawn_at_one_size_whole_on_the_frame(string language)
    {
        using var player = MenuScreenStops.Settings(language);
        var els = player.Look().Elements;
        var titles = els.Where(e => e.Name == "Handle" && e.IsOnScreen())
            .Select(h => els.Last(e => e.Name == "Title" && e.IsOnScreen() && Math.Abs(e.CenterX - h.CenterX) < 2 && e.Y + e.H <= h.Y + 2))
            .ToList();
        Assert.Equal(3, titles.Count);
        var sizes = titles.Select(t => LayoutCheckTests.DrawnSize(t).Size).ToList();
        Assert.True(sizes.Max() - sizes.Min() < 1, $"{language}: " + string.Join(", ", titles.Select((t, i) => $"\"{t.Text}\" at {sizes[i]:0} px")));
        Assert.All(sizes, s => Assert.True(s >= 28, $"{language}: the switches' titles are drawn at {s:0} px"));
        var problems = LayoutCheckTests.Check(language, player.Look(), new HashSet<string>()).Where(p => p.Contains("text Title ", StringComparison.Ordinal)).ToList();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Theory]
    [InlineData("English")]
    [InlineData("Deutsch")]
    public void The_restaurants_names_keep_margins_in_their_buttons(string language)
    {
        using var player = MenuScreenStops.Settings(language);
        // Two Back presses lead out of the settings to the restaurant buttons, and the second of
        // running time lets the screen settle before it is read.
        player.Back();
        player.Back();
        player.RunSeconds(1);
        Assert.Empty(LayoutCheckTests.LabelsToTheEdge(language, player.Look().Elements));
    }
}
