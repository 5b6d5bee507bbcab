using System.Numerics;
using TambleChef.Engine.Input;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;

namespace TambleChef.Engine.Widgets;

/// <summary>
/// A window (the viewport) on content larger than it, moved by dragging: a press anywhere on the viewport or on an
/// element of the content that travels past the drag threshold drags the content, without clicking what it was
/// pressed on. Let go, the content glides on and slows down (inertia), and springs back inside its ends (elastic).
/// Every change of the content's place, dragged, gliding or set by code, raises <see cref="OnValueChanged"/> once per
/// frame with the normalised position: 0 with the content's left (bottom) end at the viewport's, 1 with its right
/// (top) end at the viewport's, outside 0..1 while stretched past an end. Glide and spring count real time.
/// The viewport masks the content: what lies outside it is left out of the view and takes no taps. The content is
/// expected under the scroll view's own object (viewport and content are its rect and a child of it, or below).
/// </summary>
public sealed class ScrollView : Behaviour, IInterfaceHitTarget, IDragHandler
{
    private const float SettleDistance = 0.5f;
    private const float StopSpeed = 1f;

    private List<Action<Vector2>> changeListeners = new();
    private Vector2 dragStartPointer;
    private Vector2 dragStartContent;
    private Vector2 lastPosition;
    private bool hasLastPosition;

    /// <summary>What moves; a child of the viewport.</summary>
    public UiRect? Content { get; set; }

