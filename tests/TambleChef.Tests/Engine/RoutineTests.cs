/*
 * Pins down when routines and delayed calls run, frame by frame, in a TestWorld that advances 1/60
 * s per step. Small enumerators write marks with frame numbers into a list, and the tests compare
 * that list with the exact order expected. Covered are game and real waits under a changed time
 * scale, nested routines, stopping, deactivation, and delays with owners. Time is static, so a
 * test sets the scale only after creating its world.
 */
using System.Collections;
using TambleChef.Engine;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Engine;

public class RoutineTests
{
    private sealed class Host : Behaviour
    {
    }

    private static Host MakeHost(TestWorld t) => t.Create<Host>("host");

    /// <summary>
    /// Logs "before" as soon as the routine is started, and the mark with its frame number only if
    /// the wait ends. A missing mark therefore means the routine was never resumed.
    /// </summary>
    private static IEnumerator WaitThen(object? wait, List<string> log, string mark)
    {
        log.Add("before");
        yield return wait;
        log.Add(mark + "@" + Time.FrameCount);
    }

    /// <summary>
    /// Frames last 1/60 s, so 0.1 s of real time needs 6 of them. The "until" case reads the
    /// absolute clock, on which one frame has passed before the routine starts: 2 more give 0.05 s,
    /// 3 more give 0.067 s.
    /// </summary>
    public static TheoryData<string, int, bool> ScaleZeroCases => new()
    {
        // wait kind, frames stepped at scale 0, resumed?
        { "game 0.1s", 60, false },
        { "real 0.1s", 5, false },
        { "real 0.1s", 6, true },
        { "next frame", 1, true },
        { "game 0s", 1, true },
        { "until real time passes 0.06", 2, false },
        { "until real time passes 0.06", 3, true },
    };

    [Theory]
    [MemberData(nameof(ScaleZeroCases))]
    public void At_time_scale_zero_game_waits_stand_still_and_real_waits_go_on(string kind, int frames, bool resumed)
    {
        using var t = new TestWorld();
        var host = MakeHost(t);
        Time.Scale = 0f;
        t.Step(); // the new scale applies from this frame on
        var log = new List<string>();
        // Yielding null means waiting for the next frame. A game wait of 0 s is already due on the
        // frozen clock, so it too resumes after one frame.
        object? wait = kind switch
        {
            "game 0.1s" => Wait.Seconds(0.1f),
            "real 0.1s" => Wait.RealSeconds(0.1f),
            "next frame" => null,
            "game 0s" => Wait.Seconds(0f),
            "until real time passes 0.06" => Wait.Until(() => Time.RealTime > 0.06f),
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };

        host.StartRoutine(WaitThen(wait, log, "resumed"));
        t.Step(frames);

        Assert.Equal(0.0, t.GameTime);
        // One frame was stepped before the start, so the routine resumes in frame 1 + frames.
        Assert.Equal(resumed ? new[] { "before", $"resumed@{1 + frames}" } : new[] { "before" }, log);
    }

    [Fact]
    public void A_game_wait_resumes_when_the_scale_comes_back_on_the_first_frame_whose_clock_reached_it()
    {
        using var t = new TestWorld();
        var host = MakeHost(t);
        var log = new List<string>();
        host.StartRoutine(WaitThen(Wait.Seconds(0.1f), log, "resumed"));
        t.Step(3);           // 0.05 s of game time
        Time.Scale = 0f;
        t.Step(100);         // frame 4 still runs at scale 1: 0.0667 s; then it stands still
        Time.Scale = 1f;
        // A scale change reaches the clock one frame late, so frame 104 still stands at 0.0667 s
        // and these two steps gain only one moving frame.
        t.Step(2);           // frame 105 resumes scale: 0.083 s; frame 106 reaches 0.1 s
        Assert.Equal(new[] { "before" }, log);
        t.Step();
        Assert.Equal(new[] { "before", "resumed@106" }, log);
    }

    private sealed class Starter : Behaviour
    {
        public List<string> Log = null!;
        public Routine? Started;

        protected override void Update()
        {
            // Starts the routine once, although Update runs each frame.
            if (Started is null)
            {
                Log.Add("update calls start");
                Started = StartRoutine(Body());
                Log.Add("start returned");
            }
        }

        private IEnumerator Body()
        {
            // Runs inside the StartRoutine call, so this line lands in the log before "start
            // returned".
            Log.Add("body runs to first wait");
            yield return null;
            Log.Add("resumed in frame " + Time.FrameCount);
        }
    }

    [Fact]
    public void Starting_a_routine_runs_it_to_its_first_wait_and_it_never_resumes_in_the_frame_it_yielded()
    {
        using var t = new TestWorld();
        var log = new List<string>();
        t.Create<Starter>("starter").Log = log;

        t.Step(); // Update of frame 1 starts it, before the routine phase of the same frame
        Assert.Equal(new[] { "update calls start", "body runs to first wait", "start returned" }, log);

        t.Step();
        Assert.Equal("resumed in frame 2", log[^1]);
    }

