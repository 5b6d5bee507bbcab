namespace TambleChef.Game.Core;

/// <summary>Addresses of the maker's logging service: the configured base address followed by the path.</summary>
public static class Url
{
    public const string ScreenTrackingPath = "/api/user/trackscreen";
    public const string LevelTrackingPath = "/api/user/event";
    public const string OpenAppTrackingPath = "/api/user/track";
    public const string GiftCodePath = "/api/giftcodev2/check";

    public static string ScreenTracking => Of(ScreenTrackingPath);

    public static string LevelTracking => Of(LevelTrackingPath);

    /// <summary>Nothing posts here; kept so the service's address list is complete.</summary>
    public static string OpenAppTracking => Of(OpenAppTrackingPath);

    private static string Of(string path) => (APIController.Instance?.baseUrl ?? "").TrimEnd('/') + path;
}
