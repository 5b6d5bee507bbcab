namespace TambleChef.Game.Core;

/// <summary>
/// What the head of every logging record is built from: the app key, the device's facts and the account ids
/// known at that moment. A missing account id stays the text "null", as the service expects.
/// </summary>
public sealed record TrackingFacts(
    string AppId,
    string DeviceId,
    string Version,
    string PlatformName,
    string DeviceName,
    string? CloudClientId,
    string? AuthUserId)
{
    /// <summary>"1" on Android, "2" on anything else.</summary>
    public string Os => OsOf(PlatformName);

    public static string OsOf(string? platformName) =>
        string.Equals(platformName?.ToLowerInvariant(), "android", StringComparison.Ordinal) ? "1" : "2";
}
