/*
 * Tests the coins, hearts and dishes that fly from a customer to a target on the screen. A spawned
 * prop waits briefly, flies, calls its landing callback, and a moment later is disposed, which
 * counts its heart and returns it to its pool. Landing and counting are separate steps, and the
 * tests look between them. A prop with no target skips the flight and is disposed after a second.
 * Waiting and flying follow game time, so pausing holds them.
 */
using System.Numerics;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;
using TambleChef.Game.Play;

namespace TambleChef.Tests.Game.Play;

public class PropTests
{
    /// <summary>
    /// Type 2 is the heart objective used by most tests here; the coin pool test asks for type 1.
    /// The high goal and long time keep the level from ending midway.
    /// </summary>
    private static LevelFixture Level(int objectiveType = 2) =>
        new(LevelFixture.Level(objectiveType, 1000, 1, 600, 0, new[] { "1", "1", "1" }));

    private static Transform Target(LevelFixture f, Vector3 at)
    {
        var t = f.T.Create("Target").Transform;
        t.Position = at;
        return t;
    }

    [Fact]
    public void A_heart_flies_lands_within_reach_and_counts_only_when_disposed_after_landing()
    {
        using var f = Level();
        var target = Target(f, new Vector3(-7.5f, 4.4f, 0f));
        var landed = 0;
        var prop = f.Frame.Props.SpawnHeart(1, new Vector3(3f, -1f, -1f), target, () => landed++)!;
        var start = prop.Transform.Position;

        // The prop holds still at 0.15 s and is under way by 0.25 s. Its depth becomes 0 in flight
        // although it was spawned at -1.
        f.T.AdvanceGameSeconds(0.15);
        Assert.Equal(start, prop.Transform.Position);
        f.T.AdvanceGameSeconds(0.1);
        Assert.Equal(0f, prop.Transform.Position.Z);
        Assert.Equal(0, f.Controller.totalHeart);

        f.StepUntil(() => landed == 1, maxFrames: 120);
        var p = prop.Transform.Position;
        // Landing means being within 0.3 of the target, not exactly on it. The small extra allows
        // for float rounding.
        Assert.True(Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(-7.5f, 4.4f)) <= 0.3f + 1e-4f);
        // The callback has run but the heart is not counted yet; that happens on disposal, within
        // the next 0.06 s.
        Assert.Equal(0, f.Controller.totalHeart);

