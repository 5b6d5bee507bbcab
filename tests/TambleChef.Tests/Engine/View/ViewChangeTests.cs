/*
 * Holds WorldView.Capture against PlainView.Of on one large scene after all sorts of changes. What
 * a view remembers between looks is what is under test, so the number and order of looks before
 * and after a change are part of each case, and an extra Capture can alter what a test covers.
 * Build makes the scene, Look steps the world and compares, and AssertPlain does the comparison.
 * The dictionary of named changes feeds the main theory; the other tests play out longer
 * sequences.
 */
using System.Numerics;
using TambleChef.Engine.Animation;
using TambleChef.Engine.Audio;
using TambleChef.Engine.Input;
using TambleChef.Engine.Objects;
using TambleChef.Engine.View;
using TambleChef.Engine.Widgets;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Engine.View;

/// <summary>
/// The view takes over what did not change from its last look. Each way a game changes what is on screen, made on a
/// screen the view has looked at twice (so it is taking elements over), shows on the next look exactly as the plain
/// walk finds it, and on the look after.
/// </summary>
public class ViewChangeTests
{
    /// <summary>
    /// Handles to the objects the changes act on. They are set while the scene loads, so they can
    /// be used only after Build has returned.
    /// </summary>
    private sealed class Fixture
    {
        public GameObject Stand = null!;
        public SpriteRenderer Toaster = null!;
        public SpriteMask Tip = null!;
        public SkeletonAnimation Cook = null!;
        public BoxCollider2D Tap = null!;
        public Text Sign = null!;
        public Image Dial = null!;
        public Canvas Hud = null!;
        public Image Icon = null!;
        public Text Score = null!;
        public Button Go = null!;
        public InputField Name = null!;
        public InputField Pin = null!;
        public GameObject Veil = null!;
        public UiRect Shade = null!;
        public SkeletonGraphic Hero = null!;
        public GameObject Hidden = null!;
        public Image Badge = null!;
        public GameObject Drawer = null!;
        public UiRect Flap = null!;
        public Canvas Popup = null!;
        public AudioSource Music = null!;
        public ScrollView List = null!;
        public UiRect Rows = null!;
    }

