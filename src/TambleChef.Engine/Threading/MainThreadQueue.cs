using System.Collections.Concurrent;

namespace TambleChef.Engine.Threading;

/// <summary>
/// Work handed to the main thread from anywhere (service and HTTP completions).
/// The world drains it once a frame, so nothing from outside lands mid-frame.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> pending = new();

    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        pending.Enqueue(action);
    }

    public int Count => pending.Count;

    /// <summary>Runs what was posted before this call, in posting order; work posted while draining waits for the next drain.</summary>
    public void Drain(Action<Exception>? onError = null)
    {
        var n = pending.Count;
        for (var i = 0; i < n && pending.TryDequeue(out var action); i++)
        {
            try
            {
                action();
            }
            catch (Exception e) when (onError != null)
            {
                onError(e);
            }
        }
    }
}
