namespace TambleChef.Engine;

/// <summary>The fixed phases of one frame, in the order they run.</summary>
public enum FramePhase
{
    /// <summary>Outside a frame.</summary>
    None = 0,
    Clocks = 1,
    MainThread = 2,
    AppEvents = 3,
    SceneOperations = 4,
    Start = 5,
    Input = 6,
    Update = 7,
    Routines = 8,
    DelayedCalls = 9,
    Tweens = 10,
    Animation = 11,
    EndOfFrame = 12,
}
