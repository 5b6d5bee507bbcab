using System.Numerics;
using TambleChef.Engine.Input;
using TambleChef.Engine.Objects;

namespace TambleChef.Engine.Widgets;

/// <summary>
/// The layout of an interface element: its anchored position (the local x and y, relative to the parent's
/// centre, y up) and its size in interface units. An overlay canvas spans the 1920 x 1080 reference frame.
/// A rect marked <see cref="BlocksTaps"/> swallows taps in the interface hit test; on an object with a
/// button (or other tappable widget) the rect hands the tap to it.
/// </summary>
public sealed class UiRect : Component, IInterfaceHitTarget
{
    /// <summary>Local x and y of the transform; setting it keeps the local z.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            var p = Transform.LocalPosition;
            return new Vector2(p.X, p.Y);
        }
        set
        {
            var p = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(value.X, value.Y, p.Z);
        }
    }

    private Vector2 size = new(100, 100);

    /// <summary>Width and height in interface units (before scale).</summary>
    public Vector2 Size
    {
        get => size;
        set => SetShown(ref size, value);
    }

    public float Width
    {
        get => Size.X;
        set => Size = new Vector2(value, Size.Y);
    }

    public float Height
    {
        get => Size.Y;
        set => Size = new Vector2(Size.X, value);
    }

    private bool blocksTaps;

    /// <summary>Swallows taps that land on it (dimmed layers, pop-up backgrounds), so nothing under it is reached.</summary>
    public bool BlocksTaps
    {
        get => blocksTaps;
        set => SetShown(ref blocksTaps, value);
    }

    private Vector2 pivot = new(0.5f, 0.5f);

    /// <summary>
    /// The point of the rect its anchored position places: (0, 0) bottom left, (1, 1) top right, the centre by
    /// default. Children are placed from it too.
    /// </summary>
    public Vector2 Pivot
    {
        get => pivot;
        set => SetShown(ref pivot, value);
    }

    /// <summary>Centre in the space of the root transform (canvas units for an overlay canvas at the origin).</summary>
    public Vector2 WorldCenter => CenterAt(Transform.Position, Transform.LossyScale);

    /// <summary>Size after the scales of the transform chain (a negative scale flips, it does not shrink).</summary>
    public Vector2 WorldSize => SizeAt(Transform.LossyScale);

    /// <summary>The centre for a transform at this world position and scale (the view carries them down its walk).</summary>
    internal Vector2 CenterAt(Vector3 position, Vector3 scale)
    {
        if (Pivot.X == 0.5f && Pivot.Y == 0.5f)
        {
            return new Vector2(position.X, position.Y);
        }

        return new Vector2(position.X + (0.5f - Pivot.X) * Size.X * scale.X, position.Y + (0.5f - Pivot.Y) * Size.Y * scale.Y);
    }

    internal Vector2 SizeAt(Vector3 scale) => new(Size.X * MathF.Abs(scale.X), Size.Y * MathF.Abs(scale.Y));

    /// <summary>True when the point (same space as <see cref="WorldCenter"/>) lies inside the rect, edges included.</summary>
    public bool Contains(Vector2 point)
    {
        var c = WorldCenter;
        var half = WorldSize * 0.5f;
        return MathF.Abs(point.X - c.X) <= half.X && MathF.Abs(point.Y - c.Y) <= half.Y;
    }

    /// <summary>The nearest canvas up the tree, or null.</summary>
    public Canvas? Canvas => GetComponentInParent<Canvas>();

    /// <summary>True when the screen point (pixels, origin bottom left, y up) falls inside the rect.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        if (!IsAlive)
        {
            return false;
        }

        var canvas = Canvas;
        var point = canvas is not null
            ? canvas.ScreenToSpace(screenPoint)
            : Canvas.ScreenToCanvas(screenPoint, new Vector2(World.Input.Screen.ScreenWidth, World.Input.Screen.ScreenHeight));
        return Contains(point);
    }

    /// <summary>Draw order of its canvas (overlays above world canvases), raised by the draw layers above it.</summary>
    public int SortingOrder => DrawLayer.OrderOf(Transform);

    bool IInterfaceHitTarget.BlocksTaps
        => IsAlive && GameObject.ActiveInHierarchy && (BlocksTaps || GetComponent<Selectable>() is { IsActiveAndEnabled: true });

    void IInterfaceHitTarget.OnPointerDown(Vector2 screenPoint) => (GetComponent<Selectable>() as IInterfaceHitTarget)?.OnPointerDown(screenPoint);

    void IInterfaceHitTarget.OnPointerUp(Vector2 screenPoint, bool inside)
        => (GetComponent<Selectable>() as IInterfaceHitTarget)?.OnPointerUp(screenPoint, inside);
}
