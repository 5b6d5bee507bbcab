/*
 * Plays a level through the on-screen view and follows one customer's patience bar as it shrinks.
 * The test remembers the bar's place and size soon after it appears, finds the same bar again on
 * each look, and compares the two once it is below 40 % of its first length.
 */
using TambleChef.Tests.Harness;
using Menu = TambleChef.Tests.Harness.MenuSteps;

namespace TambleChef.Tests.Game.Play;

/// <summary>A customer's patience bar as a player watches it run down in level 1-3.</summary>
public class PatienceBarPlayedTests
{
    [Fact]
    public void The_flat_patience_bar_shortens_from_its_right_end_and_keeps_its_thickness()
    {
        // Levels up to 2 are cleared in the save, which opens level 3 for launching.
        using var player = Menu.ToMenu(Menu.Save(clearedUpTo: 2));
        player.LaunchLevelFromMenu(3);
        player.PlayUntilShown(20, "WaitBar");
        player.RunSeconds(0.5);
        // Reference measurements. Everything later is compared with this position, length and
        // height.
        var full = player.Find("WaitBar")!;
        var x = full.X;
        // That seat's bar: the one drawn over the same head.
        TambleChef.Engine.View.ViewElement? Bar() => player.Look().Elements.FirstOrDefault(e => e.Name == "WaitBar" && e.X < full.X + full.W && e.X + e.W > full.X - 1);
        player.StepUntil(() =>
        {
            // A tip is tapped away when it shows, so that the level keeps running.
            if (player.Shows(LevelSteps.TipButton)) player.Tap(LevelSteps.TipButton);
            // Stops on any of three events: the bar is gone, its left end has moved by more than
            // 1, or it is short enough. A bar first 50 long has to fall below 20. Stopping on a
            // moved left end lets the assertion below report both positions instead of the wait
            // timing out.
            return Bar() is not { } bar || Math.Abs(bar.X - x) > 1 || bar.W < full.W * 0.4f;
        }, 60 * 60, "the bar below 40 %");
        var low = Bar()!;
        Assert.True(Math.Abs(low.X - x) <= 1, $"the bar's left end moved from {x} to {low.X}");
        Assert.True(low.W < full.W * 0.4f, $"the bar is {low.W} of {full.W} long");
        Assert.Equal(full.H, low.H, 0.5f);
        // Fill stays at 1, so the shortening comes from the element's width and not from a partly
        // filled image.
        Assert.Equal(1f, low.Fill, 0.01f);
    }
}