    /// <summary>
    /// The key names the theory case and the action makes the change. An entry has to alter at
    /// least one element or the music, since the test fails when nothing differs afterwards. To
    /// cover another kind of change, add an entry here, with an object in Build if needed.
    /// </summary>
    private static readonly Dictionary<string, Action<Fixture, TestWorld, WorldView>> Changes = new()
    {
        ["a parent moves"] = (f, _, _) => f.Stand.Transform.LocalPosition = new Vector3(1, 0.5f, 0),
        ["a world position is set"] = (f, _, _) => f.Toaster.Transform.Position = new Vector3(-2, 1, 0),
        ["a parent is scaled"] = (f, _, _) => f.Stand.Transform.LocalScale = new Vector3(2, 2, 1),
        ["a subtree is hidden"] = (f, _, _) => f.Stand.SetActive(false),
        ["a hidden object shows"] = (f, _, _) => f.Hidden.SetActive(true),
        ["a veil with nothing but its rect is lifted"] = (f, _, _) => f.Veil.SetActive(false),
        ["a renderer is switched off"] = (f, _, _) => f.Toaster.Enabled = false,
        ["an image is switched on"] = (f, _, _) => f.Badge.Enabled = true,
        ["an object is renamed"] = (f, _, _) => f.Tap.GameObject.Name = "Tapped",
        ["a sprite is swapped"] = (f, _, _) => f.Toaster.Sprite = new Sprite("toaster_2", new Vector2(2, 1)),
        ["a sprite is tinted"] = (f, _, _) => f.Toaster.Color = Color.Red,
        ["a sprite is sorted up"] = (f, _, _) => f.Toaster.SortingOrder = 5,
        ["a sprite is resized"] = (f, _, _) => f.Toaster.Size = new Vector2(3, 3),
        ["a mask is swapped"] = (f, _, _) => f.Tip.Sprite = new Sprite("tip_2"),
        ["a mask is resized"] = (f, _, _) => f.Tip.Size = new Vector2(0.5f, 2),
        ["an image is swapped"] = (f, _, _) => f.Icon.Sprite = new Sprite("coin_2"),
        ["an image is tinted"] = (f, _, _) => f.Icon.Color = Color.Gray,
        ["a dial fills"] = (f, _, _) => f.Dial.FillAmount = 0.75f,
        ["a text changes"] = (f, _, _) => f.Score.Value = "Score <color=#FF0000>20</color>",
        ["a text is tinted"] = (f, _, _) => f.Score.Color = Color.Black,
        ["a world text grows"] = (f, _, _) => f.Sign.FontSize = 72,
        ["a rect is resized"] = (f, _, _) => f.Icon.GetComponent<UiRect>()!.Size = new Vector2(50, 50),
        ["a rect's pivot moves"] = (f, _, _) => f.Icon.GetComponent<UiRect>()!.Pivot = new Vector2(0, 0),
        ["a rect is anchored elsewhere"] = (f, _, _) => f.Icon.GetComponent<UiRect>()!.AnchoredPosition = new Vector2(-300, 200),
        ["a rect starts blocking taps"] = (f, _, _) => f.Shade.BlocksTaps = true,
        ["a canvas goes into the world"] = (f, _, _) => f.Popup.Mode = CanvasMode.World,
        ["a canvas is sorted under another"] = (f, _, _) => f.Popup.SortOrder = -5,
        ["a button is made untappable"] = (f, _, _) => f.Go.Interactable = false,
        ["a field is typed in"] = (f, _, _) => f.Name.Text = "Ann",
        ["a field is set without notice"] = (f, _, _) => f.Name.SetTextWithoutNotify("Bob"),
        ["a placeholder changes"] = (f, _, _) => f.Name.Placeholder = "Who are you?",
        ["a field becomes a password"] = (f, _, _) => f.Pin.Password = true,
        ["a field is tapped into"] = (f, t, view) =>
        {
            // The tap needs the field's place in the frame, so this case takes one more look
            // before it acts.
            var e = view.Capture().Find(f.Name.GameObject.Name)!;
            view.Apply(new ViewInput(ViewInputKind.Tap, e.CenterX, e.CenterY));
            // Runs the frames in which the tap is handled, before the test takes its own step; the
            // field then shows as focused.
            t.Step(2);
        },
        ["a tap area moves off its object"] = (f, _, _) => f.Tap.Offset = new Vector2(1, 1),
        ["a tap area is resized"] = (f, _, _) => f.Tap.Size = new Vector2(3, 1),
        ["a tap area is switched off"] = (f, _, _) => f.Tap.Enabled = false,
        ["a skeleton plays another animation"] = (f, _, _) => f.Cook.SetAnimation("work", true),
        ["a skeleton's track is cleared"] = (f, _, _) => f.Cook.AnimationState.ClearTrack(0),
        ["a skeleton's tracks are cleared"] = (f, _, _) => f.Cook.AnimationState.ClearTracks(),
        ["a skeleton gets other data"] = (f, _, _) => f.Cook.SkeletonData = new SkeletonData("chef") { Size = new Vector2(2, 3) },
        ["a skeleton graphic is tinted"] = (f, _, _) => f.Hero.Color = Color.Red,
        ["the camera pans"] = (_, t, _) => t.Input.Screen.WorldCenter = new Vector2(1, 0),
        ["the camera zooms"] = (_, t, _) => t.Input.Screen.WorldHeight = 20,
        ["the screen is resized"] = (_, t, _) => t.Input.Screen.ScreenWidth = 1280,
        ["a component is added"] = (f, _, _) => f.Tap.GameObject.AddComponent<SpriteRenderer>().Sprite = new Sprite("sign"),
        ["an object is destroyed"] = (f, _, _) => EngineObject.Destroy(f.Toaster.GameObject),
        ["a component is destroyed"] = (f, _, _) => EngineObject.Destroy(f.Toaster),
        ["an object is moved to the root"] = (f, _, _) => f.Toaster.Transform.SetParent(null),
        ["an object moves to the front of its siblings"] = (f, _, _) => f.Score.Transform.SetAsFirstSibling(),
        ["an object is copied"] = (f, _, _) => EngineObject.Instantiate(f.Toaster.GameObject, new Vector3(3, -2, 0), Quaternion.Identity),
        ["music starts"] = (f, _, _) => f.Music.Play(),
        ["a scroll view gets its content"] = (f, _, _) => f.List.Content = f.Rows,
    };

    /// <summary>
    /// Hands only the names to the theory, as strings are easy to show and tell apart in a test
    /// run; the action is looked up again by name.
    /// </summary>
    public static TheoryData<string> ChangeNames() => new(Changes.Keys);

