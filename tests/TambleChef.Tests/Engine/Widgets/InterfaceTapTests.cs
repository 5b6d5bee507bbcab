/*
 * Checks who receives a tap when interface elements and a world object share the same spot, and
 * which element TopInterface names. Level builds the common ground: a tappable holder at the
 * screen centre with an empty canvas over it. Tests then hang rects, buttons and panels on the
 * canvas, tap screen points and compare click counts with the holder's Taps. A tap the interface
 * takes must leave the holder's count unchanged.
 */
using System.Numerics;
using TambleChef.Engine.Input;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Widgets;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Engine.Widgets;

public class InterfaceTapTests
{
    private sealed class Holder : TapTarget
    {
        public int Taps;

        protected override void OnTapDown() => Taps++;
    }

    /// <summary>A holder in the world at the screen centre, and an overlay canvas at the origin.</summary>
    private static (TestWorld Test, Holder Holder, GameObject Canvas) Level()
    {
        var test = new TestWorld(throwHookExceptions: true);
        var holder = test.Create<Holder>("holder");
        holder.GameObject.AddComponent<BoxCollider2D>().Size = new Vector2(2, 2);
        var canvas = test.Create("CanvasOverlay");
        canvas.AddComponent<Canvas>();
        // The caller takes over the world and must dispose it, which each test does through a
        // using on this first part.
        return (test, holder, canvas);
    }

    /// <summary>
    /// Half of 1920 x 1080. A rect left at the canvas origin is centred here, so offsets from this
    /// point can be read against half the rect's size.
    /// </summary>
    private static readonly Vector2 ScreenCentre = new(960, 540);

    [Fact]
    public void A_button_clicks_on_the_release_frame_and_the_world_under_it_gets_nothing()
    {
        var (test, holder, canvas) = Level();
        using var _ = test;
        var go = test.Create("Continue", canvas.Transform);
        go.AddComponent<UiRect>().Size = new Vector2(300, 100);
        var button = go.AddComponent<Button>();
        var frames = new List<string>();
        button.OnPress.AddListener(() => frames.Add("press " + test.Frame));
        button.OnClick.AddListener(() => frames.Add("click " + test.Frame));

        // The button reaches 150 by 50 from its centre, so this point is 10 inside both edges. The
        // press lands in the first frame and the click in the second.
        test.TapScreen(ScreenCentre + new Vector2(140, 40));
        Assert.Equal(new[] { "press 1", "click 2" }, frames);

        // A greyed-out button still covers the holder.
        button.Interactable = false;
        test.TapScreen(ScreenCentre);
        // Still the two entries from the first tap: the disabled button raised neither event.
        Assert.Equal(2, frames.Count);
        Assert.Equal(0, holder.Taps);

        // Outside the rect the tap reaches the world.
        test.TapScreen(ScreenCentre + new Vector2(0, 60));
        // 60 up is past the button's half height of 50 but still on the holder.
        Assert.Equal(1, holder.Taps);
    }

    [Fact]
    public void The_top_interface_is_the_highest_blocking_element_shown_anywhere_on_the_screen()
    {
        var (test, _, canvas) = Level();
        using var __ = test;
        // A canvas with nothing on it does not count as an interface element.
        Assert.Null(test.World.Input.TopInterface());

        var corner = test.Create("Corner", canvas.Transform);
        // It spans -850 to -750 across and 350 to 450 up, inside the screen's half size of 960 x
        // 540. Its button makes it count, though BlocksTaps is not set here.
        corner.Transform.Position = new Vector3(-800, 400, 0);
        corner.AddComponent<UiRect>().Size = new Vector2(100, 100);
        corner.AddComponent<Button>();
        Assert.Same(corner, test.World.Input.TopInterface()?.GameObject);

        // A small pop-up on a canvas drawn above: on top though it covers no point of the corner button.
        var layer = test.Create("Layer");
        layer.AddComponent<Canvas>().SortOrder = 5;
        var popUp = test.Create("PopUp", layer.Transform);
        popUp.Transform.Position = new Vector3(300, -200, 0);
        var rect = popUp.AddComponent<UiRect>();
        rect.Size = new Vector2(200, 100);
        rect.BlocksTaps = true;
        Assert.Same(popUp, test.World.Input.TopInterface()?.GameObject);

        // Off the screen, or not blocking, it is not on top.
        popUp.Transform.Position = new Vector3(3000, 0, 0);
        Assert.Same(corner, test.World.Input.TopInterface()?.GameObject);
        popUp.Transform.Position = Vector3.Zero;
        rect.BlocksTaps = false;
        Assert.Same(corner, test.World.Input.TopInterface()?.GameObject);
        rect.BlocksTaps = true;
        Assert.Same(popUp, test.World.Input.TopInterface()?.GameObject);
        // The filter passes over the pop-up, so the search goes on to the next one down.
        Assert.Same(corner, test.World.Input.TopInterface(t => t.GameObject != popUp)?.GameObject);
        // Hiding the canvas object takes the pop-up on it out of the running as well.
        layer.SetActive(false);
        Assert.Same(corner, test.World.Input.TopInterface()?.GameObject);
    }

    [Fact]
    public void A_blocking_panel_swallows_taps_until_it_is_hidden_and_buttons_above_it_still_click()
    {
        var (test, holder, canvas) = Level();
        using var _ = test;
        var panel = test.Create("PausePanel", canvas.Transform);
        var dim = panel.AddComponent<UiRect>();
        dim.Size = Canvas.ReferenceSize;
        dim.BlocksTaps = true;
        var resume = test.Create("Resume", panel.Transform);
        resume.AddComponent<UiRect>().Size = new Vector2(200, 80);
        var button = resume.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        // The first point is on Resume, which reaches 100 by 40 from the centre; the second, 300
        // to the side, is on the bare panel. One click and no holder tap show that the panel took
        // the second.
        test.TapScreen(ScreenCentre + new Vector2(0, 10));
        test.TapScreen(ScreenCentre + new Vector2(300, 0));
        Assert.Equal((1, 0), (clicks, holder.Taps));

        panel.SetActive(false);
        test.TapScreen(ScreenCentre);
        // Resume is a child of the panel and goes with it, so clicks stay at 1 while the holder
        // gets the tap.
        Assert.Equal((1, 1), (clicks, holder.Taps));
    }

    [Fact]
    public void A_direct_tap_on_a_button_object_clicks_even_when_its_rect_comes_first()
    {
        var (test, _, canvas) = Level();
        using var __ = test;
        var go = test.Create("Play", canvas.Transform);
        // Added before the toggle on purpose: a tap handed only to the object's first component
        // would end at the rect and leave the toggle off.
        go.AddComponent<UiRect>();
        var toggle = go.AddComponent<Toggle>();
        // The engine's own direct tap, no hit test: what QueueTapObject hands the object is under test here.
        test.Input.QueueTapObject(go);
        test.Step(2);
        Assert.True(toggle.IsOn);
    }
}
