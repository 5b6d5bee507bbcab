namespace TambleChef.Game.Core;

/// <summary>The gift-code request: the code exactly as typed, with the app and device it comes from.</summary>
public class GiftCodeChecking
{
    public string appId = "";
    public string deviceId = "";
    public string os = "";
    public string code = "";

    public GiftCodeChecking(string code)
        : this(TrackingFactsSource.Current(), code)
    {
    }

    public GiftCodeChecking(TrackingFacts facts, string code)
    {
        ArgumentNullException.ThrowIfNull(facts);
        appId = facts.AppId;
        deviceId = facts.DeviceId;
        os = facts.Os;
        this.code = code;
    }
}
