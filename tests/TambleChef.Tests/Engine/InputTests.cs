/*
 * Checks how queued taps travel from the screen to interface panels and world objects: who
 * receives them, in which frame, and which flags are visible meanwhile. Panel stands for the
 * interface and Tappable for world objects; both write their events with frame numbers. A tap
 * takes two frames, press then release, so tests step twice before comparing a full tap.
 */
using System.Numerics;
using TambleChef.Engine;
using TambleChef.Engine.Input;
using TambleChef.Engine.Objects;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Engine;

public class InputTests
{
    /// <summary>A stand-in interface element: a screen rectangle that blocks, with press/release records.</summary>
    private sealed class Panel : Behaviour, IInterfaceHitTarget
    {
        public Vector2 Min = Vector2.Zero;
        /// <summary>
        /// The default rectangle spans 1920 by 1080 from the origin, so a panel covers the tapped
        /// plate wherever it appears within that area.
        /// </summary>
        public Vector2 Max = new(1920, 1080);
        public bool Blocking = true;
        public int Sorting;
        public List<string> Log = new();

        /// <summary>
        /// An inactive or disabled panel lets taps through even when Blocking is set.
        /// </summary>
        public bool BlocksTaps => Blocking && IsActiveAndEnabled;

        public int SortingOrder => Sorting;

        public bool ContainsScreenPoint(Vector2 p) => p.X >= Min.X && p.Y >= Min.Y && p.X <= Max.X && p.Y <= Max.Y;

        public void OnPointerDown(Vector2 screenPoint) => Log.Add("down f" + World.Clock.FrameCount);

        /// <summary>
        /// A release within the rectangle is logged as a click, one outside it as a plain release.
        /// </summary>
        public void OnPointerUp(Vector2 screenPoint, bool inside) => Log.Add((inside ? "click" : "up outside") + " f" + World.Clock.FrameCount);
    }

    private sealed class Tappable : TapTarget
    {
        public List<string> Log = new();

        protected override void OnTapDown() => Log.Add("down " + Name + " f" + World.Clock.FrameCount);

        protected override void OnTapUp() => Log.Add("up " + Name + " f" + World.Clock.FrameCount);

        /// <summary>
        /// Logged without a frame number, unlike the other two events; expected lists rely on that
        /// exact text.
        /// </summary>
        protected override void OnDeselect() => Log.Add("deselect " + Name);
    }

    private static Tappable MakeTappable(TestWorld t, string name, Vector3 at)
    {
        var target = t.Create<Tappable>(name);
        target.Transform.Position = at;
        target.GameObject.AddComponent<BoxCollider2D>();
        return target;
    }

    /// <summary>
    /// Active and blocking are both needed to stop a tap. The last row shows that a sorting order
    /// of -5 does not put a blocking panel below world objects.
    /// </summary>
    public static TheoryData<bool, bool, int, bool> BlockingCases => new()
    {
        // panel active, panel blocking, panel sorting, world object reached?
        { true, true, 0, false },
        { true, false, 0, true },
        { false, true, 0, true },
        { true, true, -5, false },
    };

    [Theory]
    [MemberData(nameof(BlockingCases))]
    public void A_tap_over_a_blocking_interface_element_never_reaches_the_world_object_under_it(bool active, bool blocking, int sorting, bool reached)
    {
        using var t = new TestWorld();
        var plate = MakeTappable(t, "plate", new Vector3(1, 1, 0));
        var panel = t.Create<Panel>("popup");
        panel.Blocking = blocking;
        panel.Sorting = sorting;
        panel.GameObject.SetActive(active);

        t.Tap(plate.GameObject);

        Assert.Equal(reached, plate.Log.Count > 0);
        // The panel gets the tap exactly when the plate does not: pressed in frame 1 and clicked
        // in frame 2.
        Assert.Equal(active && blocking ? new[] { "down f1", "click f2" } : Array.Empty<string>(), panel.Log);
    }

