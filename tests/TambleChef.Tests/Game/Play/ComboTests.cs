/*
 * Checks the serve combo by calling OnFoodServed directly, moving game time between calls and
 * reading the combo bar, coins, messages and sounds; the effects test calls SpawnComboEffect
 * itself. A serve inside the window raises the count, while a window that runs out drops it to 0,
 * so the next serve counts 1. Each test builds its own level through Level, by default in
 * restaurant 2, where a win streak shortens the window.
 */
using TambleChef.Engine.Timing;
using TambleChef.Game.Appliances;
using TambleChef.Game.Core;
using TambleChef.Game.Play;

namespace TambleChef.Tests.Game.Play;

public class ComboTests
{
    /// <summary>
    /// The extra hook builds the world canvas that the combo effects are parented to. setUp
    /// receives the data controller, which lets a test save a win streak.
    /// </summary>
    private static LevelFixture Level(Action<DataController>? setUp = null, int chapter = 2) =>
        new(LevelFixture.Level(1, 1000, 1, 600, 0, new[] { "1", "1", "1" }, chapter: chapter), setUp: setUp,
            extra: f => KitchenKit.BuildCanvasWorld(f.Frame.Root.Transform));

    // A long win streak outside restaurant 1 makes the player tier 1.
    private static void WinStreak(DataController d, bool on)
    {
        // With on false the condition fails at once and nothing is saved; with on true 30 results
        // are recorded.
        for (var i = 0; on && i < 30; i++)
        {
            d.gameData!.SaveGameResult(true, false, 2);
        }
    }

    [Fact]
    public void Six_quick_serves_go_1_to_5_then_1_and_pay_35_combo_coins_with_one_message_per_step()
    {
        using var f = Level();
        var bar = f.Frame.ComboBar;
        var c = f.Controller;
        f.T.AdvanceGameSeconds(4);
        var steps = new List<int>();
        // The 1.9 s gaps stay inside the 2 s window, so the sixth serve's 1 comes from wrapping
        // after 5, not from a timeout.
        for (var i = 0; i < 6; i++)
        {
            c.OnFoodServed(1001);
            steps.Add(bar.Combo);
            f.T.AdvanceGameSeconds(1.9);
        }

        Assert.Equal(new[] { 1, 2, 3, 4, 5, 1 }, steps);
        Assert.Equal(35, c.comboGold);
        // The total equals the combo coins, so these serves bring in nothing else.
        Assert.Equal(35, c.totalGold);
        foreach (var type in new[] { CookingMessageType.OnCombo3, CookingMessageType.OnCombo4, CookingMessageType.OnCombo5 })
        {
            Assert.Single(f.Messages.Of(type));
        }

        // Other sounds are filtered out and may play in between; these three must come once each
        // and in this order.
        Assert.Equal(new[] { "combo3", "combo4", "combo5" }, LevelServices.Current.sfx.Where(s => s.StartsWith("combo", StringComparison.Ordinal)));
    }

    [Fact]
    public void Bonus_text_floats_above_the_fourth_light_and_lights_follow_the_count()
    {
        using var f = Level();
        var bar = f.Frame.ComboBar;
        f.T.AdvanceGameSeconds(4);
        for (var i = 0; i < 3; i++)
        {
            f.Controller.OnFoodServed(1001);
        }

        var text = Assert.Single(f.T.World.FindObjectsOfType<ComboTextController>(), t => t.comboText!.Value == "+ 5");
        // The text hangs under the third light, index 2, but its depth is measured from the
        // fourth, index 3, one unit lower in Z.
        Assert.Same(bar.comboLevels[2]!.Transform, text.Transform.Parent);
        Assert.Equal(bar.comboLevels[3]!.Transform.Position.Z - 1f, text.Transform.Position.Z, 3);
        Assert.Equal(new[] { true, true, true, false, false }, bar.comboLevels.Select(l => l!.ActiveSelf));

        f.T.AdvanceGameSeconds(1.05);
        Assert.DoesNotContain(f.T.World.FindObjectsOfType<ComboTextController>(), t => t.comboText!.Value == "+ 5");
    }