    [Theory]
    [MemberData(nameof(ChangeNames))]
    public void A_change_shows_on_the_next_look_as_the_plain_walk_finds_it(string change)
    {
        using var t = new TestWorld();
        var f = Build(t);
        var view = new WorldView(t.World);
        // The first look has nothing to take over; the one after the step can reuse what this one
        // found.
        view.Capture();
        t.Step();
        var before = view.Capture();
        // Makes sure the two walks agree before the change, so a later mismatch comes from the
        // change itself.
        AssertPlain(t, view);

        Changes[change](f, t, view);
        t.Step();
        var after = view.Capture();
        AssertPlain(t, view);
        // Guards against an empty case: if a change had no visible effect, agreeing with the plain
        // walk would prove nothing about it. Music is compared as well because starting it alters
        // no element.
        Assert.False(before.Elements.Select(PlainView.Describe).SequenceEqual(after.Elements.Select(PlainView.Describe)) && before.Music == after.Music,
            "the change shows");
        // Another look with nothing changed catches an element that was read correctly once but
        // remembered wrongly.
        t.Step();
        AssertPlain(t, view);
    }

    /// <summary>
    /// The dial stands before the HUD in the visit, so removing or restoring it shifts the
    /// positions of all that follow without touching those elements themselves.
    /// </summary>
    [Fact]
    public void Elements_taken_over_for_several_looks_keep_their_places_when_the_screen_before_them_changes()
    {
        using var t = new TestWorld();
        var f = Build(t);
        var view = new WorldView(t.World);
        // Two looks without a change let the view start taking elements over before the first
        // change comes.
        Look(t, view);
        Look(t, view);
        f.Dial.Enabled = false; // one element fewer ahead of the interface, which is taken over whole
        Look(t, view);
        f.Icon.Sprite = new Sprite("coin_3"); // the interface read again, its other elements taken over one by one
        Look(t, view);
        // Brings the missing element back, so the later ones have to move the other way; the
        // second look then repeats this with nothing changed.
        f.Dial.Enabled = true;
        Look(t, view);
        Look(t, view);
    }

    [Fact]
    public void An_object_changed_while_hidden_shows_its_change_once_shown_again()
    {
        using var t = new TestWorld();
        var f = Build(t);
        var view = new WorldView(t.World);
        Look(t, view);
        f.Drawer.SetActive(false);
        Look(t, view);
        // The flap is resized while its drawer is inactive, so no look can show the new size yet.
        // The view must not fall back on the old size when the drawer returns.
        f.Flap.Size = new Vector2(333, 111);
        Look(t, view);
        Look(t, view); // the interface stands still and is taken over whole
        f.Drawer.SetActive(true);
        Look(t, view);
        // The flap lies on an overlay canvas of scale 1, so its rect's width is its width in the
        // frame.
        Assert.Equal(333, view.Capture().Find("Flap")!.W);
    }

    /// <summary>
    /// If one view's look used up the record of a change, the other would miss it. Here the page
    /// looks twice between two looks of the other view, with a different change before each.
    /// </summary>
    [Fact]
    public void Two_views_of_one_world_each_see_every_change_since_their_own_last_look()
    {
        using var t = new TestWorld();
        var f = Build(t);
        var page = new WorldView(t.World);
        var other = new WorldView(t.World);
        Look(t, page);
        Look(t, other);
        f.Icon.Color = Color.Red; // seen first by the page, then by the other view a frame later
        Look(t, page);
        // A second change, in the world this time, so the other view has to catch up on two frames
        // at once.
        f.Toaster.Transform.LocalPosition = new Vector3(-3, -1, 0);
        Look(t, page);
        Look(t, other);
        Assert.Equal(ViewColor.ToHex(1, 0, 0, 1), other.Capture().Find("coin")!.Color);
        // The page looks again last, to show that the other view's look did not disturb what it
        // remembers.
        Look(t, page);
    }

    /// <summary>
    /// One frame and one comparison. The step comes first so that the world has handled the change
    /// before it is looked at.
    /// </summary>
    private static void Look(TestWorld t, WorldView view)
    {
        t.Step();
        AssertPlain(t, view);
    }

    [Fact]
    public void Rows_a_scroll_window_cut_are_whole_again_once_it_has_no_content()
    {
        using var t = new TestWorld();
        var f = Build(t);
        // Set before the view exists, so its very first look already finds the rows cut.
        f.List.Content = f.Rows;
        var view = new WorldView(t.World);
        t.Step();
        // Without at least one cut row the rest of the test would check nothing.
        Assert.Contains(view.Capture().Elements, e => e.Whole is not null);
        t.Step();
        AssertPlain(t, view);

        // With no content there is no window. The rows themselves are untouched, so the view must
        // notice that their clipping went away.
        f.List.Content = null;
        t.Step();
        AssertPlain(t, view);
        Assert.DoesNotContain(view.Capture().Elements, e => e.Whole is not null);
        t.Step();
        AssertPlain(t, view);
    }

