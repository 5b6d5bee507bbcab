using System.Text.Json;
using TambleChef.Engine.Json;
using TambleChef.Engine.Threading;

namespace TambleChef.Engine.Ports.Local;

/// <summary>
/// Remote configuration served from an optional flat JSON object in the data folder (a string value is
/// used as it stands, any other value as its JSON text). No file means no remote values, so the game
/// uses its built-in copies. An unreadable file makes the fetch fail; one too large to be read is also set aside.
/// </summary>
public sealed class FileRemoteConfig : IRemoteConfig
{
    /// <summary>Several times every record of the game together; a larger file is not read.</summary>
    public const int MaxFileBytes = 16 * 1024 * 1024;

    private readonly RemoteConfigValues values = new();
    private readonly IDataFiles files;
    private readonly MainThreadQueue queue;
    private readonly TimeProvider time;
    private readonly string fileName;
    private long lastFetch;
    private bool hasFetched;

    public FileRemoteConfig(IDataFiles files, MainThreadQueue queue, TimeProvider time, string fileName = "remote_config.json")
    {
        this.files = files ?? throw new ArgumentNullException(nameof(files));
        this.queue = queue ?? throw new ArgumentNullException(nameof(queue));
        this.time = time ?? throw new ArgumentNullException(nameof(time));
        this.fileName = fileName;
    }

    public void CheckDependencies(Action<string> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        queue.Post(() => done(RemoteConfigStatus.Available));
    }

    public void SetDefaults(IEnumerable<KeyValuePair<string, string>> defaults) => values.SetDefaults(defaults);

    public void Fetch(TimeSpan cacheAge, Action<Exception?> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        if (hasFetched && cacheAge > TimeSpan.Zero && time.GetElapsedTime(lastFetch) < cacheAge)
        {
            queue.Post(() => done(null));
            return;
        }
        Exception? fault = null;
        try
        {
            values.Fetched(DataFileReader.ReadText(files, fileName, MaxFileBytes) is { } text ? JsonRecords.ReadTextMap(text) : []);
            hasFetched = true;
            lastFetch = time.GetTimestamp();
        }
        catch (Exception e) when (e is FileTooLargeException or FileNotUtf8Exception)
        {
            // Never read, so set aside: the next start goes on without it at once.
            var kept = "";
            try
            {
                DamagedCopies.SetAside(files, fileName);
                kept = "; kept as " + DamagedCopies.NameOf(fileName, 0);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                kept = "; not kept aside: " + again.GetType().Name;
            }
            fault = new InvalidDataException($"Remote configuration '{fileName}' is unreadable: {e.Message}{kept}", e);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            fault = new InvalidDataException($"Remote configuration '{fileName}' is unreadable: {e.Message}", e);
        }
        queue.Post(() => done(fault));
    }

    public void Activate() => values.Activate();

    public string GetString(string key) => values.Get(key);
}
