using System.Text.Json.Serialization;
using TambleChef.Engine.Json;
using TambleChef.Engine.Logging;
using TambleChef.Engine.Timing;
using TambleChef.Game.LiveOps;

namespace TambleChef.Game.Core;

/// <summary>
/// The player's save record. Public fields are the stored JSON keys, in this order; the difficulty
/// tier and the constants of the experience curve are not stored.
/// </summary>
public sealed class GameData
{
    [WhenUnread(Unread.Empty)]
    public int xp;
    [WhenUnread(Unread.Empty)]
    public int gold;
    [WhenUnread(Unread.Empty)]
    public int ruby;
    [WhenUnread(Unread.Empty)]
    public int energy;
    [WhenUnread(Unread.NowUtc)]
    public double energyTimeStamp;
    // Read as now, the period would run again from here: ended, it pays nothing twice.
    [WhenUnread(Unread.Empty)]
    public double unlimitedEnergyTimeStamp;
    [WhenUnread(Unread.NowUtc)]
    public double IceCreamTimeStamp;
    [WhenUnread(Unread.NowUtc)]
    public double videoRewardTimeStamp;
    [WhenUnread(Unread.NowLocal)]
    public double pbTimeStamp;
    [WhenUnread(Unread.Empty)]
    public int unlimitedEnergyTime;
    [WhenUnread(Unread.Period, Menus.IceCreamController.ICESCREAM_REPLENISH_TIME)]
    public int IceCreamTimeDuration;
    [WhenUnread(Unread.Period, VideoRewardPeriod)]
    public int videoRewardDuration;
    [WhenUnread(Unread.Period, LiveOps.PiggyBankBtnController.PeriodSeconds)]
    public int pbTimeDuration;
    [WhenUnread(Unread.Empty)]
    public int[] gameResultRecords = [];
    [WhenUnread(Unread.Noted)]
    public int[] restaurantRewardRecords = [];
    [WhenUnread(Unread.Noted)]
    public ItemState[] itemStates = [];
    [WhenUnread(Unread.Paid)]
    public MachineState[] machineStates = [];
    [WhenUnread(Unread.Paid)]
    public IngredientState[] ingredientStates = [];
    [WhenUnread(Unread.Empty)]
    public LevelState[] levelStates = [];
    [WhenUnread(Unread.Empty)]
    public AchivementDatas achivementDatas = new();
    [WhenUnread(Unread.Gifted)]
    public List<int> completedTutorials = new();
    [WhenUnread(Unread.Paid)]
    public int IceCreamLevel;
    [WhenUnread(Unread.Account)]
    public string userID = "";
    [WhenUnread(Unread.Empty)]
    public long SaveTime;
    [WhenUnread(Unread.Empty)]
    public int RemoveAds;
    [WhenUnread(Unread.Noted)]
    public int hasClaimLoginReward;
    [WhenUnread(Unread.Empty)]
    public int Subscribed;
    [WhenUnread(Unread.Empty)]
    public int pbLevel;
    [WhenUnread(Unread.Empty)]
    public int pbRuby;
    [WhenUnread(Unread.Empty)]
    public int hasAllowATT;

    /// <summary>
    /// UTC clock at the last delayed save, in ticks; never earlier than the save before it, so a clock moved
    /// back or a new time zone cannot make this device's newer save look older. 0 in saves made before it was kept.
    /// </summary>
    [WhenUnread(Unread.Empty)]
    [AddedLater(1)]
    public long SaveTimeUtc;

    /// <summary>What each reward taken once per account paid into this save (<see cref="OnceReward"/>); empty in saves made before it was kept.</summary>
    [WhenUnread(Unread.Empty)]
    [AddedLater(2)]
    public OnceReward[] onceRewards = [];

    /// <summary>
    /// The store transactions whose purchase this save holds, the latest <see cref="TransactionsKept"/>: a purchase the
    /// store reports again (it was not confirmed when the game stopped) is granted once even when the ledger beside the
    /// save is lost. Empty in saves made before it was kept.
    /// </summary>
    [WhenUnread(Unread.Empty)]
    [AddedLater(3)]
    public List<string> grantedTransactions = new();

    /// <summary>What each appliance and ingredient level was paid (<see cref="UpgradePayment"/>); empty in saves made before it was kept.</summary>
    [WhenUnread(Unread.Empty)]
    [AddedLater(4)]
    public UpgradePayment[] upgradePayments = [];

