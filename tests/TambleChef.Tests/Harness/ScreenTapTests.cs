/*
 * Builds small screens in a real test world and checks that a tap made through the screen's hit
 * test clicks what a player could reach, and fails with a message naming the obstacle otherwise.
 * Each test makes its own Screen, changes the layout, steps a frame and then taps through
 * TestWorld, which works out the point first and only then runs the press and release frames.
 * Buttons write their names to the shared Clicks list, so a test sees which button took the tap,
 * not just that one did. The out-of-frame test uses a full Player instead, as it gives raw frame
 * coordinates.
 */
using System.Numerics;
using TambleChef.Engine.Input;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Widgets;

namespace TambleChef.Tests.Harness;

/// <summary>The fixtures' tap on an object: it lands where a player would tap, and refuses what a player could not reach.</summary>
public class ScreenTapTests
{
    /// <summary>
    /// A 300 x 100 button "Target" at the frame centre on an overlay canvas, a second canvas above it, and a
    /// 600 x 200 window on a strip of content holding "Far", a button scrolled 800 units to the right of it.
    /// </summary>
    private sealed class Screen : IDisposable
    {
        public readonly TestWorld T = new(throwHookExceptions: true);
        public readonly Transform Menu, Above;
        public readonly Button Target, Far;
        public readonly List<string> Clicks = new();

        public Screen()
        {
            Menu = Canvas("Menu", 0);
            Above = Canvas("PopUps", 10);
            Target = Button("Target", Menu, Vector2.Zero, new Vector2(300, 100));
            var window = Rect("Window", Menu, new Vector2(0, -300), new Vector2(600, 200));
            var strip = window.GameObject.AddComponent<ScrollView>();
            strip.Content = Rect("Strip", window.Transform, Vector2.Zero, new Vector2(2000, 200));
            Far = Button("Far", strip.Content.Transform, new Vector2(800, 0), new Vector2(200, 200));
            T.Step();
        }

        /// <summary>
        /// The higher order lies on top: PopUps at 10 covers Menu at 0, which the backdrop and
        /// badge tests rely on.
        /// </summary>
        public Transform Canvas(string name, int order)
        {
            var go = T.Create(name);
            // The type needs its full name here because the method Canvas hides it in expressions;
            // as a type argument the short name still works.
            go.AddComponent<UiRect>().Size = TambleChef.Engine.Widgets.Canvas.ReferenceSize;
            go.AddComponent<Canvas>().SortOrder = order;
            return go.Transform;
        }

        /// <summary>
        /// With blocks left false the rectangle is layout only, so the window, strip and caption do
        /// not take taps meant for a button.
        /// </summary>
        public UiRect Rect(string name, Transform parent, Vector2 at, Vector2 size, bool blocks = false)
        {
            var rect = T.Create(name, parent).AddComponent<UiRect>();
            rect.AnchoredPosition = at;
            rect.Size = size;
            rect.BlocksTaps = blocks;
            return rect;
        }

        public Button Button(string name, Transform parent, Vector2 at, Vector2 size)
        {
            var button = Rect(name, parent, at, size).GameObject.AddComponent<Button>();
            button.GameObject.AddComponent<Image>();
            button.OnClick.AddListener(() => Clicks.Add(name));
            return button;
        }

        public void Dispose() => T.Dispose();
    }

    /// <summary>
    /// Each row pairs a key for the switch in the test with a piece of the failure text. The
    /// rectangle is in frame coordinates from the top left: a 300 x 100 button centred on 960,540
    /// starts at 960 - 150 = 810 and 540 - 50 = 490.
    /// </summary>
    public static TheoryData<string, string> Unreachable => new()
    {
        { "backdrop", "covered at (810,490 300x100) by 'PopUps/Backdrop'" },
        { "off screen", "is off screen" },
        { "hidden", "is not shown ('Menu/Target' is inactive)" },
        { "scrolled out", "is scrolled out of the window of 'Menu/Window'" },
    };

    [Theory]
    [MemberData(nameof(Unreachable))]
    public void A_target_a_player_cannot_reach_fails_the_tap_naming_what_is_in_the_way_and_nothing_clicks(string setUp, string expected)
    {
        using var s = new Screen();
        var target = s.Target;
        switch (setUp)
        {
            case "backdrop":
                s.Rect("Backdrop", s.Above, Vector2.Zero, TambleChef.Engine.Widgets.Canvas.ReferenceSize, blocks: true);
                break;
            case "off screen":
                // Moves the centre to 960 + 1200 = 2160, so the left edge at 2010 is past the 1920
                // wide frame and no part stays tappable.
                target.GetComponent<UiRect>()!.AnchoredPosition = new Vector2(1200, 0);
                break;
            case "hidden":
                target.GameObject.SetActive(false);
                break;
            // Takes "scrolled out", and any key without a case of its own. Far needs no change: it
            // spans 700 to 900 from the centre while the window ends at 300.
            default:
                target = s.Far;
                break;
        }

        s.T.Step();
        var failure = Assert.Throws<Xunit.Sdk.XunitException>(() => s.T.TapOnScreen(target.GameObject));
        Assert.Contains($"Cannot tap '{ScreenTap.Path(target.GameObject)}'", failure.Message);
        Assert.Contains(expected, failure.Message);
        Assert.Empty(s.Clicks);
        // The refusal is thrown before any frame runs, so a tap queued by mistake would still be
        // pending here.
        Assert.Equal(0, s.T.Input.PendingCount);
    }

