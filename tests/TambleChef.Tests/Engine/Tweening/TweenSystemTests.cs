/*
 * Pins down the rules of TweenSystem: replacement by key, order of callbacks, the two clocks and
 * failing callbacks. Each test starts tweens on a Rig, steps it by chosen amounts and reads the
 * values and logs left by the callbacks. A tween takes its start from the clock functions, while
 * Advance is handed the same clocks' new readings, so the Rig moves both clocks before it
 * advances.
 */
using System.Numerics;
using TambleChef.Engine.Tweening;

namespace TambleChef.Tests.Engine.Tweening;

public class TweenSystemTests
{
    /// <summary>A bare tween system on hand-driven clocks, stepped like the world does (game delta capped, scaled).</summary>
    private sealed class Rig
    {
        public double Game;
        public double Real;
        public float Scale = 1;
        public readonly TweenSystem Tweens;

        public Rig() => Tweens = new TweenSystem(() => Game, () => Real);

        /// <summary>
        /// Real time takes the whole step, game time at most 0.05 s of it times the scale: a step
        /// of 0.2 moves them by 0.2 and 0.05.
        /// </summary>
        public void Step(double dt = 1.0 / 60)
        {
            Real += dt;
            Game += Math.Min(dt, 0.05) * Scale;
            Tweens.Advance(Game, Real);
        }

        public void Steps(int n, double dt = 1.0 / 60)
        {
            for (var i = 0; i < n; i++)
            {
                Step(dt);
            }
        }
    }

    [Fact]
    public void Starting_under_a_running_key_kills_it_without_completion_or_chained_leg()
    {
        var rig = new Rig();
        var log = new List<string>();
        var first = rig.Tweens.Float("Holder", 1, 1.1f, 0.05f, Ease.OutQuint, v => log.Add("out"), () =>
        {
            log.Add("out done");
            rig.Tweens.Float("Holder", 1.1f, 1, 0.05f, Ease.InQuint, v => log.Add("back"));
        });
        // One frame of 0.0167 s leaves the first tween running, well short of its 0.05 s.
        rig.Step();
        log.Clear();

        var second = rig.Tweens.Float("Holder", 1, 1.1f, 0.05f, Ease.OutQuint, v => log.Add("second"));
        Assert.False(first.IsRunning);
        // Ten frames make 0.167 s, enough for the second tween to finish and for the first one's
        // chained leg to show itself, had it been started.
        rig.Steps(10);

        Assert.All(log, l => Assert.Equal("second", l));
        Assert.False(first.IsCompleted);
        Assert.True(second.IsCompleted);
        Assert.False(rig.Tweens.IsRunning("Holder"));
        Assert.Equal(0, rig.Tweens.RunningCount);
    }

    /// <summary>
    /// Both tweens last 0.04 s and so come due in the same 0.05 s step. The completion of the first
    /// starts a new tween under "k", which kills b after its last value but before its own
    /// completion runs.
    /// </summary>
    [Fact]
    public void Replaced_in_the_frame_it_would_complete_by_an_earlier_completion_it_never_completes()
    {
        var rig = new Rig();
        var log = new List<string>();
        rig.Tweens.Float(null, 0, 1, 0.04f, Ease.Linear, _ => { }, () =>
        {
            log.Add("a done");
            rig.Tweens.Float("k", 0, 1, 1, Ease.Linear, _ => log.Add("c"));
        });
        var b = rig.Tweens.Float("k", 0, 1, 0.04f, Ease.Linear, v => log.Add("b " + v), () => log.Add("b done"));

        rig.Step(0.05);

        // b's last step ran (steps come before completions), but its completion was cancelled by the replacement.
        Assert.Equal(new[] { "b 1", "a done" }, log);
        Assert.False(b.IsCompleted);
        // The replacement was started during the previous advance and gets its first value only
        // now.
        rig.Step();
        Assert.Equal("c", log[^1]);
    }

    [Fact]
    public void Empty_or_null_keys_never_replace_each_other()
    {
        var rig = new Rig();
        var a = rig.Tweens.Float("", 0, 1, 1, Ease.Linear, _ => { });
        var b = rig.Tweens.Float(null, 0, 1, 1, Ease.Linear, _ => { });
        var c = rig.Tweens.Float("", 0, 1, 1, Ease.Linear, _ => { });
        Assert.True(a.IsRunning && b.IsRunning && c.IsRunning);
        Assert.Equal(3, rig.Tweens.RunningCount);
    }

    /// <summary>
    /// Each array is a pattern of frame lengths in seconds, repeated until the tween is over. Even
    /// and uneven frames must give the same value for the same clock reading.
    /// </summary>
    public static TheoryData<double[]> Slicings() => new()
    {
        new[] { 1.0 / 60 },
        new[] { 0.05 },
        new[] { 0.013, 0.031, 0.007 },
        new[] { 0.2 }, // over the cap: game time moves 0.05 per frame
    };

