/*
 * Checks how animation entries keep time and when their start and complete events arrive, along
 * with unknown names and unregistering. Most tests build a Rig, set an animation on track 0,
 * advance a counted number of frames and compare the event log with exact frame numbers. Setting
 * an animation raises nothing by itself: events come out while the system advances.
 */
using TambleChef.Engine.Animation;

namespace TambleChef.Tests.Engine.Animation;

public class AnimationStateTests
{
    /// <summary>
    /// The durations are exact binary fractions, so steps of 1/64 s land on their ends without
    /// rounding: "happy" ends on frame 16, "idle" on 32 and "idle_nor" on 64.
    /// </summary>
    private static SkeletonData Customer() => new SkeletonData("customer")
        .WithAnimation("idle", 0.5f)
        .WithAnimation("idle_nor", 1f)
        .WithAnimation("happy", 0.25f)
        .WithSkins("1", "2");

    /// <summary>Drives a state through an animation system at 1/60 s and logs its events as "start x" / "complete x @frame".</summary>
    private sealed class Rig
    {
        public readonly AnimationSystem System = new();
        public readonly AnimationState State;
        public readonly List<string> Events = new();
        public int Frame;

        public Rig(SkeletonData data)
        {
            State = new AnimationState(data);
            // These handlers subscribe before any a test adds, so an event is already in the log
            // when the test's own handler runs.
            State.Start += e => Events.Add("start " + e.Animation);
            State.Complete += e => Events.Add("complete " + e.Animation + " @" + Frame);
            System.Register(State);
        }

        public void Steps(int n, float dt = 1f / 60)
        {
            for (var i = 0; i < n; i++)
            {
                // Counted before the advance, so events raised inside it carry the number of the
                // current frame, starting at 1.
                Frame++;
                System.Advance(dt);
            }
        }
    }

    [Theory]
    [InlineData(true, new[] { 32, 64, 96 })]
    [InlineData(false, new[] { 32 })]
    public void A_looping_entry_completes_at_each_multiple_of_its_duration_a_single_play_once(bool loop, int[] frames)
    {
        var rig = new Rig(Customer());
        var entry = rig.State.SetAnimation(0, "idle", loop);
        Assert.Equal(0f, entry.TrackTime);

        rig.Steps(125, 1f / 64); // exact in binary: 0.5 s is 32 frames
        var expected = new[] { "start idle" }.Concat(frames.Select(f => "complete idle @" + f)).ToArray();
        Assert.Equal(expected, rig.Events);
        Assert.Equal(frames.Length, entry.CompleteCount);
        // 125 steps of 1/64 s make 1.953125 s. The loop has passed three cycles of 0.5 s and
        // stands at 0.453125, while the single play holds at its end, 0.5.
        Assert.Equal(loop ? 0.453125f : 0.5f, entry.AnimationTime, 6);
    }

    /// <summary>
    /// The cycle length in frames is 64 / (state scale * entry scale), as "idle_nor" lasts 1 s: 0.5
    /// * 4 gives 32, and 2 * 0.25 gives 128.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 64)]
    [InlineData(2f, 1f, 32)]
    [InlineData(1f, 2f, 32)]
    [InlineData(0.5f, 4f, 32)]
    [InlineData(2f, 0.25f, 128)]
    public void Entry_and_state_time_scales_multiply(float stateScale, float entryScale, int framesPerCycle)
    {
        var rig = new Rig(Customer());
        rig.State.TimeScale = stateScale;
        var entry = rig.State.SetAnimation(0, "idle_nor", true);
        entry.TimeScale = entryScale;

        rig.Steps(framesPerCycle * 2 + 1, 1f / 64);
        Assert.Equal(
            new[] { "start idle_nor", "complete idle_nor @" + framesPerCycle, "complete idle_nor @" + framesPerCycle * 2 },
            rig.Events);
        // Two full cycles plus the one extra step, which is itself scaled. Track time keeps
        // growing across loops instead of wrapping.
        Assert.Equal(2f + stateScale * entryScale / 64, entry.TrackTime, 6);
    }

