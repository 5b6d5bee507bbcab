using TambleChef.Engine.View;
using TambleChef.Tests.App.Page;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Game.Tutorials;

/// <summary>The menu's tutorial steps after the first level, as a new player meets them: each says what to tap, clear of its cut-out.</summary>
public class MenuTutorialWordsPlayedTests
{
    static Player Reach(string step)
    {
        if (step != "replay-play")
            return MenuScreenStops.Reach(step, "English");
        var player = MenuScreenStops.ReplayTutorial("English");
        player.Tap("Mask");
        player.RunSeconds(1);
        return player;
    }

    [Theory]
    [InlineData("restaurant-tutorial", "Tap the restaurant to see its levels.")]
    [InlineData("play-tutorial", "Tap Play to start the level.")]
    [InlineData("replay-tutorial", "This level has more stars to win: tap it!")]
    [InlineData("replay-play", "Tap Play to win its next star.")]
    [InlineData("booster-tutorial", "Tap to get this booster!")]
    public void Each_step_says_what_its_tap_does_in_words_clear_of_its_cut_out_and_of_the_levels_goals(string step, string words)
    {
        using var player = Reach(step);
        var els = player.Look().Elements;
        var message = els.LastOrDefault(e => e.Kind == ViewKinds.Text && e.Text is { } t && RichText.Plain(t) == words);
        Assert.True(message is not null && message.IsOnScreen(), $"{step}: \"{words}\" is not on screen");
        Assert.Empty(LayoutCheckTests.WordsOverCutOuts(step, els));
        // Nor across the level's goal, limit and condition icons that the dim leaves to read.
        var ink = LayoutCheckTests.Ink(message!);
        foreach (var icon in els.Where(e => e.Name is "ObjectiveIcon" or "ObjectiveText" or "LimitIcon" or "LimitText" or "ConditionIcon" && e.IsOnScreen()))
            Assert.False(ink.X < icon.X + icon.W && icon.X < ink.X + ink.W && ink.Y < icon.Y + icon.H && icon.Y < ink.Y + ink.H,
                $"{step}: \"{words}\" lies across {icon.Name}");
    }
}
