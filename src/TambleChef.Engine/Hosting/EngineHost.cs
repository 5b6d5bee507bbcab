using System.Numerics;
using TambleChef.Engine.Scenes;

namespace TambleChef.Engine.Hosting;

/// <summary>
/// Drives a world on its wall clock at a fixed 60 frames a second. The loop runs on the calling thread;
/// the input and app-event methods may be called from any thread (they are queued for the next frame).
/// </summary>
public sealed class EngineHost
{
    public const double FrameSeconds = 1.0 / 60.0;

    // After a long stall the loop picks up from now instead of racing to catch up.
    private const double MaxLagSeconds = 0.25;

    public EngineHost(World world)
    {
        World = world ?? throw new ArgumentNullException(nameof(world));
    }

    public World World { get; }

    public long FramesRun { get; private set; }

    /// <summary>Builds the first scene at once and makes it active.</summary>
    public Scene Boot(string firstScene)
    {
        using var _ = World.Enter();
        return World.Scenes.LoadNow(firstScene);
    }

    /// <summary>Steps frames until cancelled or the world quits. Real deltas are measured on the world's clock.</summary>
    public void Run(CancellationToken cancellation)
    {
        using var _ = World.Enter();
        var clock = World.Clock.TimeProvider;
        var started = clock.GetTimestamp();
        var last = started;
        var nextFrameAt = 0.0;
        var first = true;
        while (!cancellation.IsCancellationRequested && !World.HasQuit)
        {
            var now = clock.GetTimestamp();
            var delta = first ? FrameSeconds : clock.GetElapsedTime(last, now).TotalSeconds;
            first = false;
            last = now;
            World.Step(delta);
            FramesRun++;
            if (World.HasQuit || cancellation.IsCancellationRequested)
            {
                break;
            }

            nextFrameAt += FrameSeconds;
            var elapsed = clock.GetElapsedTime(started).TotalSeconds;
            var wait = nextFrameAt - elapsed;
            if (wait < -MaxLagSeconds)
            {
                nextFrameAt = elapsed;
                continue;
            }

            if (wait > 0)
            {
                try
                {
                    Task.Delay(TimeSpan.FromSeconds(wait), clock, cancellation).Wait(CancellationToken.None);
                }
                catch (AggregateException e) when (e.InnerException is TaskCanceledException)
                {
                    break;
                }
            }
        }
    }

    /// <summary>A tap at a screen point (reference pixels, origin bottom-left).</summary>
    public void Tap(Vector2 screenPoint) => World.MainThread.Post(() => World.Input.QueueTap(screenPoint));

    public void TapWorld(Vector2 worldPoint) => World.MainThread.Post(() => World.Input.QueueTapWorld(worldPoint));

    public void PointerDown(int pointerId, Vector2 screenPoint)
        => World.MainThread.Post(() => World.Input.QueuePointerDown(pointerId, screenPoint));

    public void PointerUp(int pointerId, Vector2 screenPoint)
        => World.MainThread.Post(() => World.Input.QueuePointerUp(pointerId, screenPoint));

    /// <summary>The back key (Escape) released.</summary>
    public void Back() => World.MainThread.Post(World.Input.QueueBack);

    public void Pause() => World.Pause();

    public void Resume() => World.Resume();

    public void Quit() => World.Quit();
}
