using System.Numerics;
using TambleChef.Engine.Objects;

namespace TambleChef.Engine.Widgets;

/// <summary>Root of interface elements: an overlay in the reference frame, or a surface placed in the world.</summary>
public sealed class Canvas : Behaviour
{
    /// <summary>The interface reference frame (landscape).</summary>
    public static readonly Vector2 ReferenceSize = new(1920, 1080);

    public CanvasMode Mode { get; set; } = CanvasMode.Overlay;

    public bool IsOverlay => Mode == CanvasMode.Overlay;

    /// <summary>Higher orders draw on top and are hit first.</summary>
    public int SortOrder { get; set; }

    /// <summary>
    /// Maps a screen pixel (origin top left, y down) to overlay canvas units (origin at the centre, y up). The
    /// frame is fitted by height, so a wider screen shows more width and a narrower one less.
    /// </summary>
    public static Vector2 ScreenToCanvas(Vector2 screenPixel, Vector2 screenSize)
    {
        var scale = screenSize.Y > 0 ? screenSize.Y / ReferenceSize.Y : 1f;
        return new Vector2((screenPixel.X - screenSize.X * 0.5f) / scale, (screenSize.Y * 0.5f - screenPixel.Y) / scale);
    }

    /// <summary>The inverse of <see cref="ScreenToCanvas"/>.</summary>
    public static Vector2 CanvasToScreen(Vector2 canvasPoint, Vector2 screenSize)
    {
        var scale = screenSize.Y > 0 ? screenSize.Y / ReferenceSize.Y : 1f;
        return new Vector2(canvasPoint.X * scale + screenSize.X * 0.5f, screenSize.Y * 0.5f - canvasPoint.Y * scale);
    }
}
