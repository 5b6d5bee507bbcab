using System.Numerics;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Widgets;

namespace TambleChef.Engine.Input;

/// <summary>
/// Input of one world. Presses and keys are queued (main thread; the host posts through the main-thread queue)
/// and handled in the input phase: interface first, then world colliders. A tap is a press in one frame and
/// its release in the next. Per-frame flags stay readable until the frame ends.
/// </summary>
public sealed class InputSystem
{
    private readonly World world;
    private readonly List<PointerEvent> queued = new();
    private readonly List<PointerEvent> processing = new();
    private readonly List<Press> held = new();
    private readonly List<IInterfaceHitTarget> interfaceHits = new();
    private readonly List<Collider2D> colliderHits = new();
    private int nextPointerId = 1000;
    private TapTarget? selected;
    private InputField? focused;

    internal InputSystem(World world)
    {
        this.world = world;
        Screen = new ScreenMapping(world.Options.ScreenWidth, world.Options.ScreenHeight);
    }

    /// <summary>Screen-to-world mapping used for world hit tests.</summary>
    public ScreenMapping Screen { get; }

    /// <summary>When off, only one pointer is taken at a time: extra presses in a frame, or while one is held, are ignored.</summary>
    public bool MultiTouch { get; set; }

    /// <summary>Some pointer went down this frame (interface or world).</summary>
    public bool PointerPressedThisFrame { get; private set; }

    /// <summary>Some pointer was released this frame.</summary>
    public bool PointerReleasedThisFrame { get; private set; }

    /// <summary>The back key (Escape) was released this frame.</summary>
    public bool BackReleasedThisFrame { get; private set; }

    /// <summary>The world tap target selected by the last press on it.</summary>
    public TapTarget? Selected => selected is { alive: true } ? selected : null;

    /// <summary>The text field that holds the keyboard, if any: typed text, backspace and Enter go to it.</summary>
    public InputField? Focused => focused is { IsAlive: true, IsActiveAndEnabled: true } ? focused : null;

    /// <summary>Gives the keyboard to this field; the field that had it ends its edit.</summary>
    public void Focus(InputField field)
    {
        ArgumentNullException.ThrowIfNull(field);
        if (ReferenceEquals(focused, field))
        {
            field.IsFocused = true;
            return;
        }

        if (focused is not null)
        {
            Blur(focused, notify: true);
        }

        focused = field;
        field.IsFocused = true;
    }

    /// <summary>Takes the keyboard from this field (if it has it); with <paramref name="notify"/> its end-of-edit event is raised.</summary>
    public void Blur(InputField field, bool notify)
    {
        if (!ReferenceEquals(focused, field))
        {
            return;
        }

        focused = null;
        field.IsFocused = false;
        if (notify && field.IsAlive)
        {
            try
            {
                field.RaiseEndEdit();
            }
            catch (Exception ex) when (world.Swallow(ex, field, "end edit"))
            {
            }
        }
    }

    /// <summary>Text typed or pasted on the keyboard, for the field that holds it at the next input phase.</summary>
    public void QueueText(string text)
    {
        if (!string.IsNullOrEmpty(text))
        {
            queued.Add(new PointerEvent(PointerEventKind.Text, 0, default, null, false, text));
        }
    }

    /// <summary>The backspace key, for the focused field at the next input phase.</summary>
    public void QueueBackspace() => queued.Add(new PointerEvent(PointerEventKind.Backspace, 0, default, null, false));

    /// <summary>The Enter key: the focused field is sent at the next input phase.</summary>
    public void QueueEnter() => queued.Add(new PointerEvent(PointerEventKind.Enter, 0, default, null, false));

    /// <summary>Queued input not handled yet, including releases of presses made last frame.</summary>
    public int PendingCount => queued.Count + HeldTapsCount();

    /// <summary>A tap at a screen point: press at the next input phase, release at the one after.</summary>
    public void QueueTap(Vector2 screenPoint) => QueueTap(screenPoint, null);

