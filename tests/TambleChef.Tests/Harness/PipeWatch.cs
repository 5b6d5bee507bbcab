namespace TambleChef.Tests.Harness;

/// <summary>
/// Past a bound, lets go whatever waits on one of these pipes (at their names and their damaged copies' names), so a
/// start that opens a pipe fails its test instead of holding the run; <see cref="Released"/> names those it let go.
/// </summary>
public sealed class PipeWatch : IDisposable
{
    readonly CancellationTokenSource stop = new();
    readonly Task? watching;
    readonly List<string> released = new();

    public PipeWatch(IEnumerable<string> pipes, TimeSpan bound)
    {
        var names = pipes.SelectMany(p => Enumerable.Range(0, 5).Select(age => age == 0 ? p + ".bad" : p + ".bad." + age).Prepend(p)).ToList();
        if (names.Count == 0 || !DiskEntries.Supported) return;
        watching = Task.Run(async () =>
        {
            try
            {
                await Task.Delay(bound, stop.Token);
                while (!stop.IsCancellationRequested)
                {
                    foreach (var name in names)
                    {
                        if (DiskEntries.Of(name) == DiskEntries.Kind.Pipe && DiskEntries.ReleaseWaiter(name))
                            lock (released) released.Add(name);
                    }
                    await Task.Delay(200, stop.Token);
                }
            }
            catch (OperationCanceledException)
            {
            }
        });
    }

    /// <summary>The pipes something waited on past the bound.</summary>
    public IReadOnlyList<string> Released
    {
        get
        {
            lock (released) return released.Distinct().ToList();
        }
    }

    public void Stop()
    {
        stop.Cancel();
        watching?.Wait();
    }

    public void Dispose()
    {
        Stop();
        stop.Dispose();
    }
}
