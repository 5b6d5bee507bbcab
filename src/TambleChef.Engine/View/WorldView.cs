using System.Numerics;
using TambleChef.Engine.Animation;
using TambleChef.Engine.Audio;
using TambleChef.Engine.Input;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Widgets;

namespace TambleChef.Engine.View;

/// <summary>
/// The view's window on one world: builds the snapshot of what is on screen (at most once a frame,
/// only when asked) and turns the view's input into the world's queued input. Call both members on
/// the world's thread, between frames (the world's main-thread queue is such a place).
/// </summary>
public sealed partial class WorldView : IViewSource
{
    /// <summary>Pointer id of the view's mouse, apart from the ids the engine hands out for queued taps.</summary>
    public const int PointerId = 1_000_000;

    private readonly World world;
    private const int CacheLimit = 1024;

    private readonly List<AudioEvent> heard = new();
    private readonly Dictionary<Color, string> hexes = new();
    private readonly Dictionary<(string Text, string Color), IReadOnlyList<ViewTextRun>> runs = new();
    private readonly Dictionary<(string Text, string Color), IReadOnlyList<ViewTextRun>> literalRuns = new();
    // Scroll windows met so far this snapshot, and the content each one opens onto (an index into windows); kept
    // between snapshots so the steady case allocates nothing.
    private readonly List<ViewBox> windows = new();
    private readonly Dictionary<Transform, int> windowOf = new(ReferenceEqualityComparer.Instance);
    // The camera as this snapshot sees it, and as the one before saw it.
    private Lens lens;
    private Lens lensBefore;
    // The elements the walk met, in the order it met them, this snapshot and the one before: an element that comes
    // out the same at the same place in the walk is the previous instance again, so a steady screen makes none.
    private Entry[] entries = new Entry[256];
    private int entryCount;
    private Entry[] entriesBefore = new Entry[256];
    private int entryCountBefore;
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<SkeletonComponent, PlayingText> playingLabels = new();
    // The draw order, as indices into the walk: the previous snapshot's is tried on this one first.
    private int[] order = [];
    private int orderCount = -1;
    private readonly DrawOrder drawOrder = new();
    private ViewSnapshot? cached;
    // The elements of the last snapshot, in draw order.
    private ViewElement[] shown = [];
    private long cachedFrame = -1;
    private long audioSeen = -1;
    private string music = "";

    public WorldView(World world)
    {
        this.world = world ?? throw new ArgumentNullException(nameof(world));
    }

    /// <summary>Snapshots built so far (a second ask in the same frame answers the first one).</summary>
    public int Builds { get; private set; }

    public ViewSnapshot Capture()
    {
        var frame = world.Clock.FrameCount;
        if (cached is not null && cachedFrame == frame)
            return cached;

        (entriesBefore, entries) = (entries, entriesBefore);
        entryCountBefore = entryCount;
        entryCount = 0;
        windows.Clear();
        windowOf.Clear();
        lensBefore = lens;
        lens = new Lens(world.Input.Screen);
        Walk();
        windows.Clear();
        windowOf.Clear();
        // The previous walk's elements are not needed again (and should not be kept alive by it).
        Array.Clear(entriesBefore, 0, entryCountBefore);
        entryCountBefore = 0;
        Sort();
        var before = shown;
        // An element as it was last frame stays the same instance, so a view can tell what changed at a glance; when
        // every one did, the snapshot shares the previous one's list (lists are never changed once handed out).
        var n = entryCount;
        var unchanged = before.Length == n;
        for (var i = 0; i < n; i++)
        {
            ref var entry = ref entries[order[i]];
            if (i < before.Length && !ReferenceEquals(before[i], entry.Element))
            {
                if (Same(before[i], entry.Element))
                    entry.Element = before[i];
                else
                    unchanged = false;
            }
        }

        if (!unchanged || cached is null)
        {
            shown = new ViewElement[n];
            for (var i = 0; i < n; i++)
                shown[i] = entries[order[i]].Element;
        }

        var elements = shown;

        cached = new ViewSnapshot(frame, world.Scenes.ActiveScene.Name, ViewFrame.Width, ViewFrame.Height, world.Clock.FrameScale == 0, elements,
            music, Heard());
        cachedFrame = frame;
        Builds++;
        return cached;
    }

