/*
 * Answers questions about the device from settable properties and turns actions into records:
 * opened links go to a list, quits and cache clears to counters. Quit does not end the process
 * itself; it tells the subscribers of QuitAsked.
 */
namespace TambleChef.Engine.Ports.Fakes;

/// <summary>Device facts a test sets; links and quit requests are recorded.</summary>
public sealed class FakeDevice : IDevice
{
    private readonly List<string> openedUrls = new();

    public string UniqueId { get; set; } = "fake-device-0001";
    public string Model { get; set; } = "Fake Phone";
    public string AppVersion { get; set; } = "1.0.0";
    public string PlatformName { get; set; } = "Android";
    public bool IsNetworkReachable { get; set; } = true;
    public int ScreenWidth { get; set; } = 1920;
    public int ScreenHeight { get; set; } = 1080;
    public bool RunInBackground { get; set; }
    public bool QuitRequested { get; private set; }
    public int QuitCount { get; private set; }
    public int DownloadCacheClears { get; private set; }
    public IReadOnlyList<string> OpenedUrls => openedUrls;
    public event Action? QuitAsked;

    public void OpenUrl(string url)
    {
        // A null, empty or blank link is dropped without an error or a record.
        if (!string.IsNullOrWhiteSpace(url))
            openedUrls.Add(url);
    }

    public void Quit()
    {
        // Flag and count change before the event is raised, so a handler already sees them. A
        // second call raises it again, with QuitCount at 2.
        QuitRequested = true;
        QuitCount++;
        QuitAsked?.Invoke();
    }

    public void ClearDownloadCache() => DownloadCacheClears++;
}
