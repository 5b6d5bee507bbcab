namespace TambleChef.Engine.Input;

/// <summary>The current world's per-frame input flags, in the familiar static style.</summary>
public static class PlayerInput
{
    /// <summary>The primary pointer (any pointer) went down in this frame.</summary>
    public static bool PointerPressedThisFrame => World.Current.Input.PointerPressedThisFrame;

    public static bool PointerReleasedThisFrame => World.Current.Input.PointerReleasedThisFrame;

    /// <summary>The back key (Escape) was released in this frame.</summary>
    public static bool BackReleasedThisFrame => World.Current.Input.BackReleasedThisFrame;

    /// <summary>Several taps in one frame each reach their object.</summary>
    public static bool MultiTouch
    {
        get => World.Current.Input.MultiTouch;
        set => World.Current.Input.MultiTouch = value;
    }
}
