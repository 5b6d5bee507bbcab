/*
 * Builds one scene of world sprites, a world canvas and two overlay canvases, then pins what
 * WorldView captures from it and where presses and releases land. Build registers the scene, loads
 * it and steps once, and the fixture it returns holds the objects and counters the tests look at
 * later. Input is given in frame coordinates taken from a captured element, and a step follows
 * each Apply so that the world can handle it.
 */
using System.Numerics;
using TambleChef.Engine.Input;
using TambleChef.Engine.Objects;
using TambleChef.Engine.View;
using TambleChef.Engine.Widgets;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Engine.View;

/// <summary>A small level-like scene: what the view draws, in which order and where, and where its taps go.</summary>
public class LevelSnapshotTests
{
    private sealed class Tapped : TapTarget
    {
        public int Downs;

        protected override void OnTapDown() => Downs++;
    }

    /// <summary>
    /// The fields are filled while the scene loads, so they are null until Build has called
    /// LoadNow.
    /// </summary>
    private sealed class Fixture
    {
        public Tapped Toaster = null!;
        public Button Play = null!;
        public GameObject Popup = null!;
        public int Clicks;
    }

    private static Fixture Build(TestWorld t)
    {
        var f = new Fixture();
        // A world 10.8 units high on a 1080 high frame gives 100 pixels per unit, which keeps the
        // expected boxes round. The toaster at (-4, -1) has its centre at 960 - 400 = 560 and 540
        // + 100 = 640; its 2 by 1.5 units make 200x150, so its corner is 460,565.
        t.Input.Screen.WorldHeight = 10.8f;
        t.Register("Level", _ =>
        {
            f.Toaster = t.Create<Tapped>("Toaster");
            f.Toaster.Transform.Position = new Vector3(-4, -1, 0);
            f.Toaster.GameObject.AddComponent<SpriteRenderer>().Sprite = new Sprite("toaster_lv1", new Vector2(2, 1.5f));
            f.Toaster.GameObject.AddComponent<BoxCollider2D>().Size = new Vector2(2, 1.5f);
            var toast = t.Create<SpriteRenderer>("Toast", f.Toaster.Transform);
            toast.Sprite = new Sprite("bread_cooking", new Vector2(1, 0.5f));
            // The small negative z brings the toast in front of the toaster, and also after the
            // bun and the mask, which lie at z 0.
            toast.Transform.LocalPosition = new Vector3(0, 0.25f, -0.1f);
            var plate = t.Create<SpriteRenderer>("Plate");
            plate.Sprite = new Sprite("plate_1", new Vector2(2, 1));
            plate.Transform.Position = new Vector3(0, -2, 0);
            // Sorting order outranks depth: the plate lies at z 0 but is drawn after the clock at
            // z -1.
            plate.SortingOrder = 1;
            var bun = t.Create<SpriteRenderer>("Bun");
            bun.Sprite = new Sprite("bun");
            bun.Color = Color.Gray;
            bun.Transform.Position = new Vector3(4, -2, 0);
            var mask = t.Create<SpriteMask>("Patience");
            mask.Sprite = new Sprite("patience_bar", new Vector2(0.5f, 2));
            mask.Transform.Position = new Vector3(6, 2, 0);
            // Half the height in scale turns the mask's 2 units into 1, hence 50x100 in the
            // snapshot.
            mask.Transform.LocalScale = new Vector3(1, 0.5f, 1);
            // Switched off, so it must be missing from the snapshot.
            t.Create<SpriteRenderer>("Unseen").Enabled = false;

            var worldCanvas = t.Create<Canvas>("CanvasWorld");
            worldCanvas.Mode = CanvasMode.World;
            // At a scale of 0.01 a rect of 100 by 20 covers 1 by 0.2 world units, which is 100x20
            // pixels again.
            worldCanvas.Transform.LocalScale = new Vector3(0.01f, 0.01f, 1);
            var clock = t.Create<Image>("Clock", worldCanvas.Transform);
            clock.Sprite = new Sprite("clock_fill");
            clock.FillAmount = 0.25f;
            clock.GameObject.AddComponent<UiRect>().Size = new Vector2(100, 20);
            clock.Transform.Position = new Vector3(-4, 0.5f, -1);

            var hud = t.Create<Canvas>("Canvas");
            var coins = t.Create<Text>("Coins", hud.Transform);
            coins.Value = "Coins <color=#FFD700>125</color>";
            var coinsRect = coins.GameObject.AddComponent<UiRect>();
            coinsRect.Size = new Vector2(300, 80);
            // Offsets on an overlay canvas count from the middle of the frame with y upwards: the
            // centre is 960 + 700 = 1660 and 540 - 480 = 60, so the 300x80 box starts at 1510,20.
            coinsRect.AnchoredPosition = new Vector2(700, 480);
            var hidden = t.Create<Image>("HiddenIcon", hud.Transform);
            hidden.GameObject.SetActive(false);

            var popup = t.Create<Canvas>("Popup");
            // The higher order puts the pop-up after the HUD canvas, both in drawing and in taking
            // taps.
            popup.SortOrder = 5;
            f.Popup = popup.GameObject;
            var dim = t.Create<UiRect>("Dim", popup.Transform);
            dim.Size = new Vector2(1920, 1080);
            // This rect has no image. Blocking taps is what gets it into the snapshot, as a fully
            // transparent image over the whole frame.
            dim.BlocksTaps = true;
            var playImage = t.Create<Image>("BtnPlay", popup.Transform);
            playImage.Sprite = new Sprite("btn_green");
            var playRect = playImage.GameObject.AddComponent<UiRect>();
            playRect.Size = new Vector2(400, 140);
            playRect.AnchoredPosition = new Vector2(0, -100);
            f.Play = playImage.GameObject.AddComponent<Button>();
            f.Play.OnClick.AddListener(() => f.Clicks++);
            var playText = t.Create<Text>("PlayText", playImage.Transform);
            playText.Value = "Play";
            playText.GameObject.AddComponent<UiRect>().Size = new Vector2(360, 100);
        });
        t.LoadNow("Level");
        t.Step();
        return f;
    }

