using System.Numerics;
using TambleChef.Engine.Animation;
using TambleChef.Engine.Audio;
using TambleChef.Engine.Input;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Widgets;

namespace TambleChef.Engine.View;

public sealed partial class WorldView
{
    // One pass over the object's components finds what the view needs of it: widgets, the music it plays, the
    // scroll window it opens and the tap area it has.
    private void CollectWidgets(GameObject go)
    {
        var components = go.components;
        Selectable? selectable = null;
        UiRect? rect = null;
        Collider2D? collider = null;
        var visuals = 0;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component is Transform)
                continue;
            switch (RoleOf(component))
            {
                case Role.Selectable:
                    selectable ??= (Selectable)component;
                    break;
                case Role.Rect:
                    rect ??= (UiRect)component;
                    break;
                case Role.Visual:
                    visuals++;
                    break;
                case Role.Scroll:
                    OpenWindow((ScrollView)component);
                    break;
                case Role.Audio:
                    if (music.Length == 0 && component is AudioSource { Loop: true, Mute: false, Clip: { } clip } source && source.IsPlaying)
                        music = clip.Name;
                    break;
                case Role.Collider:
                    if (collider is null && component is Collider2D { Enabled: true } c)
                        collider = c;
                    break;
            }
        }
        if (visuals == 0 && selectable is null && rect is not { BlocksTaps: true })
        {
            if (collider is not null)
                AddTapArea(go, collider);
            return;
        }

        var before = entries.Count;
        var canvas = rect is not null || visuals > 0 ? CanvasOf(go.transform) : null;
        if (selectable is InputField { IsActiveAndEnabled: true } field)
        {
            AddField(go, canvas, rect, field);
            return;
        }

        var buttonTaken = false;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case SpriteRenderer { IsVisible: true } sr:
                    AddVisual(go, canvas, rect, ViewKinds.Sprite, sr.Label, sr.Size, sr.Color, 1, null, sr.SortingOrder);
                    break;
                case SpriteMask { IsVisible: true } mask:
                    AddVisual(go, canvas, rect, ViewKinds.Mask, mask.Label, mask.Size, Color.White, 1, null, 0);
                    break;
                case Image { IsVisible: true } image:
                    // A button's own image is the button.
                    var asButton = selectable is { IsActiveAndEnabled: true } && !buttonTaken;
                    buttonTaken |= asButton;
                    AddVisual(go, canvas, rect, asButton ? ViewKinds.Button : ViewKinds.Image, image.Label, image.Size, image.Color, image.FillAmount, null, 0,
                        asButton && selectable!.IsInteractable);
                    break;
                case Text { IsVisible: true } text:
                    AddVisual(go, canvas, rect, ViewKinds.Text, go.Name, text.Size, text.Color, 1, text.Value, 0);
                    break;
                case SkeletonComponent { IsActiveAndEnabled: true } skeleton:
                    var playing = skeleton.AnimationState.GetCurrent(0)?.Animation;
                    var color = skeleton is SkeletonGraphic graphic ? graphic.Color : Color.White;
                    AddVisual(go, canvas, rect, ViewKinds.Sprite, string.IsNullOrEmpty(playing) ? skeleton.Label : PlayingLabel(skeleton, skeleton.Label, playing), skeleton.Size, color, 1, null, 0);
                    break;
            }
        }

        if (selectable is { IsActiveAndEnabled: true } && !buttonTaken)
            AddVisual(go, canvas, rect, ViewKinds.Button, go.Name, rect?.Size ?? Vector2.One * 100, Color.White, 1, null, 0, selectable.IsInteractable);
        else if (visuals == 0 && selectable is null && rect is { BlocksTaps: true })
            AddVisual(go, canvas, rect, ViewKinds.Image, go.Name, rect.Size, Color.Clear, 1, null, 0);
        if (entries.Count == before && collider is not null)
            AddTapArea(go, collider);
    }

    private enum Role : byte
    {
        Unknown,
        None,
        Selectable,
        Rect,
        Visual,
        Scroll,
        Audio,
        Collider,
    }

    // What each component is to the view, worked out once and kept on it: the walk meets every component every frame.
    private static Role RoleOf(Component component)
    {
        var role = (Role)component.viewRole;
        if (role != Role.Unknown)
            return role;
        role = component switch
        {
            Selectable => Role.Selectable,
            UiRect => Role.Rect,
            IVisual => Role.Visual,
            ScrollView => Role.Scroll,
            AudioSource => Role.Audio,
            Collider2D => Role.Collider,
            _ => Role.None,
        };
        component.viewRole = (byte)role;
        return role;
    }

    // A text field: its box with what it shows (masked for a password, never read as rich text), and its
    // placeholder as a grey text over it while it is empty.
    private void AddField(GameObject go, Canvas? canvas, UiRect? rect, InputField field)
    {
        var size = rect?.Size ?? new Vector2(400, 80);
        AddVisual(go, canvas, rect, field.IsFocused ? ViewKinds.InputFocused : ViewKinds.Input, go.Name, size, Color.White, 1, field.Shown, 0,
            field.IsInteractable, literal: true);
        if (field.Text.Length == 0 && field.Placeholder.Length > 0)
            AddVisual(go, canvas, rect, ViewKinds.Text, PlaceholderName, size, PlaceholderColor, 1, field.Placeholder, 0, literal: true, name: PlaceholderName);
    }

    /// <summary>Name of the text a field shows while empty.</summary>
    public const string PlaceholderName = "Placeholder";

    private static readonly Color PlaceholderColor = new(0.55f, 0.55f, 0.55f, 1f);

    private IReadOnlyList<ViewTextRun> LiteralRuns(string text, string color)
    {
        if (text.Length == 0)
            return Array.Empty<ViewTextRun>();
        if (!literalRuns.TryGetValue((text, color), out var run))
        {
            if (literalRuns.Count >= CacheLimit)
                literalRuns.Clear();
            run = [new ViewTextRun(text, color)];
            literalRuns[(text, color)] = run;
        }

        return run;
    }

    // Colours and texts mostly stay as they were from one frame to the next: their page forms are kept, not made again.
    private string Hex(Color color)
    {
        if (!hexes.TryGetValue(color, out var hex))
        {
            if (hexes.Count >= CacheLimit)
                hexes.Clear();
            hex = ViewColor.ToHex(color.R, color.G, color.B, color.A);
            hexes[color] = hex;
        }

        return hex;
    }

    private IReadOnlyList<ViewTextRun> Runs(string text, string color)
    {
        if (!runs.TryGetValue((text, color), out var parsed))
        {
            if (runs.Count >= CacheLimit)
                runs.Clear();
            parsed = RichText.Parse(text, color);
            runs[(text, color)] = parsed;
        }

        return parsed;
    }

    private void AddVisual(GameObject go, Canvas? canvas, UiRect? rect, string kind, string label, Vector2 size, Color color, float fill, string? text, int sortingOrder, bool interactable = false, bool literal = false, string? name = null)
    {
        var (position, scale) = WorldOf(go.transform);
        Vector2 center;
        Vector2 drawn;
        if (rect is not null)
        {
            center = rect.WorldCenter;
            drawn = rect.WorldSize;
        }
        else
        {
            center = new Vector2(position.X, position.Y);
            drawn = new Vector2(MathF.Abs(size.X * scale.X), MathF.Abs(size.Y * scale.Y));
        }

        ViewBox box;
        if (rect is null && canvas is null && kind == ViewKinds.Text)
        {
            // A text placed in the world on its own: its size comes from its font, in interface units.
            var c = ScreenToFrame(world.Input.Screen.WorldToScreen(center));
            box = new ViewBox(c.X - drawn.X / 2, c.Y - drawn.Y / 2, drawn.X, drawn.Y);
        }
        else
        {
            box = FrameBox(canvas, center, drawn);
        }

        ViewBox? whole = null;
        var window = WindowOf(go.transform);
        if (window >= 0)
        {
            var seen = windows[window];
            if (!box.Overlaps(seen))
                return;
            var shown = box.Intersect(seen);
            if (shown != box)
            {
                whole = box;
                box = shown;
            }
        }

        var hex = color == Color.White ? ViewColor.White : Hex(color);
        var runs = text is null ? (IReadOnlyList<ViewTextRun>)Array.Empty<ViewTextRun>() : literal ? LiteralRuns(text, hex) : Runs(text, hex);
        var blocking = rect is { BlocksTaps: true };
        if (canvas is { IsOverlay: true })
        {
            Add(Entry.Interface(canvas.DrawOrder, Element(kind, name ?? go.Name, label, box, hex, fill, text, runs, interactable, 1, blocking, whole)));
        }
        else
        {
            Add(Entry.World(position.Z, sortingOrder, Element(kind, name ?? go.Name, label, box, hex, fill, text, runs, interactable, 0, blocking, whole)));
        }
    }

    // The canvas an element is drawn on: the nearest up its chain (what GetComponentInParent finds, without its
    // generic type tests, which the walk would pay for every element every frame).
    private static Canvas? CanvasOf(Transform t)
    {
        for (var at = t; at is not null; at = at.parent)
        {
            var components = at.gameObject.components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is Canvas canvas)
                    return canvas;
        }

        return null;
    }

    // World position and scale together, in one walk up the chain (each alone walks it again for every parent).
    private static (Vector3 Position, Vector3 Scale) WorldOf(Transform t)
    {
        if (t.parent is not { } parent)
            return (t.localPosition, t.localScale);
        var (position, scale) = WorldOf(parent);
        return (position + (scale * t.localPosition), scale * t.localScale);
    }

    /// <summary>The frame rectangle of a box given in the space of transforms, on its canvas (or in the world without one).</summary>
    private ViewBox FrameBox(Canvas? canvas, Vector2 center, Vector2 drawn)
    {
        if (canvas is { IsOverlay: true })
        {
            // Overlay canvas units: origin at the canvas's centre, y up, the frame fitted by height;
            // the canvas's own scale is undone, as the hit test does.
            var origin = canvas.Transform.Position;
            var scale = canvas.Transform.LossyScale;
            var sx = scale.X == 0 ? 1 : MathF.Abs(scale.X);
            var sy = scale.Y == 0 ? 1 : MathF.Abs(scale.Y);
            var w = drawn.X / sx;
            var h = drawn.Y / sy;
            return new ViewBox(ViewFrame.Width / 2 + (center.X - origin.X) / sx - w / 2, ViewFrame.Height / 2 - (center.Y - origin.Y) / sy - h / 2, w, h);
        }

        var (x, y, bw, bh) = WorldBox(center, drawn);
        return new ViewBox(x, y, bw, bh);
    }

    // A scroll view met in the walk: everything under its content is seen through its window, itself seen through
    // the windows around it. The walk meets the scroll view's object before anything under it.
    private void OpenWindow(ScrollView scroll)
    {
        if (scroll.Window is not { } view || scroll.Content is not { } content)
            return;
        var box = FrameBox(view.Canvas, view.WorldCenter, view.WorldSize);
        var outer = WindowOf(view.Transform);
        if (outer >= 0)
            box = box.Intersect(windows[outer]);
        windows.Add(box);
        windowOf[content.Transform] = windows.Count - 1;
    }

    private int WindowOf(Transform t)
    {
        if (windows.Count == 0)
            return -1;
        if (windowOf.TryGetValue(t, out var index))
            return index;
        index = t.Parent is { } parent ? WindowOf(parent) : -1;
        windowOf[t] = index;
        return index;
    }
}