    // Draw order mostly stays from one frame to the next: the previous frame's order is tried first, and only when
    // it no longer sorts the elements are they sorted again.
    private void Sort()
    {
        var n = entryCount;
        if (orderCount == n)
        {
            var inOrder = true;
            for (var i = 1; i < n && inOrder; i++)
                inOrder = Entry.Compare(entries, order[i - 1], order[i]) < 0;
            if (inOrder)
                return;
        }

        if (order.Length < n)
            order = new int[Math.Max(n, order.Length * 2)];
        for (var i = 0; i < n; i++)
            order[i] = i;
        drawOrder.Entries = entries;
        Array.Sort(order, 0, n, drawOrder);
        drawOrder.Entries = [];
        orderCount = n;
    }

    private sealed class DrawOrder : IComparer<int>
    {
        public Entry[] Entries = [];

        public int Compare(int a, int b) => Entry.Compare(Entries, a, b);
    }

    private static bool Same(ViewElement a, ViewElement b) =>
        a.X == b.X && a.Y == b.Y && a.W == b.W && a.H == b.H && a.Fill == b.Fill && a.Interactable == b.Interactable
        && a.Layer == b.Layer && a.Blocking == b.Blocking && a.Whole == b.Whole && ReferenceEquals(a.Runs, b.Runs)
        && a.Kind == b.Kind && a.Name == b.Name && a.Label == b.Label && a.Color == b.Color && a.Text == b.Text;

    // Effects asked for since the previous snapshot; none from before the first one.
    private IReadOnlyList<string> Heard()
    {
        var log = world.AudioLog;
        if (audioSeen < 0 || log.Count == audioSeen)
        {
            audioSeen = log.Count;
            return Array.Empty<string>();
        }

        heard.Clear();
        log.CopySince(audioSeen, heard);
        audioSeen = log.Count;
        List<string>? effects = null;
        foreach (var e in heard)
            if (!e.Muted && e.Clip.Length > 0 && (e.Call == AudioCall.PlayOneShot || e.Call == AudioCall.Play && !e.Loop))
                (effects ??= new List<string>(heard.Count)).Add(e.Clip);
        return effects ?? (IReadOnlyList<string>)Array.Empty<string>();
    }

    public void Apply(ViewInput input)
    {
        var queue = world.Input;
        switch (input.Kind)
        {
            case ViewInputKind.Press:
                queue.QueuePointerDown(PointerId, FrameToScreen(input.X, input.Y));
                break;
            case ViewInputKind.Release:
                queue.QueuePointerUp(PointerId, FrameToScreen(input.X, input.Y));
                break;
            case ViewInputKind.Move:
                queue.QueuePointerMove(PointerId, FrameToScreen(input.X, input.Y));
                break;
            case ViewInputKind.Tap:
                queue.QueueTap(FrameToScreen(input.X, input.Y));
                break;
            case ViewInputKind.Back:
                queue.QueueBack();
                break;
            case ViewInputKind.Text:
                queue.QueueText(input.Text ?? "");
                break;
            case ViewInputKind.Backspace:
                queue.QueueBackspace();
                break;
            case ViewInputKind.Enter:
                queue.QueueEnter();
                break;
            case ViewInputKind.Pause:
                world.Pause();
                break;
            case ViewInputKind.Resume:
                world.Resume();
                break;
        }
    }

    /// <summary>The reference frame (top left, y down) to the engine's screen (bottom left, y up).</summary>
    public Vector2 FrameToScreen(float x, float y)
    {
        var screen = world.Input.Screen;
        return new Vector2(x * screen.ScreenWidth / ViewFrame.Width, (ViewFrame.Height - y) * screen.ScreenHeight / ViewFrame.Height);
    }

    /// <summary>The engine's screen to the reference frame.</summary>
    public Vector2 ScreenToFrame(Vector2 screenPoint)
    {
        var screen = world.Input.Screen;
        return new Vector2(screenPoint.X * ViewFrame.Width / screen.ScreenWidth, ViewFrame.Height - (screenPoint.Y * ViewFrame.Height / screen.ScreenHeight));
    }

    /// <summary>Frame rectangle of a world-space box, through the world's camera.</summary>
    public (float X, float Y, float W, float H) WorldBox(Vector2 center, Vector2 size)
    {
        var box = new Lens(world.Input.Screen).Box(center, size);
        return (box.X, box.Y, box.W, box.H);
    }

