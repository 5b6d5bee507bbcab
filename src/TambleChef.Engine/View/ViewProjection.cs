using System.Numerics;

namespace TambleChef.Engine.View;

/// <summary>
/// Maps world units to the reference frame: an orthographic camera looking at <see cref="Center"/>
/// and showing <see cref="HalfHeight"/> world units above and below it. World y goes up, frame y down.
/// </summary>
public readonly record struct ViewProjection(Vector2 Center, float HalfHeight)
{
    /// <summary>100 frame pixels per world unit, centred on the origin.</summary>
    public static readonly ViewProjection Default = new(Vector2.Zero, ViewFrame.Height / 200f);

    public float PixelsPerUnit => HalfHeight > 0 ? ViewFrame.Height / (2 * HalfHeight) : 100;

    public Vector2 ToFrame(Vector2 world) =>
        new(ViewFrame.Width / 2 + (world.X - Center.X) * PixelsPerUnit,
            ViewFrame.Height / 2 - (world.Y - Center.Y) * PixelsPerUnit);

    public Vector2 ToWorld(Vector2 frame) =>
        new(Center.X + (frame.X - ViewFrame.Width / 2) / PixelsPerUnit,
            Center.Y - (frame.Y - ViewFrame.Height / 2) / PixelsPerUnit);

    /// <summary>Frame rectangle (left, top, width, height) of a world box centred at <paramref name="center"/>.</summary>
    public (float X, float Y, float W, float H) Box(Vector2 center, Vector2 size)
    {
        var c = ToFrame(center);
        var w = MathF.Abs(size.X) * PixelsPerUnit;
        var h = MathF.Abs(size.Y) * PixelsPerUnit;
        return (c.X - w / 2, c.Y - h / 2, w, h);
    }
}
