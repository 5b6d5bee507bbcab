namespace TambleChef.Engine.Timing;

/// <summary>The clocks of one world, advanced at the start of each frame.</summary>
public sealed class WorldClock
{
    /// <summary>Game delta is capped so a stall does not turn into a jump of game time.</summary>
    public const double MaxGameDelta = 0.05;

    internal double gameTime;
    internal double realTime;
    internal float deltaTime;
    internal float realDeltaTime;
    internal long frameCount;
    internal float scale = 1f;
    internal float pendingScale = 1f;
    private readonly TimeProvider timeProvider;

    internal WorldClock(TimeProvider timeProvider)
    {
        this.timeProvider = timeProvider;
    }

    /// <summary>Scaled seconds since the world started; stands still at scale 0.</summary>
    public double GameTime => gameTime;

    /// <summary>Unscaled seconds since the world started.</summary>
    public double RealTime => realTime;

    /// <summary>This frame's game delta: min(real delta, 0.05) times the scale the frame started with.</summary>
    public float DeltaTime => deltaTime;

    public float RealDeltaTime => realDeltaTime;

    public long FrameCount => frameCount;

    /// <summary>The time scale; a value set during a frame takes effect at the next frame.</summary>
    public float Scale
    {
        get => pendingScale;
        set => pendingScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>The scale the current frame runs with.</summary>
    public float FrameScale => scale;

    public TimeProvider TimeProvider => timeProvider;

    public DateTime UtcNow => timeProvider.GetUtcNow().UtcDateTime;

    public DateTime LocalNow => timeProvider.GetLocalNow().DateTime;

    internal void Advance(double realDelta)
    {
        if (realDelta < 0 || double.IsNaN(realDelta))
        {
            realDelta = 0;
        }

        scale = pendingScale;
        realDeltaTime = (float)realDelta;
        realTime += realDelta;
        deltaTime = (float)(Math.Min(realDelta, MaxGameDelta) * scale);
        gameTime += deltaTime;
        frameCount++;
    }
}
