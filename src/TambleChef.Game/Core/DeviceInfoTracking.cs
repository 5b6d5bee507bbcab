namespace TambleChef.Game.Core;

/// <summary>The common head of every record posted to the maker's logging service.</summary>
public class DeviceInfoTracking
{
    public string appId = "";
    public string deviceId = "";
    public string version = "";
    public string os = "";
    public string deviceName = "";
    public string facebookId = "null";
    public string firebaseId = "null";

    /// <summary>Fills the head from the running world.</summary>
    public DeviceInfoTracking()
        : this(TrackingFactsSource.Current())
    {
    }

    public DeviceInfoTracking(TrackingFacts facts)
    {
        ArgumentNullException.ThrowIfNull(facts);
        appId = facts.AppId;
        deviceId = facts.DeviceId;
        version = facts.Version;
        os = facts.Os;
        deviceName = facts.DeviceName;
    }

    /// <summary>Replaces the "null" account ids with the ones known now; the derived records call it after their own fields.</summary>
    protected void ApplyAccountIds(TrackingFacts facts)
    {
        if (!string.IsNullOrEmpty(facts.CloudClientId))
        {
            facebookId = facts.CloudClientId;
        }

        if (!string.IsNullOrEmpty(facts.AuthUserId))
        {
            firebaseId = facts.AuthUserId;
        }
    }
}
