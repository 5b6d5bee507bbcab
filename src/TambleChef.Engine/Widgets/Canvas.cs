using System.Numerics;
using TambleChef.Engine.Objects;

namespace TambleChef.Engine.Widgets;

/// <summary>
/// Root of interface elements: an overlay in the 1920 x 1080 reference frame, or a surface placed in the world.
/// Children of an overlay canvas are laid out in canvas units (origin at the canvas's position, y up), scaled by
/// the canvas's own transform.
/// </summary>
public sealed class Canvas : Behaviour
{
    /// <summary>The interface reference frame (landscape).</summary>
    public static readonly Vector2 ReferenceSize = new(1920, 1080);

    // Overlays draw over every world canvas whatever their sort orders.
    private const int OverlayLayer = 1 << 20;

    private CanvasMode mode = CanvasMode.Overlay;

    public CanvasMode Mode
    {
        get => mode;
        set => SetShown(ref mode, value);
    }

    public bool IsOverlay => Mode == CanvasMode.Overlay;

    private int sortOrder;

    /// <summary>Higher orders draw on top and are hit first.</summary>
    public int SortOrder
    {
        get => sortOrder;
        set => SetShown(ref sortOrder, value);
    }

    /// <summary>Draw and hit order across canvases: overlays above world canvases, then by sort order.</summary>
    public int DrawOrder => (IsOverlay ? OverlayLayer : 0) + SortOrder;

    /// <summary>
    /// Maps a screen point (pixels, origin bottom left, y up) to overlay canvas units (origin at the centre, y up).
    /// The frame is fitted by height, so a wider screen shows more width and a narrower one less.
    /// </summary>
    public static Vector2 ScreenToCanvas(Vector2 screenPoint, Vector2 screenSize)
    {
        var scale = screenSize.Y > 0 ? screenSize.Y / ReferenceSize.Y : 1f;
        return (screenPoint - screenSize * 0.5f) / scale;
    }

    /// <summary>The inverse of <see cref="ScreenToCanvas"/>.</summary>
    public static Vector2 CanvasToScreen(Vector2 canvasPoint, Vector2 screenSize)
    {
        var scale = screenSize.Y > 0 ? screenSize.Y / ReferenceSize.Y : 1f;
        return canvasPoint * scale + screenSize * 0.5f;
    }

    /// <summary>Where a screen point lies in the space of transforms (the space of <see cref="UiRect.WorldCenter"/>).</summary>
    public Vector2 ScreenToSpace(Vector2 screenPoint)
    {
        var screen = World.Input.Screen;
        if (!IsOverlay)
        {
            return screen.ScreenToWorld(screenPoint);
        }

        var local = ScreenToCanvas(screenPoint, new Vector2(screen.ScreenWidth, screen.ScreenHeight));
        var p = Transform.Position;
        var s = Transform.LossyScale;
        return new Vector2(p.X + s.X * local.X, p.Y + s.Y * local.Y);
    }

    /// <summary>The inverse of <see cref="ScreenToSpace"/>.</summary>
    public Vector2 SpaceToScreen(Vector2 point)
    {
        var screen = World.Input.Screen;
        if (!IsOverlay)
        {
            return screen.WorldToScreen(point);
        }

        var p = Transform.Position;
        var s = Transform.LossyScale;
        var local = new Vector2(s.X == 0 ? 0 : (point.X - p.X) / s.X, s.Y == 0 ? 0 : (point.Y - p.Y) / s.Y);
        return CanvasToScreen(local, new Vector2(screen.ScreenWidth, screen.ScreenHeight));
    }
}
