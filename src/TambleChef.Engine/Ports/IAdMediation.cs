namespace TambleChef.Engine.Ports;

/// <summary>
/// Ad mediation: rewarded videos and interstitials. Until <see cref="Init"/> nothing reads as loaded.
/// Events arrive on the main thread; registering the same handler twice has no effect.
/// </summary>
public interface IAdMediation
{
    bool IsInitialized { get; }

    void Init(string appKey);
    void ValidateIntegration();
    void SetNetworkTracking(bool on);

    void LoadInterstitial();
    bool IsInterstitialReady { get; }
    void ShowInterstitial(string? placement = null);

    bool IsRewardedVideoAvailable { get; }
    void ShowRewardedVideo(string? placement = null);

    /// <summary>Forwards the app's pause state.</summary>
    void SetPaused(bool paused);

    /// <summary>For events without a payload (any event may be observed this way).</summary>
    void On(AdEvent kind, Action handler);

    /// <summary><see cref="AdEvent.RewardedAvailabilityChanged"/> with the new availability.</summary>
    void OnAvailabilityChanged(Action<bool> handler);

    /// <summary>A failure event (<see cref="AdEvent.RewardedShowFailed"/>, <see cref="AdEvent.InterstitialLoadFailed"/>, <see cref="AdEvent.InterstitialShowFailed"/>) with its error.</summary>
    void OnFailure(AdEvent kind, Action<AdError> handler);

    void Off(AdEvent kind, Delegate handler);
}
