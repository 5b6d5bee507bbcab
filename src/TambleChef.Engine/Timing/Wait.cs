namespace TambleChef.Engine.Timing;

/// <summary>
/// What a routine yields. Besides these: <c>null</c> waits one frame, a <see cref="Routine"/> waits for it to end,
/// an <see cref="System.Collections.IEnumerator"/> runs as a child routine and is waited for, and any
/// <see cref="IRoutineWait"/> waits until it is done. A wait object may be reused across yields.
/// </summary>
public static class Wait
{
    /// <summary>One frame (same as yielding null).</summary>
    public static object? NextFrame => null;

    /// <summary>Seconds of game time; zero or less ends at the next frame.</summary>
    public static WaitSeconds Seconds(float seconds) => new(seconds);

    /// <summary>Seconds of real time, ignoring the time scale.</summary>
    public static WaitRealSeconds RealSeconds(float seconds) => new(seconds);

    public static WaitUntil Until(Func<bool> condition) => new(condition);

    public static WaitWhile While(Func<bool> condition) => new(condition);
}
