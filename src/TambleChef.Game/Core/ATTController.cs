using System.Collections;
using TambleChef.Engine;
using TambleChef.Engine.Logging;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Ports;
using TambleChef.Engine.Timing;

namespace TambleChef.Game.Core;

/// <summary>
/// Asks the platform's tracking-consent service for permission once the ad service is up. Nothing starts
/// it yet; a build for a platform with such a service would start <see cref="InitTracking"/> once.
/// </summary>
public sealed class ATTController : Behaviour
{
    public IEnumerator InitTracking()
    {
        yield return Wait.RealSeconds(0.2f);
        var ads = World.Ports.Ads;
        while (!ads.IsInitialized)
        {
            yield return null;
        }

        var consent = World.Ports.Consent;
        consent.Completed -= OnAuthorizationRequestDone;
        consent.Completed += OnAuthorizationRequestDone;
        var status = consent.Status;
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Current authorization status: {0}", StatusName(status)));
        if (status == TrackingStatus.NotDetermined)
        {
            consent.Request();
        }
    }

    public void OnAuthorizationRequestDone(TrackingStatus status)
    {
        var name = StatusName(status);
        Log.Info("AuthorizationStatus: " + name);
        World.Ports.Analytics.Log("att_" + name, AnalyticsParam.Of("selected", 1));

        // The identifier itself stays out of the log.
        Log.Info("IDFA: " + (string.IsNullOrEmpty(World.Ports.Consent.AdvertisingId) ? "none" : "present"));
    }

    protected override void OnDestroy()
    {
        if (World is not null)
        {
            World.Ports.Consent.Completed -= OnAuthorizationRequestDone;
        }
    }

    public static string StatusName(TrackingStatus status) => status switch
    {
        TrackingStatus.NotDetermined => "NOT_DETERMINED",
        TrackingStatus.Restricted => "RESTRICTED",
        TrackingStatus.Denied => "DENIED",
        TrackingStatus.Authorized => "AUTHORIZED",
        _ => status.ToString().ToUpperInvariant(),
    };
}
