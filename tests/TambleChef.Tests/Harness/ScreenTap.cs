using System.Numerics;
using TambleChef.Engine;
using TambleChef.Engine.Input;
using TambleChef.Engine.Objects;
using TambleChef.Engine.View;
using TambleChef.Engine.Widgets;

namespace TambleChef.Tests.Harness;

/// <summary>
/// Where a player taps an object: a point of the part of it drawn on screen that the hit test hands to it, its
/// centre when that is free. Fails, naming the object and what is in the way, when it is not shown, not drawn, off
/// screen, scrolled out of its window or covered all over, so a fixture never taps what a player could not.
/// </summary>
public static class ScreenTap
{
    // Points tried across the drawn part after its centre, when something lies over the centre.
    private const int Grid = 5;

    /// <summary>The point of the 1920 x 1080 frame (top left, y down) to tap the object at; one capture of the view.</summary>
    public static Vector2 PointFor(WorldView view, World world, GameObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (!target.IsAlive)
            throw Fail(target, "is destroyed");
        if (target.IsTemplate)
            throw Fail(target, "is a template, not on screen");
        if (!target.ActiveInHierarchy)
            throw Fail(target, $"is not shown ('{Path(InactiveAt(target))}' is inactive)");

        return InterfaceOn(target) is { } ui ? InterfacePoint(view, world, target, ui) : WorldPoint(view, world, target);
    }

    /// <summary>
    /// The point to tap an element of this frame's snapshot at, held to the same rules: the object that draws it,
    /// when it takes taps; else (a label, a picture) a point of it where the tap goes on to what lies under it.
    /// </summary>
    public static Vector2 PointFor(WorldView view, World world, ViewElement element)
    {
        var elements = view.Capture().Elements;
        var index = -1;
        for (var i = elements.Count - 1; i >= 0 && index < 0; i--)
        {
            if (ReferenceEquals(elements[i], element))
                index = i;
        }

        if (index < 0)
            throw new Xunit.Sdk.XunitException($"Cannot tap '{element.Name}': it is not on screen this frame.");

        Xunit.Sdk.XunitException? refused = null;
        foreach (var drawer in DrawersOf(view, world, element))
        {
            try
            {
                if (InterfaceOn(drawer) is not { } ui)
                    return PointFor(view, world, TapTargetOf(drawer)?.GameObject ?? drawer);
                if (ui.BlocksTaps)
                    return PointFor(view, world, drawer);
                return Aim(drawer, [new ViewBox(element.X, element.Y, element.W, element.H)], (x, y) => Through(view, world, elements, index, drawer, x, y));
            }
            catch (Xunit.Sdk.XunitException e)
            {
                refused ??= e;
            }
        }

        throw refused ?? new Xunit.Sdk.XunitException($"Cannot tap '{element.Name}': no shown object draws it.");
    }

    // A tap on a label reaches what holds it or what is drawn under it; something drawn over it covers it.
    private static (bool, GameObject?) Through(WorldView view, World world, IReadOnlyList<ViewElement> elements, int index, GameObject drawer,
        float x, float y)
    {
        var screen = view.FrameToScreen(x, y);
        if (world.Input.HitInterface(screen)?.GameObject is not { } hit)
        {
            var tap = world.Input.HitWorld(world.Input.Screen.ScreenToWorld(screen));
            return (tap is not null, tap?.GameObject);
        }

        if (drawer.Transform.IsChildOf(hit.Transform))
            return (true, hit);
        for (var i = elements.Count - 1; i >= 0; i--)
        {
            if (elements[i].Name == hit.Name && elements[i].Contains(x, y))
                return (i < index, hit);
        }

        // Drawn nowhere: a clear button takes the tap, a clear blocking rect swallows it.
        return (hit.GetComponent<Selectable>() is { IsActiveAndEnabled: true }, hit);
    }

    /// <summary>Fails unless the point lies in the 1920 x 1080 frame, where a player's finger can land.</summary>
    public static void CheckInFrame(float x, float y)
    {
        if (!(x >= 0 && x <= ViewFrame.Width && y >= 0 && y <= ViewFrame.Height))
            throw new Xunit.Sdk.XunitException($"Cannot tap at ({x:0},{y:0}): it is outside the {ViewFrame.Width:0} x {ViewFrame.Height:0} frame.");
    }

