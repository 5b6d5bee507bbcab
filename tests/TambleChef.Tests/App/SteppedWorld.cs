using TambleChef.Engine;
using TambleChef.Engine.View;

namespace TambleChef.Tests.App;

/// <summary>
/// A world stepped on a thread of its own while a page watches it: one frame every <c>pace</c> of the wall clock,
/// so a page (and a test clicking on it) keeps up, and as fast as the machine goes while the test only waits for
/// the game to get somewhere (<see cref="FastUntil"/>). The condition is checked on the world's thread after every
/// frame, so the world drops back to its pace the frame the condition holds and never runs on past it.
/// </summary>
internal sealed class SteppedWorld : IAsyncDisposable
{
    private readonly Action step;
    private readonly WorldView view;
    private readonly TimeSpan pace;
    private readonly CancellationTokenSource stop = new();
    private readonly Thread loop;
    private Request? fast;

    /// <param name="step">Steps the world one frame; called on the world's thread only.</param>
    public SteppedWorld(World world, Action step, TimeSpan pace)
    {
        this.step = step;
        this.pace = pace;
        view = new WorldView(world);
        loop = new Thread(Run) { IsBackground = true, Name = "world" };
        loop.Start();
    }

    /// <summary>
    /// Steps without pause until the screen shows what <paramref name="condition"/> looks for, at most
    /// <paramref name="maxFrames"/> frames; answers whether it came. The world goes on at its pace afterwards.
    /// </summary>
    public Task<bool> FastUntil(Func<ViewSnapshot, bool> condition, int maxFrames = 60 * 120)
    {
        var request = new Request(condition, maxFrames);
        if (Interlocked.CompareExchange(ref fast, request, null) is not null)
            throw new InvalidOperationException("One fast run at a time.");
        return request.Done.Task;
    }

    private Exception? fault;

    private void Run()
    {
        try
        {
            Loop();
        }
        catch (Exception e)
        {
            // Reported by the test's dispose; a throw on this thread would end the whole test run.
            fault = e;
            Volatile.Read(ref fast)?.Done.TrySetException(e);
        }
    }

    private void Loop()
    {
        while (!stop.IsCancellationRequested)
        {
            step();
            if (Volatile.Read(ref fast) is { } request)
            {
                var met = request.Condition(view.Capture());
                if (met || ++request.Frames >= request.MaxFrames)
                {
                    Volatile.Write(ref fast, null);
                    request.Done.TrySetResult(met);
                }
                else
                {
                    continue;
                }
            }

            stop.Token.WaitHandle.WaitOne(pace);
        }

        Volatile.Read(ref fast)?.Done.TrySetCanceled();
    }

    public async ValueTask DisposeAsync()
    {
        await stop.CancelAsync();
        loop.Join(TimeSpan.FromSeconds(10));
        stop.Dispose();
        if (fault is not null)
            throw new InvalidOperationException("The world failed while the page watched it", fault);
    }

    private sealed class Request(Func<ViewSnapshot, bool> condition, int maxFrames)
    {
        public Func<ViewSnapshot, bool> Condition { get; } = condition;

        public int MaxFrames { get; } = maxFrames;

        public int Frames;

        public TaskCompletionSource<bool> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}
