using TambleChef.Engine.Objects;
using TambleChef.Game.Menus;

namespace TambleChef.Game.Core;

/// <summary>
/// The level about to be played or being played, the boosters chosen for it, and the level just
/// won with its coins; it also reads level records for everyone else.
/// </summary>
public sealed class LevelDataController : Behaviour
{
    public static LevelDataController? Instance => WorldSingleton<LevelDataController>.Get();

    public LevelData? currentLevel;
    public LevelData? lastestPassedLevel;
    public int collectedGold;

    /// <summary>
    /// Run-only: set once the main menu has shown <see cref="lastestPassedLevel"/> (its coins flying in, its pop-up
    /// chain), so a menu reload never shows the same win twice. The win itself is in the save from the moment it was
    /// won; the level end clears this when it records a new win.
    /// </summary>
    public bool passedLevelShown;
    public List<int> items = new();
    public List<int> freeItems = new();
    public List<LevelData> levelsData = new();
    // The menu counts keys over every level several times a load: the list by level.
    readonly Dictionary<(int Chapter, int Level), LevelData> levelsById = new();

    protected override void Awake()
    {
        if (Instance is not null) return;
        WorldSingleton<LevelDataController>.Set(this);
        currentLevel = null;
        lastestPassedLevel = null;
        levelsData = new List<LevelData>();
        levelsById.Clear();
        DontDestroyOnLoad(GameObject);
    }

    /// <summary>Makes a freshly read record the current level; the cache is neither read nor filled.</summary>
    public void LoadLevel(int chapter, int levelId) => currentLevel = ReadLevel(chapter, levelId);

    public LevelData GetLevelData(int chapter, int levelId)
    {
        if (levelsById.TryGetValue((chapter, levelId), out var known)) return known;
        var record = ReadLevel(chapter, levelId);
        levelsData.Add(record);
        // Found by the level it names, as a walk over the list finds it; the first of a name stays.
        levelsById.TryAdd((record.chapter, record.id), record);
        return record;
    }

    public LevelData GetEventLevelData(int chapter, int levelId) =>
        FirebaseServiceController.Records.ReadEventLevelData(chapter, levelId) ?? MissingLevel(chapter, levelId);

    static LevelData ReadLevel(int chapter, int levelId) =>
        FirebaseServiceController.Records.ReadLevelData(chapter, levelId) ?? MissingLevel(chapter, levelId);

    /// <summary>Every level has a text in a sound build; a missing one plays with the record's defaults rather than crash.</summary>
    static LevelData MissingLevel(int chapter, int levelId)
    {
        Engine.Logging.Log.Error($"No level record {ConfigSource.LevelKey(chapter, levelId)}");
        return new LevelData { chapter = chapter, id = levelId };
    }

    public LevelData[] LoadAllLevels() => LoadAllLevelsFromResources();

    public LevelData[] LoadAllEventsLevels() => LoadAllFrom("Events/LevelsData");

    /// <summary>Every built-in regular level, by chapter then level id.</summary>
    internal static LevelData[] LoadAllLevelsFromResources() => LoadAllFrom("LevelsData");

    static LevelData[] LoadAllFrom(string folder)
    {
        var list = new List<LevelData>();
        foreach (var resource in GamePorts.Resources.LoadAll(folder))
        {
            if (ConfigRecords.TryRead<LevelData>(resource.Text, out var level, out var problem)) list.Add(level);
            else Engine.Logging.Log.Error($"Built-in record \"{resource.Path}\" is unusable ({problem})");
        }
        // Resources list in name order ("level_1_10" before "level_1_2"); the save lists levels by number.
        return list.OrderBy(l => l.chapter).ThenBy(l => l.id).ToArray();
    }

    public void AddItem(int id) => items.Add(id);

    public void RemoveItem(int id) => items.Remove(id);

    public void AddFreeItem(int id) => freeItems.Add(id);

    public bool CheckItemActive(int id) => items.Contains(id);

    public void ConsumeItems()
    {
        items.Clear();
        freeItems.Clear();
    }

    /// <summary>Double Coin for a coins stage, Anti Overcook for a no-burn stage, each once unlocked; 0 otherwise.</summary>
    public int GetRecommendItemId()
    {
        var level = currentLevel;
        var data = DataController.Instance;
        if (level is null || data is null) return 0;
        if (level.ObjectiveType() == 1 && data.IsItemUnlocked((int)ItemType.Double_Coin)) return (int)ItemType.Double_Coin;
        if (level.ConditionType() == 1 && data.IsItemUnlocked((int)ItemType.Anti_OverCook)) return (int)ItemType.Anti_OverCook;
        return 0;
    }

    /// <summary>Rubies the in-level buy-or-watch pop-up asks for one use of a continue booster.</summary>
    public int GetItemCost(int id) => id switch
    {
        (int)ItemType.Add_Customers => 60,
        (int)ItemType.Add_Seconds or (int)ItemType.Second_Chance => 80,
        _ => 40,
    };
}