    [Fact]
    public void A_paused_state_holds_its_clock_but_still_reports_the_start()
    {
        var rig = new Rig(Customer());
        rig.State.TimeScale = 0;
        var entry = rig.State.SetAnimation(0, "idle", true);
        rig.Steps(100);
        // The start depends on the system advancing, not on the entry's clock moving.
        Assert.Equal(new[] { "start idle" }, rig.Events);
        Assert.Equal(0f, entry.TrackTime);
    }

    [Fact]
    public void Setting_a_new_animation_inside_complete_replaces_the_entry_and_starts_it_next_frame()
    {
        var rig = new Rig(Customer());
        rig.State.Complete += e =>
        {
            // Without this check the handler would also replace "idle_nor" each time that one
            // completed.
            if (e.Animation == "idle")
            {
                var next = rig.State.SetAnimation(0, "idle_nor", true);
                rig.Events.Add("set @" + next.TrackTime);
            }
        };
        rig.State.SetAnimation(0, "idle", true);

        rig.Steps(32, 1f / 64);
        // No "start idle_nor" yet, and the new entry's time is still 0: it takes nothing from the
        // frame in which it was set.
        Assert.Equal(new[] { "start idle", "complete idle @32", "set @0" }, rig.Events);
        Assert.Equal("idle_nor", rig.State.GetCurrent(0)!.Animation);
        Assert.Equal(0f, rig.State.GetCurrent(0)!.TrackTime);

        rig.Steps(1, 1f / 64);
        Assert.Equal("start idle_nor", rig.Events[^1]);
    }

    [Fact]
    public void A_big_step_completes_a_loop_once_per_multiple_it_passes()
    {
        var rig = new Rig(new SkeletonData("sashimi").WithAnimation("lv1", 8));
        // The scale comes to 320, so one 0.05 s step covers 16 s, twice the 8 s animation; both
        // completions are logged for frame 1.
        rig.State.SetAnimation(0, "lv1", true).TimeScale = 8 / 0.05f * 2; // two cycles in one 0.05 s frame
        rig.Steps(1, 0.05f);
        Assert.Equal(new[] { "start lv1", "complete lv1 @1", "complete lv1 @1" }, rig.Events);
    }

    [Fact]
    public void Unknown_animation_and_skin_names_are_logged_and_change_nothing()
    {
        var log = new List<string>();
        var data = Customer();
        var state = new AnimationState(data, log.Add);
        var skeleton = new Skeleton(data, log.Add);

        var idle = state.SetAnimation(0, "idle", true);
        // An unknown name still returns an entry, so callers can set its properties without a null
        // check. It belongs to no state, and track 0 keeps playing "idle".
        var ghost = state.SetAnimation(0, "dance", true);
        ghost.TimeScale = 3; // harmless on the stand-in
        Assert.True(skeleton.SetSkin("2"));
        Assert.False(skeleton.SetSkin("9"));

        Assert.Same(idle, state.GetCurrent(0));
        Assert.Null(ghost.State);
        Assert.Equal("2", skeleton.Skin);
        // State and skeleton share this list, so the messages stand in call order: the animation
        // first, then the skin.
        Assert.Equal(2, log.Count);
        Assert.Contains("dance", log[0]);
        Assert.Contains("9", log[1]);
    }

    [Fact]
    public void An_unregistered_state_stops_and_its_pending_events_are_dropped()
    {
        var rig = new Rig(Customer());
        var other = new AnimationState(Customer());
        var otherEvents = 0;
        other.Complete += _ => otherEvents++;
        // Registered after the rig's own state, and both play "happy", so the two complete on
        // frame 16 with the rig's event delivered first.
        rig.System.Register(other);
        other.SetAnimation(0, "happy", false);
        rig.State.Complete += _ => rig.System.Unregister(other); // same frame, fired before other's complete
        rig.State.SetAnimation(0, "happy", false);

        rig.Steps(16, 1f / 64);
        Assert.Equal(0, otherEvents);
        rig.Steps(10);
        // 0.25 s is all 16 frames, so the state still advanced in the frame that unregistered it,
        // though its completion was not delivered. The ten later steps leave it there.
        Assert.Equal(0.25f, other.GetCurrent(0)!.TrackTime);
        Assert.False(rig.System.IsRegistered(other));
    }
}
