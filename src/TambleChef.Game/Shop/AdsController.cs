using TambleChef.Engine;
using TambleChef.Engine.Json;
using TambleChef.Engine.Logging;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Ports;
using TambleChef.Engine.Timing;
using TambleChef.Game.Core;

namespace TambleChef.Game.Shop;

/// <summary>
/// The ad rules: per-placement counters kept in "ads_data.dat" and the interstitial rule of the
/// player's segment, and the show calls that go to the ad port. A show whose ad fails, or that shows nothing,
/// still runs its close callback once, and so does one the ad service never answers within 10 s of real time.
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

    /// <summary>Seconds after which a rewarded rule's watch count starts again.</summary>
    public const double CountResetSeconds = 64800;

    /// <summary>Real seconds a show may go without a sign of life before its close callback runs anyway.</summary>
    public const float ShowGuardSeconds = 10f;

    /// <summary>Interstitial types of <see cref="CanShowIntersAds"/>.</summary>
    public const int InterPause = 0, InterWin = 1, InterLose = 2;

    static IAdMediation Port => World.Current.Ports.Ads;

    static double LocalStamp() => DataController.ConvertToUnixTime(Time.LocalNow);

    AdsSetting? Setting(string rule) => adsSettings.FirstOrDefault(a => a is not null && a.adsName == rule);

    AdsData? Counter(string rule)
    {
        adsDataCollection.adsCollection ??= [];
        var found = adsDataCollection.adsCollection.FirstOrDefault(a => a is not null && a.adsName == rule);
        if (found is null && Setting(rule) is not null)
        {
            found = new AdsData(rule);
            adsDataCollection.adsCollection = [.. adsDataCollection.adsCollection, found];
        }
        return found;
    }

    /// <summary>Whether the rule allows another rewarded video now (its quota and cooldown, local clock).</summary>
    public bool CanShowAds(string rule)
    {
        var setting = Setting(rule);
        var counter = Counter(rule);
        if (setting is null || counter is null) return false;
        double now = LocalStamp();
        if (now - counter.adsTimeStamp > CountResetSeconds) counter.adsCount = 0;
        return counter.adsCount < setting.adsQuota && now - counter.adsTimeStamp > setting.adsCooldown;
    }

    /// <summary>One more watched video for the rule, stamped now, written to the counter file.</summary>
    public void OnWatchAdsCompleted(string rule)
    {
        var counter = Counter(rule);
        if (counter is null) return;
        counter.adsCount++;
        counter.adsTimeStamp = LocalStamp();
        SaveAdsData();
    }

    public bool IsRewardVideoAdsReady() => GamePorts.Device.IsNetworkReachable;

    /// <summary>
    /// Shows a rewarded video: the tracking action at once, the earned action when the reward is granted and the
    /// close action when the video closes. With no video to show, or a failed show, only the close action runs.
    /// </summary>
    public void ShowVideoReward(Action? onEarned, Action? onClose, Action? onTracking)
    {
        AdsFullConditionWinCount = 0;
        AdsFullConditionFailCount = 0;
        var show = new AdShow(this, onClose);
        var port = Port;
        if (!port.IsRewardedVideoAvailable)
        {
            Log.Warning("Rewarded video not available");
            show.Close();
            return;
        }

        Action started = show.Alive;
        Action rewarded = () => { if (!show.Done) onEarned?.Invoke(); };
        Action closed = show.Close;
        Action<AdError> failed = e => { Log.Warning("Rewarded video failed: " + e); show.Close(); };
        show.Cleanup = () =>
        {
            port.Off(AdEvent.RewardedStarted, started);
            port.Off(AdEvent.RewardedRewarded, rewarded);
            port.Off(AdEvent.RewardedClosed, closed);
            port.Off(AdEvent.RewardedShowFailed, failed);
        };
        port.On(AdEvent.RewardedStarted, started);
        port.On(AdEvent.RewardedRewarded, rewarded);
        port.On(AdEvent.RewardedClosed, closed);
        port.OnFailure(AdEvent.RewardedShowFailed, failed);
        onTracking?.Invoke();
        port.ShowRewardedVideo();
    }

    /// <summary>
    /// Whether an interstitial may show now for the chapter, level and type (0 pause, 1 win, 2 lose). Below the
    /// type's count a call only counts up and answers no.
    /// </summary>
    public bool CanShowIntersAds(int chapter, int levelId, int type)
    {
        if (DataController.Instance?.RemoveAds > 0) return false;
        var noInter = Setting("no_interstitial");
        if (noInter is not null && noInter.adsQuota <= 0) return false;
        var threshold = PlayerClassifyController.Instance?.playerClassifyData?.moneyThreshold ?? new PlayerClassifyData().moneyThreshold;
        if (GamePorts.Preferences.GetFloat(PlayerClassifyController.UserIapValueKey, 0f) >= threshold) return false;
        var rule = AdsFullCondition ?? new AdsFullCondition();
        if (chapter <= rule.Chap && levelId < rule.Level) return false;

        switch (type)
        {
            case InterPause:
                if (rule.PauseCount < 0) return false;
                if (AdsFullConditionPauseCount < rule.PauseCount) { AdsFullConditionPauseCount++; return false; }
                AdsFullConditionPauseCount = 0;
                break;
            case InterWin:
                if (AdsFullConditionWinCount < rule.WinCount) { AdsFullConditionWinCount++; return false; }
                AdsFullConditionWinCount = 0;
                break;
            case InterLose:
                if (AdsFullConditionFailCount < rule.FailCount) { AdsFullConditionFailCount++; return false; }
                AdsFullConditionFailCount = 0;
                break;
            default:
                return false;
        }

        return Time.GameTime - timeStamp > rule.TimeCheck && Port.IsInterstitialReady;
    }

    /// <summary>
    /// Shows an interstitial: the tracking action at once and the close action 0.1 s of real time after a good
    /// show. With none ready, or a failed show, the close action runs at once.
    /// </summary>
    public void ShowInterstitial(Action? onClose, Action? onTracking)
    {
        interstitialDisplayedCount++;
        timeStamp = Time.GameTime;
        var show = new AdShow(this, onClose);
        var port = Port;
        if (!port.IsInterstitialReady)
        {
            Log.Warning("Interstitial not ready");
            show.Close();
            port.LoadInterstitial();
            return;
        }

        Action opened = show.Alive;
        Action succeeded = () => { show.Alive(); Delay.Call(0.1f, show.Close, realTime: true, owner: this); };
        Action closed = show.Close;
        Action<AdError> failed = e => { Log.Warning("Interstitial failed: " + e); show.Close(); };
        show.Cleanup = () =>
        {
            port.Off(AdEvent.InterstitialOpened, opened);
            port.Off(AdEvent.InterstitialShowSucceeded, succeeded);
            port.Off(AdEvent.InterstitialClosed, closed);
            port.Off(AdEvent.InterstitialShowFailed, failed);
            port.LoadInterstitial();
        };
        port.On(AdEvent.InterstitialOpened, opened);
        port.On(AdEvent.InterstitialShowSucceeded, succeeded);
        port.On(AdEvent.InterstitialClosed, closed);
        port.OnFailure(AdEvent.InterstitialShowFailed, failed);
        onTracking?.Invoke();
        port.ShowInterstitial();
    }

    public void ResetTimeStamp() => timeStamp = Time.GameTime;

    /// <summary>One show's close callback: runs once, on close, failure or the guard, whichever comes first.</summary>
    sealed class AdShow
    {
        readonly Action? onClose;
        bool alive;

        public AdShow(AdsController owner, Action? onClose)
        {
            this.onClose = onClose;
            Delay.Call(ShowGuardSeconds, () =>
            {
                if (Done || alive) return;
                Log.Warning("Ad show got no answer in " + ShowGuardSeconds + " s");
                Close();
            }, realTime: true, owner: owner);
        }

        public bool Done { get; private set; }

        public Action? Cleanup { get; set; }

        /// <summary>The ad is on screen: the guard no longer cuts it short.</summary>
        public void Alive() => alive = true;

        public void Close()
        {
            if (Done) return;
            Done = true;
            Cleanup?.Invoke();
            onClose?.Invoke();
        }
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
}