    /// <summary>
    /// The camera's mapping from the world to the frame, read once for a whole snapshot: the world to the engine's
    /// screen, then the screen to the frame, step by step as ScreenMapping.WorldToScreen and ScreenToFrame go.
    /// </summary>
    private readonly struct Lens
    {
        private readonly float unitsPerPixel;
        private readonly Vector2 center;
        private readonly float width;
        private readonly float height;
        private readonly float pixelsPerUnit;

        public Lens(ScreenMapping screen)
        {
            unitsPerPixel = screen.WorldHeight / screen.ScreenHeight;
            center = screen.WorldCenter;
            width = screen.ScreenWidth;
            height = screen.ScreenHeight;
            pixelsPerUnit = screen.ScreenHeight / screen.WorldHeight * (ViewFrame.Height / screen.ScreenHeight);
        }

        public Vector2 ToFrame(Vector2 point)
        {
            var x = ((point.X - center.X) / unitsPerPixel) + (width * 0.5f);
            var y = ((point.Y - center.Y) / unitsPerPixel) + (height * 0.5f);
            return new Vector2(x * ViewFrame.Width / width, ViewFrame.Height - (y * ViewFrame.Height / height));
        }

        public static bool Same(in Lens a, in Lens b) =>
            System.Runtime.InteropServices.MemoryMarshal.AsBytes(new ReadOnlySpan<Lens>(in a))
                .SequenceEqual(System.Runtime.InteropServices.MemoryMarshal.AsBytes(new ReadOnlySpan<Lens>(in b)));

        public ViewBox Box(Vector2 center, Vector2 size)
        {
            var c = ToFrame(center);
            var w = MathF.Abs(size.X) * pixelsPerUnit;
            var h = MathF.Abs(size.Y) * pixelsPerUnit;
            return new ViewBox(c.X - w / 2, c.Y - h / 2, w, h);
        }
    }

    // A tap area with nothing drawn on its object still shows, so the player can find it.
    private void AddTapArea(GameObject go, Collider2D collider, in Place place)
    {
        var box = lens.Box(collider.CenterAt(place.Position, place.Scale), collider.SizeAt(place.Scale));
        Add(Entry.World(place.Position.Z, 0,
            Element(ViewKinds.Area, go.Name, go.Name, box, ViewColor.White, 1, null, Array.Empty<ViewTextRun>(), true, 0, false, null)));
    }

    private void Add(Entry entry)
    {
        if (entryCount == entries.Length)
        {
            Array.Resize(ref entries, entries.Length * 2);
            Array.Resize(ref entriesBefore, entries.Length);
        }

        entries[entryCount++] = entry;
    }

    /// <summary>The element with these fields: the one met at this place in the previous walk when it has them all, else a new one.</summary>
    private ViewElement Element(string kind, string name, string label, ViewBox box, string color, float fill, string? text,
        IReadOnlyList<ViewTextRun> runs, bool interactable, int layer, bool blocking, ViewBox? whole)
    {
        if (entryCount < entryCountBefore && entriesBefore[entryCount].Element is var e
            && e.X == box.X && e.Y == box.Y && e.W == box.W && e.H == box.H && e.Fill == fill && e.Interactable == interactable
            && e.Layer == layer && e.Blocking == blocking && e.Whole == whole && ReferenceEquals(e.Runs, runs)
            && e.Kind == kind && e.Name == name && e.Label == label && e.Color == color && e.Text == text)
            return e;
        return new ViewElement(kind, name, label, box.X, box.Y, box.W, box.H, color, fill, text, runs, interactable, layer, blocking, whole);
    }

    // A skeleton's label names the animation it plays; made again only when either changes, not every frame.
    private string PlayingLabel(SkeletonComponent skeleton, string label, string playing)
    {
        var known = playingLabels.GetOrCreateValue(skeleton);
        if (known.Label != label || known.Playing != playing)
        {
            known.Label = label;
            known.Playing = playing;
            known.Text = label + ": " + playing;
        }

        return known.Text;
    }

    private sealed class PlayingText
    {
        public string Label = "";
        public string Playing = "";
        public string Text = "";
    }

    /// <summary>One collected element with what orders it: world visuals first, farther (larger z) first; then interface by canvas order.</summary>
    private struct Entry
    {
        public ViewElement Element;
        public int Layer;
        public int Order;
        public float Z;

        public static Entry World(float z, int sortingOrder, ViewElement element) =>
            new() { Element = element, Layer = 0, Order = sortingOrder, Z = z };

        public static Entry Interface(int canvasOrder, ViewElement element) =>
            new() { Element = element, Layer = 1, Order = canvasOrder };

        /// <summary>The draw order of two entries of a walk, given by their places in it (which break ties).</summary>
        public static int Compare(Entry[] entries, int a, int b)
        {
            ref var x = ref entries[a];
            ref var y = ref entries[b];
            if (x.Layer != y.Layer)
                return x.Layer.CompareTo(y.Layer);
            if (x.Order != y.Order)
                return x.Order.CompareTo(y.Order);
            if (x.Layer == 0 && x.Z != y.Z)
                return y.Z.CompareTo(x.Z);
            return a.CompareTo(b);
        }
    }
}
