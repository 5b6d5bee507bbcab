/*
 * Names the moments in the showing of a rewarded or an interstitial advert, so one value can
 * identify each.
 */
namespace TambleChef.Engine.Ports;

public enum AdEvent
{
    RewardedClicked,
    RewardedClosed,
    RewardedAvailabilityChanged,
    RewardedStarted,
    RewardedEnded,
    RewardedRewarded,
    RewardedShowFailed,
    InterstitialReady,
    InterstitialLoadFailed,
    InterstitialShowSucceeded,
    InterstitialShowFailed,
    InterstitialClicked,
    InterstitialOpened,
    InterstitialClosed,
}
