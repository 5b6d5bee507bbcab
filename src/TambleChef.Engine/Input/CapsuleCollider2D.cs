using System.Numerics;

namespace TambleChef.Engine.Input;

/// <summary>A capsule tap area: a rectangle with round caps along its long direction.</summary>
public sealed class CapsuleCollider2D : Collider2D
{
    public CapsuleDirection Direction { get; set; } = CapsuleDirection.Vertical;

    public override bool Contains(Vector2 worldPoint)
    {
        var center = WorldCenter;
        var size = WorldSize;
        var local = worldPoint - center;
        if (Direction == CapsuleDirection.Horizontal)
        {
            local = new Vector2(local.Y, local.X);
            size = new Vector2(size.Y, size.X);
        }

        // Vertical: radius is half the width; the straight part spans the rest of the height.
        var radius = size.X * 0.5f;
        var straight = MathF.Max(0f, (size.Y * 0.5f) - radius);
        var dy = MathF.Max(0f, MathF.Abs(local.Y) - straight);
        return (local.X * local.X) + (dy * dy) <= radius * radius;
    }
}
