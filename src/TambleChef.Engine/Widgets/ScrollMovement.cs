namespace TambleChef.Engine.Widgets;

/// <summary>What a scroll view does at the ends of its content.</summary>
public enum ScrollMovement
{
    /// <summary>The content goes wherever it is dragged.</summary>
    Unrestricted,

    /// <summary>Dragged past an end it stretches, and springs back once let go.</summary>
    Elastic,

    /// <summary>It stops at the ends.</summary>
    Clamped,
}