    /// <summary>How many granted transactions a save remembers; the store reports again only the last few unconfirmed ones.</summary>
    public const int TransactionsKept = 64;

    /// <summary>
    /// The least a save's UTC stamp moves on from the one before it: a millisecond, so the step survives the hosted
    /// service, which keeps numbers as doubles (a stamp of today loses the last hundred-odd ticks there).
    /// </summary>
    public const long StampStep = TimeSpan.TicksPerMillisecond;

    int playerTier;

    public const int BASE_LEVEL_TIER1 = 350;
    public const int BASE_LEVEL_TIER2 = 2051;
    public const int BASE_LEVEL_INCREASE_TIER1 = 10;
    public const int BASE_LEVEL_INCREASE_TIER2 = 115;

    /// <summary>Length of the level-result history.</summary>
    public const int ResultHistoryLength = 5;

    /// <summary>The shop's video cooldown as the ads settings give it by default.</summary>
    public const int VideoRewardPeriod = 1800;

    /// <summary>Energy of a full bar.</summary>
    public const int MaxEnergy = 5;

    /// <summary>An empty record, as the JSON reader fills it: every missing key keeps its empty value.</summary>
    public GameData() { }

    /// <summary>A new player's record, its stamps taken from the ambient world's UTC clock.</summary>
    public GameData(ItemsData? itemsData, RestaurantData[]? restaurants, LevelData[]? levels)
        : this(itemsData, restaurants, levels, DataController.ConvertToUnixTime(Time.UtcNow))
    {
    }

    /// <summary>A new player's record with its three running stamps at <paramref name="now"/> (seconds since 2000).</summary>
    public GameData(ItemsData? itemsData, RestaurantData[]? restaurants, LevelData[]? levels, double now)
    {
        energy = MaxEnergy;
        energyTimeStamp = now;
        IceCreamTimeStamp = now;
        videoRewardTimeStamp = now;
        IceCreamTimeDuration = 1800;
        pbLevel = 1;
        gameResultRecords = EmptyHistory();

        itemStates = FreshItemStates(itemsData);
        machineStates = FreshMachineStates(restaurants);
        ingredientStates = FreshIngredientStates(restaurants);
        levelStates = FreshLevelStates(levels);
    }

    static int[] EmptyHistory() => [-1, -1, -1, -1, -1];

    static ItemState[] FreshItemStates(ItemsData? itemsData)
    {
        var list = new List<ItemState>();
        foreach (var item in itemsData?.items ?? [])
            if (item is not null) list.Add(new ItemState(item.id));
        return list.ToArray();
    }

    static MachineState[] FreshMachineStates(RestaurantData[]? restaurants)
    {
        var list = new List<MachineState>();
        foreach (var restaurant in restaurants ?? [])
            foreach (var machine in restaurant?.machines ?? [])
                if (machine is not null) list.Add(new MachineState(machine.id, machine.level));
        return list.ToArray();
    }

    static IngredientState[] FreshIngredientStates(RestaurantData[]? restaurants)
    {
        var list = new List<IngredientState>();
        foreach (var restaurant in restaurants ?? [])
            foreach (var ingredient in restaurant?.ingredients ?? [])
                if (ingredient is not null) list.Add(new IngredientState(ingredient.id, ingredient.level));
        return list.ToArray();
    }

    static LevelState[] FreshLevelStates(LevelData[]? levels)
    {
        var list = new List<LevelState>();
        foreach (var level in levels ?? [])
            if (level is not null) list.Add(new LevelState(level.chapter, level.id));
        return list.ToArray();
    }

