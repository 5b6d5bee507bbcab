/*
 * Drives a ScrollView through simulated pointer input and checks where its content ends up, what
 * it reports and which taps reach a button on it. Most tests build a Strip, which owns a
 * TestWorld, queue ViewInput on its WorldView and step the world so that the input takes effect.
 * Content is placed by its left end, so its X runs from -960 (left end showing) to -960 - (3920 -
 * 1920) = -2960 (right end showing), and the normalized position is (-960 - X) / 2000. The last
 * test needs no scrolling: it checks that drawing and hit testing agree on a rect's pivot.
 */
using System.Numerics;
using TambleChef.Engine.View;
using TambleChef.Engine.Widgets;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Engine.Widgets;

public class ScrollViewTests
{
    /// <summary>
    /// A strip across the screen: a 1920-wide viewport on an overlay canvas, content 3920 wide placed by its left
    /// end (at the viewport's left end to start with), and a button on the content at the screen's centre.
    /// </summary>
    private sealed class Strip : IDisposable
    {
        public readonly TestWorld T = new(throwHookExceptions: true);
        public readonly ScrollView View;
        public readonly UiRect Content;
        public readonly Button Button;
        public readonly WorldView Screen;
        /// <summary>
        /// Each value OnValueChanged reports, in order, so tests can check how often the view
        /// reports as well as what.
        /// </summary>
        public readonly List<Vector2> Values = new();
        public int Clicks;

        public Strip(ScrollMovement movement = ScrollMovement.Elastic, bool inertia = true)
        {
            var canvas = T.Create("Canvas");
            canvas.AddComponent<Canvas>();
            var viewport = T.Create("Viewport", canvas.Transform);
            viewport.AddComponent<UiRect>().Size = new Vector2(1920, 600);
            View = viewport.AddComponent<ScrollView>();
            View.Movement = movement;
            View.Inertia = inertia;
            Content = T.Create("Content", viewport.Transform).AddComponent<UiRect>();
            Content.Size = new Vector2(3920, 600);
            // With the pivot at the left end, AnchoredPosition.X is the place of that end. The
            // -960 below puts it on the left edge of a viewport centred on the canvas.
            Content.Pivot = new Vector2(0, 0.5f);
            Content.AnchoredPosition = new Vector2(-960, 0);
            View.Content = Content;
            var button = T.Create("Button", Content.Transform);
            var rect = button.AddComponent<UiRect>();
            rect.Size = new Vector2(200, 200);
            // Counted from the content's left end: -960 + 960 = 0 on the canvas, which is 960 in
            // frame coordinates. Drags that start at x 960 rely on this.
            rect.AnchoredPosition = new Vector2(960, 0);
            Button = button.AddComponent<Button>();
            Button.OnClick.AddListener(() => Clicks++);
            View.OnValueChanged.AddListener(Values.Add);
            Screen = new WorldView(T.World);
            // One frame runs before a test acts. It must report no value change, since a later
            // test expects a single report after its own move.
            T.Step();
        }

        public float X => Content.AnchoredPosition.X;

        /// <summary>Press, a move each frame in even steps, release; frame coordinates (y down).</summary>
        public void Drag(float fromX, float toX, int frames, float y = 540)
        {
            // Each input gets its own step, so the view sees the press, the moves and the release
            // in separate frames.
            Screen.Apply(new ViewInput(ViewInputKind.Press, fromX, y));
            T.Step();
            for (var i = 1; i <= frames; i++)
            {
                // Counted from the start rather than added up, so the last move (i == frames)
                // lands on toX and the release there adds no distance. From 960 to 560 in 20
                // frames is 20 to the left per frame.
                Screen.Apply(new ViewInput(ViewInputKind.Move, fromX + (toX - fromX) * i / frames, y));
                T.Step();
            }

            Screen.Apply(new ViewInput(ViewInputKind.Release, toX, y));
            T.Step();
        }

        public void Dispose() => T.Dispose();
    }

