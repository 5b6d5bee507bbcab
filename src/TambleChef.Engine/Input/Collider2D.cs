using System.Numerics;
using TambleChef.Engine.Objects;

namespace TambleChef.Engine.Input;

/// <summary>A world tap area. Only enabled colliders on active objects take taps; the smallest world z wins.</summary>
public abstract class Collider2D : Objects.Behaviour
{
    private Vector2 offset;

    /// <summary>Centre offset in the object's local space (scaled with it).</summary>
    public Vector2 Offset
    {
        get => offset;
        set => SetShown(ref offset, value);
    }

    private Vector2 size = Vector2.One;

    /// <summary>Size in local units (scaled with the object).</summary>
    public Vector2 Size
    {
        get => size;
        set => SetShown(ref size, value);
    }

    /// <summary>Centre of the area in world space.</summary>
    public Vector2 WorldCenter => CenterAt(Transform.Position, Transform.LossyScale);

    /// <summary>World size of the area (absolute).</summary>
    public Vector2 WorldSize => SizeAt(Transform.LossyScale);

    /// <summary>The centre for a transform at this world position and scale (the view carries them down its walk).</summary>
    internal Vector2 CenterAt(Vector3 position, Vector3 scale) => new(position.X + (Offset.X * scale.X), position.Y + (Offset.Y * scale.Y));

    internal Vector2 SizeAt(Vector3 scale) => new(MathF.Abs(Size.X * scale.X), MathF.Abs(Size.Y * scale.Y));

    public abstract bool Contains(Vector2 worldPoint);
}
