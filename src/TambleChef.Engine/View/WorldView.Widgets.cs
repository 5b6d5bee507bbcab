using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using TambleChef.Engine.Animation;
using TambleChef.Engine.Audio;
using TambleChef.Engine.Input;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Widgets;

namespace TambleChef.Engine.View;

public sealed partial class WorldView
{
    /// <summary>
    /// What the walk hands down from an object to its children: the world position and scale (each object's from its
    /// parent's, once, not by every element up its chain), the canvas it is drawn on (none, in the world, or an
    /// overlay) with that canvas's draw order and own world position and scale, and the scroll window it is seen
    /// through (an index into windows, -1 for none). Plain numbers without padding, so it is copied and compared
    /// as it stands.
    /// </summary>
    private struct Place
    {
        public Vector3 Position;
        public Vector3 Scale;
        public Vector3 CanvasPosition;
        public Vector3 CanvasScale;
        public int Canvas;
        public int CanvasOrder;
        // The draw layers' lifts above it, added to the order of every canvas met below.
        public int Lift;
        public int Window;

        public const int NoCanvas = 0;
        public const int WorldCanvas = 1;
        public const int OverlayCanvas = 2;

        public static bool Same(in Place a, in Place b) =>
            MemoryMarshal.AsBytes(new ReadOnlySpan<Place>(in a)).SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<Place>(in b)));
    }

    /// <summary>An object of the trees, in walk order, with the parts of it the view reads.</summary>
    private struct Node
    {
        public GameObject Object;
        public Transform Transform;
        // The node of its parent (-1 for a root), the node after the last one under it, and its parts.
        public int Parent;
        public int End;
        public int FirstPart;
        public int PartCount;
        // A scroll window is opened on it or under it: it is read every time.
        public bool Live;
    }

    /// <summary>
    /// A node as the last walk that went through it left it (by reading it, or by taking over its parent's elements
    /// whole, which left it as it was): where its elements start, from its parent's start (from the walk's start for
    /// a root), and whether it was active.
    /// </summary>
    private struct Trace
    {
        public int Start;
        public bool Active;
    }

    /// <summary>
    /// A node in this walk: where its elements start in the last walk's entries and in this one's, and whether what
    /// its children's traces and places say is what the last walk showed.
    /// </summary>
    private struct Stop
    {
        public int Before;
        public int Now;
        public bool ChildrenKnown;
    }

    private struct Part
    {
        public Component Component;
        public Role Role;
    }

    // The trees as the view walks them, kept until their shape changes: objects in walk order (depth first, the kept
    // set, then the scenes in load order, as the world's own walks go), each with the components the view reads,
    // and none under which the view reads nothing. The walk then runs down flat arrays, not lists of lists.
    private Node[] nodes = new Node[64];
    private int nodeCount;
    private Part[] parts = new Part[64];
    private int partCount;
    private long mappedShape = -1;
    // The sound sources of the map in walk order, with their nodes.
    private readonly List<(int Node, AudioSource Source)> sounds = new();

    // For each node: its place as handed down this walk, its place before its own parts changed it as of the last walk
    // that read it, its trace, and its stop in this walk.
    private Place[] places = new Place[64];
    private Place[] held = new Place[64];
    private Trace[] traces = new Trace[64];
    private Stop[] stops = new Stop[64];
    // The epoch of the previous walk (what changed after it is newer), and whether that walk met a scroll window.
    private long seenEpoch;
    private bool windowsBefore;

    // Each walk reads only what may have changed: an object whose place is as it was, where nothing it or anything
    // under it shows has changed since the last walk (GameObject.ViewChanged), keeps the elements it had, taken
    // over whole from the last walk; one where only something under it changed keeps its own and is gone through.
    // Everything is read again after a change of shape or camera, and with scroll windows about (they reach across
    // the trees).
    private void Walk()
    {
        var since = seenEpoch;
        seenEpoch = world.Objects.ViewEpoch++;
        var mapped = mappedShape != world.Objects.Shape;
        var full = mapped || !Lens.Same(lens, lensBefore) || windowsBefore;
        if (mapped)
            Map();
        var nodes = this.nodes;
        var places = this.places;
        var traces = this.traces;
        var stops = this.stops;
        for (var i = 0; i < nodeCount;)
        {
            ref var node = ref nodes[i];
            ref var trace = ref traces[i];
            ref var stop = ref stops[i];
            var parent = node.Parent;
            // Every root is gone through by every walk; a node under one is known when its parent's children are.
            var known = parent < 0 ? !mapped : stops[parent].ChildrenKnown;
            stop.Before = parent < 0 ? trace.Start : stops[parent].Before + trace.Start;
            stop.Now = entryCount;
            trace.Start = parent < 0 ? entryCount : entryCount - stops[parent].Now;
            var wasActive = trace.Active;
            var go = node.Object;
            trace.Active = go.activeSelf && go.alive;
            if (!trace.Active)
            {
                i = node.End;
                continue;
            }

            var t = node.Transform;
            Place here;
            if (parent < 0)
            {
                here = new Place { Position = t.localPosition, Scale = t.localScale, Window = -1 };
            }
            else
            {
                // As Transform.Position and LossyScale work it out, to the bit.
                here = places[parent];
                here.Position += here.Scale * t.localPosition;
                here.Scale *= t.localScale;
            }

            var asItWas = !full && known && !node.Live && windows.Count == 0 && go.viewStamp <= since && Place.Same(here, held[i]);
            if (asItWas && go.viewStampBelow <= since)
            {
                Keep(stop.Before, node.End < nodeCount ? StartBefore(node.End) : entryCountBefore);
                i = node.End;
                continue;
            }

            stop.ChildrenKnown = known && wasActive;
            if (asItWas)
            {
                // Only something under it changed: its own elements are as they were, and so is the place it hands
                // down (still in places from the walk that read it).
                var next = i + 1;
                Keep(stop.Before, next < nodeCount ? StartBefore(next) : entryCountBefore);
                i = next;
                continue;
            }

            held[i] = here;
            places[i] = here;
            if (node.PartCount > 0)
                Collect(go, ref places[i], node.FirstPart, node.PartCount);
            i++;
        }

        windowsBefore = windows.Count > 0;
        music = Music();
    }

    // Where the elements of a node not yet reached by this walk started in the last one (its parent has been reached).
    private int StartBefore(int node)
    {
        var parent = nodes[node].Parent;
        return parent < 0 ? traces[node].Start : stops[parent].Before + traces[node].Start;
    }

    // The music: what the first source on an active object loops and plays, unmuted.
    private string Music()
    {
        var found = "";
        foreach (var (node, source) in sounds)
        {
            if (found.Length == 0 && Reached(node) && source is { Loop: true, Mute: false, Clip: { } clip } && source.IsPlaying)
                found = clip.Name;
        }

        return found;
    }

    private bool Reached(int node)
    {
        for (var at = node; at >= 0; at = nodes[at].Parent)
        {
            if (nodes[at].Object is not { activeSelf: true, alive: true })
                return false;
        }

        return true;
    }

    // A node's elements, and everything under it, as the last walk made them: taken over whole.
    private void Keep(int from, int to)
    {
        var count = to - from;
        while (entryCount + count > entries.Length)
        {
            Array.Resize(ref entries, entries.Length * 2);
            Array.Resize(ref entriesBefore, entries.Length);
        }

        for (var e = from; e < to; e++)
            entries[entryCount++] = entriesBefore[e];
    }

    private void Map()
    {
        var before = nodeCount;
        var partsBefore = partCount;
        nodeCount = 0;
        partCount = 0;
        sounds.Clear();
        MapRoots(world.Scenes.persistent.roots);
        var loaded = world.Scenes.loaded;
        for (var i = 0; i < loaded.Count; i++)
            MapRoots(loaded[i].roots);
        // No node of the new map was gone through by an earlier walk; nor are objects that left it kept alive by it.
        if (places.Length < nodes.Length)
        {
            places = new Place[nodes.Length];
            held = new Place[nodes.Length];
            traces = new Trace[nodes.Length];
            stops = new Stop[nodes.Length];
        }

        Array.Clear(traces, 0, Math.Max(before, nodeCount));
        if (before > nodeCount)
            Array.Clear(nodes, nodeCount, before - nodeCount);
        if (partsBefore > partCount)
            Array.Clear(parts, partCount, partsBefore - partCount);
        mappedShape = world.Objects.Shape;
    }

    private void MapRoots(List<Transform> roots)
    {
        for (var i = 0; i < roots.Count; i++)
            MapObject(roots[i].gameObject, -1);
    }

    // Whether the object or anything under it has a part the view reads; when not, it is left out of the map.
    private bool MapObject(GameObject go, int parent)
    {
        var index = nodeCount++;
        if (index == nodes.Length)
            Array.Resize(ref nodes, nodes.Length * 2);
        var first = partCount;
        var live = false;
        var components = go.components;
        for (var i = 0; i < components.Count; i++)
        {
            var role = RoleOf(components[i]);
            if (role == Role.None)
                continue;
            if (partCount == parts.Length)
                Array.Resize(ref parts, parts.Length * 2);
            parts[partCount++] = new Part { Component = components[i], Role = role };
            live |= role == Role.Scroll;
            if (role == Role.Audio)
                sounds.Add((index, Unsafe.As<AudioSource>(components[i])));
        }

        var own = partCount - first;
        var any = own > 0;
        var children = go.transform.children;
        for (var i = 0; i < children.Count; i++)
        {
            var at = nodeCount;
            if (MapObject(children[i].gameObject, index))
            {
                any = true;
                live |= nodes[at].Live;
            }
        }

        if (!any)
        {
            // Nothing under it was kept either, so no part was added past its first.
            nodeCount = index;
            return false;
        }

        nodes[index] = new Node
        {
            Object = go, Transform = go.transform, Parent = parent, End = nodeCount, FirstPart = first, PartCount = own, Live = live,
        };
        return true;
    }

    // One pass over the object's parts finds what the view needs of it: widgets, the canvas and scroll window it
    // opens and the tap area it has. The place it is handed is its own, and from here on its children's.
    private void Collect(GameObject go, ref Place place, int firstPart, int partCount)
    {
        var parts = this.parts.AsSpan(firstPart, partCount);
        Selectable? selectable = null;
        UiRect? rect = null;
        Collider2D? collider = null;
        Canvas? canvas = null;
        DrawLayer? layer = null;
        var visuals = 0;
        var scrolls = false;
        for (var i = 0; i < parts.Length; i++)
        {
            var component = parts[i].Component;
            // The role stands for the type, so the casts below need no type test.
            switch (parts[i].Role)
            {
                case Role.Selectable:
                    selectable ??= Unsafe.As<Selectable>(component);
                    break;
                case Role.Rect:
                    rect ??= Unsafe.As<UiRect>(component);
                    break;
                case Role.Canvas:
                    canvas ??= Unsafe.As<Canvas>(component);
                    break;
                case Role.Layer:
                    layer ??= Unsafe.As<DrawLayer>(component);
                    break;
                case Role.Scroll:
                    scrolls = true;
                    break;
                case Role.Audio:
                    break;
                case Role.Collider:
                    if (collider is null && Unsafe.As<Collider2D>(component) is { Enabled: true } c)
                        collider = c;
                    break;
                default:
                    visuals++;
                    break;
            }
        }

        if (canvas is not null)
        {
            place.Canvas = canvas.IsOverlay ? Place.OverlayCanvas : Place.WorldCanvas;
            place.CanvasOrder = canvas.DrawOrder + place.Lift;
            place.CanvasPosition = place.Position;
            place.CanvasScale = place.Scale;
        }

        if (layer is not null)
        {
            place.Lift += layer.Lift;
            place.CanvasOrder += layer.Lift;
        }

        if (scrolls)
        {
            for (var i = 0; i < parts.Length; i++)
                if (parts[i].Role == Role.Scroll)
                    OpenWindow(Unsafe.As<ScrollView>(parts[i].Component), go.transform, in place);
        }

        if (windows.Count > 0)
            place.Window = WindowHere(go.transform, in place);
        if (visuals == 0 && selectable is null && rect is not { BlocksTaps: true })
        {
            if (collider is not null)
                AddTapArea(go, collider, in place);
            return;
        }

        var before = entryCount;
        // An object with neither a rect nor a visual (a bare button) is placed as on no canvas, as the view always had it.
        var at = place;
        if (rect is null && visuals == 0)
            at.Canvas = Place.NoCanvas;
        if (selectable is InputField { IsActiveAndEnabled: true } field)
        {
            AddField(go, in at, rect, field);
            return;
        }

        var buttonTaken = false;
        for (var i = 0; i < parts.Length; i++)
        {
            var component = parts[i].Component;
            switch (parts[i].Role)
            {
                case Role.Sprite:
                    var sr = Unsafe.As<SpriteRenderer>(component);
                    if (sr.IsVisible)
                        AddVisual(go, in at, rect, ViewKinds.Sprite, sr.Label, sr.Size, sr.Color, sr.FillAmount, null, sr.SortingOrder);
                    break;
                case Role.Mask:
                    var mask = Unsafe.As<SpriteMask>(component);
                    if (mask.IsVisible)
                        AddVisual(go, in at, rect, ViewKinds.Mask, mask.Label, mask.Size, Color.White, 1, null, 0);
                    break;
                case Role.Image:
                    var image = Unsafe.As<Image>(component);
                    if (!image.IsVisible)
                        break;
                    // A button's own image is the button.
                    var asButton = selectable is { IsActiveAndEnabled: true } && !buttonTaken;
                    buttonTaken |= asButton;
                    AddVisual(go, in at, rect, asButton ? ViewKinds.Button : ViewKinds.Image, image.Label, image.SizeWith(rect), image.Color, image.FillAmount, null, 0,
                        asButton && selectable!.IsInteractable);
                    break;
                case Role.Text:
                    var text = Unsafe.As<Text>(component);
                    if (text.IsVisible)
                        AddVisual(go, in at, rect, ViewKinds.Text, go.Name, text.SizeWith(rect), text.Color, 1, text.Value, 0);
                    break;
                case Role.Skeleton:
                    var skeleton = Unsafe.As<SkeletonComponent>(component);
                    if (!skeleton.IsActiveAndEnabled)
                        break;
                    var playing = skeleton.AnimationState.GetCurrent(0)?.Animation;
                    var color = skeleton is SkeletonGraphic graphic ? graphic.Color : White;
                    AddVisual(go, in at, rect, ViewKinds.Sprite, string.IsNullOrEmpty(playing) ? skeleton.Label : PlayingLabel(skeleton, skeleton.Label, playing), skeleton.Size, color, 1, null, 0);
                    break;
            }
        }

        if (selectable is { IsActiveAndEnabled: true } && !buttonTaken)
            AddVisual(go, in at, rect, ViewKinds.Button, go.Name, rect?.Size ?? Vector2.One * 100, Color.White, 1, null, 0, selectable.IsInteractable);
        else if (visuals == 0 && selectable is null && rect is { BlocksTaps: true })
            AddVisual(go, in at, rect, ViewKinds.Image, go.Name, rect.Size, Color.Clear, 1, null, 0);
        if (entryCount == before && collider is not null)
            AddTapArea(go, collider, in place);
    }

    private static readonly Color White = Color.White;

    private enum Role : byte
    {
        Unknown,
        None,
        Selectable,
        Rect,
        Canvas,
        Layer,
        Scroll,
        Audio,
        Collider,
        // Visuals from here on: each counts as something drawn, and the five kinds the view shows are told apart.
        Sprite,
        Mask,
        Image,
        Text,
        Skeleton,
        OtherVisual,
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
            SpriteRenderer => Role.Sprite,
            SpriteMask => Role.Mask,
            Image => Role.Image,
            Text => Role.Text,
            SkeletonComponent => Role.Skeleton,
            IVisual => Role.OtherVisual,
            ScrollView => Role.Scroll,
            AudioSource => Role.Audio,
            Collider2D => Role.Collider,
            Canvas => Role.Canvas,
            DrawLayer => Role.Layer,
            _ => Role.None,
        };
        component.viewRole = (byte)role;
        return role;
    }

    // A text field: its box with what it shows (masked for a password, never read as rich text), and its
    // placeholder as a grey text over it while it is empty.
    private void AddField(GameObject go, in Place place, UiRect? rect, InputField field)
    {
        var size = rect?.Size ?? new Vector2(400, 80);
        AddVisual(go, in place, rect, field.IsFocused ? ViewKinds.InputFocused : ViewKinds.Input, go.Name, size, Color.White, 1, field.Shown, 0,
            field.IsInteractable, literal: true);
        if (field.Text.Length == 0 && field.Placeholder.Length > 0)
            AddVisual(go, in place, rect, ViewKinds.Text, PlaceholderName, size, PlaceholderColor, 1, field.Placeholder, 0, literal: true, name: PlaceholderName);
    }

    /// <summary>Name of the text a field shows while empty.</summary>
    public const string PlaceholderName = "Placeholder";

    // Dark enough to read on the white field (4.5 : 1), light enough to tell from typed words.
    private static readonly Color PlaceholderColor = new(0.42f, 0.42f, 0.42f, 1f);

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

    private void AddVisual(GameObject go, in Place place, UiRect? rect, string kind, string label, Vector2 size, Color color, float fill, string? text, int sortingOrder, bool interactable = false, bool literal = false, string? name = null)
    {
        var position = place.Position;
        var scale = place.Scale;
        Vector2 center;
        Vector2 drawn;
        if (rect is not null)
        {
            center = rect.CenterAt(position, scale);
            drawn = rect.SizeAt(scale);
        }
        else
        {
            center = new Vector2(position.X, position.Y);
            drawn = new Vector2(MathF.Abs(size.X * scale.X), MathF.Abs(size.Y * scale.Y));
        }

        var overlay = place.Canvas == Place.OverlayCanvas;
        ViewBox box;
        if (rect is null && place.Canvas == Place.NoCanvas && kind == ViewKinds.Text)
        {
            // A text placed in the world on its own: its size comes from its font, in interface units.
            var c = lens.ToFrame(center);
            box = new ViewBox(c.X - drawn.X / 2, c.Y - drawn.Y / 2, drawn.X, drawn.Y);
        }
        else
        {
            box = overlay ? OverlayBox(place.CanvasPosition, place.CanvasScale, center, drawn) : lens.Box(center, drawn);
        }

        // A picture with no area is not drawn: a bar scaled by its width to nothing shows no fill at all.
        if (kind is ViewKinds.Image or ViewKinds.Sprite && (box.W <= 0 || box.H <= 0))
            return;

        ViewBox? whole = null;
        if (place.Window >= 0)
        {
            var seen = windows[place.Window];
            if (!box.Overlaps(seen))
                return;
            var shown = box.Intersect(seen);
            if (shown != box)
            {
                whole = box;
                box = shown;
            }
        }

        var hex = color == White ? ViewColor.White : Hex(color);
        var runs = text is null ? (IReadOnlyList<ViewTextRun>)Array.Empty<ViewTextRun>() : literal ? LiteralRuns(text, hex) : Runs(text, hex);
        var blocking = rect is { BlocksTaps: true };
        if (overlay)
        {
            Add(Entry.Interface(place.CanvasOrder, Element(kind, name ?? go.Name, label, box, hex, fill, text, runs, interactable, 1, blocking, whole)));
        }
        else
        {
            Add(Entry.World(position.Z, sortingOrder, Element(kind, name ?? go.Name, label, box, hex, fill, text, runs, interactable, 0, blocking, whole)));
        }
    }

    /// <summary>The frame rectangle of a box given in the space of transforms, on its canvas (or in the world without one).</summary>
    private ViewBox FrameBox(Canvas? canvas, Vector2 center, Vector2 drawn) =>
        canvas is { IsOverlay: true } ? OverlayBox(canvas.Transform.Position, canvas.Transform.LossyScale, center, drawn) : lens.Box(center, drawn);

    // Overlay canvas units: origin at the canvas's centre, y up, the frame fitted by height; the canvas's own scale
    // is undone, as the hit test does.
    private static ViewBox OverlayBox(Vector3 origin, Vector3 scale, Vector2 center, Vector2 drawn)
    {
        var sx = scale.X == 0 ? 1 : MathF.Abs(scale.X);
        var sy = scale.Y == 0 ? 1 : MathF.Abs(scale.Y);
        var w = drawn.X / sx;
        var h = drawn.Y / sy;
        return new ViewBox(ViewFrame.Width / 2 + (center.X - origin.X) / sx - w / 2, ViewFrame.Height / 2 - (center.Y - origin.Y) / sy - h / 2, w, h);
    }

    // A scroll view met in the walk: everything under its content is seen through its window, itself seen through
    // the windows around it. The walk meets the scroll view's object before anything under it.
    private void OpenWindow(ScrollView scroll, Transform here, in Place place)
    {
        if (scroll.Window is not { } view || scroll.Content is not { } content)
            return;
        ViewBox box;
        int outer;
        if (ReferenceEquals(view.Transform, here))
        {
            // The scroll view's own rect, the usual window: its place is the one in hand.
            box = place.Canvas == Place.OverlayCanvas
                ? OverlayBox(place.CanvasPosition, place.CanvasScale, view.CenterAt(place.Position, place.Scale), view.SizeAt(place.Scale))
                : lens.Box(view.CenterAt(place.Position, place.Scale), view.SizeAt(place.Scale));
            outer = WindowHere(here, in place);
        }
        else
        {
            box = FrameBox(view.Canvas, view.WorldCenter, view.WorldSize);
            outer = WindowAbove(view.Transform);
        }

        if (outer >= 0)
            box = box.Intersect(windows[outer]);
        windows.Add(box);
        windowOf[content.Transform] = windows.Count - 1;
    }

    // The window an object is seen through: its own when it is a content, else the one handed down to it.
    private int WindowHere(Transform t, in Place place) => windowOf.TryGetValue(t, out var index) ? index : place.Window;

    // The same for an object the walk has not handed a place to (a viewport away from its scroll view).
    private int WindowAbove(Transform t)
    {
        for (var at = t; at is not null; at = at.parent)
            if (windowOf.TryGetValue(at, out var index))
                return index;
        return -1;
    }
}