    /// <summary>
    /// The button is 200 wide, so at 3000 its right side is at 3100, and meeting the window's right
    /// edge at 960 takes X = 960 - 3100 = -2140. At 2500 alone it would be 960 - 2600 = -1640. With
    /// 100 and 3000 the pair spans 0 to 3100, wider than the 1920 window, so only the first rect
    /// counts.
    /// </summary>
    [Theory]
    [InlineData(960, -1f, -960)] // already in the window: nothing moves
    [InlineData(3000, -1f, -2140)] // off the right edge: its right side meets the window's
    [InlineData(2500, 3000, -2140)] // with a second one that fits beside it, both show (alone: -1640)
    [InlineData(3000, 100, -2140)] // with one too far to show beside it, the first wins
    public void A_button_brought_into_view_moves_the_content_the_least_way_and_stays_there_for_a_tap(float at, float other, float expected)
    {
        using var s = new Strip();
        var rect = s.Button.GetComponent<UiRect>()!;
        rect.AnchoredPosition = new Vector2(at, 0);
        UiRect? second = null;
        // A negative value stands for no second rect, because attribute arguments can't hold a
        // UiRect.
        if (other >= 0)
        {
            second = s.T.Create("Other", s.Content.Transform).AddComponent<UiRect>();
            second.Size = new Vector2(200, 200);
            second.AnchoredPosition = new Vector2(other, 0);
        }

        // Lets the moved and added rects go through a frame before the view is asked about them.
        s.T.Step();
        // The result tells whether the content has to move, so it is false only in the case that
        // stays at -960.
        Assert.Equal(expected != -960, s.View.BringIntoView(rect, second));
        // Thirty frames give the content time to arrive, and would also show it drifting off
        // again.
        s.T.Step(30);
        Assert.Equal(expected, s.X, 0.5f);
        // The tap goes to where the button is now on screen, so it fails if hit testing still uses
        // the old place.
        s.T.TapOnScreen(s.Button.GameObject);
        Assert.Equal(1, s.Clicks);
    }

