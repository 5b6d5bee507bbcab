namespace TambleChef.Engine.Ports;

/// <summary>Hosted tree of JSON values; the game keeps one record per user at the root.</summary>
public interface IRealtimeDatabase
{
    /// <summary>Reads the value under a root child. The read runs off the main thread; its result arrives on the main thread.</summary>
    void Read(string childKey, Action<DbRead> done);

    /// <summary>Replaces the value under a root child with raw JSON; not awaited.</summary>
    void WriteRawJson(string childKey, string json);
}
