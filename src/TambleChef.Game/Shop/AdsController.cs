using TambleChef.Engine.Json;
using TambleChef.Engine.Logging;
using TambleChef.Engine.Objects;
using TambleChef.Game.Core;

namespace TambleChef.Game.Shop;

/// <summary>
/// The ad rules: per-placement counters kept in "ads_data.dat" and the interstitial rule of the
/// player's segment. So far it holds what start-up sets up; the show gates come with the shop.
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
        if (Instance is not null)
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

    /// <summary>Takes the segment's rules and merges the counters with them; nothing is saved.</summary>
    public void InitAds()
    {
        var segment = PlayerClassifyController.Instance;
        if (segment is null) return;
        adsSettings = segment.GetAdsSettings().adsSettings ?? [];
        AdsFullCondition = segment.GetAdsFullCondition();
        adsDataCollection.UpdateAdsCollection(adsSettings);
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
            string text = File.Read();
            if (!JsonRecords.TryFromJson<AdsDataCollection>(text, out var collection))
            {
                File.MarkUnreadable();
                throw new InvalidDataException("The text is not an ad-counter record.");
            }
            collection.adsCollection = (collection.adsCollection ?? []).Where(a => a is not null).ToArray();
            adsDataCollection = collection;
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
            ResetData();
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

    // ---- Rewarded videos: the least the menus need until the mediation wrapper and the placement rules land ----

    /// <summary>Any network connection; the only readiness test callers make before offering a video.</summary>
    public bool IsRewardVideoAdsReady() => World.Ports.Device.IsNetworkReachable;

    /// <summary>The quota and cooldown of a placement come with the ad rules; until then every placement may show.</summary>
    public bool CanShowAds(string adsName) => adsName is not null;

    /// <summary>Counts one view of a placement; the counters come with the ad rules.</summary>
    public void OnWatchAdsCompleted(string adsName)
    {
    }

    /// <summary>
    /// Shows a rewarded video through the mediation service. The callbacks run at most once each; when nothing can
    /// be shown the closed callback runs, so a waiting caller is never left hanging.
    /// </summary>
    public void ShowVideoReward(Action? onUserEarnedReward, Action? onAdClosed, Action? onAdsTrackingCallback)
    {
        var ads = World.Ports.Ads;
        if (!ads.IsRewardedVideoAvailable)
        {
            onAdClosed?.Invoke();
            return;
        }
        bool earned = false, closed = false, shown = false;
        Action onEarned = () => { if (!earned) { earned = true; onUserEarnedReward?.Invoke(); } };
        Action onStarted = () => { if (!shown) { shown = true; onAdsTrackingCallback?.Invoke(); } };
        Action onClosed = null!;
        Action<Engine.Ports.AdError> onFailed = _ => onClosed();
        onClosed = () =>
        {
            if (closed) return;
            closed = true;
            ads.Off(Engine.Ports.AdEvent.RewardedRewarded, onEarned);
            ads.Off(Engine.Ports.AdEvent.RewardedStarted, onStarted);
            ads.Off(Engine.Ports.AdEvent.RewardedClosed, onClosed);
            ads.Off(Engine.Ports.AdEvent.RewardedShowFailed, onFailed);
            onAdClosed?.Invoke();
        };
        ads.On(Engine.Ports.AdEvent.RewardedRewarded, onEarned);
        ads.On(Engine.Ports.AdEvent.RewardedStarted, onStarted);
        ads.On(Engine.Ports.AdEvent.RewardedClosed, onClosed);
        ads.OnFailure(Engine.Ports.AdEvent.RewardedShowFailed, onFailed);
        ads.ShowRewardedVideo();
    }
}