    [Fact]
    public void Press_and_release_come_in_separate_frames_and_the_per_frame_flags_last_until_frame_end()
    {
        using var t = new TestWorld();
        var plate = MakeTappable(t, "plate", Vector3.Zero);
        var flags = new List<string>();
        var watcher = t.Create<FlagWatcher>("watcher");
        watcher.Seen = flags;

        t.Input.QueueTapWorld(Vector2.Zero);
        t.Input.QueueBack();
        t.Step();
        Assert.Equal(new[] { "down plate f1" }, plate.Log);
        Assert.False(t.Input.PointerPressedThisFrame); // cleared at frame end
        t.Step();
        Assert.Equal(new[] { "down plate f1", "up plate f2" }, plate.Log);
        t.Step();
        // The third step adds no entry, so the release flag did not linger. Back has no press of
        // its own here and shows as released in the frame that takes it from the queue.
        Assert.Equal(new[] { "f1 pressed back", "f2 released" }, flags);
    }

    private sealed class FlagWatcher : Behaviour
    {
        public List<string> Seen = null!;

        protected override void Update()
        {
            // Read in Update, after the input phase has set the flags and before the end of the
            // frame clears them.
            var input = World.Input;
            var what = (input.PointerPressedThisFrame ? " pressed" : "") + (input.PointerReleasedThisFrame ? " released" : "")
                + (input.BackReleasedThisFrame ? " back" : "");
            if (what.Length > 0)
            {
                Seen.Add("f" + World.Clock.FrameCount + what);
            }
        }
    }

    [Fact]
    public void Taps_reach_the_nearest_tap_target_up_the_tree_smallest_z_wins_and_several_taps_in_a_frame_each_land()
    {
        using var t = new TestWorld();
        t.Input.MultiTouch = true;
        var group = t.Create<Tappable>("drinks");
        // The glass has a collider but no tap target, and its parent has a target but no collider,
        // so a hit must climb from child to parent.
        var glass = t.Create("glass", group.Transform);
        glass.Transform.Position = new Vector3(-3, 0, 0);
        glass.AddComponent<BoxCollider2D>();
        var back = MakeTappable(t, "back", new Vector3(3, 0, 0));
        var front = MakeTappable(t, "front", new Vector3(3, 0, -2));
        var disabled = MakeTappable(t, "disabled", new Vector3(3, 0, -5));
        // At z -5 it would win over "front" at z -2 if its collider still counted.
        disabled.GameObject.GetComponent<BoxCollider2D>()!.Enabled = false;

        t.Input.QueueTapWorld(new Vector2(-3, 0));
        t.Input.QueueTapWorld(new Vector2(3, 0));
        t.Step(2);

        // The second tap of the same frame presses "front", which deselects the group before its
        // own release arrives in frame 2.
        Assert.Equal(new[] { "down drinks f1", "deselect drinks", "up drinks f2" }, group.Log);
        Assert.Equal(new[] { "down front f1", "up front f2" }, front.Log);
        Assert.Empty(back.Log);
        Assert.Empty(disabled.Log);

        // Without multi-touch only the first press of a frame counts.
        t.Input.MultiTouch = false;
        t.Input.QueueTapWorld(new Vector2(3, 0));
        t.Input.QueueTapWorld(new Vector2(-3, 0));
        t.Step(2);
        // The first queued tap adds one press and one release to front's 2 entries, making 4. The
        // second is dropped, so the group stays at 3.
        Assert.Equal(4, front.Log.Count);
        Assert.Equal(3, group.Log.Count);
    }

    [Fact]
    public void Capsule_collider_has_round_caps()
    {
        using var t = new TestWorld();
        var capsule = t.Create("bun").AddComponent<CapsuleCollider2D>();
        // Width 1 and height 3 give caps of radius 0.5 centred at y = 1 and y = -1, with straight
        // sides between them.
        capsule.Size = new Vector2(1, 3);
        Assert.True(capsule.Contains(new Vector2(0, 1.4f)));
        Assert.True(capsule.Contains(new Vector2(0.49f, 0)));
        // Inside the 1 by 3 box, but about 0.6 from the cap centre at (0, 1), so beyond the radius
        // of 0.5; a plain box test would accept it.
        Assert.False(capsule.Contains(new Vector2(0.45f, 1.4f)));
        Assert.False(capsule.Contains(new Vector2(0.6f, 0)));
    }
}
