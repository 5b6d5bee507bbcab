using TambleChef.Engine;
using TambleChef.Engine.Json;
using TambleChef.Engine.Logging;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;
using TambleChef.Game.Core;

namespace TambleChef.Game.Shop;

/// <summary>
/// The ad rules: per-placement counters kept in "ads_data.dat", the interstitial rule of the player's
/// segment, and the routing of a show to the mediation wrapper or, when that has nothing loaded, to the
/// house ads. It grants nothing: callers grant in their earned callback and count the view themselves.
/// When nothing at all can be shown the caller's close callback still runs (next frame), so no panel
/// waits for ever.
/// </summary>
public sealed class AdsController : Behaviour
{
    public const string DataFileName = "ads_data.dat";

    public static AdsController? Instance => WorldSingleton<AdsController>.Get();

    /// <summary>Placement rules of the current segment; the first scene's list until the segment loads.</summary>
    public AdsSetting[] adsSettings = [];
    public AdsDataCollection adsDataCollection = new();
    public string dataPath = "";
    public AdsFullCondition? AdsFullCondition;
    public int interstitialDisplayedCount;
    public int AdsFullConditionWinCount;
    public int AdsFullConditionFailCount;
    public int AdsFullConditionPauseCount;
    public float timeStamp = -1000f;

    ContainerFile? file;

    protected override void Awake()
    {
        if (Instance is { IsAlive: true })
        {
            Destroy(GameObject);
            return;
        }
        WorldSingleton<AdsController>.Set(this);
        dataPath = GamePorts.Files.FullPath(DataFileName);
        file = new ContainerFile(GamePorts.Files, dataPath);
        LoadAdsData();
        DontDestroyOnLoad(GameObject);
        interstitialDisplayedCount = 0;
        timeStamp = -1000f;
    }

    ContainerFile File => file ??= new ContainerFile(GamePorts.Files, GamePorts.Files.FullPath(DataFileName));

    /// <summary>Placement that sells the ad-free period; also tested by the interstitial gate.</summary>
    public const string NoInterstitialPlacement = "no_interstitial";

    /// <summary>Interstitial kinds of <see cref="CanShowIntersAds"/>.</summary>
    public const int PauseType = 0, WinType = 1, FailType = 2;

    static double LocalNow => DataController.ConvertToUnixTime(Time.LocalNow);

    // ---- placements --------------------------------------------------------------------------------------

    public bool CanShowAds(string adsName) => adsDataCollection.CanShowAds(adsName, adsSettings, LocalNow);

    /// <summary>
    /// Whether a video button of this placement may take a tap now: a video to show and the placement's rule (its
    /// count of views, its cooldown). Asked whenever a button turns on, after a cooldown too, and again at the tap.
    /// </summary>
    public bool CanOfferVideo(string adsName) => IsRewardVideoAdsReady() && CanShowAds(adsName);

    /// <summary>Counts one view of the placement and saves the counters.</summary>
    public void OnWatchAdsCompleted(string adsName)
    {
        adsDataCollection.OnWatchAdsCompleted(adsName, LocalNow);
        SaveAdsData();
    }

    public void ResetAdsCount(string adsName) => adsDataCollection.ResetAdsCount(adsName);

    public int GetAdsCooldown(string adsName) => adsDataCollection.GetAdsCooldown(adsName, adsSettings, LocalNow);

    public AdsSetting GetAdsSettingByName(string name) => AdsDataCollection.GetAdsSettingByName(adsSettings, name);

    /// <summary>Whether a rewarded video may be offered: any network connection.</summary>
    public bool IsRewardVideoAdsReady() => Engine.Device.IsNetworkReachable;

    // ---- showing -----------------------------------------------------------------------------------------

    public void ShowVideoReward(Action? onUserEarnedReward, Action? onAdClosed, Action? onAdsTrackingCallback)
    {
        if (IronsourceAdsController.Instance is { } mediation && mediation.IsRewardedVideoAdReady())
            mediation.OnShowRewardedVideoAd(onUserEarnedReward, onAdClosed, onAdsTrackingCallback);
        else if (KobAdsController.Instance is not { } house || !house.ShowVideoAds(onUserEarnedReward, onAdClosed))
            NothingShown(onAdClosed);
        AdsFullConditionWinCount = 0;
        AdsFullConditionFailCount = 0;
    }

