namespace TambleChef.Engine.Timing;

/// <summary>The current world's clocks, read in the familiar static style.</summary>
public static class Time
{
    /// <summary>Scaled seconds since the world started.</summary>
    public static float GameTime => (float)World.Current.Clock.gameTime;

    /// <summary>This frame's game delta (scaled, capped at 0.05 s before scaling).</summary>
    public static float DeltaTime => World.Current.Clock.deltaTime;

    public static float RealTime => (float)World.Current.Clock.realTime;

    public static float RealDeltaTime => World.Current.Clock.realDeltaTime;

    public static long FrameCount => World.Current.Clock.frameCount;

    /// <summary>Global time scale; a change takes effect at the next frame.</summary>
    public static float Scale
    {
        get => World.Current.Clock.Scale;
        set => World.Current.Clock.Scale = value;
    }

    public static DateTime UtcNow => World.Current.Clock.UtcNow;

    public static DateTime LocalNow => World.Current.Clock.LocalNow;
}