    [Theory]
    [InlineData("Target", false)]
    [InlineData("Caption", false)]
    [InlineData("Target", true)]
    [InlineData("Caption", true)]
    public void A_tap_by_name_reaches_the_button_or_its_label_only_when_nothing_covers_it(string name, bool covered)
    {
        using var s = new Screen();
        var caption = s.Rect("Caption", s.Target.Transform, Vector2.Zero, new Vector2(200, 60));
        caption.GameObject.AddComponent<Text>().Value = "Go";
        if (covered)
            s.Rect("Backdrop", s.Above, Vector2.Zero, TambleChef.Engine.Widgets.Canvas.ReferenceSize, blocks: true).GameObject.AddComponent<Image>();
        s.T.Step();
        if (covered)
        {
            // The name is still found under the backdrop; the failure comes from choosing the
            // point, since an unknown name would give a different message.
            var failure = Assert.Throws<Xunit.Sdk.XunitException>(() => s.T.Tap(name));
            Assert.Contains("by 'PopUps/Backdrop'", failure.Message);
            Assert.Empty(s.Clicks);
        }
        else
        {
            s.T.Tap(name);
            // A tap on the caption counts as one click of the button that is its parent.
            Assert.Equal(["Target"], s.Clicks);
        }
    }

    /// <summary>
    /// Each row puts just one coordinate outside, once past each edge: right, top, left and bottom.
    /// </summary>
    [Theory]
    [InlineData(2130, 540)]
    [InlineData(960, -5)]
    [InlineData(-1, 1)]
    [InlineData(100, 1081)]
    public void A_players_tap_at_a_point_outside_the_frame_fails(float x, float y)
    {
        using var player = Player.NewGame();
        var failure = Assert.Throws<Xunit.Sdk.XunitException>(() => player.TapAt(x, y));
        Assert.Contains("outside the 1920 x 1080 frame", failure.Message);
        Assert.Equal(0, player.World.Input.PendingCount);
    }

    [Fact]
    public void A_target_half_under_a_button_above_it_is_tapped_on_the_part_left_free()
    {
        using var s = new Screen();
        // The badge spans -150 to 50 across the target's -150 to 150, hiding its centre. Only the
        // right-hand 100 units are free, and a tap at the centre would log "Badge" instead.
        s.Button("Badge", s.Above, new Vector2(-50, 0), new Vector2(200, 100));
        s.T.Step();
        s.T.TapOnScreen(s.Target.GameObject);
        Assert.Equal(["Target"], s.Clicks);
    }

    [Fact]
    public void A_target_scrolled_into_its_window_is_tapped_through_it()
    {
        using var s = new Screen();
        // Moves the strip, Far's parent, as scrolling would: 800 - 800 puts Far at the middle of
        // the window.
        s.Far.Transform.Parent!.GameObject.GetComponent<UiRect>()!.AnchoredPosition = new Vector2(-800, 0);
        s.T.Step();
        s.T.TapOnScreen(s.Far.GameObject);
        Assert.Equal(["Far"], s.Clicks);
    }

    [Fact]
    public void A_world_object_under_a_backdrop_fails_and_once_that_is_gone_is_tapped_beside_the_button_over_it()
    {
        using var s = new Screen();
        var taps = s.T.Create<Counter>("Stove");
        taps.GameObject.AddComponent<BoxCollider2D>().Size = new Vector2(2, 2);
        var backdrop = s.Rect("Backdrop", s.Above, Vector2.Zero, new Vector2(400, 400), blocks: true);
        s.T.Step();
        var failure = Assert.Throws<Xunit.Sdk.XunitException>(() => s.T.TapOnScreen(taps.GameObject));
        Assert.Contains("by 'PopUps/Backdrop'", failure.Message);

        // Half under the menu's button, the stove is tapped where it shows beside it.
        backdrop.GameObject.SetActive(false);
        // No frame is stepped after hiding the backdrop, so the hit test has to see the change at
        // once.
        s.T.TapOnScreen(taps.GameObject);
        Assert.Equal(1, taps.Taps);
        // The menu button overlaps the stove, so an empty list proves the tap went beside it.
        Assert.Empty(s.Clicks);
    }

    private sealed class Counter : TapTarget
    {
        public int Taps;

        protected override void OnTapDown() => Taps++;
    }
}
