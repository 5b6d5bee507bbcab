using TambleChef.Engine.Json;
using TambleChef.Engine.Logging;
using TambleChef.Engine.Objects;
using TambleChef.Game.Core;

namespace TambleChef.Game.LiveOps;

/// <summary>
/// The event restaurants (chapters 51 upward): their configuration and their own save in
/// "event_data.dat", written like the player's save. So far it loads, resets and saves; the weekly
/// reset and the queries of the event levels come with the live-ops work.
/// </summary>
public sealed class EventDataController : Behaviour
{
    public const string DataFileName = "event_data.dat";

    public static EventDataController? Instance => WorldSingleton<EventDataController>.Get();

    public int currentChapter = -1;
    public GameData? gameData;
    public RestaurantData[] eventRestaurantDatas = [];
    public ItemsData itemsData = new();
    public string dataPath = "";

    ContainerFile? file;

    protected override void Awake()
    {
        if (Instance is not null) return;
        WorldSingleton<EventDataController>.Set(this);
        dataPath = GamePorts.Files.FullPath(DataFileName);
        file = new ContainerFile(GamePorts.Files, dataPath);
        DontDestroyOnLoad(GameObject);
    }

    ContainerFile File => file ??= new ContainerFile(GamePorts.Files, GamePorts.Files.FullPath(DataFileName));

    LevelData[] EventLevels() => LevelDataController.Instance?.LoadAllEventsLevels() ?? [];

    public void LoadData()
    {
        eventRestaurantDatas = FirebaseServiceController.Records.ReadEventRestaurants();
        if (!File.Exists())
        {
            ResetData();
            return;
        }
        GameData record;
        try
        {
            string text = File.Read();
            try
            {
                record = JsonRecords.FromJson<GameData>(text);
            }
            catch
            {
                File.MarkUnreadable();
                throw;
            }
        }
        catch (Exception e)
        {
            Log.Error($"Cant read {DataFileName}, starting a new event save: {e.Message}");
            ResetData();
            return;
        }
        try
        {
            record.UpdateGameData(itemsData, eventRestaurantDatas, EventLevels());
        }
        catch (Exception e)
        {
            Log.Error("Cant merge the configuration into the event save: " + e.Message);
            record.Normalize();
        }
        gameData = record;
    }

    public void ResetData()
    {
        var preferences = GamePorts.Preferences;
        preferences.SetInt("event_res_reward_progress_51", -1);
        preferences.SetInt("event_res_reward_progress_52", -1);
        gameData = new GameData(itemsData, eventRestaurantDatas, EventLevels());
        SaveData();
    }

    public void SaveData()
    {
        if (gameData is null) return;
        try
        {
            File.Write(JsonRecords.ToJson(gameData));
        }
        catch (Exception e)
        {
            Log.Error($"Cant write {DataFileName}: {e.Message}");
        }
    }

    protected override void OnApplicationQuit()
    {
        if (Instance == this) SaveData();
    }
}
