/*
 * Works out a reference list of view elements straight from the world's objects, for comparison
 * with what WorldView captures. Of makes a fresh Walk, which visits the scenes depth first, turns
 * components into entries with sort keys, and sorts them at the end. Scroll windows are recorded
 * on the way down, before the rows inside them are visited, so the order of the visit matters for
 * clipping as well as for ties in drawing. The view passed in serves only to map screen points to
 * the frame.
 */
using System.Globalization;
using System.Numerics;
using TambleChef.Engine;
using TambleChef.Engine.Animation;
using TambleChef.Engine.Audio;
using TambleChef.Engine.Input;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Scenes;
using TambleChef.Engine.View;
using TambleChef.Engine.Widgets;

namespace TambleChef.Tests.Engine.View;

/// <summary>
/// What the view should show, worked out the plain way: every element asks its own chain for its world place, its
/// canvas and the scroll window it is seen through, and nothing is kept from one call to the next. Slow, and
/// plainly right, so the view's own walk is held to it.
/// </summary>
internal static class PlainView
{
    /// <summary>The elements on screen in draw order, and the music playing.</summary>
    public static (IReadOnlyList<ViewElement> Elements, string Music) Of(World world, WorldView view)
    {
        var walk = new Walk(world, view);
        // The persistent scene goes first, so its elements get lower sequence numbers and win ties
        // against those of loaded scenes, as does music found there.
        walk.Scene(world.Scenes.Persistent);
        foreach (var scene in world.Scenes.LoadedScenes)
            walk.Scene(scene);
        return (walk.InDrawOrder(), walk.Music);
    }

