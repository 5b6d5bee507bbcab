/*
 * Reads the restaurant pop-up the way a player would: the rows of the appliance and ingredient
 * tabs as joined words, and the level detail's stars and time limit as pictures and positions. Row
 * turns the texts beside a caption into one string, so a test can state a whole line such as
 * "Units 1 → 2". The other checks find elements by name in a snapshot, which has to be taken anew
 * after each action because it shows a single moment.
 */
using TambleChef.Engine.View;
using TambleChef.Game.Core;
using TambleChef.Tests.App.Page;
using TambleChef.Tests.Harness;
using Menu = TambleChef.Tests.Harness.MenuSteps;

namespace TambleChef.Tests.Game.Menus;

/// <summary>The restaurant pop-up's upgrade tabs and level detail as a player reads them.</summary>
public class UpgradeTabWordsTests
{
    /// <summary>The words of a row: the texts drawn level with the caption, left to right.</summary>
    static string Row(Player player, string caption)
    {
        // The row is found by position: texts whose centre lies within 10 units of the caption's
        // height and which do not start left of it. The caption passes that test itself, so
        // "Units", "1", "→" and "2" join to "Units 1 → 2".
        var els = player.Look().Elements;
        var label = els.LastOrDefault(e => e.Kind == ViewKinds.Text && e.Text is { } t && RichText.Plain(t) == caption && e.IsOnScreen())
            ?? throw new Xunit.Sdk.XunitException($"no \"{caption}\" on screen: {player.Describe()}");
        return string.Join(" ", els.Where(e => e.Kind == ViewKinds.Text && e.IsOnScreen() && !string.IsNullOrEmpty(e.Text)
                && Math.Abs(e.CenterY - label.CenterY) < 10 && e.X >= label.X)
            .OrderBy(e => e.X).Select(e => RichText.Plain(e.Text!)));
    }

    [Fact]
    public void The_appliance_tab_says_what_each_number_is_and_what_the_upgrade_makes_of_it_and_prices_it_in_coins()
    {
        using var player = MenuScreenStops.UpgradeTab("English");
        // The toaster: one unit of 3 s now, two of 2.5 s after the upgrade, for 100 coins.
        Assert.Equal("Units 1 → 2", Row(player, "Units"));
        Assert.Equal("Work time 3 s → 2.5 s", Row(player, "Work time"));
        var upgrade = player.Find("BtnUpgrade")!;
        var els = player.Look().Elements;
        // The price is known to be in coins because the coin picture's centre lies inside the
        // upgrade button.
        Assert.Contains(els, e => e.Label == "icon_coin" && upgrade.Contains(e.CenterX, e.CenterY));
        Assert.Equal("100", player.TextOf("Price"));
        var rows = new[] { "Caption", "Value", "Arrow", "NextValue", "WorkTime", "NextWorkTime", "Price" };
        var problems = LayoutCheckTests.Check("appliance tab", player.Look(), new HashSet<string>()).Where(p => rows.Any(r => p.Contains($"text {r} ", StringComparison.Ordinal))).ToList();
        Assert.True(problems.Count == 0, string.Join("\n", problems));

        // Upgraded twice, the toaster is at its last level: its values stand alone.
        player.Tap("BtnUpgrade");
        // A second of running time lets the first upgrade finish before the button is tapped
        // again.
        player.RunSeconds(1);
        player.Tap("BtnUpgrade");
        player.RunSeconds(1);
        Assert.Equal("Units 2", Row(player, "Units"));
        Assert.Equal("Work time 2 s", Row(player, "Work time"));
    }

    [Theory]
    [InlineData("English", "Coins it adds to a dish")]
    [InlineData("Japanese", "料理に加わるコイン")]
    public void The_ingredient_tab_says_its_value_is_what_the_ingredient_adds_to_a_dish(string language, string caption)
    {
        // The save holds coins for an upgrade, and the strings of the language under test are
        // supplied when the menu starts.
        using var player = Menu.ToMenu(Menu.Save(clearedUpTo: 2, gold: 5000), strings: PopUpStops.Language(language));
        player.Tap("Restaurant1");
        player.RunSeconds(1);
        player.Tap("BtnIngredientUpgrade");
        player.RunSeconds(1);
        // The words head the row of numbers under them: the value now, and after the upgrade.
        var els = player.Look().Elements;
        var words = els.Last(e => e.Name == "Caption" && e.IsOnScreen());
        Assert.Equal(caption, RichText.Plain(words.Text!));
        // The name alternatives form one pattern, so the on-screen condition applies to all three
        // names and not just to the last.
        var row = els.Where(e => e.Name is "Value" or "Arrow" or "NextValue" && e.IsOnScreen()).OrderBy(e => e.X).ToList();
        // The pattern asks for two whole numbers around the arrow without fixing them, so a change
        // of balance does not break the test.
        Assert.Matches(@"^\d+ → \d+$", string.Join(" ", row.Select(e => RichText.Plain(e.Text!))));
        // Each number must start below the words, with 2 units of tolerance, and have its centre
        // within their width.
        Assert.All(row, e => Assert.True(e.Y >= words.Y + words.H - 2 && e.CenterX > words.X && e.CenterX < words.X + words.W, $"{e.Name} is not under \"{caption}\""));
        Assert.DoesNotContain(LayoutCheckTests.Check("ingredient tab", player.Look(), new HashSet<string>()), p => p.Contains("text Caption ", StringComparison.Ordinal));
    }

    [Fact]
    public void The_level_detail_draws_the_stars_earned_bright_the_others_dim_and_the_time_limit_by_the_stopwatch()
    {
        using var player = MenuScreenStops.LevelDetail("English");
        player.Focus();
        var level = LevelDataController.Instance!.currentLevel!;
        // Pins the level the rest relies on: chapter 1, level 3, with the limit type whose text is
        // expected in seconds.
        Assert.Equal((1, 3, 1), (level.chapter, level.id, level.LimitType()));
        var els = player.Look().Elements;
        // Brightness is not a property of the element; it comes from resolving the element's label
        // in the built-in picture table.
        float Alpha(string name) => PictureTable.BuiltIn.Resolve(els.Last(e => e.Name == name).Label)!.Alpha;
        // Two of level 3's stages are cleared.
        Assert.Equal(1f, Alpha("Stage1"));
        Assert.Equal(1f, Alpha("Stage2"));
        Assert.True(Alpha("Stage3") < 0.5f, "the stage still to clear is drawn as bright as the cleared ones");

        var clock = els.Last(e => e.Name == "LimitIcon");
        var limit = els.Last(e => e.Name == "LimitText");
        // "Under" means centred within 10 units of the stopwatch and starting no more than 5 units
        // above its lower edge.
        Assert.True(Math.Abs(limit.CenterX - clock.CenterX) < 10 && limit.Y >= clock.Y + clock.H - 5, "the limit is not under the stopwatch");
        Assert.Equal(level.Limit() + " s", RichText.Plain(limit.Text!));
    }
}