    /// <summary>The interstitial gate for chapter, level id and kind (0 pause, 1 win, 2 fail); moves the kind's counter.</summary>
    public bool CanShowIntersAds(int chap, int Level, int type)
    {
        if (DataController.Instance is { gameData: not null } data && data.RemoveAds == 1) return false;
        if (!CanShowAds(NoInterstitialPlacement)) return false;
        float threshold = PlayerClassifyController.Instance?.playerClassifyData?.moneyThreshold ?? new PlayerClassifyData().moneyThreshold;
        if (GamePorts.Preferences.GetFloat(PlayerClassifyController.UserIapValueKey, 0f) >= threshold) return false;
        var rule = AdsFullCondition ?? new AdsFullCondition();
        if (rule.Chap >= chap && Level < rule.Level) return false;
        switch (type)
        {
            case PauseType:
                if (AdsFullConditionPauseCount < rule.PauseCount || rule.PauseCount == -1)
                {
                    AdsFullConditionPauseCount++;
                    return false;
                }
                AdsFullConditionPauseCount = 0;
                break;
            case FailType:
                if (AdsFullConditionFailCount < rule.FailCount)
                {
                    AdsFullConditionFailCount++;
                    return false;
                }
                AdsFullConditionFailCount = 0;
                break;
            case WinType:
                if (AdsFullConditionWinCount < rule.WinCount)
                {
                    AdsFullConditionWinCount++;
                    return false;
                }
                AdsFullConditionWinCount = 0;
                break;
        }
        if (Time.GameTime - timeStamp <= rule.TimeCheck) return false;
        return IronsourceAdsController.Instance is { } mediation && mediation.IsInterstialAdReady();
    }

    public void ShowInterstitial(Action? onIntersAdsClosed, Action? onAdsTrackingCallback)
    {
        if (IronsourceAdsController.Instance is { } mediation && mediation.IsInterstialAdReady())
            mediation.OnShowInterstialAd(onIntersAdsClosed, onAdsTrackingCallback);
        else if (KobAdsController.Instance is not { } house || !house.ShowInterstitial(onIntersAdsClosed))
            NothingShown(onIntersAdsClosed);
        interstitialDisplayedCount++;
        timeStamp = Time.GameTime;
    }

    /// <summary>The next interstitial waits the full time check again.</summary>
    public void ResetTimeStamp() => timeStamp = Time.GameTime;

    void NothingShown(Action? close)
    {
        Log.Info("No ad to show");
        // Next frame, so a caller that starts waiting right after its request still sees the end.
        if (close is not null) World.Delay(0f, close, realTime: true, owner: this);
    }

    // ---- the file ----------------------------------------------------------------------------------------

    /// <summary>Takes the segment's rules and merges the counters with them; nothing is saved.</summary>
    public void InitAds()
    {
        var segment = PlayerClassifyController.Instance;
        if (segment is null) return;
        adsSettings = segment.GetAdsSettings().adsSettings ?? [];
        AdsFullCondition = segment.GetAdsFullCondition();
        adsDataCollection.UpdateAdsCollection(adsSettings);
        // The placements that stand for counters lost are kept as they read now.
        if (adsDataCollection.LostAt is not null) SaveAdsData();
    }

    void LoadAdsData()
    {
        if (!File.Exists())
        {
            ResetData();
            return;
        }
        try
        {
            var collection = File.ReadRecord<AdsDataCollection>(out var faults);
            foreach (var unread in UnreadValues.ApplyTo(collection, faults, Time.UtcNow, Time.LocalNow))
            {
                if (unread.Owner is AdsData counter) counter.adsCount = AdsData.AllUsed;
                else collection.LostAt = LocalNow;
            }
            collection.adsCollection = (collection.adsCollection ?? []).Where(a => a is not null).ToArray();
            adsDataCollection = collection;
            // What read goes back at once, the damaged file kept beside it, as the save's.
            if (faults.Count > 0) SaveAdsData();
        }
        catch (Exception e)
        {
            Log.Error($"Cant read {DataFileName}, starting anew with every placement's videos taken: {e.Message}");
            // Every count lost: no placement gives more videos than it allows.
            adsDataCollection = new AdsDataCollection(adsSettings) { LostAt = LocalNow };
            foreach (var counter in adsDataCollection.adsCollection) (counter.adsCount, counter.adsTimeStamp) = (AdsData.AllUsed, LocalNow);
            SaveAdsData();
        }
    }

    void ResetData()
    {
        adsDataCollection = new AdsDataCollection(adsSettings);
        SaveAdsData();
    }

    void SaveAdsData()
    {
        try
        {
            File.Write(JsonRecords.ToJson(adsDataCollection));
        }
        catch (Exception e)
        {
            Log.Error($"Cant write {DataFileName}: {e.Message}");
        }
    }
}
