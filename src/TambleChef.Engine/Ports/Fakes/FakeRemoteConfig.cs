/*
 * Passes configuration from the Server dictionary to a RemoteConfigValues, which answers
 * GetString. Fetch and Activate are separate steps: a fetch hands its copy over only when the
 * posted action runs, so Activate belongs in or after the fetch's callback.
 */
using TambleChef.Engine.Threading;

namespace TambleChef.Engine.Ports.Fakes;

/// <summary>Remote configuration served from <see cref="Server"/>; fetches fail while <see cref="NetworkDown"/> is set.</summary>
public sealed class FakeRemoteConfig : IRemoteConfig
{
    private readonly RemoteConfigValues values = new();
    private readonly MainThreadQueue queue;

    public FakeRemoteConfig(MainThreadQueue queue) => this.queue = queue ?? throw new ArgumentNullException(nameof(queue));

    /// <summary>What the service holds; a fetch takes a copy.</summary>
    public Dictionary<string, string> Server { get; } = new(StringComparer.Ordinal);

    public bool NetworkDown { get; set; }
    public string DependencyStatus { get; set; } = RemoteConfigStatus.Available;
    public int FetchCount { get; private set; }
    public int ActivateCount { get; private set; }
    public TimeSpan? LastCacheAge { get; private set; }

    public void CheckDependencies(Action<string> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        var status = DependencyStatus;
        queue.Post(() => done(status));
    }

    public void SetDefaults(IEnumerable<KeyValuePair<string, string>> defaults) => values.SetDefaults(defaults);

    public void Fetch(TimeSpan cacheAge, Action<Exception?> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        FetchCount++;
        // The age is only recorded; however recent the last fetch, a new one copies Server again.
        LastCacheAge = cacheAge;
        if (NetworkDown)
        {
            queue.Post(() => done(new HttpRequestException("Network down")));
            return;
        }
        // Copied at the call, so changes to Server made before the queue is drained wait for the
        // next fetch.
        var copy = Server.ToList();
        queue.Post(() =>
        {
            // Handed over before done runs, so a callback that calls Activate already has these
            // values to work with.
            values.Fetched(copy);
            done(null);
        });
    }

    public void Activate()
    {
        ActivateCount++;
        values.Activate();
    }

    public string GetString(string key) => values.Get(key);
}