        f.T.AdvanceRealSeconds(0.06);
        Assert.Equal(1, f.Controller.totalHeart);
        Assert.Equal(1, landed);
        Assert.False(prop.GameObject.ActiveSelf);
        Assert.Same(prop, Assert.Single(f.Frame.Props.heartsPool));
    }

    [Theory]
    [InlineData(0.05, 14f, -8f)]
    [InlineData(0.05, 6f, -4f)]
    [InlineData(1.0 / 60, 14f, -8f)]
    public void A_long_flight_at_a_low_frame_rate_still_ends_on_the_target(double frameSeconds, float x, float y)
    {
        // Near the end of the curve one frame's step can carry the prop across the landing circle.
        using var f = Level();
        var target = Target(f, new Vector3(-7.5f, 4.4f, 0f));
        var landed = 0;
        var prop = f.Frame.Props.SpawnHeart(1, new Vector3(x, y, 0f), target, () => landed++)!;
        // 200 frames give 10 s at 0.05 s a frame and about 3.3 s at 60 frames a second. A prop
        // that circles the target without landing fails the count below.
        for (var i = 0; i < 200 && landed == 0; i++)
        {
            // The clock and the world are stepped by hand with the same length, so the frame rate
            // is the one under test.
            f.T.Clock.Advance(TimeSpan.FromSeconds(frameSeconds));
            f.T.World.Step(frameSeconds);
        }

        Assert.Equal(1, landed);
        var p = prop.Transform.Position;
        Assert.True(Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(-7.5f, 4.4f)) <= 0.3f + 1e-4f);
        f.T.AdvanceRealSeconds(0.1);
        Assert.Equal(1, f.Controller.totalHeart);
    }

    [Fact]
    public void Pools_reuse_the_last_disposed_prop_and_two_in_flight_are_two_objects()
    {
        using var f = Level(1);
        var props = f.Frame.Props;
        var target = Target(f, new Vector3(-7.5f, 4.4f, 0f));
        var a = props.SpawnCoin(5, new Vector3(0f, 0f, 0f), target, null)!;
        var b = props.SpawnCoin(6, new Vector3(2f, 0f, 0f), target, null)!;
        Assert.NotSame(a, b);
        // Each prop keeps its own starting point, so a second spawn does not disturb the first
        // flight.
        Assert.Equal(new Vector3(2f, 0f, 0f), b.originPosition);
        f.StepUntil(() => props.coinsPool.Count == 2, maxFrames: 240);

        // The newest entry at the end of the list is taken first, unlike the food pool, which
        // hands out its oldest. The other coin stays pooled.
        var last = props.coinsPool[^1];
        var again = props.SpawnCoin(7, Vector3.Zero, target, null)!;
        Assert.Same(last, again);
        Assert.Equal(7, again.value);
        Assert.True(again.GameObject.ActiveSelf);
        Assert.NotSame(again, Assert.Single(props.coinsPool));
    }

    [Fact]
    public void Without_a_target_a_prop_stays_put_for_1_s_then_is_pooled_and_a_heart_still_counts()
    {
        using var f = Level();
        var landed = false;
        var coin = f.Frame.Props.SpawnCoin(5, new Vector3(1f, 2f, -1f), null, () => landed = true)!;
        var heart = f.Frame.Props.SpawnHeart(1, new Vector3(1f, 2f, -1f), null, () => landed = true)!;
        // Nothing has changed at 0.95 s; by 1.05 s both props are pooled. The callback is not
        // called since nothing landed, yet the heart still counts.
        f.T.AdvanceGameSeconds(0.95);
        Assert.Equal(new Vector3(1f, 2f, -1f), coin.Transform.Position);
        Assert.True(coin.GameObject.ActiveSelf);
        f.T.AdvanceGameSeconds(0.1);
        Assert.False(coin.GameObject.ActiveSelf);
        Assert.Single(f.Frame.Props.coinsPool);
        Assert.Single(f.Frame.Props.heartsPool);
        Assert.False(landed);
        Assert.Equal(1, f.Controller.totalHeart);
    }

    [Fact]
    public void A_paused_prop_stands_still_and_a_prop_already_at_the_target_lands_after_the_wait()
    {
        using var f = Level();
        var target = Target(f, new Vector3(-7.5f, 4.4f, 0f));
        var dish = f.Frame.Props.SpawnDish(1001, new Vector3(4f, -2f, 0f), target, null)!;
        // 0.3 s is past the starting wait, so the dish is caught in mid-flight when time stops.
        f.T.AdvanceGameSeconds(0.3);
        Time.Scale = 0f;
        f.T.Step();
        var at = dish.Transform.Position;
        f.T.AdvanceRealSeconds(3);
        Assert.Equal(at, dish.Transform.Position);
        Assert.False(dish.Landed);
        Time.Scale = 1f;
        f.StepUntil(() => dish.Landed, maxFrames: 120);

        var near = 0;
        // This start is 0.1 off in each direction, about 0.14 from the target and inside the 0.3
        // circle. It lands where it is, but not before the starting wait is over.
        var close = f.Frame.Props.SpawnHeart(1, new Vector3(-7.4f, 4.3f, 0f), target, () => near++)!;
        f.T.AdvanceGameSeconds(0.15);
        Assert.Equal(0, near);
        f.T.AdvanceGameSeconds(0.1);
        Assert.Equal(1, near);
        Assert.Equal(new Vector3(-7.4f, 4.3f, 0f), close.Transform.Position);
    }

    [Fact]
    public void A_heart_in_flight_when_the_limit_is_reached_counts_only_once_it_lands()
    {
        // One heart meets the objective and the level lasts 5 s.
        using var f = new LevelFixture(LevelFixture.Level(2, 1, 1, 5, 0, new[] { "1", "1", "1" }));
        var c = f.Controller;
        // With 0.1 s left, the heart cannot even finish its starting wait before the level stops.
        f.StepUntil(() => c.playTime >= 4.9f);
        var heart = f.Frame.Props.SpawnHeart(1, new Vector3(12f, -6f, 0f), c.objectiveIcon!.Transform, c.ScaleObjecttiveIcon)!;

        // The stop finds the objective unmet (the heart is still on its way) and offers more seconds.
        f.StepUntil(() => c.itemPanel!.offers.Count == 1);
        Assert.Equal(0, c.totalHeart);
        Assert.False(heart.Landed);

        // The added seconds let play resume, so the same heart finishes its flight and completes
        // the objective.
        c.OnClickAddSeconds(30);
        f.StepUntil(() => c.totalHeart == 1, maxFrames: 240);
        Assert.Equal(1, c.objectiveGain);
        f.PlayToResult();
        Assert.True(c.result);
    }
}
