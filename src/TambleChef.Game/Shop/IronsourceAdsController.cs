/*
 * Sits between the game and the ad service: callers pass callbacks to a show method, and the
 * service's events decide when they run. Start-up initialises the service, registers the handlers,
 * requests the first interstitial and only then raises hasInitIronsource, on which the readiness
 * checks and the periodic reload depend. A show stores its callbacks and starts a 10 s guard
 * before asking the service; the service's answer or the guard's expiry leads to FinishRewarded or
 * FinishInterstitial, which empty the stored callback before running it. The two kinds of ad keep
 * separate callbacks and guards, so one does not end the other.
 */
using System.Collections;
using TambleChef.Engine.Logging;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Ports;
using TambleChef.Engine.Timing;
using TambleChef.Game.Core;

namespace TambleChef.Game.Shop;

/// <summary>
/// Wraps the ad-mediation service: initialises it, keeps an interstitial loaded, shows rewarded videos and
/// interstitials with the caller's callbacks and reports the results. Every show ends with the caller's
/// close (or closed) callback exactly once, also when the service fails or stays silent, so a panel
/// waiting for it never freezes.
/// </summary>
public sealed class IronsourceAdsController : Behaviour
{
    /// <summary>Seconds of game clock between two checks for a missing interstitial.</summary>
    public const float ReloadInterval = 60f;

    /// <summary>Real seconds after a show request without any sign of the ad before the caller is let go.</summary>
    public const float SilentShowGuard = 10f;

    public static IronsourceAdsController? Instance => WorldSingleton<IronsourceAdsController>.Get() is { IsAlive: true } live ? live : null;

    /// <summary>The mediation service's application key (8 lower-case hexadecimal characters).</summary>
    public string appKey = "";

    public bool hasInitIronsource;
    /// <summary>
    /// Game-clock time of the last check, moved on even when an interstitial was ready and nothing
    /// was loaded.
    /// </summary>
    public float timeStamp;

    /// <summary>
    /// Emptied when the reward arrives, so one show pays once. FinishRewarded leaves it alone, so a
    /// reward reported after the close is still paid unless a newer show has replaced it.
    /// </summary>
    public Action? onUserEarnedReward;
    public Action? onAdClosed;
    public Action? onIntersAdsClose;

    // One delegate per event, made once, so registering again never adds a second handler.
    Action? rewardedClicked, rewardedClosed, rewardedStarted, rewardedEnded, rewardedEarned;
    Action<bool>? rewardedAvailability;
    Action<AdError>? rewardedShowFailed, interstitialLoadFailed, interstitialShowFailed;
    Action? interstitialReady, interstitialShowSucceeded, interstitialClicked, interstitialOpened, interstitialClosed;

    DelayHandle? rewardedGuard;
    DelayHandle? interstitialGuard;

    IAdMediation Ads => World.Ports.Ads;

    protected override void Awake()
    {
        if (Instance is not null)
        {
            Destroy(GameObject);
            return;
        }
        WorldSingleton<IronsourceAdsController>.Set(this);
        StartRoutine(StartUp());
    }

    protected override void OnDestroy() => WorldSingleton<IronsourceAdsController>.Clear(this);

    IEnumerator StartUp()
    {
        yield return Wait.RealSeconds(0.2f);
        Ads.Init(appKey);
        Ads.ValidateIntegration();
        Ads.SetNetworkTracking(true);
        InitializeAndLoadRewardAds();
        RequestAndLoadInterstialAds();
        // Raised last, so Update cannot request an interstitial before the service is initialised
        // and its handlers are registered.
        hasInitIronsource = true;
        DontDestroyOnLoad(GameObject);
    }

    protected override void Update()
    {
        float now = Time.GameTime;
        // With checks starting from 0, the first comes just after 60 s; if that is at 60.02, the
        // next comes after 120.02. The game clock drives this, so the wait stretches while that
        // clock stands still.
        if (now - timeStamp <= ReloadInterval) return;
        timeStamp = now;
        if (hasInitIronsource && !Ads.IsInterstitialReady) RequestAndLoadInterstialAds();
    }

    protected override void OnApplicationPause(bool paused) => Ads.SetPaused(paused);

    // ---- rewarded videos ---------------------------------------------------------------------------------

    public bool IsRewardedVideoAdReady() => hasInitIronsource && Ads.IsRewardedVideoAvailable;

    public void InitializeAndLoadRewardAds()
    {
        var ads = Ads;
        ads.On(AdEvent.RewardedClicked, rewardedClicked ??= () => { });
        ads.On(AdEvent.RewardedClosed, rewardedClosed ??= OnRewardedClosed);
        ads.OnAvailabilityChanged(rewardedAvailability ??= _ => { });
        ads.On(AdEvent.RewardedStarted, rewardedStarted ??= OnRewardedStarted);
        ads.On(AdEvent.RewardedEnded, rewardedEnded ??= () => AudioController.Instance?.UnPauseMusic());
        ads.On(AdEvent.RewardedRewarded, rewardedEarned ??= OnRewardedEarned);
        ads.OnFailure(AdEvent.RewardedShowFailed, rewardedShowFailed ??= OnRewardedShowFailed);
    }

    public void OnShowRewardedVideoAd(Action? onUserEarnedReward, Action? onAdClosed, Action? onAdsTrackingCallback)
    {
        // A request still waiting for its close is let go first: only the newest show owns the callbacks.
        FinishRewarded();
        this.onUserEarnedReward = onUserEarnedReward;
        this.onAdClosed = onAdClosed;
        // The callbacks and the guard are in place before the service is asked, so an answer
        // raised from inside ShowRewardedVideo already finds a callback to run and a guard to
        // cancel.
        rewardedGuard = World.Delay(SilentShowGuard, OnRewardedSilent, realTime: true, owner: this);
        Ads.ShowRewardedVideo();
        onAdsTrackingCallback?.Invoke();
    }

