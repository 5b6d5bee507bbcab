/*
 * Runs whole levels through LevelFixture and reads the resulting scene objects: the opening
 * banner, the goal and limit display, the booster row, the win panel and the objective icon's pop.
 * Each test sets up its level, moves the fixture's clock by steps or game seconds, then asserts.
 * Values that a step changes, such as the banner icon's position, are read before the first step.
 */
using System.Numerics;
using TambleChef.Game.Core;
using TambleChef.Game.LiveOps;
using TambleChef.Game.Play;
using TambleChef.Game.Play.Kit;

namespace TambleChef.Tests.Game.Play;

public class GoalsAndDisplayTests
{
    [Fact]
    public void A_stage_without_condition_hides_the_banner_condition_and_shifts_the_objective()
    {
        // The fifth argument, 0 here, leaves the stage without a condition; 15 is the objective
        // the banner must print.
        using var f = new LevelFixture(LevelFixture.Level(2, 15, 1, 60, 0, new[] { "1", "1", "1" }));
        var banner = f.Frame.Banner;
        // Taken before the first step, because that step moves the icon; read later, the 0.65
        // shift could not be measured.
        var iconX = banner.objectiveIcon!.Transform.Position.X;
        f.T.Step();
        Assert.Equal(iconX + 0.65f, banner.objectiveIcon.Transform.Position.X, 4);
        Assert.False(banner.conditionIcon!.Enabled);
        // Only the icon component is switched off; its game object stays active, so a check of
        // ActiveSelf alone would not notice the hidden condition.
        Assert.True(banner.conditionIcon.GameObject.ActiveSelf);
        Assert.Equal("15", banner.objectiveText!.Value);
        Assert.Equal("objective_hearts", banner.objectiveIcon.Sprite!.Name);

        // By 3.25 game seconds the banner has been destroyed and the back action is allowed.
        f.T.AdvanceGameSeconds(3.25);
        Assert.False(banner.IsAlive);
        Assert.True(UIController.Instance!.CanBack);
    }

    [Fact]
    public void A_stage_with_a_condition_shows_it_on_banner_and_display()
    {
        // Condition 2 is the no-throw one, and with a third argument of 2 the limit of 10 counts
        // customers. The objective icon keeps its place this time.
        using var f = new LevelFixture(LevelFixture.Level(1, 15, 2, 10, 2, new[] { "1", "1", "1" }));
        var banner = f.Frame.Banner;
        var iconX = banner.objectiveIcon!.Transform.Position.X;
        f.T.Step();
        Assert.Equal(iconX, banner.objectiveIcon.Transform.Position.X);
        Assert.Equal("condition_no_throw", banner.conditionIcon!.Sprite!.Name);
        Assert.Equal("condition_no_throw", f.Controller.conditionIcon!.Sprite!.Name);
        Assert.True(f.Controller.conditionIcon.GameObject.ActiveSelf);
        Assert.Equal("limit_customers", f.Controller.limitIcon!.Sprite!.Name);
        Assert.Equal("10", f.Controller.limitText!.Value);
    }

    /// <summary>
    /// The first booster stands at x 4.45 on both screens. At 1920x1200 (ratio 1.6) the spacing is
    /// 0.75 and the scale 0.8; at 2340x1080 (about 2.17) both are 1.
    /// </summary>
    [Theory]
    [InlineData(1920, 1200, new[] { 4.45f, 5.2f, 5.95f }, 0.8f)]
    [InlineData(2340, 1080, new[] { 4.45f, 5.45f, 6.45f }, 1f)]
    public void Chosen_boosters_line_up_by_screen_shape(int width, int height, float[] xs, float scale)
    {
        using var f = new LevelFixture(LevelFixture.Level(1, 15, 1, 60, 0, new[] { "1", "1", "1" }), setUp: _ => { });
        // The screen size must be set before DisplayActiveIcon, which lays the row out by it.
        f.Ports.Device.ScreenWidth = width;
        f.Ports.Device.ScreenHeight = height;
        foreach (var id in new[] { 100000, 120000, 130000 })
        {
            f.Levels.AddItem(id);
        }

        f.Controller.DisplayActiveIcon();
        var shown = f.Controller.boosterItems.Where(b => b.booster!.ActiveSelf).ToList();
        Assert.Equal(new[] { 100000, 120000, 130000 }, shown.Select(b => b.id));
        // Rounded to three decimals because the sequences are compared exactly, and float sums
        // could differ in the last digits.
        Assert.Equal(xs, shown.Select(b => MathF.Round(b.booster!.Transform.Position.X, 3)));
        Assert.All(shown, b => Assert.Equal(scale, b.booster!.Transform.LocalScale.X));
        // Displaying the row also reports item_used, three events for the three boosters.
        Assert.Equal(3, f.Ports.Analytics.Named("item_used").Count());
    }

    [Fact]
    public void An_event_level_hands_its_win_to_the_event_win_panel()
    {
        var level = LevelFixture.Level(1, 5, 1, 60, 0, new[] { "1", "1", "1" });
        using var f = new LevelFixture(level, eventLevel: true);
        f.T.AdvanceGameSeconds(1);
        // Completes the level without serving anyone; PlayToResult then runs it on until the
        // result is there to inspect.
        f.Controller.OnClickCompleteLevel();
        f.PlayToResult();
        Assert.IsType<EventWinPanelController>(f.Controller.winPanel);
        Assert.True(f.Controller.winPanel!.shown);
        Assert.Equal(5, f.Controller.winPanel.gold);
    }

    [Fact]
    public void The_objective_icon_pops_when_a_prop_lands()
    {
        using var f = new LevelFixture(LevelFixture.Level(1, 10, 1, 60, 0, new[] { "1", "1", "1" }));
        f.T.Step();
        f.Controller.ScaleObjecttiveIcon();
        // The call alone is not enough to see the pop: the animation state and scale are checked
        // after a step has advanced it.
        f.T.Step();
        Assert.Equal("ScaleObject", f.Controller.ObjecttiveIconAnim!.State);
        // The scale changes on the controller's own transform, and within 0.25 game seconds it
        // must be back at exactly one.
        Assert.True(f.Controller.Transform.LocalScale.X > 1f);
        f.T.AdvanceGameSeconds(0.25);
        Assert.Equal(Vector3.One, f.Controller.Transform.LocalScale);
    }
}
