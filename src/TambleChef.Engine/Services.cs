/*
 * Forwards each property to the matching port of World.Current on every read and caches nothing,
 * so after the current world changes the next read returns the new world's service. A reference
 * that a caller keeps still belongs to the world it was read from.
 */
using TambleChef.Engine.Ports;

namespace TambleChef.Engine;

/// <summary>The current world's hosted services.</summary>
public static class Services
{
    public static IRemoteConfig RemoteConfig => World.Current.Ports.RemoteConfig;
    public static IAuth Auth => World.Current.Ports.Auth;
    public static IRealtimeDatabase Database => World.Current.Ports.Database;
    public static ISocialLogin Social => World.Current.Ports.Social;

    /// <summary>Null where the platform has no Sign in with Apple.</summary>
    public static IAppleSignIn? Apple => World.Current.Ports.Apple;

    public static IAnalytics Analytics => World.Current.Ports.Analytics;
    public static IAttribution Attribution => World.Current.Ports.Attribution;
    public static ITrackingConsent Consent => World.Current.Ports.Consent;
    public static INotifications Notifications => World.Current.Ports.Notifications;
    public static IAdMediation Ads => World.Current.Ports.Ads;
}
