using TambleChef.Engine.Objects;
using TambleChef.Game.Shop;

namespace TambleChef.Game.Core;

/// <summary>
/// The player's spending segment (0 to 4, which picks the ad rules and offers) and difficulty tier
/// (-1, 0 or 1, from the recent level results), and the run's win and loss counts.
/// </summary>
public sealed class PlayerClassifyController : Behaviour
{
    /// <summary>Float preference of the player's total spend.</summary>
    public const string UserIapValueKey = "user_iap_value";

    public static PlayerClassifyController? Instance => WorldSingleton<PlayerClassifyController>.Get();

    public int winCount;
    public int loseCount;
    public PlayerClassifyData? playerClassifyData;

    protected override void OnEnable()
    {
        var registered = Instance;
        if (registered is null)
        {
            WorldSingleton<PlayerClassifyController>.Set(this);
            DontDestroyOnLoad(GameObject);
        }
        else if (registered != this)
        {
            Destroy(GameObject);
        }
    }

    public void LoadData()
    {
        playerClassifyData = FirebaseServiceController.Records.ReadPlayerClassifyData() ?? new PlayerClassifyData();
        AdsController.Instance?.InitAds();
    }

    PlayerClassifyData Data => playerClassifyData ?? new PlayerClassifyData();

    public int GetPlayerClassifyLevel()
    {
        float spent = GamePorts.Preferences.GetFloat(UserIapValueKey, 0f);
        var data = Data;
        if (spent >= data.moneyThreshold) return 4;
        if (spent > 0) return 3;
        if (spent != 0) return 0;
        int keys = DataController.Instance?.GetTotalKeyGranted() ?? 0;
        var thresholds = data.keyThresholds is { Length: >= 2 } t ? t : [15, 35];
        if (keys >= thresholds[1]) return 2;
        if (keys >= thresholds[0]) return 1;
        return 0;
    }

    public AdsSettings GetAdsSettings()
    {
        var all = Data.adsSettingsCollection;
        int segment = GetPlayerClassifyLevel();
        return all is { Length: > 0 } ? all[Math.Min(segment, all.Length - 1)] ?? new AdsSettings() : new AdsSettings();
    }

    public AdsFullCondition GetAdsFullCondition()
    {
        var all = Data.adsFullConditions;
        int segment = GetPlayerClassifyLevel();
        return all is { Length: > 0 } ? all[Math.Min(segment, all.Length - 1)] ?? new AdsFullCondition() : new AdsFullCondition();
    }

    /// <summary>0 in the first restaurant and before one is chosen; else the tier the save's results give.</summary>
    public int GetPlayerTier()
    {
        var data = DataController.Instance;
        if (data is null || data.currentChapter < 2) return 0;
        return data.gameData?.PlayerTier ?? 0;
    }

    public void SaveGameResult(bool gameResult, bool isUseItem)
    {
        if (gameResult) winCount++;
        else loseCount++;
        DataController.Instance?.gameData?.SaveGameResult(gameResult, isUseItem);
    }
}
