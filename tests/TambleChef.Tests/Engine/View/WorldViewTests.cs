/*
 * Checks how WorldView turns colliders into boxes in a 1920 x 1080 frame, how it sends frame
 * points back as input, and which instances it reuses. A scene is loaded and stepped before the
 * view captures it, and input given to Apply shows its effect after the next step. Several tests
 * compare references with Same and NotSame, because reuse of snapshots, element lists and single
 * elements is part of what the view promises here. The last test covers the coordinate mapping
 * alone, without a scene.
 */
using System.Numerics;
using TambleChef.Engine.Input;
using TambleChef.Engine.Json;
using TambleChef.Engine.View;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Engine.View;

public class WorldViewTests
{
    /// <summary>
    /// Counts presses and releases apart, so a test can tell that a held press has not yet been
    /// released.
    /// </summary>
    private sealed class Counter : TapTarget
    {
        public int Downs;
        public int Ups;

        protected override void OnTapDown() => Downs++;

        protected override void OnTapUp() => Ups++;
    }

    /// <summary>
    /// Rounds to at most one decimal, so small float errors in the projection do not fail the
    /// comparison.
    /// </summary>
    private static string Describe(ViewElement e) => $"{e.Kind} {e.Label} {e.X:0.#},{e.Y:0.#} {e.W:0.#}x{e.H:0.#}";

    [Fact]
    public void Tap_areas_without_visuals_are_drawn_through_the_camera_nearest_last_and_the_view_taps_them()
    {
        using var t = new TestWorld();
        // 100 frame pixels per world unit, looking at (1, 0).
        t.Input.Screen.WorldHeight = 10.8f;
        // World x = 1 falls on the middle of the frame, so Holder at x = -3 is centred 400 pixels
        // left of 960, at 560; its width of 200 then starts at 460.
        t.Input.Screen.WorldCenter = new Vector2(1, 0);
        Counter toaster = null!;
        t.Register("Fixture", _ =>
        {
            var far = t.Create("Holder");
            far.Transform.Position = new Vector3(-3, 1, 1);
            far.AddComponent<BoxCollider2D>().Size = new Vector2(2, 1);
            toaster = t.Create<Counter>("Toaster");
            toaster.Transform.Position = new Vector3(1, 0, 0);
            toaster.Transform.LocalScale = new Vector3(2, 2, 1);
            var box = toaster.GameObject.AddComponent<BoxCollider2D>();
            box.Size = new Vector2(1.5f, 1);
            // The offset is scaled with the object: 0.25 * 2 lifts the centre half a unit, to
            // frame y 490. The size becomes 3 x 2 units, which gives the box 810,390 300x200.
            box.Offset = new Vector2(0, 0.25f);
            var near = t.Create("Plate");
            near.Transform.Position = new Vector3(4, -2, -2);
            near.AddComponent<CapsuleCollider2D>().Size = new Vector2(2, 0.5f);
            // An inactive object and a disabled collider must both be absent from the elements
            // below.
            var hidden = t.Create("Hidden");
            hidden.AddComponent<BoxCollider2D>();
            hidden.SetActive(false);
            t.Create("Off").AddComponent<BoxCollider2D>().Enabled = false;
        });
        t.LoadNow("Fixture");
        t.Step();

        var view = new WorldView(t.World);
        var snapshot = view.Capture();
        Assert.Equal("Fixture", snapshot.Scene);
        Assert.Equal(t.Frame, snapshot.Frame);
        // Depth sets the order: z runs 1, 0, -2 from Holder to Plate, and the smallest z is
        // nearest and comes last.
        Assert.Equal(
        [
            "area Holder 460,390 200x100",
            "area Toaster 810,390 300x200",
            "area Plate 1160,715 200x50",
        ], snapshot.Elements.Select(Describe));
        // The snapshot must survive being written to JSON and read back with its labels and boxes
        // intact.
        var read = JsonRecords.FromJson<ViewSnapshot>(JsonRecords.ToJson(snapshot));
        Assert.Equal(snapshot.Elements.Select(Describe), read.Elements.Select(Describe));
        // No step has run since the first capture, so the same instance comes back and nothing is
        // built again.
        Assert.Same(snapshot, view.Capture());
        Assert.Equal(1, view.Builds);

        var center = snapshot.Find("Toaster")!;
        view.Apply(new ViewInput(ViewInputKind.Press, center.CenterX, center.CenterY));
        t.Step();
        Assert.Equal(1, toaster.Downs);
        view.Apply(new ViewInput(ViewInputKind.Release, center.CenterX, center.CenterY));
        t.Step();
        Assert.Equal(1, toaster.Ups);

        // A tap at the holder's spot, off the toaster: nothing more for it.
        view.Apply(new ViewInput(ViewInputKind.Tap, 470, 400));
        t.Step(2);
        Assert.Equal(1, toaster.Downs);

        Assert.NotSame(snapshot, view.Capture());
        // Several frames have passed, but only one more build is counted: snapshots are built when
        // captured, not on each step.
        Assert.Equal(2, view.Builds);
    }

