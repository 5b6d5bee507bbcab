using TambleChef.Engine.View;
using TambleChef.Game.Core.Scenes;
using TambleChef.Tests.App.Page;
using TambleChef.Tests.Harness;
using static TambleChef.Tests.Harness.LevelSteps;

namespace TambleChef.Tests.Game.Menus;

/// <summary>After a loss, Home opens the restaurant's upgrade tab on its recommended item: a line says why.</summary>
public class RecommendedUpgradeWordsTests
{
    [Theory]
    [InlineData("English")]
    [InlineData("Deutsch")]
    [InlineData("Japanese")]
    public void Home_after_a_loss_opens_the_recommended_upgrade_with_a_line_saying_it_helps_win_the_level(string language)
    {
        using var player = PopUpStops.Lost(language);
        player.Tap(Results.MainMenu);
        player.WaitForScene(SceneNames.MainMenu);
        player.StepUntil(() => player.Shows("BtnUpgrade"), 60 * 10, "the upgrade tab");
        player.RunSeconds(1);

        var els = player.Look().Elements;
        var line = els.LastOrDefault(e => e.Kind == ViewKinds.Text && e.Name == "RecommendedLine" && e.IsOnScreen());
        Assert.Equal(PageLook.Word(language, "ui_recommended_this_upgrade_helps_you_win_the_level"), line?.Text);
        // The selected item is the one that wears the tag: its focus frame and the tag stand together.
        var focus = els.Single(e => e.Name == "Focus" && e.IsOnScreen());
        Assert.Contains(els, e => e.Name == "Recommended" && e.IsOnScreen() && focus.Contains(e.CenterX, e.CenterY));
        Assert.DoesNotContain(LayoutCheckTests.Check(language, player.Look(), []), p => p.Contains("RecommendedLine", StringComparison.Ordinal));
        Assert.Empty(ScreenWords.Foreign(player, language));

        // Another item selected: the line goes, as nothing recommends that one.
        var other = els.First(e => e.Name.StartsWith("Item", StringComparison.Ordinal) && e.Interactable && e.IsOnScreen() && !e.Contains(focus.CenterX, focus.CenterY));
        player.Tap(other.Name);
        player.RunSeconds(0.5);
        Assert.False(player.Shows("RecommendedLine"));
    }
}