    /// <summary>A tap at a world point, mapped to the screen first (so interface elements still block it).</summary>
    public void QueueTapWorld(Vector2 worldPoint) => QueueTap(Screen.WorldToScreen(worldPoint), null);

    /// <summary>A tap delivered straight to an object: its interface element, or the nearest tap target up its tree. No hit test.</summary>
    public void QueueTapObject(GameObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        QueueTap(default, target);
    }

    /// <summary>Holds a pointer down until <see cref="QueuePointerUp"/> with the same id.</summary>
    public void QueuePointerDown(int pointerId, Vector2 screenPoint)
        => queued.Add(new PointerEvent(PointerEventKind.Down, pointerId, screenPoint, null, false));

    public void QueuePointerUp(int pointerId, Vector2 screenPoint)
        => queued.Add(new PointerEvent(PointerEventKind.Up, pointerId, screenPoint, null, false));

    /// <summary>A held pointer moved. Past <see cref="DragThreshold"/> from where it went down it drags the nearest drag handler up the pressed element's tree.</summary>
    public void QueuePointerMove(int pointerId, Vector2 screenPoint)
        => queued.Add(new PointerEvent(PointerEventKind.Move, pointerId, screenPoint, null, false));

    /// <summary>Screen pixels a held pointer must travel before its press turns into a drag (and no longer clicks).</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Back key (Escape) released at the next input phase.</summary>
    public void QueueBack() => queued.Add(new PointerEvent(PointerEventKind.Back, 0, default, null, false));

    private void QueueTap(Vector2 screenPoint, GameObject? direct)
        => queued.Add(new PointerEvent(PointerEventKind.Down, ++nextPointerId, screenPoint, direct, true));

