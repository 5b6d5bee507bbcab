namespace TambleChef.Engine.Ports;

/// <summary>Hosted tree of JSON values; the game keeps one record per user at the root.</summary>
public interface IRealtimeDatabase
{
    /// <summary>The most a record may hold, in UTF-8 bytes: a longer one is never read, so none is written.</summary>
    const int MaxRecordBytes = 4 * 1024 * 1024;

    /// <summary>Reads the value under a root child, with its version tag. The read runs off the main thread; its result arrives on the main thread.</summary>
    void Read(string childKey, Action<DbRead> done);

    /// <summary>
    /// The same read, given up as failed (a time-out) when no answer came within <paramref name="timeout"/>, or the
    /// store's own time-out if that is shorter. A store that never waits on a network ignores it.
    /// </summary>
    void Read(string childKey, TimeSpan timeout, Action<DbRead> done) => Read(childKey, done);

    /// <summary>Replaces the value under a root child with raw JSON; not awaited.</summary>
    void WriteRawJson(string childKey, string json);

    /// <summary>
    /// Replaces the value only while it still carries <paramref name="ifMatch"/> (null: whatever is there).
    /// The answer arrives on the main thread. A store without version tags writes unconditionally.
    /// </summary>
    void WriteRawJson(string childKey, string json, string? ifMatch, Action<DbWrite> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        DbWrite result;
        try
        {
            WriteRawJson(childKey, json);
            result = DbWrite.Done(null);
        }
        catch (Exception e)
        {
            result = DbWrite.Failed(e);
        }

        done(result);
    }
}