    // The shown objects of the element's name, nearest to where the element is drawn first (the later of two alike).
    private static List<GameObject> DrawersOf(WorldView view, World world, ViewElement element)
    {
        var box = element.Whole ?? new ViewBox(element.X, element.Y, element.W, element.H);
        var centre = new Vector2(box.X + box.W / 2, box.Y + box.H / 2);
        var found = new List<(GameObject Go, float Distance, int Order)>();
        foreach (var go in ShownObjects(world))
        {
            if (go.Name != element.Name || go.IsTemplate)
                continue;
            Vector2 at;
            if (go.GetComponent<UiRect>() is { } rect)
            {
                var b = FrameBoxOf(view, world, rect);
                at = new Vector2(b.X + b.W / 2, b.Y + b.H / 2);
            }
            else
            {
                var (x, y, w, h) = view.WorldBox(new Vector2(go.Transform.Position.X, go.Transform.Position.Y), Vector2.Zero);
                at = new Vector2(x + w / 2, y + h / 2);
            }

            found.Add((go, Vector2.Distance(at, centre), found.Count));
        }

        if (found.Count == 0)
            return [];
        var nearest = found.Min(f => f.Distance);
        return found.Where(f => f.Distance <= nearest + 1).OrderByDescending(f => f.Order).Select(f => f.Go).ToList();
    }

