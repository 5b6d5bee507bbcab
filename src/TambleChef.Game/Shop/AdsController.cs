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
}