    [Theory]
    [MemberData(nameof(Slicings))]
    public void Value_depends_only_on_start_time_and_clock(double[] pattern)
    {
        var rig = new Rig();
        rig.Steps(7); // start somewhere other than zero
        var start = rig.Game;
        var seen = new List<(double Clock, Vector3 Value)>();
        Vector3 from = new(1, 2, 3), to = new(-4, 8, 0.5f);
        rig.Tweens.Vector("slice", from, to, 0.4f, Ease.InOutQuint, v => seen.Add((rig.Game, v)));

        var k = 0;
        // Runs 0.5 s for a tween of 0.4 s, so its end is surely reached.
        while (rig.Game - start < 0.5)
        {
            rig.Step(pattern[k++ % pattern.Length]);
        }

        Assert.NotEmpty(seen);
        foreach (var (clock, value) in seen)
        {
            // The value is recomputed from the clock alone, with no memory of earlier frames. The
            // divisor stays the float 0.4f, as passed to the tween, because 0.4 as a double
            // differs slightly and the comparison is exact.
            var e = Ease.InOutQuint.Evaluate(Math.Min(1, (clock - start) / 0.4f));
            // At the end the target itself is expected, since from + (to - from) may miss it by a
            // rounding error.
            var expected = e >= 1 ? to : from + (to - from) * (float)e;
            Assert.Equal(expected, value);
        }

        Assert.Equal(to, seen[^1].Value);
    }

    [Fact]
    public void Real_time_tweens_run_on_at_time_scale_0_while_game_tweens_stand_still()
    {
        var rig = new Rig { Scale = 0 };
        // -1 lies outside the range of both tweens, so a changed value proves that the callback
        // ran.
        float game = -1, real = -1;
        var gameDone = false;
        var realDone = false;
        rig.Tweens.Float("RotateCircle", 1, 0, 0.35f, Ease.OutQuad, v => real = v, () => realDone = true, realTime: true);
        rig.Tweens.Float("fade", 1, 0, 0.35f, Ease.OutQuad, v => game = v, () => gameDone = true);

        rig.Steps(30);

        Assert.True(realDone);
        Assert.Equal(0f, real);
        Assert.False(gameDone);
        // The standing tween is still stepped, but with its start value: its clock has not moved.
        Assert.Equal(1f, game);

        rig.Scale = 1;
        rig.Steps(30);
        Assert.True(gameDone);
        Assert.Equal(0f, game);
    }

    [Fact]
    public void Steps_of_every_tween_come_before_completions_and_chained_legs_start_next_frame()
    {
        var rig = new Rig();
        var log = new List<string>();
        rig.Tweens.Float(null, 0, 1, 0.02f, Ease.Linear, v => log.Add("a " + v), () =>
        {
            log.Add("a done");
            rig.Tweens.Float(null, 1, 0, 0.1f, Ease.Linear, v => log.Add("back " + v));
        });
        rig.Tweens.Float(null, 0, 1, 10, Ease.Linear, _ => log.Add("b"));

        // Exactly the duration of the first tween, which ends here; its chained leg must stay
        // silent until the next advance.
        rig.Step(0.02);
        Assert.Equal(new[] { "a 1", "b", "a done" }, log);

        log.Clear();
        // Half of the leg's 0.1 s brings it from 1 to 0.5. It is logged after "b" because it was
        // started later.
        rig.Step(0.05);
        Assert.Equal(new[] { "b", "back 0.5" }, log);
    }

    [Fact]
    public void Zero_duration_ends_at_the_next_advance_with_the_end_value()
    {
        var rig = new Rig();
        var v = 0f;
        var done = 0;
        rig.Tweens.Float(null, 3, 7, 0, Ease.InQuad, x => v = x, () => done++);
        // The first step delivers 7 and completes the tween; the second shows that completion is
        // not repeated.
        rig.Step();
        rig.Step();
        Assert.Equal((7f, 1), (v, done));
    }

    [Fact]
    public void A_throwing_callback_kills_only_its_own_tween()
    {
        var rig = new Rig();
        var errors = new List<Exception>();
        // Receives the exception that the system catches, so it does not escape from Advance.
        rig.Tweens.OnCallbackError = errors.Add;
        var bad = rig.Tweens.Float("bad", 0, 1, 1, Ease.Linear, _ => throw new InvalidOperationException("boom"));
        var steps = 0;
        var good = rig.Tweens.Float("good", 0, 1, 1, Ease.Linear, _ => steps++);
        rig.Steps(3);
        Assert.False(bad.IsRunning);
        Assert.True(good.IsRunning);
        // The good tween is stepped in all three frames, including the one in which the other
        // threw. The single error shows that the bad one was not called again.
        Assert.Equal(3, steps);
        Assert.Single(errors);
    }
}