    /// <summary>
    /// Replaces explicit JSON nulls and dropped entries by their empty values, so every operation
    /// can trust its arrays. Run after every read of a stored text.
    /// </summary>
    public void Normalize()
    {
        gameResultRecords ??= [];
        restaurantRewardRecords ??= [];
        itemStates = WithoutNulls(itemStates);
        machineStates = WithoutNulls(machineStates);
        ingredientStates = WithoutNulls(ingredientStates);
        levelStates = WithoutNulls(levelStates);
        achivementDatas ??= new AchivementDatas();
        achivementDatas.ListAchivementData ??= new List<AchivementData>();
        achivementDatas.ListAchivementData.RemoveAll(a => a is null);
        completedTutorials ??= new List<int>();
        onceRewards = WithoutNulls(onceRewards);
        // A note's amounts are what a grant paid: never below zero, or the merge would hand back what no phone paid.
        foreach (var once in onceRewards)
        {
            once.id ??= "";
            once.itemIds ??= [];
            once.itemAmounts = [.. (once.itemAmounts ?? []).Select(a => Math.Max(0, a))];
            once.gold = Math.Max(0, once.gold);
            once.ruby = Math.Max(0, once.ruby);
            once.unlimitedSeconds = Math.Max(0, once.unlimitedSeconds);
            once.unlimitedPartEnds ??= [];
            once.unlimitedPartSeconds = [.. (once.unlimitedPartSeconds ?? []).Select(a => Math.Max(0, a))];
        }
        grantedTransactions ??= new List<string>();
        grantedTransactions.RemoveAll(string.IsNullOrEmpty);
        upgradePayments = WithoutNulls(upgradePayments);
        foreach (var paid in upgradePayments)
        {
            paid.id ??= "";
            paid.gold = Math.Max(0, paid.gold);
            paid.ruby = Math.Max(0, paid.ruby);
        }
        // What the save notes as paid once counts as taken, whatever its flag says: a flag that did not read is 0.
        foreach (var once in onceRewards)
        {
            if (once.id == OnceReward.Login) hasClaimLoginReward = 1;
            foreach (var item in itemStates)
                if (once.id == OnceReward.FreeSample(item.id)) item.hasClaimFree = true;
        }
        NoteFlaggedRewards();
        // An achievement's tiers done are at least those the notes say were paid.
        foreach (var once in onceRewards)
        {
            if (!once.id.StartsWith(AchievementNote, StringComparison.Ordinal) || once.id.LastIndexOf('_') is not (var cut and > 0)
                || !int.TryParse(once.id.AsSpan(cut + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var tier)
                || cut <= AchievementNote.Length) continue;
            var name = once.id[AchievementNote.Length..cut];
            var entry = achivementDatas.ListAchivementData.Find(a => a.id == name);
            if (entry is null) achivementDatas.ListAchivementData.Add(entry = new AchivementData { id = name });
            entry.idDone = Math.Max(entry.idDone, tier);
        }
        userID ??= "";
        playerTier = 0;

        // Counts no play can make are taken to the nearest ones it can.
        energy = Math.Clamp(energy, 0, MaxEnergy);
        xp = Math.Max(0, xp);
        gold = Math.Max(0, gold);
        ruby = Math.Max(0, ruby);
        pbRuby = Math.Clamp(pbRuby, 0, DataController.PiggyBankCapacity(pbLevel));
        unlimitedEnergyTime = Math.Max(0, unlimitedEnergyTime);
        IceCreamTimeDuration = Math.Max(0, IceCreamTimeDuration);
        videoRewardDuration = Math.Max(0, videoRewardDuration);
        foreach (var item in itemStates) item.quantity = Math.Max(0, item.quantity);
    }

    static readonly string AchievementNote = OnceReward.Achievement("", 0)[..^2];

    /// <summary>
    /// A reward flagged taken in a save from before the notes gets its note, so it stays taken should its flag not read
    /// one day. The note holds no amounts: what it paid then is not known, and a merge takes nothing off for it.
    /// </summary>
    public void NoteFlaggedRewards()
    {
        if (hasClaimLoginReward != 0 && OnceRewardNoted(OnceReward.Login) is null)
            NoteOnceReward(new OnceReward { id = OnceReward.Login });
        for (int i = 0; i < restaurantRewardRecords.Length; i++)
            if (restaurantRewardRecords[i] == 1 && OnceRewardNoted(OnceReward.Restaurant(i + 1)) is null)
                NoteOnceReward(new OnceReward { id = OnceReward.Restaurant(i + 1) });
        foreach (var item in itemStates)
            if (item.hasClaimFree && OnceRewardNoted(OnceReward.FreeSample(item.id)) is null)
                NoteOnceReward(new OnceReward { id = OnceReward.FreeSample(item.id) });
    }

    static T[] WithoutNulls<T>(T[]? entries) where T : class
    {
        if (entries is null) return [];
        return Array.IndexOf(entries, null) < 0 ? entries : entries.Where(e => e is not null).ToArray();
    }

    /// <summary>Whether this save holds the purchase of this store transaction.</summary>
    public bool HoldsTransaction(string transactionId) => grantedTransactions?.Contains(transactionId) == true;

    /// <summary>Marks a transaction's purchase as held by this save, the oldest marks given up past the few kept.</summary>
    public void AddTransaction(string transactionId)
    {
        if (string.IsNullOrEmpty(transactionId)) return;
        grantedTransactions ??= new List<string>();
        if (!grantedTransactions.Contains(transactionId)) grantedTransactions.Add(transactionId);
        if (grantedTransactions.Count > TransactionsKept) grantedTransactions.RemoveRange(0, grantedTransactions.Count - TransactionsKept);
    }

    // ----- experience curve -----

    /// <summary>Experience needed to rise from <paramref name="level"/> to the next.</summary>
    public static int ExperienceToNext(int level) => level <= 9
        ? BASE_LEVEL_TIER1 + BASE_LEVEL_INCREASE_TIER1 * (level - 1)
        : BASE_LEVEL_TIER2 + BASE_LEVEL_INCREASE_TIER2 * (level - 10);

    [JsonIgnore]
    public int Level
    {
        get
        {
            int level = 1;
            long rest = (long)xp - ExperienceToNext(level);
            while (rest >= 0)
            {
                level++;
                rest -= ExperienceToNext(level);
            }
            return level;
        }
    }

    public int GetLevelUpExperience() => ExperienceToNext(Level);

    public int GetLevelRemainExperience()
    {
        long rest = xp;
        for (int level = 1, top = Level; level < top; level++) rest -= ExperienceToNext(level);
        return (int)rest;
    }

    // ----- levels -----

    public int GetLevelState(int chapter, int levelId)
    {
        if (FirstLevelState(chapter, levelId) is { } found) return found.level;
        levelStates = [.. levelStates, new LevelState(chapter, levelId)];
        return 0;
    }

    // Level look-ups run several times a frame during play; the index is rebuilt whenever the array is replaced.
    LevelState[]? indexedLevelStates;
    Dictionary<long, int>? levelStateIndex;
    int lastLevelAt = -1;
    long lastLevelKey;

    static long LevelKey(int chapter, int levelId) => ((long)chapter << 32) | (uint)levelId;

    LevelState? FirstLevelState(int chapter, int levelId)
    {
        var states = levelStates;
        if (!ReferenceEquals(states, indexedLevelStates) || levelStateIndex is null)
        {
            var index = new Dictionary<long, int>(states.Length);
            for (int i = 0; i < states.Length; i++)
                if (states[i] is { } s) index.TryAdd(LevelKey(s.chapterId, s.id), i);
            levelStateIndex = index;
            indexedLevelStates = states;
            lastLevelAt = -1;
        }

        // Play asks for the same level over and over: the last answer, checked as an index hit is, comes first.
        if ((uint)lastLevelAt < (uint)states.Length && states[lastLevelAt] is { } last
            && last.chapterId == chapter && last.id == levelId && lastLevelKey == LevelKey(chapter, levelId))
            return last;

        if (levelStateIndex.TryGetValue(LevelKey(chapter, levelId), out var at)
            && states[at] is { } hit && hit.chapterId == chapter && hit.id == levelId)
        {
            lastLevelAt = at;
            lastLevelKey = LevelKey(chapter, levelId);
            return hit;
        }

        // An entry changed in place since the index was made: the plain walk answers.
        indexedLevelStates = null;
        foreach (var state in states)
            if (state.chapterId == chapter && state.id == levelId) return state;
        return null;
    }

    public void SetLevelState(int chapter, int levelId, int value)
    {
        for (int i = levelStates.Length - 1; i >= 0; i--)
        {
            if (levelStates[i].chapterId == chapter && levelStates[i].id == levelId)
            {
                levelStates[i].Level = value;
                return;
            }
        }
        var state = new LevelState(chapter, levelId) { Level = value };
        levelStates = [.. levelStates, state];
        Log.Warning("Cant find this level state. Init a new one");
    }

    // ----- appliances and ingredients -----

    public int GetMachineState(int machineId)
    {
        foreach (var state in machineStates)
            if (state.id == machineId) return state.level;
        return 1;
    }

    public void SetMachineState(int machineId, int level)
    {
        for (int i = machineStates.Length - 1; i >= 0; i--)
        {
            if (machineStates[i].id == machineId)
            {
                machineStates[i].Level = level;
                return;
            }
        }
        machineStates = [.. machineStates, new MachineState(machineId, level)];
        Log.Error("Cant find this machine, init a new one");
    }

    public int GetIngredientState(int ingredientId)
    {
        foreach (var state in ingredientStates)
            if (state.id == ingredientId) return state.level;
        return 1;
    }

    public void SetIngredientState(int ingredientId, int level)
    {
        for (int i = ingredientStates.Length - 1; i >= 0; i--)
        {
            if (ingredientStates[i].id == ingredientId)
            {
                ingredientStates[i].Level = level;
                return;
            }
        }
        ingredientStates = [.. ingredientStates, new IngredientState(ingredientId, level)];
        Log.Warning("Cant find this ingredient. init a new one");
    }

    // ----- boosters -----

    public void AddItem(int itemId, int amount)
    {
        foreach (var state in itemStates)
        {
            if (state.id == itemId)
            {
                state.quantity = Saturating.Add(state.quantity, amount);
                return;
            }
        }
        itemStates = [.. itemStates, new ItemState(itemId, amount)];
    }

    public int GetItemQuantity(int itemId)
    {
        foreach (var state in itemStates)
            if (state.id == itemId) return state.quantity;
        return 0;
    }

    public void UseItem(int itemId, int amount)
    {
        foreach (var state in itemStates)
            if (state.id == itemId) state.quantity = Math.Max(0, state.quantity - amount);
    }

    /// <summary>A booster without an entry counts as claimed, so no gift is offered for it.</summary>
    public bool HasClaimFree(int itemId)
    {
        foreach (var state in itemStates)
            if (state.id == itemId) return state.hasClaimFree;
        return true;
    }

    /// <summary>What this save holds of a reward taken once per account, or null when it holds none of it.</summary>
    public OnceReward? OnceRewardNoted(string id) => Array.Find(onceRewards ?? [], o => o is not null && o.id == id);

    /// <summary>Notes what a reward taken once per account paid; of a reward noted already, the save holds the larger of each part.</summary>
    public void NoteOnceReward(OnceReward paid)
    {
        ArgumentNullException.ThrowIfNull(paid);
        onceRewards ??= [];
        var kept = OnceRewardNoted(paid.id);
        if (kept is null)
        {
            onceRewards = [.. onceRewards, paid];
            return;
        }

        kept.KeepLargerAmounts(paid);
        // Only what the grant holds beyond the noted seconds was paid here, at the period's end; the rest lies where it was.
        if (paid.unlimitedSeconds > kept.unlimitedSeconds)
            kept.SetUnlimitedParts([.. kept.UnlimitedParts(), (paid.unlimitedEnd, paid.unlimitedSeconds - kept.unlimitedSeconds)]);
    }

    /// <summary>What this save holds of the payment of an upgrade level, or null when it holds none.</summary>
    public UpgradePayment? UpgradePaymentNoted(string id) => Array.Find(upgradePayments ?? [], p => p is not null && p.id == id);

    /// <summary>Notes what an upgrade level was paid; of a level noted already, the larger payment stays.</summary>
    public void NoteUpgradePayment(UpgradePayment paid)
    {
        ArgumentNullException.ThrowIfNull(paid);
        upgradePayments ??= [];
        var kept = UpgradePaymentNoted(paid.id);
        if (kept is null) upgradePayments = [.. upgradePayments, paid];
        else if (UpgradePayment.Larger(kept, paid) == paid) (kept.gold, kept.ruby) = (paid.gold, paid.ruby);
    }

    public void ClaimFree(int itemId)
    {
        foreach (var state in itemStates)
            if (state.id == itemId) state.HasClaimFree = true;
    }

    // ----- level results and difficulty tier -----

    [JsonIgnore]
    public int PlayerTier => playerTier;

    /// <summary>Records a level result of the chapter being played by the data controller.</summary>
    public void SaveGameResult(bool isWin, bool isUseItem) =>
        SaveGameResult(isWin, isUseItem, DataController.Instance?.currentChapter ?? -1);

    /// <summary>Records a level result played in <paramref name="chapter"/>; the first restaurant never counts.</summary>
    public void SaveGameResult(bool isWin, bool isUseItem, int chapter)
    {
        if (chapter < 2) return;
        if (gameResultRecords is null || gameResultRecords.Length < ResultHistoryLength) gameResultRecords = EmptyHistory();
        int last = gameResultRecords.Length - 1;
        for (int i = 0; i < last; i++) gameResultRecords[i] = gameResultRecords[i + 1];
        gameResultRecords[last] = isWin ? (isUseItem ? 6 : 5) : (isUseItem ? 1 : 0);
        CalculatePlayerTier();
    }

    public void CalculatePlayerTier()
    {
        var history = gameResultRecords ?? [];
        if (history.Length == 0) return;
        int wins = RunFromNewest(history, r => r >= 5);
        int boostedLosses = RunFromNewest(history, r => r == 1);
        int losses = RunFromNewest(history, r => r == 0);

        if (wins >= ResultHistoryLength)
        {
            playerTier = 1;
            return;
        }
        switch (playerTier)
        {
            case 0 when boostedLosses >= 3 || losses >= 4:
                playerTier = -1;
                ForgetAllButNewest(history);
                break;
            case 1 when boostedLosses >= 3 || losses >= 3:
                playerTier = 0;
                ForgetAllButNewest(history);
                break;
            case -1 when wins >= 1:
                playerTier = 0;
                break;
        }
    }

    static int RunFromNewest(int[] history, Func<int, bool> match)
    {
        int run = 0;
        for (int i = history.Length - 1; i >= 0 && match(history[i]); i--) run++;
        return run;
    }

    static void ForgetAllButNewest(int[] history)
    {
        for (int i = 0; i < history.Length - 1; i++) history[i] = -1;
    }

    // ----- restaurant rewards -----

    /// <summary>Also true when the reward is noted as paid: an entry of the list that did not read is 0, and the reward must not pay twice.</summary>
    public bool HasRestaurantRewarded(int chapterId)
    {
        restaurantRewardRecords ??= [];
        if (chapterId < 1) return false;
        if (restaurantRewardRecords.Length >= chapterId && restaurantRewardRecords[chapterId - 1] == 1) return true;
        return OnceRewardNoted(OnceReward.Restaurant(chapterId)) is not null;
    }

    public void SetRestaurantRewarded(int chapterId)
    {
        if (chapterId < 1) return;
        restaurantRewardRecords ??= [];
        if (restaurantRewardRecords.Length < chapterId)
        {
            var longer = new int[chapterId];
            restaurantRewardRecords.CopyTo(longer, 0);
            restaurantRewardRecords = longer;
        }
        restaurantRewardRecords[chapterId - 1] = 1;
    }

    // ----- configuration merge -----

    /// <summary>Brings a stored record in line with the current configuration (new boosters, appliances, ingredients, levels).</summary>
    public void UpdateGameData(ItemsData? itemsData, RestaurantData[]? restaurants, LevelData[]? levels)
    {
        Normalize();

        var freshItems = FreshItemStates(itemsData);
        if (freshItems.Length > itemStates.Length)
            itemStates = KeepStored(freshItems, itemStates, s => s.id);

        var freshMachines = FreshMachineStates(restaurants);
        if (freshMachines.Length > machineStates.Length)
            machineStates = KeepStored(freshMachines, machineStates, s => s.id);

        var freshIngredients = FreshIngredientStates(restaurants);
        if (freshIngredients.Length > ingredientStates.Length)
            ingredientStates = KeepStored(freshIngredients, ingredientStates, s => s.id);

        var seen = new HashSet<(int, int)>();
        levelStates = levelStates.Where(s => seen.Add((s.chapterId, s.id))).ToArray();
        var freshLevels = FreshLevelStates(levels);
        if (freshLevels.Length >= levelStates.Length)
            levelStates = KeepStored(freshLevels, levelStates, s => (s.chapterId, s.id));
    }

    /// <summary>The fresh list with each entry replaced by the last stored entry of the same key.</summary>
    static T[] KeepStored<T, TKey>(T[] fresh, T[] stored, Func<T, TKey> key) where TKey : notnull
    {
        var byKey = new Dictionary<TKey, T>();
        foreach (var entry in stored) byKey[key(entry)] = entry;
        for (int i = 0; i < fresh.Length; i++)
            if (byKey.TryGetValue(key(fresh[i]), out var kept)) fresh[i] = kept;
        return fresh;
    }
}