    /// <summary>One element as a line with every field, floats to the bit, for comparing and for failure messages.</summary>
    public static string Describe(ViewElement e)
    {
        // The "R" format writes a float so that it reads back as the same value, and the invariant
        // culture keeps the decimal point; two boxes that differ in the last bit give different
        // lines.
        static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);
        static string B(ViewBox? b) => b is { } x ? $"{F(x.X)},{F(x.Y)},{F(x.W)},{F(x.H)}" : "-";
        var runs = string.Join("|", e.Runs.Select(r => r.Text + "@" + r.Color));
        // A null text is written as <null>, so it can be told from an empty one.
        return $"{e.Kind} '{e.Name}' '{e.Label}' {F(e.X)},{F(e.Y)},{F(e.W)},{F(e.H)} {e.Color} fill {F(e.Fill)} text '{e.Text ?? "<null>"}' runs [{runs}] "
               + $"i {e.Interactable} layer {e.Layer} b {e.Blocking} whole {B(e.Whole)}";
    }

    private sealed class Walk(World world, WorldView view)
    {
        /// <summary>
        /// Layer is 0 for the world and 1 for overlay canvases. Sequence is the number of entries
        /// before this one, so it is unique and follows the visit.
        /// </summary>
        private readonly List<(int Layer, int Order, float Z, int Sequence, ViewElement Element)> entries = new();
        /// <summary>
        /// Each scroll content with the frame box it is seen through, in the order opened.
        /// </summary>
        private readonly List<(Transform Content, ViewBox Box)> windows = new();

        public string Music = "";

        public void Scene(Scene scene)
        {
            foreach (var root in scene.Roots)
                Visit(root);
        }

        public IReadOnlyList<ViewElement> InDrawOrder()
        {
            var sorted = entries.ToList();
            // List.Sort does not keep equal items in order, so the comparison has to end with the
            // unique Sequence. In the world a larger z comes first: with equal sorting order, z 0
            // is drawn before z -1 and so lies under it.
            sorted.Sort(static (a, b) =>
            {
                if (a.Layer != b.Layer)
                    return a.Layer.CompareTo(b.Layer);
                if (a.Order != b.Order)
                    return a.Order.CompareTo(b.Order);
                if (a.Layer == 0 && a.Z != b.Z)
                    return b.Z.CompareTo(a.Z);
                return a.Sequence.CompareTo(b.Sequence);
            });
            return sorted.Select(e => e.Element).ToArray();
        }

        private void Visit(GameObject go)
        {
            // Checking the object's own flag is enough, because an inactive parent ends the
            // descent before its children are reached.
            if (!go.ActiveSelf || !go.IsAlive)
                return;
            // The parent is collected before its children, which puts it under them on a tie and
            // opens its scroll window before they need it.
            Collect(go);
            var t = go.Transform;
            for (var i = 0; i < t.ChildCount; i++)
                Visit(t.GetChild(i).GameObject);
        }

        private void Collect(GameObject go)
        {
            var components = go.GetComponents<Component>();
            var selectable = components.OfType<Selectable>().FirstOrDefault();
            var rect = components.OfType<UiRect>().FirstOrDefault();
            // A disabled collider is passed over in favour of a later enabled one.
            var collider = components.OfType<Collider2D>().FirstOrDefault(c => c.Enabled);
            // Counts visuals whether or not they are visible. An object whose only sprite is
            // switched off therefore goes on past the early return, adds nothing, and falls back
            // to its tap area at the end.
            var visuals = components.OfType<IVisual>().Count();
            foreach (var scroll in components.OfType<ScrollView>())
                OpenWindow(scroll);
            // The first looping, unmuted, playing source with a clip names the music; later ones
            // are ignored once a name is set.
            foreach (var source in components.OfType<AudioSource>())
                if (Music.Length == 0 && source is { Loop: true, Mute: false, Clip: { } clip, IsPlaying: true })
                    Music = clip.Name;

            // Nothing to draw, press or block with: such an object can show only as the tap area
            // of its collider.
            if (visuals == 0 && selectable is null && rect is not { BlocksTaps: true })
            {
                if (collider is not null)
                    AddTapArea(go, collider);
                return;
            }

            var before = entries.Count;
            // Neither a rect nor a visual (a bare button): placed as on no canvas.
            var canvas = rect is not null || visuals > 0 ? go.GetComponentInParent<Canvas>() : null;
            if (selectable is InputField { IsActiveAndEnabled: true } field)
            {
                // Without a rect the field gets a default size of 400 by 80.
                var size = rect?.Size ?? new Vector2(400, 80);
                // Passed as literal, so typed characters such as <b> are shown as they are and not
                // read as tags.
                Add(go, canvas, rect, field.IsFocused ? ViewKinds.InputFocused : ViewKinds.Input, go.Name, size, Color.White, 1, field.Shown, 0,
                    field.IsInteractable, literal: true);
                // Tests the real text, not the shown one. The placeholder is added after the
                // field, so its higher sequence draws it on top.
                if (field.Text.Length == 0 && field.Placeholder.Length > 0)
                    Add(go, canvas, rect, ViewKinds.Text, WorldView.PlaceholderName, size, new Color(0.42f, 0.42f, 0.42f, 1f), 1, field.Placeholder, 0,
                        literal: true, name: WorldView.PlaceholderName);
                // The field stands for the whole object; images or texts beside it on the same
                // object get no elements.
                return;
            }

            var buttonTaken = false;
            foreach (var component in components)
            {
                switch (component)
                {
                    case SpriteRenderer { IsVisible: true } sr:
                        Add(go, canvas, rect, ViewKinds.Sprite, sr.Label, sr.Size, sr.Color, sr.FillAmount, null, sr.SortingOrder);
                        break;
                    case SpriteMask { IsVisible: true } mask:
                        Add(go, canvas, rect, ViewKinds.Mask, mask.Label, mask.Size, Color.White, 1, null, 0);
                        break;
                    case Image { IsVisible: true } image:
                        // The first visible image becomes the face of the button, and further
                        // images on the object stay plain images, so one button is not listed
                        // twice.
                        var asButton = selectable is { IsActiveAndEnabled: true } && !buttonTaken;
                        buttonTaken |= asButton;
                        Add(go, canvas, rect, asButton ? ViewKinds.Button : ViewKinds.Image, image.Label, image.Size, image.Color, image.FillAmount, null, 0,
                            asButton && selectable!.IsInteractable);
                        break;
                    case Text { IsVisible: true } text:
                        Add(go, canvas, rect, ViewKinds.Text, go.Name, text.Size, text.Color, 1, text.Value, 0);
                        break;
                    case SkeletonComponent { IsActiveAndEnabled: true } skeleton:
                        var playing = skeleton.AnimationState.GetCurrent(0)?.Animation;
                        var color = skeleton is SkeletonGraphic graphic ? graphic.Color : Color.White;
                        // With an animation on track 0 the label names it: a skeleton labelled
                        // cook that plays idle reads "cook: idle".
                        Add(go, canvas, rect, ViewKinds.Sprite, string.IsNullOrEmpty(playing) ? skeleton.Label : skeleton.Label + ": " + playing, skeleton.Size,
                            color, 1, null, 0);
                        break;
                }
            }

            // An active selectable without a visible image still has to be tappable, so it gets a
            // white button of its rect's size, or 100 by 100 without a rect. The other branch is
            // for a bare blocking rect, listed as a transparent image; a visual's element carries
            // the blocking flag itself.
            if (selectable is { IsActiveAndEnabled: true } && !buttonTaken)
                Add(go, canvas, rect, ViewKinds.Button, go.Name, rect?.Size ?? Vector2.One * 100, Color.White, 1, null, 0, selectable.IsInteractable);
            else if (visuals == 0 && selectable is null && rect is { BlocksTaps: true })
                Add(go, canvas, rect, ViewKinds.Image, go.Name, rect.Size, Color.Clear, 1, null, 0);
            // Compares counts because Add may drop an element that is empty or outside its window;
            // then the collider is listed instead.
            if (entries.Count == before && collider is not null)
                AddTapArea(go, collider);
        }

        private void AddTapArea(GameObject go, Collider2D collider)
        {
            var box = WorldBox(collider.WorldCenter, collider.WorldSize);
            // Tap areas sort as world elements of order 0 at the object's own depth, and are not
            // cut by scroll windows.
            entries.Add((0, 0, go.Transform.Position.Z, entries.Count,
                new ViewElement(ViewKinds.Area, go.Name, go.Name, box.X, box.Y, box.W, box.H, ViewColor.White, 1, null, Array.Empty<ViewTextRun>(), true, 0, false)));
        }

        private void Add(GameObject go, Canvas? canvas, UiRect? rect, string kind, string label, Vector2 size, Color color, float fill, string? text,
            int sortingOrder, bool interactable = false, bool literal = false, string? name = null)
        {
            var t = go.Transform;
            var position = t.Position;
            var scale = t.LossyScale;
            var center = rect?.WorldCenter ?? new Vector2(position.X, position.Y);
            // A rect decides the size when there is one. Otherwise the component's size is scaled,
            // with the sign removed so that a mirrored object keeps a positive width and height.
            var drawn = rect?.WorldSize ?? new Vector2(MathF.Abs(size.X * scale.X), MathF.Abs(size.Y * scale.Y));
            ViewBox box;
            // World text with no rect and no canvas sends only its centre through the camera. Its
            // size is used as frame pixels, so zooming moves such a text but does not resize it.
            if (rect is null && canvas is null && kind == ViewKinds.Text)
            {
                var c = view.ScreenToFrame(world.Input.Screen.WorldToScreen(center));
                box = new ViewBox(c.X - drawn.X / 2, c.Y - drawn.Y / 2, drawn.X, drawn.Y);
            }
            else
            {
                box = FrameBox(canvas, center, drawn);
            }

            // Only images and sprites are dropped when empty; a text, mask, button or field stays
            // listed even with a zero size.
            if (kind is ViewKinds.Image or ViewKinds.Sprite && (box.W <= 0 || box.H <= 0))
                return;

            ViewBox? whole = null;
            if (WindowOf(t) is { } seen)
            {
                // Entirely outside the window means no element. Partly outside, the element gets
                // the visible part as its box and keeps the uncut one in Whole; fully inside,
                // Whole stays null.
                if (!box.Overlaps(seen))
                    return;
                var shown = box.Intersect(seen);
                if (shown != box)
                {
                    whole = box;
                    box = shown;
                }
            }

            var hex = ViewColor.ToHex(color.R, color.G, color.B, color.A);
            // Null and empty text both give no runs, though the element's Text still tells them
            // apart.
            IReadOnlyList<ViewTextRun> runs = text is null ? Array.Empty<ViewTextRun>()
                : !literal ? RichText.Parse(text, hex)
                : text.Length == 0 ? Array.Empty<ViewTextRun>() : [new ViewTextRun(text, hex)];
            var overlay = canvas is { IsOverlay: true };
            var element = new ViewElement(kind, name ?? go.Name, label, box.X, box.Y, box.W, box.H, hex, fill, text, runs, interactable, overlay ? 1 : 0,
                rect is { BlocksTaps: true }, whole);
            // Overlay elements sort by canvas and then by visit, so their own sorting order and
            // depth play no part. World elements, including those on a world canvas, use both.
            entries.Add(overlay ? (1, canvas!.DrawOrder, 0, entries.Count, element) : (0, sortingOrder, position.Z, entries.Count, element));
        }

        private ViewBox FrameBox(Canvas? canvas, Vector2 center, Vector2 drawn)
        {
            if (canvas is { IsOverlay: true })
            {
                var origin = canvas.Transform.Position;
                var scale = canvas.Transform.LossyScale;
                // A canvas scaled to zero would divide by zero, so the factor 1 is used for that
                // axis.
                var sx = scale.X == 0 ? 1 : MathF.Abs(scale.X);
                var sy = scale.Y == 0 ? 1 : MathF.Abs(scale.Y);
                var w = drawn.X / sx;
                var h = drawn.Y / sy;
                // Undoes the canvas's own position and scale, then measures from the middle of the
                // frame and turns y downwards. The box is moved by half its size because X and Y
                // are its top left corner.
                return new ViewBox(ViewFrame.Width / 2 + (center.X - origin.X) / sx - w / 2, ViewFrame.Height / 2 - (center.Y - origin.Y) / sy - h / 2, w, h);
            }

            return WorldBox(center, drawn);
        }

        // Through the camera: the world to the engine's screen, the screen to the frame.
        private ViewBox WorldBox(Vector2 center, Vector2 size)
        {
            var screen = world.Input.Screen;
            var c = view.ScreenToFrame(screen.WorldToScreen(center));
            // The screen height cancels out, leaving frame height over world height: 1080 / 10.8 =
            // 100. The one factor serves both axes. Results are compared to the last bit, so even
            // rearranging this product can break equality.
            var pixelsPerUnit = screen.ScreenHeight / screen.WorldHeight * (ViewFrame.Height / screen.ScreenHeight);
            var w = MathF.Abs(size.X) * pixelsPerUnit;
            var h = MathF.Abs(size.Y) * pixelsPerUnit;
            return new ViewBox(c.X - w / 2, c.Y - h / 2, w, h);
        }

        // The window of the nearest content up the chain (the one opened last, when a content is opened twice).
        private ViewBox? WindowOf(Transform t)
        {
            // Starts at the element itself, so the content object is cut by its own window too.
            // The inner loop runs backwards to find the window opened last.
            for (var at = t; at is not null; at = at.Parent)
                for (var i = windows.Count - 1; i >= 0; i--)
                    if (ReferenceEquals(windows[i].Content, at))
                        return windows[i].Box;
            return null;
        }

        private void OpenWindow(ScrollView scroll)
        {
            if (scroll.Content is not { IsAlive: true } content)
                return;
            // The viewport is the window if one is set, otherwise the scroll view's own rect; with
            // neither, the content is left uncut.
            var window = scroll.Viewport ?? scroll.GetComponent<UiRect>();
            if (window is not { IsAlive: true })
                return;
            var box = FrameBox(window.Canvas, window.WorldCenter, window.WorldSize);
            // A scroll view inside another shows no more than the outer window lets through. The
            // outer one is already recorded, since parents are visited first.
            if (WindowOf(window.Transform) is { } outer)
                box = box.Intersect(outer);
            windows.Add((content.Transform, box));
        }
    }
}
