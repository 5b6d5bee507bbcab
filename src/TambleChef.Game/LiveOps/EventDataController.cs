using TambleChef.Engine.Json;
using TambleChef.Engine.Logging;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;
using TambleChef.Game.Core;

namespace TambleChef.Game.LiveOps;

/// <summary>
/// The event restaurants (chapters 51 upward): their configuration and their own save in
/// "event_data.dat", written like the player's save and wiped every week. Answers the event map's
/// progress questions by chapter and the event level's questions about <see cref="currentChapter"/>.
/// </summary>
public sealed class EventDataController : Behaviour
{
    public const string DataFileName = "event_data.dat";
    public const string EVENT_TIME_STAMP = "event_time_stamp";
    public const string EVENT_TIME_STAMP_2 = "event_time_stamp_2";
    public const string RewardProgressKey = "event_res_reward_progress_";
    public const int WeekSeconds = 604800;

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
        bool expired = WeekRanOut(EVENT_TIME_STAMP);
        expired |= WeekRanOut(EVENT_TIME_STAMP_2);
        // One wipe covers both chapters when both weeks ran out together.
        if (expired) ResetData();
        DontDestroyOnLoad(GameObject);
    }

    /// <summary>
    /// Moves the stamp on by the whole weeks that have passed and tells whether its week ran out. A stamp
    /// in the future (clock set back) restarts the week now, so it wipes once and not on every run. A
    /// missing stamp anchors the first week now.
    /// </summary>
    static bool WeekRanOut(string key)
    {
        var preferences = GamePorts.Preferences;
        float now = (float)DataController.ConvertToUnixTime(Time.UtcNow);
        if (!preferences.HasKey(key))
        {
            preferences.SetFloat(key, now);
            return false;
        }
        float stamp = preferences.GetFloat(key, now);
        float passed = now - stamp;
        if (passed < 0)
        {
            preferences.SetFloat(key, now);
            return true;
        }
        if (passed <= WeekSeconds) return false;
        int weeks = (int)(passed / WeekSeconds);
        preferences.SetFloat(key, stamp + (long)weeks * WeekSeconds);
        return true;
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
        IReadOnlyList<string> faults;
        try
        {
            record = File.ReadRecord<GameData>(out faults);
        }
        catch (Exception e)
        {
            Log.Error($"Cant read {DataFileName}, starting a new event save: {e.Message}");
            ResetData();
            return;
        }
        // What did not read takes the value its field declares, as the player's save does: a level never below where it starts.
        var unread = UnreadValues.Apply(record, faults, Time.UtcNow, Time.LocalNow);
        try
        {
            record.UpdateGameData(itemsData, eventRestaurantDatas, EventLevels());
        }
        catch (Exception e)
        {
            Log.Error("Cant merge the configuration into the event save: " + e.Message);
            record.Normalize();
        }
        unread.AfterMerge(record, eventRestaurantDatas);
        gameData = record;
        // What read goes back at once, the damaged file kept beside it.
        if (faults.Count > 0) SaveData();
    }

    public void ResetData()
    {
        var preferences = GamePorts.Preferences;
        preferences.SetInt(RewardProgressKey + 51, -1);
        preferences.SetInt(RewardProgressKey + 52, -1);
        gameData = new GameData(itemsData, eventRestaurantDatas, EventLevels());
        SaveData();
    }

    public void SaveData()
    {
        if (gameData is null) return;
        bool keptAside = File.KeepAsidePending;
        try
        {
            File.Write(JsonRecords.ToJson(gameData));
            if (keptAside) Log.Warning($"The unreadable {DataFileName} was kept as {DataFileName}.bad");
        }
        catch (Exception e)
        {
            Log.Error($"Cant write {DataFileName}: {e.Message}");
        }
    }

    // ----- progress by chapter, for the event map -----

    public RestaurantData? GetRestaurantById(int id)
    {
        foreach (var restaurant in eventRestaurantDatas)
            if (restaurant is not null && restaurant.id == id) return restaurant;
        return null;
    }

    public int[] GetLevelProgressUnlock(int chapter) => GetRestaurantById(chapter)?.levelProgressLock ?? [];

    public int GetTotalLevelsPerRestaurant(int chapter)
    {
        var gates = GetLevelProgressUnlock(chapter);
        return gates.Length > 0 ? gates[^1] : 0;
    }

    public string? GetGamePlayScene(int chapter) => GetRestaurantById(chapter)?.sceneName;

    /// <summary>The level's state in the event save; a missing one is created at 0.</summary>
    public int GetLevelState(int chapter, int levelId) => Record.GetLevelState(chapter, levelId);

    public void SetLevelState(int chapter, int levelId, int value)
    {
        Record.SetLevelState(chapter, levelId, value);
        SaveData();
    }

    public int GetHighestLevel(int chapter) =>
        LevelProgress.Highest(GetTotalLevelsPerRestaurant(chapter), level => GetLevelState(chapter, level));

    /// <summary>The first level not ahead of the last one; 1 once every level stands level.</summary>
    public int GetNextLevel(int chapter) =>
        LevelProgress.Next(GetTotalLevelsPerRestaurant(chapter), level => GetLevelState(chapter, level));

    public int GetFocusKeyLevel(int chapter)
    {
        int total = GetTotalLevelsPerRestaurant(chapter);
        if (total < 1) return 1;
        for (int level = 1; level <= total; level++)
            if (GetLevelState(chapter, level) < KeyOf(chapter, level)) return level;
        return GetNextLevel(chapter);
    }

    public int GetRestaurantKeyGranted(int chapterId)
    {
        int total = GetTotalLevelsPerRestaurant(chapterId);
        int keys = 0;
        for (int level = 1; level <= total; level++)
            if (GetLevelState(chapterId, level) >= KeyOf(chapterId, level)) keys++;
        return keys;
    }

    public int GetTotalKeyGranted()
    {
        int keys = 0;
        foreach (var restaurant in eventRestaurantDatas)
            if (restaurant is not null) keys += GetRestaurantKeyGranted(restaurant.id);
        return keys;
    }

    public bool HasRestaurantRewarded(int chapterId, int _progress) =>
        GamePorts.Preferences.GetInt(RewardProgressKey + chapterId, -1) == _progress;

    public void SetRestaurantRewarded(int chapterId, int progress) =>
        GamePorts.Preferences.SetInt(RewardProgressKey + chapterId, progress);

    static int KeyOf(int chapter, int level) =>
        LevelDataController.Instance?.GetEventLevelData(chapter, level).key ?? new LevelData().key;

    // The map may ask before anything loaded: answer from an empty record rather than fail.
    GameData Record => gameData ??= new GameData(itemsData, eventRestaurantDatas, EventLevels());

    // ----- questions of an event level, answered for currentChapter -----

    public bool IsIngredientUnlocked(int ingredientId, int currentLevel) =>
        CurrentRestaurant?.GetIngredient(ingredientId)?.IsUnlocked(UnlockLevel(currentLevel)) ?? false;

    public bool IsMachineUnlocked(int machineId, int currentLevel) =>
        CurrentRestaurant?.GetMachine(machineId)?.IsUnlocked(UnlockLevel(currentLevel)) ?? false;

    public int GetIngredientLevel(int ingredientId) => gameData?.GetIngredientState(ingredientId) ?? 1;

    public int GetMachineLevel(int machineId) => gameData?.GetMachineState(machineId) ?? 1;

    public void SetMachineLevel(int machineId, int level)
    {
        Record.SetMachineState(machineId, level);
        SaveData();
    }

    public string GetIngredientName(int ingredientId) => CurrentRestaurant?.GetIngredientName(ingredientId) ?? "";

    public string GetMachineName(int machineId) => CurrentRestaurant?.GetMachineName(machineId) ?? "";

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

    RestaurantData? CurrentRestaurant => GetRestaurantById(currentChapter);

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
