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

    // ----- questions of an event level, answered for currentChapter -----

    public bool IsIngredientUnlocked(int ingredientId, int currentLevel) =>
        CurrentRestaurant?.GetIngredient(ingredientId)?.IsUnlocked(UnlockLevel(currentLevel)) ?? false;

    public bool IsMachineUnlocked(int machineId, int currentLevel) =>
        CurrentRestaurant?.GetMachine(machineId)?.IsUnlocked(UnlockLevel(currentLevel)) ?? false;

    public int GetIngredientLevel(int ingredientId) => gameData?.GetIngredientState(ingredientId) ?? 1;

    public int GetMachineLevel(int machineId) => gameData?.GetMachineState(machineId) ?? 1;

    /// <summary>The configured work time at the main save's level; no player-tier factor.</summary>
    public float GetMachineWorkTime(int machineId, bool ignoreNoobMode) => CurrentRestaurant?.GetWorkTime(machineId) ?? 0f;

    public int GetMachineCount(int machineId) => CurrentRestaurant?.GetMachineCount(machineId) ?? 0;

    public int GetIngredientValue(int ingredientId) => CurrentRestaurant?.GetCurrentIngredientValue(ingredientId) ?? 0;

    public int GetFoodValue(TambleChef.Game.Play.Food food)
    {
        var sum = 0;
        foreach (var id in food.IngredientIds)
        {
            sum += GetIngredientValue(id);
        }

        return sum;
    }

    RestaurantData? CurrentRestaurant
    {
        get
        {
            foreach (var restaurant in eventRestaurantDatas)
                if (restaurant is not null && restaurant.id == currentChapter) return restaurant;
            return null;
        }
    }

    // Once every level is won, the chapter unlocks as at the level after its last.
    int UnlockLevel(int currentLevel)
    {
        var restaurant = CurrentRestaurant;
        var lock_ = restaurant?.levelProgressLock ?? [];
        int total = lock_.Length > 0 ? lock_[^1] : 0;
        int highest = 1;
        int lastState = StateOf(total);
        int next = 0;
        for (int id = 1; id <= total; id++)
        {
            int state = StateOf(id);
            if (state > 0) highest = Math.Max(highest, id);
            if (next == 0 && state <= lastState) next = id;
        }
        if (highest >= next && highest > 1) highest = total + 1;
        return Math.Max(highest, currentLevel);
    }

    // Read without creating missing states: these are questions without side effects.
    int StateOf(int levelId)
    {
        foreach (var state in gameData?.levelStates ?? [])
            if (state.chapterId == currentChapter && state.id == levelId) return state.level;
        return 0;
    }

    protected override void OnApplicationQuit()
    {
        if (Instance == this) SaveData();
    }
}