    /// <summary>
    /// Compares elements in draw order, as text with all their fields, and then the music. Both
    /// lists are made without a step in between, so they describe the same moment. Each call is
    /// also a look of the given view, which counts towards what it takes over next time.
    /// </summary>
    private static void AssertPlain(TestWorld t, WorldView view)
    {
        var (elements, music) = PlainView.Of(t.World, view);
        var snapshot = view.Capture();
        Assert.Equal(elements.Select(PlainView.Describe), snapshot.Elements.Select(PlainView.Describe));
        Assert.Equal(music, snapshot.Music);
    }

    /// <summary>
    /// Places at least one object for each way an element can come about, including some that start
    /// out unseen so that a change can reveal them. Positions are chosen for a 1920x1080 frame.
    /// </summary>
    private static Fixture Build(TestWorld t)
    {
        var f = new Fixture();
        // Gives 100 frame pixels per world unit on a 1080 high frame.
        t.Input.Screen.WorldHeight = 10.8f;
        t.Register("Fixture", _ =>
        {
            f.Stand = t.Create("Stand");
            f.Toaster = t.Create<SpriteRenderer>("Toaster", f.Stand.Transform);
            f.Toaster.Sprite = new Sprite("toaster", new Vector2(2, 1.5f));
            f.Toaster.Transform.LocalPosition = new Vector3(-4, -1, 0);
            // A child of the toaster, so moving, scaling or hiding the stand has to reach it
            // through two levels.
            f.Tip = t.Create<SpriteMask>("Tip", f.Toaster.Transform);
            f.Tip.Sprite = new Sprite("tip", new Vector2(0.5f, 1));
            f.Tip.Transform.LocalPosition = new Vector3(0, 1, -0.1f);

            f.Cook = t.Create<SkeletonAnimation>("Cook", f.Stand.Transform);
            // Two animations, because one change switches from idle to work and the element's
            // label carries the name of the one playing.
            f.Cook.SkeletonData = new SkeletonData("cook").WithAnimation("idle", 1).WithAnimation("work", 1);
            f.Cook.StartingAnimation = "idle";
            f.Cook.StartingLoop = true;
            f.Cook.Transform.LocalPosition = new Vector3(2, 0, 0);

            // A collider with nothing to draw, so it is listed as a tap area.
            f.Tap = t.Create<BoxCollider2D>("Tap");
            f.Tap.Transform.Position = new Vector3(5, 2, 0);
            // Text with neither canvas nor rect, the one kind whose size does not pass through the
            // camera.
            f.Sign = t.Create<Text>("Sign");
            f.Sign.Value = "Open";
            f.Sign.Transform.Position = new Vector3(0, 3, 0);

            var board = t.Create<Canvas>("Board");
            board.Mode = CanvasMode.World;
            // At 0.01 the 100 by 100 dial covers one world unit, or 100 pixels.
            board.Transform.LocalScale = new Vector3(0.01f, 0.01f, 1);
            f.Dial = t.Create<Image>("Dial", board.Transform);
            f.Dial.Sprite = new Sprite("dial");
            f.Dial.FillAmount = 0.25f;
            f.Dial.GameObject.AddComponent<UiRect>().Size = new Vector2(100, 100);
            f.Dial.Transform.Position = new Vector3(-4, 1, -1);

            f.Hud = t.Create<Canvas>("Hud");
            f.Icon = t.Create<Image>("Icon", f.Hud.Transform);
            f.Icon.Sprite = new Sprite("coin");
            var iconRect = f.Icon.GameObject.AddComponent<UiRect>();
            iconRect.Size = new Vector2(80, 80);
            iconRect.AnchoredPosition = new Vector2(-800, 450);
            f.Score = t.Create<Text>("Score", f.Hud.Transform);
            f.Score.Value = "Score 10";
            var scoreRect = f.Score.GameObject.AddComponent<UiRect>();
            scoreRect.Size = new Vector2(300, 80);
            scoreRect.AnchoredPosition = new Vector2(-600, 450);
            var go = t.Create<Image>("BtnGo", f.Hud.Transform);
            go.Sprite = new Sprite("btn_go");
            var goRect = go.GameObject.AddComponent<UiRect>();
            goRect.Size = new Vector2(200, 100);
            goRect.AnchoredPosition = new Vector2(700, -400);
            f.Go = go.GameObject.AddComponent<Button>();
            // It has no rect and no visual, so it is placed through the camera as on no canvas,
            // although its parent is the overlay.
            t.Create<Button>("BareButton", f.Hud.Transform).Transform.LocalPosition = new Vector3(100, 100, 0);
            f.Name = t.Create<InputField>("NameField", f.Hud.Transform);
            // The field has no text yet, so the placeholder is listed as an element of its own
            // until something is typed.
            f.Name.Placeholder = "Your name";
            var nameRect = f.Name.GameObject.AddComponent<UiRect>();
            nameRect.Size = new Vector2(400, 80);
            nameRect.AnchoredPosition = new Vector2(0, 300);
            f.Pin = t.Create<InputField>("PinField", f.Hud.Transform);
            // Filled from the start, so that turning on the password setting changes what is
            // shown.
            f.Pin.Text = "1234";
            var pinRect = f.Pin.GameObject.AddComponent<UiRect>();
            pinRect.Size = new Vector2(200, 80);
            pinRect.AnchoredPosition = new Vector2(0, 200);
            // No visual here: the blocking flag alone makes it an element, and hiding the object
            // has to remove it.
            var veil = t.Create<UiRect>("Veil", f.Hud.Transform);
            veil.Size = new Vector2(300, 300);
            veil.BlocksTaps = true;
            veil.AnchoredPosition = new Vector2(-500, -300);
            f.Veil = veil.GameObject;
            // Not blocking and without a visual, so it gives no element until a change sets
            // BlocksTaps.
            f.Shade = t.Create<UiRect>("Shade", f.Hud.Transform);
            f.Shade.Size = new Vector2(500, 200);
            f.Hero = t.Create<SkeletonGraphic>("Hero", f.Hud.Transform);
            f.Hero.SkeletonData = new SkeletonData("hero").WithAnimation("wave", 1);
            f.Hero.GameObject.AddComponent<UiRect>().Size = new Vector2(200, 300);
            f.Hero.Transform.LocalPosition = new Vector3(500, 0, 0);
            f.Hidden = t.Create<Image>("HiddenIcon", f.Hud.Transform).GameObject;
            f.Hidden.GetComponent<Image>()!.Sprite = new Sprite("star");
            // Inactive from the start, with its sprite already set, so showing it takes no more
            // than SetActive.
            f.Hidden.SetActive(false);
            f.Drawer = t.Create("Drawer", f.Hud.Transform);
            // A tap-blocking flap in a drawer: nothing on it is switched on or off with the drawer.
            f.Flap = t.Create<UiRect>("Flap", f.Drawer.Transform);
            f.Flap.BlocksTaps = true;
            f.Flap.AnchoredPosition = new Vector2(300, -300);
            f.Badge = t.Create<Image>("Badge", f.Hud.Transform);
            f.Badge.Sprite = new Sprite("badge");
            // The object is active but its image is off, the other way of being hidden.
            f.Badge.Enabled = false;

            // A scroll view without content yet: a window over its rows once it has it.
            var shelf = t.Create<Canvas>("Shelf");
            f.List = t.Create<ScrollView>("List", shelf.Transform);
            var listRect = f.List.GameObject.AddComponent<UiRect>();
            listRect.Size = new Vector2(400, 200);
            listRect.AnchoredPosition = new Vector2(600, 100);
            f.Rows = t.Create<UiRect>("Rows", f.List.Transform);
            f.Rows.Size = new Vector2(400, 600);
            // The rows are 180 high and centred 150, -50 and -250 from the middle of Rows. Seen
            // through a window reaching 100 either way, with Rows centred on it, the first (60 to
            // 240) and the second (-140 to 40) are cut, and the third (-340 to -160) is out of
            // sight.
            for (var i = 0; i < 3; i++)
            {
                var row = t.Create<Image>("Row" + i, f.Rows.Transform);
                row.Sprite = new Sprite("row");
                var rowRect = row.GameObject.AddComponent<UiRect>();
                rowRect.Size = new Vector2(380, 180);
                rowRect.AnchoredPosition = new Vector2(0, 150 - 200 * i);
            }

            f.Popup = t.Create<Canvas>("Popup");
            // Puts the card above the HUD, so a change to -5 really reverses the order.
            f.Popup.SortOrder = 1;
            var card = t.Create<Image>("Card", f.Popup.Transform);
            card.Sprite = new Sprite("card");
            card.GameObject.AddComponent<UiRect>().Size = new Vector2(600, 400);

            // Clip and loop are ready but nothing here calls Play, so the music name can change
            // when a case starts it.
            f.Music = t.Create<AudioSource>("Music");
            f.Music.Clip = new AudioClip("theme");
            f.Music.Loop = true;
        });
        t.LoadNow("Fixture");
        t.Step();
        return f;
    }
}
