namespace TambleChef.Engine.Ports;

/// <summary>Facts about the device and app, and the two requests the app makes of the system.</summary>
public interface IDevice
{
    /// <summary>Stable across runs on this device.</summary>
    string UniqueId { get; }

    string Model { get; }
    string AppVersion { get; }

    /// <summary>As the platform names itself, e.g. "Android"; callers compare it lower-cased.</summary>
    string PlatformName { get; }

    bool IsNetworkReachable { get; }
    int ScreenWidth { get; }
    int ScreenHeight { get; }
    bool RunInBackground { get; set; }

    /// <summary>Asks the system to open a link; one that cannot be opened is ignored.</summary>
    void OpenUrl(string url);

    IReadOnlyList<string> OpenedUrls { get; }

    /// <summary>Asks the host to end the app; the host decides when (quit hooks still run).</summary>
    void Quit();

    bool QuitRequested { get; }
    event Action? QuitAsked;

    void ClearDownloadCache();
}
