namespace TambleChef.Engine.View;

/// <summary>A rectangle of the reference frame (top left, y down).</summary>
public readonly record struct ViewBox(float X, float Y, float W, float H)
{
    public float Right => X + W;
    public float Bottom => Y + H;

    /// <summary>The part of this box inside <paramref name="window"/>; empty (zero width or height) when they do not meet.</summary>
    public ViewBox Intersect(ViewBox window)
    {
        var x = MathF.Max(X, window.X);
        var y = MathF.Max(Y, window.Y);
        var w = MathF.Max(0, MathF.Min(Right, window.Right) - x);
        var h = MathF.Max(0, MathF.Min(Bottom, window.Bottom) - y);
        return new ViewBox(x, y, w, h);
    }
}
