using TambleChef.Engine;
using TambleChef.Engine.Ports;

namespace TambleChef.Game.Core;

/// <summary>The outside services the game's core reads, those of the current world.</summary>
public static class GamePorts
{
    public static IDataFiles Files => World.Current.Ports.Files;
    public static IResources Resources => World.Current.Ports.Resources;
    public static IPreferences Preferences => World.Current.Ports.Preferences;
    public static IDevice Device => World.Current.Ports.Device;
    public static IRemoteConfig RemoteConfig => World.Current.Ports.RemoteConfig;
    public static ILocalization Localization => World.Current.Ports.Localization;
    public static INotifications Notifications => World.Current.Ports.Notifications;

    /// <summary>A localised text; the empty text for a key without one.</summary>
    public static string Text(string key) => World.Current.Ports.Localization.Get(key);
}
