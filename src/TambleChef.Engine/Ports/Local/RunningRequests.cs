namespace TambleChef.Engine.Ports.Local;

/// <summary>The requests a port (or a fake, on a worker thread as the real service would) has started and not yet seen end, so tests and tools can wait for them or count them.</summary>
internal sealed class RunningRequests
{
    private readonly object gate = new();
    private readonly List<Task> running = new();

    public void Track(Task task)
    {
        lock (gate)
        {
            running.RemoveAll(t => t.IsCompleted);
            running.Add(task);
        }
    }

    /// <summary>Runs the work on a worker thread and tracks it.</summary>
    public void Run(Action work) => Track(Task.Run(work));

    public int Outstanding
    {
        get
        {
            lock (gate)
                return running.Count(t => !t.IsCompleted);
        }
    }

    /// <summary>Blocks until every request started so far has ended; false on time-out.</summary>
    public bool WaitAll(TimeSpan timeout)
    {
        Task[] snapshot;
        lock (gate)
            snapshot = running.ToArray();
        try
        {
            return Task.WaitAll(snapshot, timeout);
        }
        catch (AggregateException)
        {
            // A request that failed has ended too (its failure went to its own caller).
            return true;
        }
    }
}