    /// <summary>
    /// Writes only what differs from the default, so white, a full fill, no runs and false flags
    /// leave no trace in the line. Positions are rounded to one decimal, which keeps float noise
    /// out of the expected text.
    /// </summary>
    private static string Describe(ViewElement e) =>
        $"{e.Kind} {e.Label} {e.X:0.#},{e.Y:0.#} {e.W:0.#}x{e.H:0.#}"
        + (e.Color != ViewColor.White ? " " + e.Color : "")
        + (e.Fill < 1 ? $" fill {e.Fill:0.##}" : "")
        + (e.Runs.Count > 0 ? " [" + string.Join("|", e.Runs.Select(r => r.Text + (r.Color == ViewColor.White ? "" : " " + r.Color))) + "]" : "")
        + (e.Interactable ? " interactable" : "")
        + (e.Blocking ? " blocking" : "");

    [Fact]
    public void Pins_what_a_level_draws_in_order_and_place()
    {
        using var t = new TestWorld();
        Build(t);
        var snapshot = new WorldView(t.World).Capture();
        Assert.Equal("Level", snapshot.Scene);
        Assert.Equal(
        [
            // World: farther first (larger z), sorting order above that; then the overlay canvases by order.
            "sprite toaster_lv1 460,565 200x150",
            "sprite bun 1310,690 100x100 #808080FF",
            "mask patience_bar 1535,290 50x100",
            "sprite bread_cooking 510,590 100x50",
            "image clock_fill 510,480 100x20 fill 0.25",
            "sprite plate_1 860,690 200x100",
            "text Coins 1510,20 300x80 [Coins |125 #FFD700FF]",
            "image Dim 0,0 1920x1080 #00000000 blocking",
            "button btn_green 760,570 400x140 interactable",
            "text PlayText 780,590 360x100 [Play]",
        ], snapshot.Elements.Select(Describe));
    }

    [Fact]
    public void A_pop_up_takes_the_taps_its_button_clicks_on_release_and_the_world_is_tapped_once_it_closes()
    {
        using var t = new TestWorld();
        var f = Build(t);
        var view = new WorldView(t.World);
        // Both elements are looked up once, before any input; nothing moves during the test, so
        // their centres stay valid.
        var toaster = view.Capture().Find("toaster_lv1")!;
        var play = view.Capture().Find("btn_green")!;

        // Under the dimmed layer the toaster is out of reach.
        view.Apply(new ViewInput(ViewInputKind.Press, toaster.CenterX, toaster.CenterY));
        t.Step();
        view.Apply(new ViewInput(ViewInputKind.Release, toaster.CenterX, toaster.CenterY));
        t.Step();
        Assert.Equal(0, f.Toaster.Downs);

        view.Apply(new ViewInput(ViewInputKind.Press, play.CenterX, play.CenterY));
        t.Step();
        Assert.True(f.Play.IsPressed);
        Assert.Equal(0, f.Clicks);
        // Five pixels off centre is still well inside the 400 wide button, so the release counts
        // as a click.
        view.Apply(new ViewInput(ViewInputKind.Release, play.CenterX + 5, play.CenterY));
        t.Step();
        Assert.Equal(1, f.Clicks);

        // Dragged off before release: no click.
        view.Apply(new ViewInput(ViewInputKind.Press, play.CenterX, play.CenterY));
        t.Step();
        view.Apply(new ViewInput(ViewInputKind.Release, 10, 10));
        t.Step();
        Assert.Equal(1, f.Clicks);

        // Hiding the canvas object takes the dim layer away with the button, and the same point
        // now reaches the toaster's collider.
        f.Popup.SetActive(false);
        t.Step();
        view.Apply(new ViewInput(ViewInputKind.Press, toaster.CenterX, toaster.CenterY));
        t.Step();
        view.Apply(new ViewInput(ViewInputKind.Release, toaster.CenterX, toaster.CenterY));
        t.Step();
        Assert.Equal(1, f.Toaster.Downs);
        // On the overlay layer only the coins are left: the pop-up is hidden and HiddenIcon was
        // never active.
        Assert.DoesNotContain(view.Capture().Elements, e => e.Layer == 1 && e.Name != "Coins");
    }
}
