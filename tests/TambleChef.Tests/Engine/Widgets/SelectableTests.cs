/*
 * Checks the widgets by calling their own methods, with no pointer input or view in between. Each
 * test makes a World and enters it for its whole length, then builds objects in it and attaches
 * listeners that write to a log or counter. Comparing the whole log shows order, repeats and
 * unwanted events at once. The last test covers the geometry that hit testing rests on: rects
 * under a scaled parent and the mapping between screen and canvas.
 */
using System.Numerics;
using TambleChef.Engine;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Widgets;

namespace TambleChef.Tests.Engine.Widgets;

public class SelectableTests
{
    /// <summary>A pop-up whose button closes it: the listener is a method of a component in the copied tree.</summary>
    private sealed class Panel : Behaviour
    {
        /// <summary>
        /// Counted per instance, so a test can tell whether the template's panel or its copy was
        /// called.
        /// </summary>
        public int Closed;

        public void Close() => Closed++;
    }

    [Fact]
    public void Press_then_release_clicks_listeners_in_order_and_a_dead_button_ignores_taps()
    {
        var world = new World(new WorldOptions { ThrowHookExceptions = true });
        using var _ = world.Enter();
        var go = world.CreateObject("Continue");
        var button = go.AddComponent<Button>();
        var log = new List<string>();
        // Scale stands in for press feedback: it shows that OnPress ran before the release and
        // OnRelease after it, while the log holds clicks alone.
        button.OnPress.AddListener(() => go.Transform.LocalScale = new Vector3(0.9f));
        button.OnRelease.AddListener(() => go.Transform.LocalScale = Vector3.One);
        button.OnClick.AddListener(() => log.Add("sound"));
        button.OnClick.AddListener(() =>
        {
            log.Add("open");
            button.OnClick.AddListener(() => log.Add("late")); // joins from the next click on
        });

        Assert.True(button.Press());
        Assert.Equal(new Vector3(0.9f), go.Transform.LocalScale);
        Assert.Empty(log);
        // Release returns true only when it ends in a click, so it needs a press that still holds
        // and the pointer over the button.
        Assert.True(button.Release());
        Assert.Equal(Vector3.One, go.Transform.LocalScale);
        // "late" was added while the listeners were being called and must be missing here: a click
        // calls the listeners present when it began.
        Assert.Equal(new[] { "sound", "open" }, log);

        // Released off the button: no click.
        button.Press();
        Assert.False(button.Release(over: false));

        // Hidden between press and release: the press is dropped.
        button.Press();
        go.SetActive(false);
        // Showing the object again must not revive the press, so the release below has nothing to
        // complete.
        go.SetActive(true);
        Assert.False(button.Release());

        button.Interactable = false;
        Assert.False(button.Press());
        Assert.False(button.Click());
        // The two conditions are tested apart: first active but not interactable, then
        // interactable but hidden. Either one alone refuses the click.
        go.SetActive(false);
        button.Interactable = true;
        Assert.False(button.Click());
        // Still "sound" and "open" from the one good click. Any refused attempt that got through
        // would have added more entries.
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void A_copied_button_calls_the_copy_of_its_panel()
    {
        var world = new World(new WorldOptions { ThrowHookExceptions = true });
        using var _ = world.Enter();
        var template = world.CreateTemplate("Popup");
        var panel = template.AddComponent<Panel>();
        var close = world.CreateObject("Close", template.Transform).AddComponent<Button>();
        // The listener is bound to the template's own panel. Instantiate has to point it at the
        // matching component in the copy, or every copy would close the template.
        close.OnClick.AddListener(panel.Close);

        var copy = world.Instantiate(template);
        var copyButton = copy.Transform.GetChild(0).GetComponent<Button>()!;
        copyButton.Click();

        Assert.Equal(1, copy.GetComponent<Panel>()!.Closed);
        Assert.Equal(0, panel.Closed);
        // Copying must leave the template's listener list as it was, or later copies would call
        // their panel more than once.
        Assert.Equal(1, close.OnClick.ListenerCount);
    }

    [Fact]
    public void Toggle_slider_and_input_field_raise_their_event_on_a_change_only()
    {
        var world = new World(new WorldOptions { ThrowHookExceptions = true });
        using var _ = world.Enter();
        var go = world.CreateObject("settings");
        var toggle = go.AddComponent<Toggle>();
        var slider = go.AddComponent<Slider>();
        var field = go.AddComponent<InputField>();
        var log = new List<string>();
        toggle.OnValueChanged.AddListener(v => log.Add("toggle " + v));
        slider.OnValueChanged.AddListener(v => log.Add("slider " + v));
        field.OnValueChanged.AddListener(v => log.Add("field " + v));
        field.OnEndEdit.AddListener(v => log.Add("end " + v));
        slider.WholeNumbers = true;
        field.CharacterLimit = 4;

        // The toggle starts off, so the click logs "toggle True". Setting true again changes
        // nothing, and the silent setter turns it off without an entry, which the last assertion
        // confirms.
        toggle.Click();
        toggle.IsOn = true;
        toggle.SetIsOnWithoutNotify(false);
        // Whole numbers round 0.7 to 1, which is logged. 1 is then no change, and 5 is held at the
        // maximum of 1, so neither adds an entry.
        slider.Value = 0.7f;
        slider.Value = 1f;
        slider.Value = 5f;
        // Cut to four characters before the comparison, so the listener gets "ABCD" and setting
        // "ABCD" next is no change.
        field.Text = "ABCDEF";
        field.Text = "ABCD";
        field.Click();
        Assert.True(field.IsFocused);
        // Submit ends the edit, and OnEndEdit gets the text as limited.
        field.Submit();

        Assert.Equal(new[] { "toggle True", "slider 1", "field ABCD", "end ABCD" }, log);
        Assert.False(toggle.IsOn);
    }

    [Fact]
    public void Rects_map_the_reference_frame_and_hit_by_world_size()
    {
        var world = new World();
        using var _ = world.Enter();
        var canvas = world.CreateObject("CanvasOverlay");
        canvas.AddComponent<Canvas>();
        var panel = world.CreateObject("panel", canvas.Transform);
        panel.Transform.LocalScale = new Vector3(2, 2, 1);
        var rect = world.CreateObject("social", panel.Transform).AddComponent<UiRect>();
        rect.AnchoredPosition = new Vector2(0, -225);
        rect.Size = new Vector2(100, 50);

        // The parent's scale of 2 applies to offset and size alike: -225 becomes -450, and 100 x
        // 50 covers 200 x 100, from -100 to 100 across and -500 to -400 up.
        Assert.Equal(new Vector2(0, -450), rect.WorldCenter);
        // x 99 is inside only if the size is scaled, and y -400 lies right on the top edge, which
        // counts as inside.
        Assert.True(rect.Contains(new Vector2(99, -400)));
        Assert.False(rect.Contains(new Vector2(101, -450)));
        Assert.Same(canvas.GetComponent<Canvas>(), rect.Canvas);

        // Screen pixels: origin bottom left, y up; the frame is fitted by height.
        var screen = new Vector2(2560, 1440);
        // 1440 pixels of height map to 1080 units, a factor of 0.75, so the bottom left corner is
        // 1280 * 0.75 = 960 and 720 * 0.75 = 540 from the centre.
        Assert.Equal(new Vector2(-960, -540), Canvas.ScreenToCanvas(Vector2.Zero, screen));
        Assert.Equal(new Vector2(1280, 720), Canvas.CanvasToScreen(Vector2.Zero, screen));
    }
}