    void OnRewardedStarted()
    {
        // The service has the video on screen; from here its closed event ends the show.
        rewardedGuard?.Cancel();
        AudioController.Instance?.PauseMusic();
    }

    void OnRewardedEarned()
    {
        // Taken out before it is called, so a second reward event for the same show reaches the
        // error log and does not pay again. Earning does not end the show; the close callback
        // waits for its own event.
        var earned = onUserEarnedReward;
        onUserEarnedReward = null;
        if (earned is not null) earned();
        else Log.Error("no ads earned event fired");
        World.Delay(1f, () => Track("af_ad_reward"), realTime: true, owner: this);
    }

    void OnRewardedClosed() => FinishRewarded();

    void OnRewardedShowFailed(AdError error)
    {
        LogRewardFail(error.ToString());
        FinishRewarded();
    }

    void OnRewardedSilent()
    {
        Log.Warning("Rewarded video gave no sign within " + SilentShowGuard + " s");
        FinishRewarded();
    }

    /// <summary>
    /// Close, failure, silence and the next show all end here, and a repeated call finds no
    /// callback and does nothing. The field is emptied before the callback runs, so a callback that
    /// starts another show neither calls itself again nor wipes the new show's callbacks.
    /// </summary>
    void FinishRewarded()
    {
        rewardedGuard?.Cancel();
        rewardedGuard = null;
        var closed = onAdClosed;
        onAdClosed = null;
        closed?.Invoke();
    }

    // ---- interstitials -----------------------------------------------------------------------------------

    public bool IsInterstialAdReady() => hasInitIronsource && Ads.IsInterstitialReady;

    /// <summary>
    /// Runs at start-up and again from Update's reload, so the handlers are registered repeatedly;
    /// keep each one in its field when adding an event.
    /// </summary>
    public void RequestAndLoadInterstialAds()
    {
        var ads = Ads;
        ads.On(AdEvent.InterstitialReady, interstitialReady ??= () => { });
        ads.OnFailure(AdEvent.InterstitialLoadFailed, interstitialLoadFailed ??= e => LogInterFail(e.ToString()));
        ads.On(AdEvent.InterstitialShowSucceeded, interstitialShowSucceeded ??= OnInterstitialShown);
        ads.OnFailure(AdEvent.InterstitialShowFailed, interstitialShowFailed ??= OnInterstitialShowFailed);
        ads.On(AdEvent.InterstitialClicked, interstitialClicked ??= () => { });
        ads.On(AdEvent.InterstitialOpened, interstitialOpened ??= () => { });
        ads.On(AdEvent.InterstitialClosed, interstitialClosed ??= () => { });
        Analytics.Log("ad_inter_load");
        ads.LoadInterstitial();
    }

    public void OnShowInterstialAd(Action? onIntersAdsClosed, Action? onAdsTrackingCallback)
    {
        FinishInterstitial();
        onIntersAdsClose = onIntersAdsClosed;
        interstitialGuard = World.Delay(SilentShowGuard, OnInterstitialSilent, realTime: true, owner: this);
        Ads.ShowInterstitial();
        onAdsTrackingCallback?.Invoke();
    }

    void OnInterstitialShown()
    {
        interstitialGuard?.Cancel();
        interstitialGuard = null;
        // The caller's close callback hangs on the ad having appeared, 0.1 s of real time later;
        // the closed event has an empty handler. Real time keeps both delays running when the game
        // clock is stopped.
        World.Delay(0.1f, FinishInterstitial, realTime: true, owner: this);
        World.Delay(1f, () => Track("af_ad_adsfull"), realTime: true, owner: this);
    }

    void OnInterstitialShowFailed(AdError error)
    {
        _ = error;
        // Asks for a replacement before the caller continues, since the close callback may lead
        // straight to another readiness check. The handlers are already registered, so only the
        // load is repeated.
        if (!Ads.IsInterstitialReady) Ads.LoadInterstitial();
        FinishInterstitial();
    }

    void OnInterstitialSilent()
    {
        Log.Warning("Interstitial gave no sign within " + SilentShowGuard + " s");
        FinishInterstitial();
    }

    /// <summary>
    /// Works as FinishRewarded does: the callback is removed first, so the several paths that lead
    /// here run it once.
    /// </summary>
    void FinishInterstitial()
    {
        interstitialGuard?.Cancel();
        interstitialGuard = null;
        var close = onIntersAdsClose;
        onIntersAdsClose = null;
        close?.Invoke();
    }

    // ---- reporting ---------------------------------------------------------------------------------------

    IAnalytics Analytics => World.Ports.Analytics;

    void LogRewardFail(string text)
    {
        // Goes through the API controller when there is one, otherwise straight to analytics with
        // the same event name and parameter, so a failure is reported either way.
        if (APIController.Instance is { } api) api.LogRewardAdsEvent("ads_reward_fail", "errormsg", text);
        else Analytics.Log("ads_reward_fail", AnalyticsParam.Of("errormsg", text));
    }

    void LogInterFail(string text)
    {
        if (APIController.Instance is { } api) api.LogInterAdsEvent("ads_inter_fail", "errormsg", text);
        else Analytics.Log("ads_inter_fail", AnalyticsParam.Of("errormsg", text));
    }

    void Track(string name) => World.Ports.Attribution.Track(name, [new("af_ad_status", "iron_success")]);
}