    [Fact]
    public void A_steady_screen_keeps_its_elements_a_change_makes_only_that_one_anew_and_draw_order_follows_depth()
    {
        using var t = new TestWorld();
        t.Input.Screen.WorldHeight = 10.8f;
        t.Register("Fixture", _ =>
        {
            // The depths fall from 3 to 1, so the order of creation is also the draw order at the
            // start.
            foreach (var (name, x, z) in new[] { ("Back", -4f, 3f), ("Middle", 0f, 2f), ("Front", 4f, 1f) })
            {
                var go = t.Create(name);
                go.Transform.Position = new Vector3(x, 0, z);
                go.AddComponent<BoxCollider2D>();
            }
        });
        t.LoadNow("Fixture");
        t.Step();
        var view = new WorldView(t.World);
        var first = view.Capture();
        t.Step();
        var steady = view.Capture();
        Assert.NotSame(first, steady);
        // A new frame gives a new snapshot, but with nothing changed it carries the very same
        // list.
        Assert.Same(first.Elements, steady.Elements);

        // One moves: it alone is made anew.
        var middle = t.World.FindObjectsOfType<BoxCollider2D>().Single(c => c.Name == "Middle").Transform;
        // Only y changes; z stays 2, between its neighbours, so the order must hold.
        middle.Position = new Vector3(0, 1, 2);
        t.Step();
        var moved = view.Capture();
        Assert.Equal(["Back", "Middle", "Front"], moved.Elements.Select(e => e.Name));
        Assert.Same(steady.Elements[0], moved.Elements[0]);
        Assert.NotSame(steady.Elements[1], moved.Elements[1]);
        Assert.Same(steady.Elements[2], moved.Elements[2]);

        // It comes nearest of all: drawn last from this frame on, the others still the instances they were.
        middle.Position = new Vector3(0, 1, -5);
        t.Step();
        var ahead = view.Capture();
        Assert.Equal(["Back", "Front", "Middle"], ahead.Elements.Select(e => e.Name));
        Assert.Same(moved.Elements[0], ahead.Elements[0]);
        // Front slides from index 2 to index 1 without being rebuilt: a new place in the order
        // alone does not make a new element.
        Assert.Same(moved.Elements[2], ahead.Elements[1]);
        t.Step();
        Assert.Same(ahead.Elements, view.Capture().Elements);
    }

    [Fact]
    public void Frame_and_engine_screen_points_map_both_ways_at_any_screen_size()
    {
        using var t = new TestWorld();
        var view = new WorldView(t.World);
        // Frame y runs down from the top and screen y up from the bottom, so frame y 810 becomes
        // 1080 - 810 = 270.
        Assert.Equal(new Vector2(0, 1080), view.FrameToScreen(0, 0));
        Assert.Equal(new Vector2(480, 270), view.FrameToScreen(480, 810));
        Assert.Equal(new Vector2(480, 810), view.ScreenToFrame(new Vector2(480, 270)));
        t.Input.Screen.ScreenWidth = 960;
        t.Input.Screen.ScreenHeight = 540;
        // On a screen half the size the frame keeps its own measure and only the screen side
        // shrinks: 480 / 2 = 240 and 270 / 2 = 135.
        Assert.Equal(new Vector2(240, 135), view.FrameToScreen(480, 810));
        var (x, y, w, h) = view.WorldBox(Vector2.Zero, new Vector2(1, 1));
        // The box is still centred on 960,540 with 54 on each side, although the screen is now 960
        // x 540: world boxes are given in frame units.
        Assert.Equal((960 - 54, 540 - 54, 108, 108), (x, y, w, h));
    }
}
