namespace TambleChef.Engine.View;

/// <summary>A rectangle of the reference frame (top left, y down).</summary>
public readonly record struct ViewBox(float X, float Y, float W, float H)
{
    /// <summary>The part of this box inside <paramref name="window"/>; empty (zero width or height) when they do not meet.</summary>
    public ViewBox Intersect(ViewBox window)
    {
        // Edges as sums, not properties, so the box is written out as its four numbers alone.
        var x = MathF.Max(X, window.X);
        var y = MathF.Max(Y, window.Y);
        var w = MathF.Max(0, MathF.Min(X + W, window.X + window.W) - x);
        var h = MathF.Max(0, MathF.Min(Y + H, window.Y + window.H) - y);
        return new ViewBox(x, y, w, h);
    }

    /// <summary>Whether the two boxes share some area (touching edges do not count).</summary>
    public bool Overlaps(ViewBox other) =>
        X < other.X + other.W && other.X < X + W && Y < other.Y + other.H && other.Y < Y + H;
}
