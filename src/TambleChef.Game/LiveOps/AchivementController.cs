using TambleChef.Engine.Logging;
using TambleChef.Engine.Objects;
using TambleChef.Game.Core;
using TambleChef.Game.Menus;

namespace TambleChef.Game.LiveOps;

/// <summary>
/// Owns the achievement definitions and feeds the progress kept in the player's save. Lives for the run.
/// Progress rides along with the next save of the record; claiming is the panel's.
/// </summary>
public sealed class AchivementController : Behaviour, IMessageHandle
{
    public const int Tiers = 3;
    public const string RemoteKey = "achivement_datas";
    public const string BuiltInName = "achivement";

    static readonly CookingMessageType[] Fed =
    [
        CookingMessageType.OnCombo3, CookingMessageType.OnCombo4, CookingMessageType.OnCombo5,
        CookingMessageType.OnOrderCompleted, CookingMessageType.OnHeartReceived, CookingMessageType.OnCoinChange,
        CookingMessageType.OnFoodServed, CookingMessageType.OnGameStart, CookingMessageType.OnUseItem, CookingMessageType.OnWinGame,
    ];

    /// <summary>
    /// Boosters the level being played has had: those chosen at its launch, bought or given free (the roulette),
    /// and those its continue offers took from stock, bought or gave for a video.
    /// </summary>
    readonly List<int> usedInLevel = new();

    public static AchivementController? Instance => WorldSingleton<AchivementController>.Get();

    /// <summary>The definitions; read from the configuration the first time they are needed.</summary>
    public AchivementDataDefaults? achivementDataDefaults;

    MessageManager? subscribedBus;

    protected override void Awake()
    {
        var registered = Instance;
        if (registered is not null && !ReferenceEquals(registered, this))
        {
            Destroy(GameObject);
            return;
        }
        WorldSingleton<AchivementController>.Set(this);
        DontDestroyOnLoad(GameObject);
    }

    protected override void Start()
    {
        if (!ReferenceEquals(Instance, this)) return;
        subscribedBus = MessageManager.Instance;
        foreach (var type in Fed) subscribedBus?.AddSubcriber(type, this);
    }

    protected override void OnDestroy()
    {
        foreach (var type in Fed) subscribedBus?.RemoveSubcriber(type, this);
        WorldSingleton<AchivementController>.Clear(this);
    }

    public AchivementDataDefaults Definitions => achivementDataDefaults ??= LoadDefaultAchievement();

    public AchivementDatas? AchivementDatas => DataController.Instance is { gameData: not null } data ? data.GetAchievementData() : null;

    public int GetAchivementCount => AchivementDatas?.ListAchivementData.Count ?? 0;

    /// <summary>
    /// Definitions from the remote value, else the built-in text; a text with an entry the game cannot use is not
    /// used at all, by the same rule the start-up check holds the built-in one to.
    /// </summary>
    public AchivementDataDefaults LoadDefaultAchievement()
    {
        var records = FirebaseServiceController.Records;
        var loaded = Usable(records.Remote(RemoteKey), RemoteKey) ?? Usable(records.BuiltIn(BuiltInName), BuiltInName) ?? new AchivementDataDefaults();
        achivementDataDefaults = loaded;
        return loaded;
    }

