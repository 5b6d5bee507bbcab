using TambleChef.Engine.Logging;
using TambleChef.Engine.Ports;

namespace TambleChef.Game.Core;

/// <summary>
/// Configuration texts by record: the remote value when present and not empty, else the built-in
/// copy. The typed reads also fall back to the built-in copy when a remote text does not parse or
/// lacks the arrays its users index, logging that once per key.
/// </summary>
public sealed class ConfigSource
{
    readonly IRemoteConfig? remote;
    readonly IResources resources;
    readonly IPreferences preferences;
    readonly HashSet<string> reported = new(StringComparer.Ordinal);

    public const string ABTestingKey = "ABtesting_data";
    public const string RateConfigKey = "rate_config";

    /// <summary>Regular restaurant texts shorter than this end the list.</summary>
    public const int MinRestaurantTextLength = 12;

    public ConfigSource(IRemoteConfig? remote, IResources resources, IPreferences preferences)
    {
        this.remote = remote;
        this.resources = resources ?? throw new ArgumentNullException(nameof(resources));
        this.preferences = preferences ?? throw new ArgumentNullException(nameof(preferences));
    }

    /// <summary>The remote value, or null when it is absent or empty (a blank text counts as present).</summary>
    public string? Remote(string key)
    {
        string value = remote?.GetString(key) ?? "";
        return value.Length > 0 ? value : null;
    }

    public string? BuiltIn(string path) => resources.LoadText(path);

    string? RemoteOrBuiltIn(string key, string path) => Remote(key) ?? BuiltIn(path);

    // ----- the texts, one getter per record -----

    public string? GetRestaurantData(string key) => RemoteOrBuiltIn(key, "RestaurantsData/" + key);
    public string? GetEventRestaurantData(string key) => RemoteOrBuiltIn(key, "Events/RestaurantsData/" + key);
    public string? GetItemsData(string key) => RemoteOrBuiltIn(key, key);
    public string? GetLevelData(string key) => RemoteOrBuiltIn(key, "LevelsData/" + key);
    public string? GetEventLevelData(string key) => RemoteOrBuiltIn(key, "Events/LevelsData/" + key);
    public string? GetIAPPacksData() => RemoteOrBuiltIn("iap_packs", "iap_packs");
    public string? GetAchivement() => RemoteOrBuiltIn("achivement_datas", "achivement");
    public string? GetPlayerClassifyData() => RemoteOrBuiltIn("player_classify_data", "player_classify_data");
    public string? GetVersionApp() => RemoteOrBuiltIn("version_data", "version_data");
    public string? GetExtraJobData() => RemoteOrBuiltIn("extrajob_data", "extrajob_data");
    public string? GetDeviceId() => RemoteOrBuiltIn("deviceid_data", "deviceid_data");
    public string GetABtestingIndex() => Remote(ABTestingKey) ?? preferences.GetString(ABTestingKey, "0");
    public string? GetDailyRewardData() => RemoteOrBuiltIn("daily_reward_data", "daily_reward_data");
    public string GetRateConfig() => Remote(RateConfigKey) ?? preferences.GetString(RateConfigKey, "1");
    public string? GetFreeBoostLevelConfig() => RemoteOrBuiltIn("free_boost_level_data", "free_boost_level_data");

    // ----- typed reads -----

    /// <summary>
    /// The record of a remote key with a built-in copy: the remote text when it reads as a usable
    /// record, else the built-in one; null when neither does.
    /// </summary>
    public T? Read<T>(string key, string builtInPath) where T : class => Read<T>(key, Remote(key), builtInPath);

    T? Read<T>(string key, string? remoteText, string builtInPath) where T : class
    {
        if (remoteText is not null)
        {
            if (ConfigRecords.TryRead<T>(remoteText, out var fromRemote, out var problem)) return fromRemote;
            ReportOnce(key, $"Remote config \"{key}\" is unusable ({problem}); using the built-in copy");
        }
        var builtIn = BuiltIn(builtInPath);
        if (builtIn is null) return null;
        if (ConfigRecords.TryRead<T>(builtIn, out var record, out var builtInProblem)) return record;
        ReportOnce(builtInPath, $"Built-in record \"{builtInPath}\" is unusable ({builtInProblem})");
        return null;
    }

    void ReportOnce(string key, string line)
    {
        if (reported.Add(key)) Log.Error(line);
    }

    public ItemsData? ReadItemsData() => Read<ItemsData>("item_config", "item_config");
    public PlayerClassifyData? ReadPlayerClassifyData() => Read<PlayerClassifyData>("player_classify_data", "player_classify_data");
    public VersionApp? ReadVersionApp() => Read<VersionApp>("version_data", "version_data");
    public ExtraJobData? ReadExtraJobData() => Read<ExtraJobData>("extrajob_data", "extrajob_data");
    public DeviceIdData? ReadDeviceIdData() => Read<DeviceIdData>("deviceid_data", "deviceid_data");
    public FreeBoostLevelData? ReadFreeBoostLevelData() => Read<FreeBoostLevelData>("free_boost_level_data", "free_boost_level_data");

    public LevelData? ReadLevelData(int chapter, int levelId)
    {
        string key = LevelKey(chapter, levelId);
        return Read<LevelData>(key, "LevelsData/" + key);
    }

    public LevelData? ReadEventLevelData(int chapter, int levelId)
    {
        string key = LevelKey(chapter, levelId);
        return Read<LevelData>(key, "Events/LevelsData/" + key);
    }

    public static string LevelKey(int chapter, int levelId) => "level_" + chapter + "_" + levelId;

    /// <summary>The regular restaurants 1, 2, ... until a number has no text or too short a text.</summary>
    public RestaurantData[] ReadRestaurants() => ReadRestaurantList(1, MinRestaurantTextLength, "RestaurantsData/");

    /// <summary>The event restaurants 51, 52, ...; a text of 10 characters or fewer ends the list.</summary>
    public RestaurantData[] ReadEventRestaurants() => ReadRestaurantList(51, 11, "Events/RestaurantsData/");

    RestaurantData[] ReadRestaurantList(int first, int minLength, string folder)
    {
        var list = new List<RestaurantData>();
        for (int n = first; ; n++)
        {
            string key = "res_config_" + n;
            string? remoteText = Remote(key);
            string? text = remoteText ?? BuiltIn(folder + key);
            if (text is null || text.Length < minLength) break;
            var record = Read<RestaurantData>(key, remoteText, folder + key);
            if (record is null) break;
            list.Add(record);
        }
        return list.ToArray();
    }
}