    private int HeldTapsCount()
    {
        var n = 0;
        for (var i = 0; i < held.Count; i++)
        {
            if (held[i].AutoRelease)
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>Input phase: releases of last frame's taps first, then queued events in order.</summary>
    internal void Process()
    {
        if (queued.Count == 0 && held.Count == 0)
        {
            return;
        }

        var frame = world.Clock.frameCount;
        for (var i = 0; i < held.Count; i++)
        {
            var press = held[i];
            if (press.AutoRelease && press.Frame < frame)
            {
                held.RemoveAt(i--);
                Release(press, press.Point);
            }
        }

        if (queued.Count == 0)
        {
            return;
        }

        // Handlers may queue more input; that waits for the next frame.
        processing.AddRange(queued);
        queued.Clear();
        var pressedThisFrame = false;
        for (var i = 0; i < processing.Count; i++)
        {
            var e = processing[i];
            switch (e.Kind)
            {
                case PointerEventKind.Back:
                    BackReleasedThisFrame = true;
                    break;
                case PointerEventKind.Text:
                case PointerEventKind.Backspace:
                case PointerEventKind.Enter:
                    Edit(e);
                    break;
                case PointerEventKind.Up:
                    for (var k = 0; k < held.Count; k++)
                    {
                        if (held[k].PointerId == e.PointerId)
                        {
                            var press = held[k];
                            held.RemoveAt(k);
                            Release(press, e.Point);
                            break;
                        }
                    }

                    break;
                case PointerEventKind.Move:
                    for (var k = 0; k < held.Count; k++)
                    {
                        if (held[k].PointerId == e.PointerId)
                        {
                            held[k] = Move(held[k], e.Point);
                            break;
                        }
                    }

                    break;
                case PointerEventKind.Down:
                    if (!MultiTouch && (pressedThisFrame || HasManualHold()))
                    {
                        break;
                    }

                    pressedThisFrame = true;
                    PressAt(e, frame);
                    break;
            }
        }

        processing.Clear();
    }

    private void Edit(PointerEvent e)
    {
        if (Focused is not { } field)
        {
            return; // nothing holds the keyboard: the key does nothing
        }

        try
        {
            switch (e.Kind)
            {
                case PointerEventKind.Text:
                    field.Type(e.Text!);
                    break;
                case PointerEventKind.Backspace:
                    field.Backspace();
                    break;
                default:
                    field.Submit();
                    break;
            }
        }
        catch (Exception ex) when (world.Swallow(ex, field, "typing"))
        {
        }
    }

    private bool HasManualHold()
    {
        for (var i = 0; i < held.Count; i++)
        {
            if (!held[i].AutoRelease)
            {
                return true;
            }
        }

        return false;
    }

    private void PressAt(PointerEvent e, long frame)
    {
        PointerPressedThisFrame = true;
        IInterfaceHitTarget? ui;
        TapTarget? tap;
        if (e.Direct is { } direct)
        {
            if (!direct.alive || !direct.ActiveInHierarchy)
            {
                return;
            }

            ui = FindInterfaceOn(direct);
            tap = ui is null ? NearestTapTarget(direct) : null;
        }
        else
        {
            ui = HitInterface(e.Point);
            tap = ui is null ? HitWorld(Screen.ScreenToWorld(e.Point)) : null;
        }

        // A press anywhere but on the field that holds the keyboard takes the keyboard from it.
        if (focused is not null && !ReferenceEquals(ui, focused))
        {
            Blur(focused, notify: true);
        }

        if (selected is not null && selected != tap)
        {
            var previous = selected;
            selected = null;
            if (previous.alive)
            {
                try
                {
                    previous.InvokeDeselect();
                }
                catch (Exception ex) when (world.Swallow(ex, previous, "OnDeselect"))
                {
                }
            }
        }

        var press = new Press(e.PointerId, e.Point, frame, e.AutoRelease, e.Direct is not null, ui, tap);
        if (ui is not null)
        {
            held.Add(press);
            try
            {
                ui.OnPointerDown(e.Point);
            }
            catch (Exception ex) when (world.Swallow(ex, ui as EngineObject, "pointer down"))
            {
            }
        }
        else if (tap is not null)
        {
            held.Add(press);
            selected = tap;
            try
            {
                tap.InvokeTapDown();
            }
            catch (Exception ex) when (world.Swallow(ex, tap, "OnTapDown"))
            {
            }
        }
        else if (!e.AutoRelease)
        {
            held.Add(press); // a held pointer over nothing still counts for its release
        }
    }

    private Press Move(Press press, Vector2 point)
    {
        if (press.Drag is { } dragging)
        {
            if (dragging is Component { IsAlive: true })
            {
                try
                {
                    dragging.OnDrag(point);
                }
                catch (Exception ex) when (world.Swallow(ex, dragging as EngineObject, "drag"))
                {
                }
            }

            return press;
        }

        if (press.Ui is not { } ui || Vector2.Distance(press.Point, point) < DragThreshold || FindDragHandler(ui.GameObject) is not { } handler)
        {
            return press;
        }

        // The press becomes a drag: the element under it lets go without a click.
        if (ui.GameObject is { alive: true })
        {
            try
            {
                ui.OnPointerUp(point, false);
            }
            catch (Exception ex) when (world.Swallow(ex, ui as EngineObject, "pointer up"))
            {
            }
        }

        try
        {
            handler.OnBeginDrag(press.Point);
            handler.OnDrag(point);
        }
        catch (Exception ex) when (world.Swallow(ex, handler as EngineObject, "drag"))
        {
        }

        return press with { Ui = null, Drag = handler };
    }

    private static IDragHandler? FindDragHandler(GameObject? go)
    {
        for (var t = go?.transform; t is not null; t = t.parent)
        {
            var components = t.gameObject.components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is IDragHandler handler && components[i] is Behaviour { IsActiveAndEnabled: true })
                {
                    return handler;
                }
            }
        }

        return null;
    }

