using System.Net;
using System.Net.NetworkInformation;

namespace TambleChef.Engine.Ports.Local;

/// <summary>Device facts from settings; the unique id is generated once and kept in the data folder.</summary>
public sealed class LocalDevice : IDevice
{
    public const string DeviceIdFile = "device_id";

    // Ids are 32 hex digits, or the setting's own; far more is damage.
    private const int MaxIdFileBytes = 4096;

    private static readonly TimeSpan ReachabilityRefresh = TimeSpan.FromSeconds(1);

    private readonly LocalPortSettings settings;
    private readonly TimeProvider time;
    private readonly List<string> openedUrls = new();
    private long reachabilityStamp;
    private bool reachable;
    private bool reachabilityKnown;
    private readonly bool servicesOnLoopback;

    public LocalDevice(IDataFiles files, TimeProvider time, LocalPortSettings settings)
    {
        ArgumentNullException.ThrowIfNull(files);
        this.time = time ?? throw new ArgumentNullException(nameof(time));
        this.settings = settings ?? throw new ArgumentNullException(nameof(settings));
        UniqueId = string.IsNullOrWhiteSpace(settings.DeviceId) ? LoadOrCreateId(files, settings.Diagnostics) : settings.DeviceId;
        servicesOnLoopback = new[] { settings.IdentityServiceUrl, settings.TokenServiceUrl, settings.CloudDatabaseUrl, settings.HttpHost }.Any(OnLoopback);
    }

    /// <summary>Whether an address names this machine: "localhost" or a loopback address.</summary>
    private static bool OnLoopback(Uri? address) =>
        address is { IsAbsoluteUri: true } && (address.IsLoopback || (IPAddress.TryParse(address.DnsSafeHost, out var ip) && IPAddress.IsLoopback(ip)));

    public string UniqueId { get; }
    public string Model => settings.DeviceModel;
    public string AppVersion => settings.AppVersion;
    public string PlatformName => settings.PlatformName;
    public int ScreenWidth => settings.ScreenWidth;
    public int ScreenHeight => settings.ScreenHeight;
    public bool RunInBackground { get; set; }
    public bool QuitRequested { get; private set; }
    public int DownloadCacheClears { get; private set; }
    public IReadOnlyList<string> OpenedUrls => openedUrls;
    public event Action? QuitAsked;

    public bool IsNetworkReachable
    {
        get
        {
            if (settings.NetworkReachable is { } fixedValue)
                return fixedValue;
            // The system does not count loopback as a network, yet a service on this machine (an emulator) answers
            // without one.
            if (servicesOnLoopback)
                return true;
            // Asking the system walks the interfaces; once a second is plenty for buttons that poll it.
            if (!reachabilityKnown || time.GetElapsedTime(reachabilityStamp) >= ReachabilityRefresh)
            {
                reachable = (settings.NetworkInterfacesUp ?? NetworkInterface.GetIsNetworkAvailable)();
                reachabilityStamp = time.GetTimestamp();
                reachabilityKnown = true;
            }
            return reachable;
        }
    }

    public void OpenUrl(string url)
    {
        if (string.IsNullOrWhiteSpace(url))
            return;
        openedUrls.Add(url);
        settings.OpenUrl?.Invoke(url);
    }

    public void Quit()
    {
        QuitRequested = true;
        QuitAsked?.Invoke();
    }

    public void ClearDownloadCache() => DownloadCacheClears++;

    private static string LoadOrCreateId(IDataFiles files, Action<string>? diagnostics)
    {
        try
        {
            string? fault;
            try
            {
                if (DataFileReader.ReadText(files, DeviceIdFile, MaxIdFileBytes) is not { } text)
                    fault = null;
                else if (text.Trim() is { Length: > 0 } existing)
                    return existing;
                else
                    fault = "empty";
            }
            catch (FileTooLargeException)
            {
                fault = "too large";
            }
            catch (FileNotUtf8Exception)
            {
                fault = "not UTF-8";
            }
            // Kept for a look; the new id is written over the file once its copy is made.
            if (fault is not null)
                KeptFile.KeepCopy(files, DeviceIdFile, fault, diagnostics);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            diagnostics?.Invoke($"Device id not read: {e.Message}");
        }

        // 32 lowercase hex digits from the system's secure random source, read without loading the crypto library.
        var id = Guid.NewGuid().ToString("N");
        try
        {
            files.WriteAllText(DeviceIdFile, id);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            diagnostics?.Invoke($"Device id not saved: {e.Message}");
        }
        return id;
    }
}
