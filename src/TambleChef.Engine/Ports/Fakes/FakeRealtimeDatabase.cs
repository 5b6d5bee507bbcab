/*
 * Holds JSON texts by child key and logs the reads and writes asked of it. A read looks its value
 * up on a worker thread, while a write takes effect on the calling thread before the method
 * returns. Results of reads and of conditional writes go through the main-thread queue, so a test
 * waits for the workers, then drains the queue, and only then sees the callbacks run.
 */
using TambleChef.Engine.Ports.Local;
using TambleChef.Engine.Threading;

namespace TambleChef.Engine.Ports.Fakes;

/// <summary>
/// The hosted database in memory. Reads complete on a worker thread and post to the main thread;
/// call <see cref="WaitForWorkers"/> before stepping frames so results land in a known frame.
/// </summary>
public sealed class FakeRealtimeDatabase : IRealtimeDatabase
{
    /// <summary>
    /// Guards values, writes and reads, which worker threads and the caller may use at the same
    /// time.
    /// </summary>
    private readonly object gate = new();
    private readonly MainThreadQueue queue;
    private readonly RunningRequests workers = new();
    private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);
    private readonly List<KeyValuePair<string, string>> writes = new();
    private readonly List<string> reads = new();

    public FakeRealtimeDatabase(MainThreadQueue queue) => this.queue = queue ?? throw new ArgumentNullException(nameof(queue));

    /// <summary>Reads fail while set; writes still land, as a client queues them until it is back online.</summary>
    public bool NetworkDown { get; set; }

    public IReadOnlyList<KeyValuePair<string, string>> Writes
    {
        get
        {
            // Returns a copy, so a caller can enumerate it while more writes arrive.
            lock (gate)
                return writes.ToList();
        }
    }

    public IReadOnlyList<string> Reads
    {
        get
        {
            lock (gate)
                return reads.ToList();
        }
    }

    /// <summary>
    /// Seeds a value without logging it in Writes, which keeps a test's own setup apart from what
    /// the game wrote.
    /// </summary>
    public void Set(string childKey, string rawJson)
    {
        lock (gate)
            values[childKey] = rawJson;
    }

    public string? Get(string childKey)
    {
        lock (gate)
            return values.TryGetValue(childKey, out var v) ? v : null;
    }

    public void Read(string childKey, Action<DbRead> done)
    {
        ArgumentNullException.ThrowIfNull(childKey);
        ArgumentNullException.ThrowIfNull(done);
        // Taken at the call, so switching NetworkDown afterwards doesn't change a read already
        // started. The value itself is looked up only when the worker runs, so a write made just
        // after Read may be seen.
        var down = NetworkDown;
        lock (gate)
            reads.Add(childKey);
        workers.Run(() =>
        {
            DbRead result;
            if (down)
                result = DbRead.Failed(new HttpRequestException("Network down"));
            else
            {
                lock (gate)
                    result = values.TryGetValue(childKey, out var json) ? DbRead.FoundTagged(json, DbETag.Of(json)) : DbRead.MissingTagged(DbETag.NoValue);
            }
            queue.Post(() => done(result));
        });
    }

    /// <summary>Conditional writes refused with a conflict while they carry a tag other than the value's.</summary>
    public void WriteRawJson(string childKey, string json, string? ifMatch, Action<DbWrite> done)
    {
        ArgumentNullException.ThrowIfNull(childKey);
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(done);
        DbWrite result;
        // This overload fails while NetworkDown is set, leaving value and log untouched; the one
        // without a callback doesn't look at the flag.
        if (NetworkDown)
            result = DbWrite.Failed(new HttpRequestException("Network down"));
        else
        {
            lock (gate)
            {
                var current = values.TryGetValue(childKey, out var existing) ? existing : null;
                // A null ifMatch writes unconditionally. Otherwise compare and store happen under
                // one lock, so no other write can slip between them. With "1" stored and the tag
                // of "2" given, nothing is written or logged, and the caller gets "1" with its
                // current tag to retry from.
                if (ifMatch is not null && ifMatch != DbETag.Of(current))
                {
                    result = DbWrite.Changed(current is null ? DbRead.MissingTagged(DbETag.NoValue) : DbRead.FoundTagged(current, DbETag.Of(current)));
                }
                else
                {
                    writes.Add(new KeyValuePair<string, string>(childKey, json));
                    values[childKey] = json;
                    result = DbWrite.Done(DbETag.Of(json));
                }
            }
        }
        queue.Post(() => done(result));
    }

    public void WriteRawJson(string childKey, string json)
    {
        ArgumentNullException.ThrowIfNull(childKey);
        ArgumentNullException.ThrowIfNull(json);
        lock (gate)
        {
            writes.Add(new KeyValuePair<string, string>(childKey, json));
            values[childKey] = json;
        }
    }

    /// <summary>
    /// Waits ten seconds when no time-out is given. True doesn't mean the callbacks have run, since
    /// they still sit in the queue.
    /// </summary>
    public bool WaitForWorkers(TimeSpan? timeout = null) => workers.WaitAll(timeout ?? TimeSpan.FromSeconds(10));
}
