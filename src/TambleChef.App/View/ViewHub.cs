using System.Collections.Concurrent;
using TambleChef.Engine.Json;
using TambleChef.Engine.View;

namespace TambleChef.App.View;

/// <summary>
/// Meeting point of the world's thread and the server's threads. The server only posts inputs and
/// waits for published snapshots; the world's thread drains the inputs and takes snapshots in
/// <see cref="AfterFrame"/>, and only while a page watches. Given a way to schedule work on the
/// world's thread (the world's main-thread queue), the hub runs <see cref="AfterFrame"/> there itself,
/// once a frame and only while there is input or a page watching, so the host loop needs no hook.
/// </summary>
public sealed class ViewHub
{
    /// <summary>Inputs beyond this many waiting are refused: a stuck world must not grow memory without end.</summary>
    public const int MaxPendingInputs = 256;

    private readonly IViewSource source;
    private readonly TimeProvider time;
    private readonly long minTicks;
    private readonly ConcurrentQueue<ViewInput> inputs = new();
    private readonly Action<Action>? schedule;
    private readonly Action pump;
    private int pumping;
    private TaskCompletionSource<PublishedView> next = NewSignal();
    private PublishedView? latest;
    private int watchers;
    private int asked;
    private long lastPublish;

    public ViewHub(IViewSource source, TimeProvider time, Action<Action>? schedule = null, double maxPerSecond = 60)
    {
        this.source = source;
        this.time = time;
        this.schedule = schedule;
        pump = Pump;
        // A little under the frame period, so a 60 Hz loop with jitter still publishes every frame.
        minTicks = (long)(time.TimestampFrequency / maxPerSecond * 0.9);
        lastPublish = long.MinValue / 2;
    }

    public PublishedView? Latest => Volatile.Read(ref latest);

    public int Watchers => Volatile.Read(ref watchers);

    /// <summary>True while a page streams or a poll waits; nothing is built otherwise.</summary>
    public bool Wanted => Volatile.Read(ref watchers) > 0 || Volatile.Read(ref asked) != 0;

    // ---- server threads ----

    public bool Post(ViewInput input)
    {
        if (inputs.Count >= MaxPendingInputs)
            return false;
        inputs.Enqueue(input);
        EnsurePump();
        return true;
    }

    public IDisposable Watch()
    {
        Interlocked.Increment(ref watchers);
        EnsurePump();
        return new Watcher(this);
    }

    /// <summary>A watch, unless <paramref name="max"/> pages watch already: then null.</summary>
    public IDisposable? TryWatch(int max)
    {
        var seen = Volatile.Read(ref watchers);
        while (true)
        {
            if (seen >= max)
                return null;
            var before = Interlocked.CompareExchange(ref watchers, seen + 1, seen);
            if (before == seen)
                break;
            seen = before;
        }

        EnsurePump();
        return new Watcher(this);
    }

    /// <summary>A snapshot newer than <paramref name="afterFrame"/>, once the world's thread has published one.</summary>
    public async Task<PublishedView> NextAsync(long afterFrame, CancellationToken cancel)
    {
        var signal = Volatile.Read(ref next);
        var current = Volatile.Read(ref latest);
        if (current is not null && current.Snapshot.Frame > afterFrame)
            return current;
        Volatile.Write(ref asked, 1);
        EnsurePump();
        return await signal.Task.WaitAsync(cancel).ConfigureAwait(false);
    }

    // ---- the world's thread ----

    /// <summary>Called by the host loop after each frame: inputs go to the world for its next frame, and a snapshot is published when one is wanted.</summary>
    public void AfterFrame()
    {
        while (inputs.TryDequeue(out var input))
            source.Apply(input);

        if (!Wanted)
            return;
        var now = time.GetTimestamp();
        if (now - lastPublish < minTicks)
            return;
        var snapshot = source.Capture();
        var current = Volatile.Read(ref latest);
        if (current is not null && ReferenceEquals(current.Snapshot, snapshot))
            return;
        lastPublish = now;
        Publish(snapshot);
    }

    private void EnsurePump()
    {
        if (schedule is not null && Interlocked.CompareExchange(ref pumping, 1, 0) == 0)
            schedule(pump);
    }

    // Runs on the world's thread between frames; posts itself again for the next frame while needed.
    private void Pump()
    {
        try
        {
            AfterFrame();
        }
        finally
        {
            // A fault in one frame's snapshot (logged by the world) must not stop the view for good.
            Reschedule();
        }
    }

    private void Reschedule()
    {
        if (Wanted || !inputs.IsEmpty)
        {
            schedule!(pump);
            return;
        }
        Volatile.Write(ref pumping, 0);
        // A page or input may have arrived after the check above.
        if (Wanted || !inputs.IsEmpty)
            EnsurePump();
    }

    internal void Publish(ViewSnapshot snapshot)
    {
        var published = new PublishedView(snapshot);
        Volatile.Write(ref latest, published);
        Volatile.Write(ref asked, 0);
        var signal = Interlocked.Exchange(ref next, NewSignal());
        signal.TrySetResult(published);
    }

    private static TaskCompletionSource<PublishedView> NewSignal() =>
        new(TaskCreationOptions.RunContinuationsAsynchronously);

    private sealed class Watcher(ViewHub hub) : IDisposable
    {
        private int done;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref done, 1) == 0)
                Interlocked.Decrement(ref hub.watchers);
        }
    }
}

/// <summary>A snapshot handed to the server; its JSON is made once, on the first server thread that needs it.</summary>
public sealed class PublishedView(ViewSnapshot snapshot)
{
    private readonly Lazy<byte[]> json = new(() => JsonRecords.ToJsonBytes(snapshot), LazyThreadSafetyMode.ExecutionAndPublication);

    public ViewSnapshot Snapshot { get; } = snapshot;

    public byte[] Json => json.Value;
}