    /// <summary>
    /// The rows put the gap 0.1 s to either side of the limit. At tier 0, 1.9 s keeps the combo and
    /// the second serve counts 2, while 2.1 s loses it and counts 1; tier 1 does the same around
    /// 1.5 s.
    /// </summary>
    [Theory]
    [InlineData(0, 1.9, 2)]
    [InlineData(0, 2.1, 1)]
    [InlineData(1, 1.4, 2)]
    [InlineData(1, 1.6, 1)]
    public void The_window_is_2_s_and_1_5_s_for_tier_1(int tier, double gap, int second)
    {
        using var f = Level(d => WinStreak(d, tier == 1));
        var bar = f.Frame.ComboBar;
        f.T.Step();
        Assert.Equal(tier == 1, bar.isPro);
        f.T.AdvanceGameSeconds(4);
        f.Controller.OnFoodServed(1001);
        f.T.AdvanceGameSeconds(gap);
        f.Controller.OnFoodServed(1001);
        Assert.Equal(second, bar.Combo);
    }

    [Fact]
    public void Restaurant_1_always_has_the_2_s_window()
    {
        // The same streak makes the bar pro in restaurant 2, so the chapter alone decides here.
        using var f = Level(d => WinStreak(d, true), chapter: 1);
        f.T.Step();
        Assert.False(f.Frame.ComboBar.isPro);
    }

    [Fact]
    public void Countdown_is_full_after_a_serve_half_after_1_s_empty_at_0_and_stands_while_paused()
    {
        using var f = Level();
        var bar = f.Frame.ComboBar;
        f.T.AdvanceGameSeconds(4);
        f.Controller.OnFoodServed(1001);
        f.T.Step();
        Assert.InRange(bar.comboCountDown!.FillAmount, 0.98f, 1f);
        // The step above already used 1/60 s, so this brings the time since the serve to 1 s, half
        // of the 2 s window.
        f.T.AdvanceGameSeconds(1 - 1.0 / 60);
        Assert.InRange(bar.comboCountDown.FillAmount, 0.49f, 0.51f);

        // At scale 0 real time passes but game time stands still. The scale is static, so it is
        // set back to 1 before the countdown goes on.
        Time.Scale = 0f;
        f.T.AdvanceRealSeconds(10);
        Assert.Equal(1, bar.Combo);
        Assert.InRange(bar.comboCountDown.FillAmount, 0.49f, 0.51f);
        Time.Scale = 1f;

        // 1 s ran before the pause, so 1.1 s more makes 2.1 s, just past the window.
        f.T.AdvanceGameSeconds(1.1);
        Assert.Equal(0, bar.Combo);
        Assert.Equal(0f, bar.comboCountDown.FillAmount);
    }

    [Fact]
    public void Tutorial_hold_keeps_the_combo_until_it_first_reaches_3()
    {
        using var f = Level();
        var bar = f.Frame.ComboBar;
        // While this is set, even the 10 s gaps below don't end the combo. The third serve clears
        // it, and then 2.1 s is enough to drop the count to 0.
        bar.isTut = true;
        f.T.AdvanceGameSeconds(4);
        f.Controller.OnFoodServed(1001);
        f.T.AdvanceGameSeconds(10);
        f.Controller.OnFoodServed(1001);
        f.T.AdvanceGameSeconds(10);
        Assert.Equal(2, bar.Combo);
        f.Controller.OnFoodServed(1001);
        Assert.False(bar.isTut);
        f.T.AdvanceGameSeconds(2.1);
        Assert.Equal(0, bar.Combo);
    }

    [Fact]
    public void Effects_show_only_for_steps_3_to_5_under_the_world_canvas_and_go_after_2_6_s()
    {
        using var f = Level();
        var bar = f.Frame.ComboBar;
        var canvas = Assert.Single(f.T.World.FindObjectsOfType<TambleChef.Engine.Objects.Transform>(), t => t.GameObject.Name == "CanvasWorld");
        // Steps 1, 2 and 6 lie outside the range and must leave neither an effect nor a canvas
        // child.
        foreach (var step in new[] { 1, 2, 3, 4, 5, 6 })
        {
            bar.SpawnComboEffect(step, System.Numerics.Vector3.Zero);
        }

        f.T.Step();
        Assert.Equal(new[] { 3, 4, 5 }, bar.effects.Select(e => e.Step));
        Assert.Equal(3, canvas.ChildCount);
        f.T.AdvanceGameSeconds(2.7);
        Assert.Equal(0, canvas.ChildCount);
    }
}
