using System.Numerics;

namespace TambleChef.Engine.Input;

/// <summary>A world tap area. Only enabled colliders on active objects take taps; the smallest world z wins.</summary>
public abstract class Collider2D : Objects.Behaviour
{
    /// <summary>Centre offset in the object's local space (scaled with it).</summary>
    public Vector2 Offset { get; set; }

    /// <summary>Size in local units (scaled with the object).</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>Centre of the area in world space.</summary>
    public Vector2 WorldCenter
    {
        get
        {
            var t = Transform;
            var position = t.Position;
            var scale = t.LossyScale;
            return new Vector2(position.X + (Offset.X * scale.X), position.Y + (Offset.Y * scale.Y));
        }
    }

    /// <summary>World size of the area (absolute).</summary>
    public Vector2 WorldSize
    {
        get
        {
            var scale = Transform.LossyScale;
            return new Vector2(MathF.Abs(Size.X * scale.X), MathF.Abs(Size.Y * scale.Y));
        }
    }

    public abstract bool Contains(Vector2 worldPoint);
}
