using System.Numerics;

namespace TambleChef.Engine.Input;

/// <summary>
/// How screen pixels map to the world: an orthographic view centred on <see cref="WorldCenter"/> showing
/// <see cref="WorldHeight"/> units vertically. Screen origin is bottom-left, y up.
/// </summary>
public sealed class ScreenMapping
{
    public ScreenMapping(int screenWidth, int screenHeight)
    {
        ScreenWidth = Math.Max(1, screenWidth);
        ScreenHeight = Math.Max(1, screenHeight);
    }

    public int ScreenWidth { get; set; }

    public int ScreenHeight { get; set; }

    public Vector2 WorldCenter { get; set; }

    /// <summary>World units from the bottom to the top of the screen.</summary>
    public float WorldHeight { get; set; } = 10f;

    private float UnitsPerPixel => WorldHeight / ScreenHeight;

    public Vector2 ScreenToWorld(Vector2 screenPoint)
    {
        var k = UnitsPerPixel;
        return new Vector2(
            WorldCenter.X + ((screenPoint.X - (ScreenWidth * 0.5f)) * k),
            WorldCenter.Y + ((screenPoint.Y - (ScreenHeight * 0.5f)) * k));
    }

    public Vector2 WorldToScreen(Vector2 worldPoint)
    {
        var k = UnitsPerPixel;
        return new Vector2(
            ((worldPoint.X - WorldCenter.X) / k) + (ScreenWidth * 0.5f),
            ((worldPoint.Y - WorldCenter.Y) / k) + (ScreenHeight * 0.5f));
    }
}
