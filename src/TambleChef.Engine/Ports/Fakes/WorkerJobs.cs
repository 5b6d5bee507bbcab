namespace TambleChef.Engine.Ports.Fakes;

/// <summary>Work a fake does on a worker thread (as the real service would), with a way for tests to wait for it.</summary>
internal sealed class WorkerJobs
{
    private readonly object gate = new();
    private readonly List<Task> running = new();

    public void Run(Action work)
    {
        lock (gate)
        {
            running.RemoveAll(t => t.IsCompleted);
            running.Add(Task.Run(work));
        }
    }

    /// <summary>Blocks until every started job has run (and so posted its result); false on time-out.</summary>
    public bool WaitIdle(TimeSpan timeout)
    {
        Task[] snapshot;
        lock (gate)
            snapshot = running.ToArray();
        return Task.WaitAll(snapshot, timeout);
    }
}