    private void Release(Press press, Vector2 point)
    {
        PointerReleasedThisFrame = true;
        if (press.Drag is { } dragging)
        {
            if (dragging is Component { IsAlive: true })
            {
                try
                {
                    dragging.OnEndDrag(point);
                }
                catch (Exception ex) when (world.Swallow(ex, dragging as EngineObject, "drag"))
                {
                }
            }
        }
        else if (press.Ui is { } ui)
        {
            if (ui.GameObject is { alive: true })
            {
                // A direct tap has no point; it counts as released over the element.
                var inside = ui.BlocksTaps && ui.GameObject.ActiveInHierarchy
                    && (press.Direct || (ui.ContainsScreenPoint(point) && !ScrolledOutAt(ui.GameObject, point)));
                try
                {
                    ui.OnPointerUp(point, inside);
                }
                catch (Exception ex) when (world.Swallow(ex, ui as EngineObject, "pointer up"))
                {
                }
            }
        }
        else if (press.Tap is { alive: true } tap)
        {
            try
            {
                tap.InvokeTapUp();
            }
            catch (Exception ex) when (world.Swallow(ex, tap, "OnTapUp"))
            {
            }
        }
    }

    // Every interface element of the world, in hierarchy order, into the reused list.
    private void CollectInterfaceTargets()
    {
        interfaceHits.Clear();
        world.Objects.Visit(interfaceHits, static (go, list) =>
        {
            var components = go.components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is IInterfaceHitTarget target)
                {
                    list.Add(target);
                }
            }

            return false;
        });

        world.Objects.EnsureOrder();
    }

    // Higher sorting order draws on top; of equal ones, the later in the hierarchy.
    private static bool IsAbove(IInterfaceHitTarget target, IInterfaceHitTarget? best) =>
        best is null
        || target.SortingOrder > best.SortingOrder
        || (target.SortingOrder == best.SortingOrder && target.GameObject.order >= best.GameObject.order);

    /// <summary>The topmost blocking interface element under the point, or null; content scrolled out of its window there does not count.</summary>
    public IInterfaceHitTarget? HitInterface(Vector2 screenPoint)
    {
        CollectInterfaceTargets();
        IInterfaceHitTarget? best = null;
        for (var i = 0; i < interfaceHits.Count; i++)
        {
            var target = interfaceHits[i];
            if (!target.BlocksTaps || !target.ContainsScreenPoint(screenPoint))
            {
                continue;
            }

            if (IsAbove(target, best) && !ScrolledOutAt(target.GameObject, screenPoint))
            {
                best = target;
            }
        }

        interfaceHits.Clear();
        return best;
    }

    /// <summary>
    /// The topmost blocking interface element anywhere on the screen (the one a tap would reach where it shows,
    /// were nothing above it), among those <paramref name="include"/> accepts, or null when none shows; content
    /// scrolled wholly out of its window does not count.
    /// </summary>
    public IInterfaceHitTarget? TopInterface(Func<IInterfaceHitTarget, bool>? include = null)
    {
        CollectInterfaceTargets();
        IInterfaceHitTarget? best = null;
        for (var i = 0; i < interfaceHits.Count; i++)
        {
            var target = interfaceHits[i];
            if (!target.BlocksTaps)
            {
                continue;
            }

            if (IsAbove(target, best)
                && ShowsOnScreen(target)
                && (include is null || include(target)))
            {
                best = target;
            }
        }

        interfaceHits.Clear();
        return best;
    }

    private bool ShowsOnScreen(IInterfaceHitTarget target)
    {
        var rect = RectOf(target);
        if (rect is null)
        {
            return true;
        }

        var (min, max) = ScreenBox(rect);
        if (max.X < 0 || max.Y < 0 || min.X > Screen.ScreenWidth || min.Y > Screen.ScreenHeight)
        {
            return false;
        }

        for (var t = target.GameObject.transform; t is not null; t = t.parent)
        {
            var components = t.gameObject.components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is ScrollView { Window: { } window } scroll && !ReferenceEquals(window, rect) && scroll.HoldsInContent(target.GameObject))
                {
                    var (wMin, wMax) = ScreenBox(window);
                    if (max.X < wMin.X || max.Y < wMin.Y || min.X > wMax.X || min.Y > wMax.Y)
                    {
                        return false;
                    }
                }
            }
        }

        return true;
    }

    private static UiRect? RectOf(IInterfaceHitTarget target) => target switch
    {
        UiRect rect => rect,
        Selectable selectable => selectable.Rect,
        _ => target.GameObject.GetComponent<UiRect>(),
    };

    // The rect's corners in screen pixels.
    private (Vector2 Min, Vector2 Max) ScreenBox(UiRect rect)
    {
        var c = rect.WorldCenter;
        var half = rect.WorldSize * 0.5f;
        var canvas = rect.Canvas;
        Vector2 ToScreen(Vector2 p) => canvas is not null ? canvas.SpaceToScreen(p) : Canvas.CanvasToScreen(p, new Vector2(Screen.ScreenWidth, Screen.ScreenHeight));
        var a = ToScreen(c - half);
        var b = ToScreen(c + half);
        return (Vector2.Min(a, b), Vector2.Max(a, b));
    }

    /// <summary>Whether the element lies in a scroll view's content and the point falls outside that view's window (or an enclosing one).</summary>
    private static bool ScrolledOutAt(GameObject go, Vector2 screenPoint)
    {
        for (var t = go.transform; t is not null; t = t.parent)
        {
            var components = t.gameObject.components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is ScrollView { Window: { } window } scroll && scroll.HoldsInContent(go) && !window.ContainsScreenPoint(screenPoint))
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>The tap target that a tap at this world point reaches, or null.</summary>
    public TapTarget? HitWorld(Vector2 worldPoint)
    {
        colliderHits.Clear();
        world.Objects.Visit(colliderHits, static (go, list) =>
        {
            var components = go.components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Collider2D { enabled: true } collider)
                {
                    list.Add(collider);
                }
            }

            return false;
        });

        world.Objects.EnsureOrder();
        Collider2D? best = null;
        var bestZ = 0f;
        for (var i = 0; i < colliderHits.Count; i++)
        {
            var collider = colliderHits[i];
            if (!collider.Contains(worldPoint))
            {
                continue;
            }

            var z = collider.Transform.Position.Z;
            if (best is null || z < bestZ || (z == bestZ && collider.gameObject.order >= best.gameObject.order))
            {
                best = collider;
                bestZ = z;
            }
        }

        colliderHits.Clear();
        return best is null ? null : NearestTapTarget(best.gameObject);
    }

    private static IInterfaceHitTarget? FindInterfaceOn(GameObject go)
    {
        var components = go.components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is IInterfaceHitTarget target)
            {
                return target;
            }
        }

        return null;
    }

    private static TapTarget? NearestTapTarget(GameObject go)
    {
        for (var t = go.transform; t is not null; t = t.parent)
        {
            var components = t.gameObject.components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is TapTarget target)
                {
                    return target.IsActiveAndEnabled ? target : null;
                }
            }
        }

        return null;
    }

    internal void EndFrame()
    {
        PointerPressedThisFrame = false;
        PointerReleasedThisFrame = false;
        BackReleasedThisFrame = false;
    }

    private enum PointerEventKind
    {
        Down,
        Up,
        Move,
        Back,
        Text,
        Backspace,
        Enter,
    }

    private readonly record struct PointerEvent(PointerEventKind Kind, int PointerId, Vector2 Point, GameObject? Direct, bool AutoRelease, string? Text = null);

    private readonly record struct Press(int PointerId, Vector2 Point, long Frame, bool AutoRelease, bool Direct, IInterfaceHitTarget? Ui, TapTarget? Tap)
    {
        public IDragHandler? Drag { get; init; }
    }
}
