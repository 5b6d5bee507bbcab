/*
 * Hit-tests a world point by its distance from the scaled centre on each axis.
 */
using System.Numerics;

namespace TambleChef.Engine.Input;

/// <summary>A rectangular tap area, axis-aligned.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public override bool Contains(Vector2 worldPoint)
    {
        var center = WorldCenter;
        var half = WorldSize * 0.5f;
        // Edges count as inside: width 2 centred on x = 5 accepts 4 through 6.
        return MathF.Abs(worldPoint.X - center.X) <= half.X && MathF.Abs(worldPoint.Y - center.Y) <= half.Y;
    }
}
