using System.Collections;
using TambleChef.Engine.Logging;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Ports;
using TambleChef.Engine.Timing;

namespace TambleChef.Game.Core;

/// <summary>
/// The single client of the remote configuration. At start-up it makes the service ready, fetches
/// and activates the remote values and opens "Login"; afterwards it answers one getter per record
/// with the remote text, or the built-in copy when the service has none.
/// </summary>
public sealed class FirebaseServiceController : Behaviour
{
    public const string ABTestingKey = ConfigSource.ABTestingKey;
    public const string RateConfigKey = ConfigSource.RateConfigKey;

    public static FirebaseServiceController? Instance => WorldSingleton<FirebaseServiceController>.Get();

    ConfigSource? source;

    ConfigSource Source => source ??= new ConfigSource(GamePorts.RemoteConfig, GamePorts.Resources, GamePorts.Preferences);

    /// <summary>
    /// The configuration reader of the registered client; before one registers, a reader of the
    /// built-in copies only (the remote service is never asked by anyone else).
    /// </summary>
    public static ConfigSource Records => Instance?.Source ?? BuiltInOnly();

    static ConfigSource BuiltInOnly()
    {
        var source = WorldSingleton<ConfigSource>.Get();
        if (source is null)
        {
            source = new ConfigSource(null, GamePorts.Resources, GamePorts.Preferences);
            WorldSingleton<ConfigSource>.Set(source);
        }
        return source;
    }

    protected override void Start()
    {
        if (Instance is not null) return;
        StartRoutine(StartUp());
    }

    IEnumerator StartUp()
    {
        yield return Wait.RealSeconds(0.1f);
        if (Instance is not null) yield break;
        WorldSingleton<FirebaseServiceController>.Set(this);
        DontDestroyOnLoad(GameObject);
        GamePorts.RemoteConfig.CheckDependencies(OnDependencies);
    }

    void OnDependencies(string status)
    {
        if (status != RemoteConfigStatus.Available)
        {
            Log.Error("Could not resolve all remote config dependencies: " + status);
            OpenLogin();
            return;
        }
        var remote = GamePorts.RemoteConfig;
        remote.SetDefaults([]);
        remote.Fetch(TimeSpan.Zero, fault =>
        {
            if (fault is not null)
            {
                Log.Error("cant fetch remote config");
                Log.Error(fault.ToString());
            }
            else
            {
                remote.Activate();
            }
            OpenLogin();
        });
    }

    static void OpenLogin() => SceneController.Instance?.LoadScene("Login", false);

    public string? GetRestaurantData(string key) => Source.GetRestaurantData(key);
    public string? GetEventRestaurantData(string key) => Source.GetEventRestaurantData(key);
    public string? GetItemsData(string key) => Source.GetItemsData(key);
    public string? GetLevelData(string key) => Source.GetLevelData(key);
    public string? GetEventLevelData(string key) => Source.GetEventLevelData(key);
    public string? GetIAPPacksData() => Source.GetIAPPacksData();
    public string? GetAchivement() => Source.GetAchivement();
    public string? GetPlayerClassifyData() => Source.GetPlayerClassifyData();
    public string? GetVersionApp() => Source.GetVersionApp();
    public string? GetExtraJobData() => Source.GetExtraJobData();
    public string? GetDeviceId() => Source.GetDeviceId();
    public string GetABtestingIndex() => Source.GetABtestingIndex();
    public string? GetDailyRewardData() => Source.GetDailyRewardData();
    public string GetRateConfig() => Source.GetRateConfig();
    public string? GetFreeBoostLevelConfig() => Source.GetFreeBoostLevelConfig();
}