    /// <summary>
    /// 0.05 s is three frames, so a child started in frame 0 ends in frame 3.
    /// </summary>
    private static IEnumerator Child(List<string> log)
    {
        log.Add("child start f" + Time.FrameCount);
        yield return Wait.Seconds(0.05f);
        log.Add("child end f" + Time.FrameCount);
    }

    private static IEnumerator Parent(Host host, List<string> log)
    {
        log.Add("parent start f" + Time.FrameCount);
        // Waits on a routine that is already running; the handle lets the parent go on in the very
        // frame the child ends.
        yield return host.StartRoutine(Child(log));
        log.Add("parent resumed f" + Time.FrameCount);
        yield return Child(log); // a bare enumerator runs as a child too
        log.Add("parent done f" + Time.FrameCount);
    }

    [Fact]
    public void A_parent_waiting_on_a_child_resumes_right_after_the_child_ends()
    {
        using var t = new TestWorld();
        var host = MakeHost(t);
        var log = new List<string>();
        var parent = host.StartRoutine(Parent(host, log));
        t.Step(6);

        // Both switches happen without losing a frame: in frame 3 the first child ends, the parent
        // resumes and the second child starts. Two children of three frames each thus finish in
        // frame 6.
        Assert.Equal(
            new[]
            {
                "parent start f0", "child start f0", "child end f3", "parent resumed f3", "child start f3", "child end f6",
                "parent done f6",
            },
            log);
        Assert.False(parent.IsRunning);
    }

    [Fact]
    public void Stopping_and_hiding_end_routines_for_good_and_an_inactive_object_refuses_new_ones()
    {
        using var t = new TestWorld();
        var host = MakeHost(t);
        var log = new List<string>();
        var one = host.StartRoutine(WaitThen(null, log, "one"));
        var two = host.StartRoutine(WaitThen(null, log, "two"));
        // Both bodies have already logged "before" by now, so stopping one only takes away its
        // mark.
        host.StopRoutine(one);
        t.Step();
        Assert.Equal(new[] { "before", "before", "two@1" }, log);
        Assert.False(one.IsRunning);

        log.Clear();
        // The 0.01 s wait is shorter than a frame, so the routine would resume on the next step if
        // it had outlived the deactivation. Turning the object on again does not bring it back.
        var three = host.StartRoutine(WaitThen(Wait.Seconds(0.01f), log, "three"));
        host.GameObject.SetActive(false);
        host.GameObject.SetActive(true);
        t.Step(3);
        Assert.Equal(new[] { "before" }, log);
        Assert.False(three.IsRunning);

        host.GameObject.SetActive(false);
        // The refused routine still returns a handle, but its body never starts: the log gains no
        // second "before", and an error is written instead.
        var refused = host.StartRoutine(WaitThen(null, log, "never"));
        Assert.False(refused.IsRunning);
        Assert.Equal(new[] { "before" }, log);
        Assert.Contains(t.World.Log.Lines, l => l.Level == TambleChef.Engine.Logging.LogLevel.Error && l.Text.Contains("inactive", StringComparison.Ordinal));
        _ = two;
    }

    [Fact]
    public void Delayed_calls_run_by_due_time_then_scheduling_order_on_their_own_clock_and_die_with_their_owner()
    {
        using var t = new TestWorld();
        var owner = MakeHost(t);
        var log = new List<string>();
        t.World.Delay(0.05f, () => log.Add("game 0.05 first"));
        t.World.Delay(0.05f, () => log.Add("game 0.05 second"));
        t.World.Delay(0.02f, () => log.Add("real 0.02"), realTime: true);
        // Due at 0.02 s of game time, well within the steps below, so only the destruction of its
        // owner can keep it from running.
        t.World.Delay(0.02f, () => log.Add("owned"), owner: owner);
        var cancelled = t.World.Delay(0.01f, () => log.Add("cancelled"));
        cancelled.Cancel();
        EngineObject.Destroy(owner);

        // At half speed six frames give 0.1 s of real time but 0.05 s of game time, which
        // separates the two clocks.
        Time.Scale = 0.5f;
        t.Step(2); // real 0.033: the real call is due; game time is 0.0167
        Assert.Equal(new[] { "real 0.02" }, log);

        t.Step(4); // game time 0.05 at frame 6
        Assert.Equal(new[] { "real 0.02", "game 0.05 first", "game 0.05 second" }, log);
        // Calls that ran, were cancelled or lost their owner are all gone from the schedule.
        Assert.Equal(0, t.World.DelayedCallCount);
    }
}