    [Fact]
    public void A_drag_that_starts_on_a_button_moves_the_content_with_the_pointer_and_does_not_click_but_a_tap_does()
    {
        // Without inertia the content rests where the pointer left it, which makes the exact
        // positions below possible.
        using var strip = new Strip(inertia: false);

        strip.Drag(960, 560, 20);
        // The pointer went 400 to the left, so X = -960 - 400 = -1360. The whole distance counts,
        // including the part before the drag was recognised.
        Assert.Equal(-1360f, strip.X, 3);
        Assert.Equal(0, strip.Clicks);
        Assert.Equal(400f / 2000f, strip.View.HorizontalNormalizedPosition, 4);
        Assert.NotEmpty(strip.Values);
        Assert.Equal(0.2f, strip.Values[^1].X, 4);
        // Strictly growing, so a frame that reports the same value twice fails as well.
        Assert.True(strip.Values.Zip(strip.Values.Skip(1)).All(p => p.Second.X > p.First.X)); // once a frame, growing

        // A short wobble under the drag threshold is still a tap.
        strip.Screen.Apply(new ViewInput(ViewInputKind.Press, 560, 540));
        strip.T.Step();
        // The drag above left the button's centre at frame x 560, so this press hits it. The
        // pointer then moves only 4 across and 1 down, and X must stay at -1360.
        strip.Screen.Apply(new ViewInput(ViewInputKind.Move, 564, 541));
        strip.T.Step();
        strip.Screen.Apply(new ViewInput(ViewInputKind.Release, 564, 541));
        strip.T.Step();
        Assert.Equal(1, strip.Clicks);
        Assert.Equal(-1360f, strip.X, 3);

        // The strip's empty parts take a drag too.
        strip.Drag(200, 400, 10, y: 700);
        Assert.Equal(-1160f, strip.X, 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Let_go_while_moving_the_content_glides_on_and_slows_to_a_stop_unless_inertia_is_off(bool inertia)
    {
        using var strip = new Strip(inertia: inertia);
        // 400 over 8 frames is 50 per frame. It starts at 1500, clear of the button, and leaves
        // about 1600 of travel before the right end, so the glide has room.
        strip.Drag(1500, 1100, 8); // a quick flick to the left
        // Read after the release's own frame, so everything measured from here is movement with no
        // pointer down.
        var released = strip.X;
        strip.T.Step();
        var speed = released - strip.X;
        strip.T.AdvanceRealSeconds(6);
        var glided = released - strip.X;
        if (!inertia)
        {
            Assert.Equal(0f, glided, 3);
            return;
        }

        Assert.True(speed > 0, "it keeps moving left after the release");
        Assert.True(glided > 100, "it glides a good way: " + glided);
        // Velocity must reach exactly zero, not just a small value, or the content would go on
        // creeping and reporting.
        Assert.Equal(Vector2.Zero, strip.View.Velocity);
        var stopped = strip.X;
        var events = strip.Values.Count;
        strip.T.AdvanceRealSeconds(1);
        Assert.Equal(stopped, strip.X);
        Assert.Equal(events, strip.Values.Count); // nothing moves, nothing is reported
    }

    [Theory]
    [InlineData(ScrollMovement.Elastic)]
    [InlineData(ScrollMovement.Clamped)]
    public void Dragged_past_its_end_the_content_stretches_and_springs_back_or_stops_at_the_end(ScrollMovement movement)
    {
        using var strip = new Strip(movement, inertia: false);
        strip.Screen.Apply(new ViewInput(ViewInputKind.Press, 500, 540));
        strip.T.Step();
        // The content is already at its left end, so pulling 400 to the right asks for a place
        // past it, at -560.
        strip.Screen.Apply(new ViewInput(ViewInputKind.Move, 900, 540));
        strip.T.Step();
        var held = strip.X;
        if (movement == ScrollMovement.Clamped)
        {
            Assert.Equal(-960f, held, 3);
        }
        else
        {
            Assert.InRange(held, -960f + 50, -960f + 399); // out past the end, by less than the pointer went
            // X is above -960 here, so (-960 - X) / 2000 falls below zero: the position isn't
            // clamped while the content is stretched.
            Assert.True(strip.View.HorizontalNormalizedPosition < 0);
        }

        strip.Screen.Apply(new ViewInput(ViewInputKind.Release, 900, 540));
        strip.T.Step();
        // Inertia is off in both cases, so the elastic return must not depend on it.
        strip.T.AdvanceRealSeconds(1);
        Assert.Equal(-960f, strip.X, 3);
        Assert.Equal(0f, strip.View.HorizontalNormalizedPosition, 4);
    }

    [Fact]
    public void Content_placed_by_code_reports_its_new_place_and_is_brought_back_within_the_ends()
    {
        using var strip = new Strip();
        strip.Content.AnchoredPosition = new Vector2(-960 - 1000, 0);
        strip.T.Step();
        // 1000 of the 2000 of travel is 0.5. Single also proves that one placement gives one
        // report.
        Assert.Equal(0.5f, Assert.Single(strip.Values).X, 4);

        strip.View.HorizontalNormalizedPosition = 7; // held at the end
        // 7 is cut to 1, which is X = -960 - 2000 = -2960. No step comes between, so the setter
        // must move the content at once.
        Assert.Equal(-2960f, strip.X, 3);

        strip.Content.AnchoredPosition = new Vector2(-3500, 0); // past the right end
        strip.T.Step();
        // (3500 - 960) / 2000 = 1.27: the overshoot is reported as it is before the content
        // springs back to 1.
        Assert.True(strip.Values[^1].X > 1);
        strip.T.AdvanceRealSeconds(1);
        Assert.Equal(-2960f, strip.X, 3);
        Assert.Equal(1f, strip.Values[^1].X, 4);
    }

    /// <summary>
    /// The rect's pivot sits at the canvas centre, frame x 960, so its left side is 960 - 200 *
    /// pivotX: 860 for 0.5, 960 for 0 and 760 for 1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 860, 1060)]
    [InlineData(0f, 960, 1160)]
    [InlineData(1f, 760, 960)]
    public void A_rect_is_drawn_and_hit_around_its_pivot(float pivotX, float left, float right)
    {
        using var t = new TestWorld(throwHookExceptions: true);
        var canvas = t.Create("Canvas");
        canvas.AddComponent<Canvas>();
        var go = t.Create("Wide", canvas.Transform);
        var rect = go.AddComponent<UiRect>();
        rect.Size = new Vector2(200, 100);
        rect.Pivot = new Vector2(pivotX, 0.5f);
        var clicks = 0;
        go.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        var view = new WorldView(t.World);
        t.Step();

        var drawn = Assert.Single(view.Capture().Elements, e => e.Name == "Wide");
        Assert.Equal((left, right), (drawn.X, drawn.X + drawn.W));
        // Taps 5 inside each side must click and taps 5 outside must not, so the hit area can't
        // differ from the drawn one by more than that.
        t.TapScreen(new Vector2(left + 5, 540));
        t.TapScreen(new Vector2(right - 5, 540));
        Assert.Equal(2, clicks);
        t.TapScreen(new Vector2(left - 5, 540));
        t.TapScreen(new Vector2(right + 5, 540));
        Assert.Equal(2, clicks);
    }
}
