namespace TambleChef.Game.Appliances;

/// <summary>What one frame of the cook-burn clock did.</summary>
public enum CookStep
{
    /// <summary>Nothing moved: empty, burned, or the window is frozen.</summary>
    Idle,
    /// <summary>Still cooking; the fill is the cooking dial's.</summary>
    Cooking,
    /// <summary>The cook ran out this frame; the caller completes it with its burn window.</summary>
    Finished,
    /// <summary>The burn window runs; the fill is the burn dial's.</summary>
    Waiting,
    /// <summary>The window ran out this frame; the state is already Burned.</summary>
    Burned,
}