    /// <summary>The window; the scroll view's own rect when unset.</summary>
    public UiRect? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; }

    public ScrollMovement Movement { get; set; } = ScrollMovement.Elastic;

    /// <summary>Seconds the spring takes, roughly, to bring stretched content back.</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>The share of its speed the gliding content keeps after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Speed of the content in its parent's units per second.</summary>
    public Vector2 Velocity { get; set; }

    public bool Dragging { get; private set; }

    public UiEvent<Vector2> OnValueChanged => new(changeListeners);

    private UiRect? ViewRect => Viewport ?? GetComponent<UiRect>();

    /// <summary>
    /// The window its content is seen through: content outside it is neither drawn nor tapped (nested windows clip
    /// by each enclosing one). Null while there is no content or no viewport.
    /// </summary>
    internal UiRect? Window => Content is { IsAlive: true } && ViewRect is { IsAlive: true } view ? view : null;

    /// <summary>Whether <paramref name="go"/> is the content or lies under it.</summary>
    internal bool HoldsInContent(GameObject go)
    {
        if (Content is not { } content)
        {
            return false;
        }

        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t, content.Transform))
            {
                return true;
            }
        }

        return false;
    }

    public Vector2 NormalizedPosition
    {
        get => new(Normalized(0), Normalized(1));
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    /// <summary>The horizontal normalised position; set, it is held within 0..1.</summary>
    public float HorizontalNormalizedPosition
    {
        get => Normalized(0);
        set => SetNormalized(0, value);
    }

    public float VerticalNormalizedPosition
    {
        get => Normalized(1);
        set => SetNormalized(1, value);
    }

    /// <summary>Stops the glide where the content is.</summary>
    public void StopMovement() => Velocity = Vector2.Zero;

    /// <summary>
    /// Moves the content the least way, along the axes it scrolls, that brings these rects of it whole inside the
    /// window (the first one alone, when together they do not fit), within the content's ends; a glide stops.
    /// Rects outside the content are left out. Returns whether the content moved.
    /// </summary>
    public bool BringIntoView(params UiRect?[] targets)
    {
        if (Content is not { } content || ViewRect is not { } view)
        {
            return false;
        }

        var held = targets.Where(t => t is { IsAlive: true } && HoldsInContent(t.GameObject)).Select(t => t!).ToList();
        if (held.Count == 0)
        {
            return false;
        }

        var delta = Vector2.Zero;
        for (var axis = 0; axis < 2; axis++)
        {
            if (!Scrolls(axis))
            {
                continue;
            }

            var (vMin, vSize) = Bounds(view, axis);
            var (min, max) = Span(held, axis);
            if (max - min > vSize)
            {
                (min, max) = Span(held.Take(1), axis);
            }

            var d = min < vMin ? vMin - min : max > vMin + vSize ? vMin + vSize - max : 0;
            // Never past the content's ends, where the spring would pull it back.
            var (cMin, cSize) = Bounds(content, axis);
            if (cSize > vSize)
            {
                d = Math.Min(Math.Max(d, vMin + vSize - (cMin + cSize)), Math.Max(0, vMin - cMin));
            }

            Set(ref delta, axis, d);
        }

        StopMovement();
        if (delta == Vector2.Zero)
        {
            return false;
        }

        content.AnchoredPosition += SpaceToLocal(delta);
        return true;
    }

    private static (float Min, float Max) Span(IEnumerable<UiRect> rects, int axis)
    {
        float min = float.MaxValue, max = float.MinValue;
        foreach (var r in rects)
        {
            var (m, size) = Bounds(r, axis);
            min = Math.Min(min, m);
            max = Math.Max(max, m + size);
        }

        return (min, max);
    }

    // ---- dragging

    public void OnBeginDrag(Vector2 screenPoint)
    {
        if (!IsActiveAndEnabled || Content is null)
        {
            return;
        }

        Dragging = true;
        Velocity = Vector2.Zero;
        dragStartPointer = ToSpace(screenPoint);
        dragStartContent = Content.AnchoredPosition;
    }

    public void OnDrag(Vector2 screenPoint)
    {
        if (!Dragging || Content is not { } content)
        {
            return;
        }

        var moved = SpaceToLocal(ToSpace(screenPoint) - dragStartPointer);
        var position = dragStartContent + Axes(moved);
        var offset = Offset(position - content.AnchoredPosition);
        if (Movement != ScrollMovement.Unrestricted)
        {
            position += offset;
        }

        if (Movement == ScrollMovement.Elastic && ViewRect is { } view)
        {
            var viewSize = SpaceToLocal(view.WorldSize);
            if (offset.X != 0)
            {
                position.X -= Stretch(offset.X, viewSize.X);
            }

            if (offset.Y != 0)
            {
                position.Y -= Stretch(offset.Y, viewSize.Y);
            }
        }

        content.AnchoredPosition = position;
    }

    public void OnEndDrag(Vector2 screenPoint)
    {
        _ = screenPoint;
        Dragging = false;
    }

    // ---- gliding and springing back, and the value event

    protected override void Update()
    {
        if (Content is not { } content)
        {
            return;
        }

        var dt = Time.RealDeltaTime;
        var position = content.AnchoredPosition;
        if (!Dragging && dt > 0)
        {
            var offset = Offset(Vector2.Zero);
            var velocity = Velocity;
            for (var axis = 0; axis < 2; axis++)
            {
                if (!Scrolls(axis))
                {
                    Set(ref velocity, axis, 0);
                    continue;
                }

                var o = Get(offset, axis);
                var v = Get(velocity, axis);
                var p = Get(position, axis);
                if (Movement == ScrollMovement.Elastic && o != 0)
                {
                    var target = p + o;
                    p = SmoothTowards(p, target, ref v, Elasticity, dt);
                    if (MathF.Abs(target - p) < SettleDistance)
                    {
                        p = target;
                        v = 0;
                    }
                }
                else if (Inertia && v != 0)
                {
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < StopSpeed)
                    {
                        v = 0;
                    }

                    p += v * dt;
                }
                else
                {
                    v = 0;
                }

                Set(ref position, axis, p);
                Set(ref velocity, axis, v);
            }

            Velocity = velocity;
            if (Movement == ScrollMovement.Clamped)
            {
                position += Offset(position - content.AnchoredPosition);
            }

            if (position != content.AnchoredPosition)
            {
                content.AnchoredPosition = position;
            }
        }

        if (Dragging && Inertia && dt > 0 && hasLastPosition)
        {
            var speed = (position - lastPosition) / dt;
            Velocity = Vector2.Lerp(Velocity, speed, Math.Min(1f, dt * 10));
        }

        if (!hasLastPosition || position != lastPosition)
        {
            var first = !hasLastPosition;
            hasLastPosition = true;
            lastPosition = position;
            if (!first)
            {
                new UiEvent<Vector2>(changeListeners).Invoke(NormalizedPosition);
            }
        }
    }

    // ---- geometry: content and viewport bounds in the space of the rects' centres

    private float Normalized(int axis)
    {
        if (Content is not { } content || ViewRect is not { } view)
        {
            return 0;
        }

        var (cMin, cSize) = Bounds(content, axis);
        var (vMin, vSize) = Bounds(view, axis);
        if (cSize <= vSize)
        {
            return vMin > cMin ? 1 : 0;
        }

        return (vMin - cMin) / (cSize - vSize);
    }

    private void SetNormalized(int axis, float value)
    {
        if (Content is not { } content || ViewRect is not { } view || float.IsNaN(value))
        {
            return;
        }

        var (cMin, cSize) = Bounds(content, axis);
        var (vMin, vSize) = Bounds(view, axis);
        var travel = cSize - vSize;
        if (travel <= 0)
        {
            return;
        }

        var target = vMin - Math.Clamp(value, 0f, 1f) * travel;
        var delta = new Vector2(axis == 0 ? target - cMin : 0, axis == 1 ? target - cMin : 0);
        content.AnchoredPosition += SpaceToLocal(delta);
    }

    /// <summary>How far the content, moved by <paramref name="localDelta"/>, must go back to sit within its ends.</summary>
    private Vector2 Offset(Vector2 localDelta)
    {
        if (Content is not { } content || ViewRect is not { } view)
        {
            return Vector2.Zero;
        }

        var spaceDelta = LocalToSpace(localDelta);
        var offset = Vector2.Zero;
        for (var axis = 0; axis < 2; axis++)
        {
            if (!Scrolls(axis))
            {
                continue;
            }

            var (cMin, cSize) = Bounds(content, axis);
            var (vMin, vSize) = Bounds(view, axis);
            var min = cMin + Get(spaceDelta, axis);
            var max = min + cSize;
            var vMax = vMin + vSize;
            float o = 0;
            if (cSize <= vSize)
            {
                o = min < vMin ? vMin - min : max > vMax ? vMax - max : 0;
            }
            else
            {
                o = min > vMin ? vMin - min : max < vMax ? vMax - max : 0;
            }

            Set(ref offset, axis, o);
        }

        return SpaceToLocal(offset);
    }

    private static (float Min, float Size) Bounds(UiRect rect, int axis)
    {
        var center = Get(rect.WorldCenter, axis);
        var size = Get(rect.WorldSize, axis);
        return (center - size / 2, size);
    }

    private bool Scrolls(int axis) => axis == 0 ? Horizontal : Vertical;

    private Vector2 Axes(Vector2 v) => new(Horizontal ? v.X : 0, Vertical ? v.Y : 0);

    private Vector2 ParentScale()
    {
        var parent = Content?.Transform.Parent;
        if (parent is null)
        {
            return Vector2.One;
        }

        var s = parent.LossyScale;
        return new Vector2(s.X == 0 ? 1 : s.X, s.Y == 0 ? 1 : s.Y);
    }

    private Vector2 SpaceToLocal(Vector2 space) => space / ParentScale();

    private Vector2 LocalToSpace(Vector2 local) => local * ParentScale();

    private Vector2 ToSpace(Vector2 screenPoint)
    {
        var canvas = ViewRect?.Canvas;
        if (canvas is not null)
        {
            return canvas.ScreenToSpace(screenPoint);
        }

        var screen = World.Input.Screen;
        return Canvas.ScreenToCanvas(screenPoint, new Vector2(screen.ScreenWidth, screen.ScreenHeight));
    }

    /// <summary>How far content pulled <paramref name="overStretch"/> past an end shows: less and less the further it is pulled.</summary>
    private static float Stretch(float overStretch, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretch) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretch);

    /// <summary>A critically damped spring towards the target.</summary>
    private static float SmoothTowards(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = Math.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * decay;
        var result = target + (change + temp) * decay;
        if ((target - current > 0) == (result > target))
        {
            result = target;
            velocity = 0;
        }

        return result;
    }

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    private static void Set(ref Vector2 v, int axis, float value)
    {
        if (axis == 0)
        {
            v.X = value;
        }
        else
        {
            v.Y = value;
        }
    }

    // ---- hit test: a press on the viewport's empty parts starts a drag too

    bool IInterfaceHitTarget.BlocksTaps => IsActiveAndEnabled && ViewRect is { IsAlive: true } view && view.GameObject.ActiveInHierarchy;

    int IInterfaceHitTarget.SortingOrder => ViewRect is { } view ? DrawLayer.OrderOf(view.Transform) : 0;

    bool IInterfaceHitTarget.ContainsScreenPoint(Vector2 screenPoint) => ViewRect?.ContainsScreenPoint(screenPoint) ?? false;

    void IInterfaceHitTarget.OnPointerDown(Vector2 screenPoint) => StopMovement();

    void IInterfaceHitTarget.OnPointerUp(Vector2 screenPoint, bool inside)
    {
    }

    protected override void OnDisable()
    {
        Dragging = false;
        Velocity = Vector2.Zero;
    }
}
