/*
 * Forwards every member to the device port of World.Current and keeps no value of its own. The
 * world is looked up again on each access, so two reads can answer for different worlds if the
 * current one changes between them.
 */
namespace TambleChef.Engine;

/// <summary>The current world's device and app facts.</summary>
public static class Device
{
    public static string UniqueId => World.Current.Ports.Device.UniqueId;
    public static string Model => World.Current.Ports.Device.Model;
    public static string AppVersion => World.Current.Ports.Device.AppVersion;
    public static string PlatformName => World.Current.Ports.Device.PlatformName;
    public static bool IsNetworkReachable => World.Current.Ports.Device.IsNetworkReachable;
    public static int ScreenWidth => World.Current.Ports.Device.ScreenWidth;
    public static int ScreenHeight => World.Current.Ports.Device.ScreenHeight;

    /// <summary>
    /// Setting this writes through to the current world's port; nothing is carried over here when
    /// another world becomes current.
    /// </summary>
    public static bool RunInBackground
    {
        get => World.Current.Ports.Device.RunInBackground;
        set => World.Current.Ports.Device.RunInBackground = value;
    }

    public static void OpenUrl(string url) => World.Current.Ports.Device.OpenUrl(url);

    public static void Quit() => World.Current.Ports.Device.Quit();

    public static void ClearDownloadCache() => World.Current.Ports.Device.ClearDownloadCache();
}
