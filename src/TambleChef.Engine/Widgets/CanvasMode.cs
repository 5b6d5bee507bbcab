namespace TambleChef.Engine.Widgets;

public enum CanvasMode
{
    /// <summary>Drawn over everything, in the 1920 x 1080 interface frame.</summary>
    Overlay,

    /// <summary>Placed in the world like any other object (for instance "CanvasWorld" in a level).</summary>
    World,
}