    // The active objects of the loaded scenes, inactive branches left out (templates are never drawn).
    private static IEnumerable<GameObject> ShownObjects(World world)
    {
        var scenes = world.Scenes;
        var stack = new Stack<Transform>(scenes.LoadedScenes.SelectMany(s => s.Roots).Concat(scenes.Persistent.Roots).Select(r => r.Transform).Reverse());
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            if (!t.GameObject.ActiveSelf)
                continue;
            yield return t.GameObject;
            for (var i = t.ChildCount - 1; i >= 0; i--)
                stack.Push(t.GetChild(i));
        }
    }

    /// <summary>Queues a tap at the object's point through the view; the caller runs the press and release frames.</summary>
    public static void Queue(WorldView view, World world, GameObject target)
    {
        var at = PointFor(view, world, target);
        view.Apply(new ViewInput(ViewInputKind.Tap, at.X, at.Y));
    }

    private static Vector2 InterfacePoint(WorldView view, World world, GameObject target, IInterfaceHitTarget ui)
    {
        var rect = target.GetComponent<UiRect>()
                   ?? throw Fail(target, "has no rect, so no tap on screen reaches it");
        if (!ui.BlocksTaps)
            throw Fail(target, "takes no taps now (no enabled button and no blocking rect on it)");

        var box = FrameBoxOf(view, world, rect);
        var drawn = new List<ViewBox>();
        foreach (var e in view.Capture().Elements)
        {
            if (e.Name == target.Name && Near(e.Whole ?? new ViewBox(e.X, e.Y, e.W, e.H), box))
                drawn.Add(new ViewBox(e.X, e.Y, e.W, e.H));
        }

        if (drawn.Count == 0)
        {
            var window = EnclosingWindow(target);
            throw Fail(target, window is not null
                ? $"is scrolled out of the window of '{Path(window.GameObject)}' (its rect {Show(box)})"
                : rect.Canvas is null
                    ? "is on no canvas, so it is not drawn where taps find it"
                    : $"is not drawn (its rect {Show(box)})");
        }

        try
        {
            return Aim(target, drawn, (x, y) =>
            {
                var hit = world.Input.HitInterface(view.FrameToScreen(x, y));
                return (ReferenceEquals(hit?.GameObject, target), hit?.GameObject);
            });
        }
        catch (Xunit.Sdk.XunitException)
        {
            // Covered all over by a part of its own (a switch's handle): that part takes the tap for it.
            return Aim(target, drawn, (x, y) =>
            {
                var hit = world.Input.HitInterface(view.FrameToScreen(x, y));
                return (hit is not null && hit.GameObject.Transform.IsChildOf(target.Transform), hit?.GameObject);
            });
        }
    }

    private static Vector2 WorldPoint(WorldView view, World world, GameObject target)
    {
        var receiver = TapTargetOf(target) ?? throw Fail(target, "takes no taps: no interface element and no tap target");
        var collider = target.GetComponentInChildren<Collider2D>()
                       ?? throw Fail(target, "has no active collider to tap");
        var (x, y, w, h) = view.WorldBox(collider.WorldCenter, collider.WorldSize);
        return Aim(target, [new ViewBox(x, y, w, h)], (px, py) =>
        {
            var screen = view.FrameToScreen(px, py);
            if (world.Input.HitInterface(screen) is { } ui)
                return (false, ui.GameObject);
            var tap = world.Input.HitWorld(world.Input.Screen.ScreenToWorld(screen));
            return (ReferenceEquals(tap, receiver), tap?.GameObject);
        });
    }

    // The centre of what is drawn of it on screen when a tap there reaches it, else the first point of a grid across it.
    private static Vector2 Aim(GameObject target, List<ViewBox> drawn, Func<float, float, (bool Reached, GameObject? Hit)> probe)
    {
        var onScreen = new List<ViewBox>(drawn.Count);
        foreach (var d in drawn)
        {
            var seen = d.Intersect(new ViewBox(0, 0, ViewFrame.Width, ViewFrame.Height));
            if (seen.W > 0 && seen.H > 0)
                onScreen.Add(seen);
        }

        if (onScreen.Count == 0)
            throw Fail(target, $"is off screen (drawn at {Show(drawn[0])})");

        var part = onScreen[0];
        var (reached, atCentre) = probe(part.X + part.W / 2, part.Y + part.H / 2);
        if (reached)
            return new Vector2(part.X + part.W / 2, part.Y + part.H / 2);

        var covers = new List<GameObject>();
        if (atCentre is not null)
            covers.Add(atCentre);
        foreach (var p in onScreen)
        {
            for (var row = 1; row <= Grid; row++)
            {
                for (var col = 1; col <= Grid; col++)
                {
                    var x = p.X + p.W * col / (Grid + 1);
                    var y = p.Y + p.H * row / (Grid + 1);
                    var (ok, hit) = probe(x, y);
                    if (ok)
                        return new Vector2(x, y);
                    if (hit is not null && !covers.Contains(hit))
                        covers.Add(hit);
                }
            }
        }

        throw Fail(target, covers.Count == 0
            ? $"is drawn at {Show(part)} but a tap there reaches nothing"
            : $"is covered at {Show(part)} by {string.Join(", ", covers.Select(c => "'" + Path(c) + "'"))}");
    }

    /// <summary>The frame rectangle of a rect as the hit test places it: its corners through its canvas to the screen.</summary>
    public static ViewBox FrameBoxOf(WorldView view, World world, UiRect rect)
    {
        var canvas = rect.Canvas;
        var screen = new Vector2(world.Input.Screen.ScreenWidth, world.Input.Screen.ScreenHeight);
        var half = rect.WorldSize / 2;
        Vector2 ToFrame(Vector2 p) => view.ScreenToFrame(canvas?.SpaceToScreen(p) ?? Canvas.CanvasToScreen(p, screen));
        var a = ToFrame(rect.WorldCenter - half);
        var b = ToFrame(rect.WorldCenter + half);
        return new ViewBox(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    private static bool Near(ViewBox a, ViewBox b) =>
        MathF.Abs(a.X - b.X) < 1 && MathF.Abs(a.Y - b.Y) < 1 && MathF.Abs(a.W - b.W) < 1 && MathF.Abs(a.H - b.H) < 1;

    // What the input phase hands a tap on the object to: its interface element, or the nearest tap target up its tree.
    private static IInterfaceHitTarget? InterfaceOn(GameObject go) => go.GetComponent<IInterfaceHitTarget>();

    private static TapTarget? TapTargetOf(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<TapTarget>() is { } target)
                return target.IsActiveAndEnabled ? target : null;
        }

        return null;
    }

    private static ScrollView? EnclosingWindow(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<ScrollView>() is { } scroll && scroll.HoldsInContent(go))
                return scroll;
        }

        return null;
    }

    private static GameObject InactiveAt(GameObject go)
    {
        var at = go;
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            if (!t.GameObject.ActiveSelf)
                at = t.GameObject;
        }

        return at;
    }

    /// <summary>The object's place in its tree, root first.</summary>
    public static string Path(GameObject go)
    {
        var names = new List<string>();
        for (var t = go.Transform; t is not null; t = t.Parent)
            names.Add(t.GameObject.Name);
        names.Reverse();
        return string.Join("/", names);
    }

    private static string Show(ViewBox b) => $"({b.X:0},{b.Y:0} {b.W:0}x{b.H:0})";

    private static Xunit.Sdk.XunitException Fail(GameObject target, string why) =>
        new($"Cannot tap '{Path(target)}': it {why}.");
}