    static AchivementDataDefaults? Usable(string? text, string source)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        if (ConfigRecords.TryRead<AchivementDataDefaults>(text, out var read, out var problem)) return read;
        Log.Error($"Achievements \"{source}\" are unusable ({problem})");
        return null;
    }

    public AchivementDatas GetDefaultAchievement()
    {
        var fresh = new AchivementDatas();
        foreach (var definition in Definitions.Achivement)
            fresh.ListAchivementData.Add(new AchivementData { id = definition.id });
        return fresh;
    }

    /// <summary>The save's entry of an achievement, made on demand.</summary>
    public AchivementData GetAchivementData(AchivementID id)
    {
        var list = AchivementDatas?.ListAchivementData ?? throw new InvalidOperationException("The player data is not loaded yet.");
        string name = id.ToString();
        var entry = list.Find(a => a.id == name);
        if (entry is not null) return entry;
        entry = new AchivementData { id = name };
        list.Add(entry);
        return entry;
    }

    public AchivementDataDefault? GetAchivementDataDefault(AchivementID id)
    {
        string name = id.ToString();
        return Definitions.Achivement.Find(a => a.id == name);
    }

    public int GetCurrentAchivementValue(AchivementID id) => GetAchivementData(id).CurrentValue;

    public int GetAchivementTarget(AchivementID id) => TierValue(GetAchivementDataDefault(id)?.Target, GetAchivementData(id).idDone);

    public int GetAchivementReward(AchivementID id) => TierValue(GetAchivementDataDefault(id)?.Reward, GetAchivementData(id).idDone);

    // The last tier's value once every tier is claimed.
    static int TierValue(int[]? values, int tier) => values is { Length: > 0 } ? values[Math.Clamp(tier, 0, values.Length - 1)] : 0;

    public void AddAchivementProgress(AchivementID id, int count)
    {
        if (AchivementDatas is null) return;
        var entry = GetAchivementData(id);
        if (id == AchivementID.Achivement_2 && count == 0) entry.CurrentValue = 0;
        else entry.CurrentValue += count;
    }

    /// <summary>Makes sure every definition has its entry, in definition order for a new list.</summary>
    public void EnsureEntries()
    {
        if (AchivementDatas is null) return;
        foreach (var definition in Definitions.Achivement)
            if (Enum.TryParse<AchivementID>(definition.id, out var id)) GetAchivementData(id);
    }

    // ----- hooks

    public void OnServeFood(int foodId)
    {
        AchivementID? fed = foodId switch
        {
            1100 or 1105 or 1115 or 1130 or 1165 => AchivementID.Achivement_1,
            1000 => AchivementID.Achivement_3,
            2106 or 2113 or 2114 or 2121 => AchivementID.Achivement_4,
            2000 => AchivementID.Achivement_5,
            2231 or 2263 => AchivementID.Achivement_6,
            2300 => AchivementID.Achivement_7,
            3100 or 3111 or 3112 or 3125 or 3126 => AchivementID.Achivement_8,
            3216 or 3233 or 3251 => AchivementID.Achivement_9,
            3000 or 3300 => AchivementID.Achivement_10,
            _ => null,
        };
        if (fed is null) return;
        AddAchivementProgress(fed.Value, 1);
        AddAchivementProgress(AchivementID.Achivement_26, 1);
    }

    public void OnWinUseItems(IEnumerable<int> itemIds)
    {
        foreach (var item in itemIds)
        {
            AchivementID? fed = (ItemType)item switch
            {
                ItemType.Anti_OverCook => AchivementID.Achivement_12,
                ItemType.Double_Coin => AchivementID.Achivement_13,
                ItemType.Instant_Cook => AchivementID.Achivement_14,
                ItemType.Add_Customers => AchivementID.Achivement_20,
                ItemType.Add_Seconds => AchivementID.Achivement_21,
                _ => null,
            };
            if (fed is not null) AddAchivementProgress(fed.Value, 1);
        }
    }

    public void OnEarnCoin(int amount) => AddAchivementProgress(AchivementID.Achivement_16, 1);

    public void OnCustomerServed() => AddAchivementProgress(AchivementID.Achivement_15, 1);

    public void OnCollectLike() => AddAchivementProgress(AchivementID.Achivement_22, 1);

    public void OnDoCombo(int combo)
    {
        switch (combo)
        {
            case 3: AddAchivementProgress(AchivementID.Achivement_17, 1); break;
            case 4: AddAchivementProgress(AchivementID.Achivement_18, 1); break;
            case 5: AddAchivementProgress(AchivementID.Achivement_19, 1); break;
        }
    }

    /// <summary>Raises a restaurant's completion counter by one once every level has one more stage cleared.</summary>
    public void CheckAchivementWinAllChapter(int restaurantId)
    {
        var data = DataController.Instance;
        if (restaurantId > 4 || restaurantId < 1 || data is null || AchivementDatas is null) return;
        if (!Enum.TryParse<AchivementID>("Achivement_" + (restaurantId + 22), out var id)) return;
        var entry = GetAchivementData(id);
        if (entry.idDone >= Tiers) return;
        var locks = data.GetRestaurantById(restaurantId)?.levelProgressLock;
        if (locks is not { Length: > 0 }) return;
        int levels = locks[^1];
        for (int level = 1; level <= levels; level++)
            if (data.GetLevelState(restaurantId, level) < entry.CurrentValue + 1) return;
        entry.CurrentValue += 1;
    }

    /// <summary>The boosters a won level was played with: those chosen before it and those used during it, each once.</summary>
    /// <summary>A booster given to the level without touching stock (a continue won by video).</summary>
    public void OnBoosterGranted(int itemId) => usedInLevel.Add(itemId);

    List<int> BoostersOfTheLevel()
    {
        var all = new List<int>(LevelDataController.Instance?.items ?? []);
        all.AddRange(usedInLevel);
        usedInLevel.Clear();
        return all.Distinct().ToList();
    }

    /// <summary>The side menu's badge: some achievement has a tier ready to claim.</summary>
    public bool CheckAchivementNotification()
    {
        if (AchivementDatas is null) return false;
        foreach (var definition in Definitions.Achivement)
        {
            if (!Enum.TryParse<AchivementID>(definition.id, out var id)) continue;
            var entry = GetAchivementData(id);
            if (entry.idDone < Tiers && entry.CurrentValue >= definition.Target[entry.idDone]) return true;
        }
        return false;
    }

    // The bus events that map onto an achievement one to one.
    public void Handle(Message message)
    {
        switch (message.type)
        {
            case CookingMessageType.OnCombo3: OnDoCombo(3); break;
            case CookingMessageType.OnCombo4: OnDoCombo(4); break;
            case CookingMessageType.OnCombo5: OnDoCombo(5); break;
            case CookingMessageType.OnOrderCompleted: OnCustomerServed(); break;
            case CookingMessageType.OnHeartReceived: OnCollectLike(); break;
            case CookingMessageType.OnCoinChange when message.data is [int change, ..] && change > 0: OnEarnCoin(change); break;
            case CookingMessageType.OnFoodServed when message.data is [int dish, ..]: OnServeFood(dish); break;
            case CookingMessageType.OnGameStart:
                // The launch's boosters, free ones included; the menu's uses before the start are among them.
                usedInLevel.Clear();
                usedInLevel.AddRange(LevelDataController.Instance?.items ?? []);
                break;
            case CookingMessageType.OnUseItem when message.data is [int item, ..]: usedInLevel.Add(item); break;
            case CookingMessageType.OnWinGame: OnWinUseItems(BoostersOfTheLevel()); break;
        }
    }
}
