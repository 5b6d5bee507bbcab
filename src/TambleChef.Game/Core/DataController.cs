using System.Globalization;
using TambleChef.Engine.Json;
using TambleChef.Engine.Logging;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;
using TambleChef.Game.LiveOps;
using TambleChef.Game.Shop;
using TambleChef.Game.Tutorials;

namespace TambleChef.Game.Core;

/// <summary>
/// The single owner of the player's data: it loads the configuration and the save, answers every
/// question about progress and configuration, and writes the save. Lives on the first scene's
/// service object for the whole run.
/// </summary>
public sealed class DataController : Behaviour
{
    public const string SaveFileName = "data.dat";

    /// <summary>Completed-tutorial id of the first tutorial level.</summary>
    public const int FirstTutorialId = 111111;

    /// <summary>Keys a test device reads as granted.</summary>
    public const int TestDeviceKeys = 355;

    static readonly int[] PiggyBankCapacities = [100, 220, 340, 600, 1250, 2600, 6600, 15000];

    static readonly DateTime Epoch2000 = new(2000, 1, 1, 0, 0, 0);

    public static DataController? Instance => WorldSingleton<DataController>.Get();

    public int currentChapter = -1;

    /// <summary>Raised when coins or rubies are set.</summary>
    public event Action? onDataChange;

    public GameData? gameData;
    public RestaurantData[] restaurantDatas = [];
    public ItemsData itemsData = new();
    public List<int> resUnlocked = new();
    public VersionApp version = new();
    public ExtraJobData ExtraJobData = new();
    public DeviceIdData deviceIdData = new();
    public FreeBoostLevelData freeBoostLevelData = new();
    public bool isFirstOpenPB = true;
    public bool isTestUser;
    public string dataPath = "";

    ContainerFile? saveFile;

    protected override void Awake()
    {
        if (Instance is not null) return;
        WorldSingleton<DataController>.Set(this);
        currentChapter = -1;
        dataPath = GamePorts.Files.FullPath(SaveFileName);
        saveFile = new ContainerFile(GamePorts.Files, dataPath);
        DontDestroyOnLoad(GameObject);
    }

    protected override void OnApplicationQuit()
    {
        if (Instance != this) return;
        GetComponent<PushNotification>()?.SetUpNotification();
    }

    ContainerFile SaveFile => saveFile ??= new ContainerFile(GamePorts.Files, GamePorts.Files.FullPath(SaveFileName));

    // ===================================================================== loading

    public void LoadData()
    {
        LoadLocalData();
        PrepareGameData();
    }

    public void LoadLocalData()
    {
        ReadConfigurationAndSave();
        LoadEventData();
    }

    void ReadConfigurationAndSave()
    {
        LoadDeviceIdData();
        LoadVersiondata();
        LoadExtraJobData();
        LoadABtesting();
        LoadFreeBoostLevelData();
        itemsData = FirebaseServiceController.Records.ReadItemsData() ?? new ItemsData();
        restaurantDatas = FirebaseServiceController.Records.ReadRestaurants();

        var file = SaveFile;
        if (!file.Exists())
        {
            SettlePurchases(null);
            ResetData();
            return;
        }

        GameData record;
        string text;
        IReadOnlyList<string> faults;
        try
        {
            text = file.Read();
        }
        catch (Exception e)
        {
            Log.Error($"Cant read player data from {SaveFileName}, starting a new record: {e.Message}");
            SettlePurchases(null);
            ResetData();
            return;
        }
        try
        {
            // A value that does not read costs only itself: the rest of the player's progress holds.
            record = JsonRecords.FromJsonKeeping<GameData>(text, out faults);
        }
        catch (Exception e)
        {
            file.MarkUnreadable();
            Log.Error($"Cant read player data from {SaveFileName}, starting a new record: {e.Message}");
            SettlePurchases(null);
            ResetData();
            return;
        }
        // Before anything writes the save again: a purchase a killed run left half done is settled against it.
        SettlePurchases(text);

        IReadOnlyList<string> known = [];
        // Whose save it is, should its own id not read: the agreed copy is found by it.
        string account = faults.Count > 0 ? ShellData.CloudClientId ?? GamePorts.Device.UniqueId ?? "" : "";
        if (faults.Count > 0) (record, faults, known) = WithKnownValues(record, faults, UnreadValues.UserOf(record, faults, account));
        // What still did not read takes the value its field declares: no reward paid again, nothing held taken away.
        var unread = UnreadValues.Apply(record, faults, Time.UtcNow, Time.LocalNow,
            faults.Count > 0 && JsonRecords.HasMember(text, UnreadValues.NotesKey), account);
        MergeConfiguration(record);
        unread.AfterMerge(record, restaurantDatas, LevelDataController.LoadAllLevelsFromResources, itemsData.items);
        gameData = record;
        if (faults.Count == 0 && known.Count == 0) return;

        foreach (var path in known)
            Log.Error($"Cant read {path} of the player data in {SaveFileName}; it takes its value in the newest copy this device sent to or agreed with the cloud");
        foreach (var path in faults)
            Log.Error(JsonRecords.IsKeyFault(path) ? $"The player data in {SaveFileName} is damaged: {path}" : $"Cant read {path} of the player data in {SaveFileName}; {unread.Says(path)}");
        // The file as it was goes aside at once, and what was read takes its place, stamps untouched.
        file.MarkUnreadable();
        WriteRecord(record);
    }

    /// <summary>
    /// Of a signed-in player's save, the values that did not read are taken from the newest copy of it this device sent to
    /// the cloud or agreed on with it, where that copy holds them: what the account knew, so the cloud's merge counts no
    /// change in them that never was (an empty value would be coins or notes lost, or a reward paid twice).
    /// </summary>
    static (GameData Record, IReadOnlyList<string> Faults, IReadOnlyList<string> Known) WithKnownValues(GameData record, IReadOnlyList<string> faults, string user)
    {
        if (string.IsNullOrEmpty(user) || CloudAgreedCopy.Load(user) is not { } kept) return (record, faults, []);
        var copies = kept.pending.Select(p => p.save).Append(kept.save).OfType<GameData>().ToList();
        if (copies.Count == 0) return (record, faults, []);
        var newest = copies.MaxBy(c => c.SaveTimeUtc)!;
        try
        {
            // From what read, places kept: the file's own text may hold what no JSON can be written with.
            var mended = JsonRecords.WithValuesFrom(JsonRecords.ToJson(record), JsonRecords.ToJson(newest), faults, out var taken);
            var known = taken.ToList();
            var again = known.Count == 0 ? record : JsonRecords.FromJsonKeeping<GameData>(mended, out _);
            faults = faults.Except(known).ToList();
            // An entry of the purchases held that did not read is one of those the account held, whatever its place.
            const string transactions = "$." + nameof(GameData.grantedTransactions);
            var lost = faults.Where(f => f == transactions || f.StartsWith(transactions + "[", StringComparison.Ordinal)).ToList();
            if (lost.Count > 0)
            {
                foreach (var id in newest.grantedTransactions ?? []) again.AddTransaction(id);
                known.AddRange(lost);
                faults = faults.Except(lost).ToList();
            }
            return known.Count == 0 ? (record, faults, []) : (again, faults, known);
        }
        catch (System.Text.Json.JsonException e)
        {
            Log.Warning("Cant take the unread values from the cloud copy: " + e.Message);
            return (record, faults, []);
        }
    }

    static void SettlePurchases(string? saveText)
    {
        var ledger = PurchaseLedger.Current;
        foreach (var entry in ledger.SettleAfterLoad(saveText))
            PurchaseFlow.Settled(entry);
        // A pack's bought mark follows the purchases granted, whatever became of the preferences.
        foreach (var entry in ledger.Entries)
            if (entry.state == PurchaseLedger.Granted) PurchaseFlow.RestoreMarks(entry.productId);
        // Latest first: each dropped purchase's spend was counted on top of the one before it.
        foreach (var entry in ledger.Dropped.Reverse())
            PurchaseFlow.Undone(entry);
    }

    /// <summary>Brings a stored record (the file's or a downloaded one) in line with the configuration read.</summary>
    public void MergeConfiguration(GameData record)
    {
        ArgumentNullException.ThrowIfNull(record);
        try
        {
            record.UpdateGameData(itemsData, restaurantDatas, LevelDataController.LoadAllLevelsFromResources());
        }
        catch (Exception e)
        {
            // The record itself was fine: keep its progress unmerged rather than replace it.
            Log.Error("Cant merge the configuration into the player data: " + e.Message);
            record.Normalize();
        }
    }

    /// <summary>The event restaurants load with the player's data; nothing else triggers them.</summary>
    static void LoadEventData() => EventDataController.Instance?.LoadData();

    public void ResetData()
    {
        gameData = NewRecord();
        SaveData(false);
    }

    GameData NewRecord() =>
        new(itemsData, restaurantDatas, LevelDataController.LoadAllLevelsFromResources(), ConvertToUnixTime(Time.UtcNow));

    public void PrepareGameData()
    {
        PlayerClassifyController.Instance?.LoadData();
        FindObjectOfType<EventManager>()?.InitiateGameEvent();
        var silentPurchases = FindObjectOfType<IAPSilentProcesser>();
        if (silentPurchases is not null) silentPurchases.canProcessIAP = true;
        LevelDataController.Instance?.LoadLevel(1, 1);

        if (GetLevelState(1, 1) == 0 && HasRestaurantTutorial(FirstTutorialId))
        {
            currentChapter = 1;
            SceneController.Instance?.LoadScene("Restaurant1_1", true);
        }
        else
        {
            SceneController.Instance?.LoadScene("MainMenu", false);
        }

        CheckTestUser();
        GetComponent<PushNotification>()?.SetUpNotification();
    }

    public void LoadDeviceIdData() => deviceIdData = FirebaseServiceController.Records.ReadDeviceIdData() ?? new DeviceIdData();

    public void LoadVersiondata() => version = FirebaseServiceController.Records.ReadVersionApp() ?? new VersionApp();

    public void LoadExtraJobData() => ExtraJobData = FirebaseServiceController.Records.ReadExtraJobData() ?? new ExtraJobData();

    public void LoadFreeBoostLevelData() =>
        freeBoostLevelData = FirebaseServiceController.Records.ReadFreeBoostLevelData() ?? new FreeBoostLevelData();

    public void LoadABtesting()
    {
        string value = FirebaseServiceController.Records.GetABtestingIndex();
        if (value.Length > 0) GamePorts.Preferences.SetString(FirebaseServiceController.ABTestingKey, value);
    }

    // ===================================================================== saving

    /// <summary>Writes the live record 0.1 s of real time later, and posts it to the cloud when asked.</summary>
    public void SaveData(bool postData)
    {
        Delay.Call(0.1f, () =>
        {
            var record = gameData;
            if (record is null) return;
            StampSaveTime(record);
            if (!WriteRecord(record)) return;
            if (postData) DatabaseController.Instance?.PostData();
        }, realTime: true, owner: this);
    }

    /// <summary>
    /// Writes the live record at once, and posts it to the cloud when asked: for a payout that a screen is about to
    /// show, so that leaving the screen (or a kill) in the next moment cannot drop it.
    /// </summary>
    public void SaveDataNow(bool postData)
    {
        var record = gameData;
        if (record is null) return;
        StampSaveTime(record);
        if (!WriteRecord(record)) return;
        if (postData) DatabaseController.Instance?.PostData();
    }

    static void StampSaveTime(GameData record)
    {
        record.SaveTime = Time.LocalNow.Ticks;
        record.SaveTimeUtc = Math.Max(Time.UtcNow.Ticks, record.SaveTimeUtc + GameData.StampStep);
    }

    /// <summary>Tells the screens that show the currencies to read them again (the record was replaced as a whole).</summary>
    public void NotifyDataChanged() => onDataChange?.Invoke();

    /// <summary>Makes the given record the live one and writes it at once; no stamp, no cloud post.</summary>
    public void SaveData(GameData record)
    {
        ArgumentNullException.ThrowIfNull(record);
        gameData = record;
        WriteRecord(record);
    }

    /// <summary>
    /// Writes the live record now, stamped, and posts it to the cloud when asked; false when the write failed.
    /// The stamp moves on, so this save is later than any copy made before it (a purchase's save must win).
    /// </summary>
    public bool SaveNow(bool postData)
    {
        var record = gameData;
        if (record is null) return false;
        StampSaveTime(record);
        if (!WriteRecord(record)) return false;
        if (postData) DatabaseController.Instance?.PostData();
        return true;
    }

    bool WriteRecord(GameData record)
    {
        var file = SaveFile;
        bool keptAside = file.KeepAsidePending;
        try
        {
            var text = JsonRecords.ToJson(record);
            // Grants waiting for this write are journalled with the text they are in.
            var ledger = PurchaseLedger.Current;
            ledger.BeforeSaveWrite(text, record.SaveTimeUtc);
            file.Write(text);
            ledger.AfterSaveWrite();
            if (keptAside) Log.Warning($"The unreadable {SaveFileName} was kept as {SaveFileName}.bad");
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"Cant write {SaveFileName}: {e.Message}");
            return false;
        }
    }

    public GameData GetGameData() => gameData!;

    public void SaveUserID(string userId)
    {
        if (gameData is not null) gameData.userID = userId ?? "";
    }

    // ===================================================================== checks

    /// <summary>Only the device's own id is matched: the save's user id is editable by the player.</summary>
    public void CheckTestUser() => isTestUser = deviceIdData.CheckDeviceId(GamePorts.Device.UniqueId);

    public bool IsTestUser => isTestUser;

    /// <summary>Whether a newer app version is published; versions are compared part by part, a missing part counting as 0.</summary>
    public bool CheckVersion()
    {
        string published = version?.androidVersion ?? "";
        string installed = GamePorts.Device.AppVersion ?? "";
        if (published.Length == 0 || installed.Length == 0) return false;
        if (!TryParseVersion(installed, out var mine) || !TryParseVersion(published, out var latest))
        {
            Log.Warning("Can't Parse!!!");
            return false;
        }
        for (int i = 0; i < Math.Max(mine.Length, latest.Length); i++)
        {
            long a = i < mine.Length ? mine[i] : 0, b = i < latest.Length ? latest[i] : 0;
            if (a != b) return a < b;
        }
        return false;
    }

    static bool TryParseVersion(string text, out long[] parts)
    {
        var pieces = text.Split('.');
        parts = new long[pieces.Length];
        for (int i = 0; i < pieces.Length; i++)
            if (!long.TryParse(pieces[i], NumberStyles.None, CultureInfo.InvariantCulture, out parts[i])) return false;
        return true;
    }

    // ===================================================================== time

    /// <summary>Seconds from 2000-01-01 00:00 to the given time, in that time's own clock.</summary>
    public static double ConvertToUnixTime(DateTime time) => (time - Epoch2000).TotalSeconds;

    public static DateTime ConvertFromUnixTime(double seconds) =>
        DateTime.SpecifyKind(Epoch2000, DateTimeKind.Utc).AddSeconds(seconds);

    public static int GetHours(float seconds) => (int)(seconds / 3600f);

    public static int GetMinutes(float seconds) => (int)(seconds / 60f % 60f);

    public static int GetSeconds(float seconds) => (int)(seconds % 60f);

    static double UtcStamp() => ConvertToUnixTime(Time.UtcNow);

    // ===================================================================== tester tools

    public void ResetAllData()
    {
        if (GamePorts.Preferences.GetInt("LOGIN_TYPE", 2) == 2)
        {
            gameData = NewRecord();
            GamePorts.Device.ClearDownloadCache();
            SaveData(true);
            SceneController.Instance?.LoadScene("MainMenu", true);
            return;
        }
        string userId = gameData?.userID ?? "";
        var record = NewRecord();
        record.userID = userId;
        StampSaveTime(record);
        gameData = record;
        if (WriteRecord(record)) DatabaseController.Instance?.PostData();
        LoadLocalData();
        PrepareGameData();
    }

    public void CheatRuby()
    {
        Ruby += 200;
        SaveData(true);
    }

    // ===================================================================== currencies and flags

    GameData Data => gameData ?? throw new InvalidOperationException("The player data is not loaded yet.");

    public int Gold
    {
        get => Data.gold;
        set
        {
            value = Saturating.Unwrap(Data.gold, value);
            MessageManager.Instance?.SendMessage(new Message(CookingMessageType.OnCoinChange, [value - Data.gold]));
            Data.gold = value;
            onDataChange?.Invoke();
        }
    }

    public int Ruby
    {
        get => Data.ruby;
        set
        {
            Data.ruby = Saturating.Unwrap(Data.ruby, value);
            onDataChange?.Invoke();
        }
    }

    /// <summary>Adds rubies, stopping at the largest count instead of wrapping.</summary>
    public void AddRuby(int amount) => Ruby = Saturating.Add(Data.ruby, amount);

    /// <summary>Adds coins, stopping at the largest count instead of wrapping.</summary>
    public void AddGold(int amount) => Gold = Saturating.Add(Data.gold, amount);

    public int Level => Data.Level;

    public int RemoveAds { get => Data.RemoveAds; set => Data.RemoveAds = value; }

    public int Subcribed { get => Data.Subscribed; set => Data.Subscribed = value; }

    public int IceCreamTimeLevel { get => Data.IceCreamLevel; set => Data.IceCreamLevel = value; }

    public AchivementDatas GetAchievementData() => Data.achivementDatas;

    // ===================================================================== energy

    public int Energy
    {
        get => Data.energy;
        set
        {
            // Every rise restarts the refill period, and so does the first point spent from a full bar.
            if (value > Data.energy || (Data.energy == GameData.MaxEnergy && value == GameData.MaxEnergy - 1))
                Data.energyTimeStamp = UtcStamp();
            Data.energy = Math.Clamp(value, 0, GameData.MaxEnergy);
            SaveData(false);
        }
    }

    public void IncreaseOneEnergy() => Data.energy = Math.Clamp(Data.energy + 1, 0, GameData.MaxEnergy);

    public double EnergyTimeStamp { get => Data.energyTimeStamp; set => Data.energyTimeStamp = value; }

    public double UnlimitedEnergyTimeStamp { get => Data.unlimitedEnergyTimeStamp; set => Data.unlimitedEnergyTimeStamp = value; }

    public int UnlimitedEnergyDuration
    {
        get => Data.unlimitedEnergyTime;
        set => Data.unlimitedEnergyTime = Math.Max(0, value);
    }

    public int GetUnlimitedEnergyTime() => Data.unlimitedEnergyTime;

    /// <summary>Lengthens a running period; onto an expired one the minutes start a new period now.</summary>
    public void AddUnlimitedEnergy(int minutes)
    {
        int seconds = Saturating.Multiply(minutes, 60);
        if (!IsUnlimitedEnergy())
        {
            Data.unlimitedEnergyTimeStamp = UtcStamp();
            Data.unlimitedEnergyTime = Math.Max(0, seconds);
            return;
        }
        Data.unlimitedEnergyTime = Math.Max(0, Saturating.Add(Data.unlimitedEnergyTime, seconds));
    }

    /// <summary>
    /// Notes in the save what a reward taken once per account just paid (call it after the grant, before the save
    /// that writes it), so two phones that both took it hold it once when their copies meet.
    /// </summary>
    public void NoteOnceReward(string id, int gold = 0, int ruby = 0, int unlimitedMinutes = 0, int[]? itemIds = null, int[]? itemAmounts = null)
    {
        if (gameData is not { } save) return;
        int seconds = Math.Max(0, Saturating.Multiply(unlimitedMinutes, 60));
        save.NoteOnceReward(new OnceReward
        {
            id = id, gold = Math.Max(0, gold), ruby = Math.Max(0, ruby), unlimitedSeconds = seconds,
            unlimitedEnd = seconds > 0 ? save.unlimitedEnergyTimeStamp + Math.Max(0, save.unlimitedEnergyTime) : 0,
            itemIds = itemIds ?? [], itemAmounts = itemAmounts ?? [],
        });
    }

    /// <summary>
    /// Notes in the save what the player just paid for an upgrade level (call it with the level's change, before the
    /// save that writes it), so two phones that both bought it pay for it once when their copies meet.
    /// </summary>
    public void NoteUpgradePayment(string id, int gold, int ruby) =>
        gameData?.NoteUpgradePayment(new UpgradePayment { id = id, gold = Math.Max(0, gold), ruby = Math.Max(0, ruby) });

    public bool IsUnlimitedEnergy()
    {
        double passed = Math.Max(0, Math.Truncate(UtcStamp() - Data.unlimitedEnergyTimeStamp));
        return Data.unlimitedEnergyTime - passed > 0;
    }

    // ===================================================================== timers

    public double IceCreamTimeStamp
    {
        get
        {
            StartIceCreamTimerIfUnset();
            return Data.IceCreamTimeStamp;
        }
        set => Data.IceCreamTimeStamp = value;
    }

    public int IceCreamDuration
    {
        get
        {
            StartIceCreamTimerIfUnset();
            return Data.IceCreamTimeDuration;
        }
        set => Data.IceCreamTimeDuration = Math.Max(0, value);
    }

    void StartIceCreamTimerIfUnset()
    {
        if (Data.IceCreamTimeStamp != 0) return;
        Data.IceCreamTimeStamp = UtcStamp();
        IceCreamDuration = 1800;
    }

    public double VideoRewardTimeStamp { get => Data.videoRewardTimeStamp; set => Data.videoRewardTimeStamp = value; }

    public int VideoRewardDuration
    {
        get => Data.videoRewardDuration;
        set => Data.videoRewardDuration = Math.Max(0, value);
    }

    // ===================================================================== piggy bank

    public int[] pbStorageMilestone => (int[])PiggyBankCapacities.Clone();

    public int PbLevel
    {
        get
        {
            if (Data.pbLevel == 0) Data.pbLevel = 1;
            return Math.Clamp(Data.pbLevel, 1, PiggyBankCapacities.Length);
        }
        set => Data.pbLevel = Math.Clamp(value, 1, PiggyBankCapacities.Length);
    }

    public int PbRuby
    {
        get => Data.pbRuby;
        set => Data.pbRuby = Math.Clamp(value, 0, CurrentPbStorage);
    }

    public int CurrentPbStorage => PiggyBankCapacity(PbLevel);

    /// <summary>The rubies a piggy bank of this size holds (a size outside 1 to 8 counts as the nearest).</summary>
    public static int PiggyBankCapacity(int pbLevel) => PiggyBankCapacities[Math.Clamp(pbLevel, 1, PiggyBankCapacities.Length) - 1];

    public bool IsFullPB() => Data.pbRuby >= CurrentPbStorage;

    public int PbTimeDuration { get => Data.pbTimeDuration; set => Data.pbTimeDuration = value; }

    public double PbTimeStamp { get => Data.pbTimeStamp; set => Data.pbTimeStamp = value; }

    // ===================================================================== boosters

    public int GetItemQuantity(int itemId) => Data.GetItemQuantity(itemId);

    public void AddItem(int itemId, int amount) => Data.AddItem(itemId, amount);

    public void UseItem(int itemId, int amount)
    {
        Data.UseItem(itemId, amount);
        MessageManager.Instance?.SendMessage(new Message(CookingMessageType.OnUseItem, [itemId]));
    }

    public bool HasClaimFree(int itemId) => Data.HasClaimFree(itemId);

    public void ClaimFree(int itemId) => Data.ClaimFree(itemId);

    public bool IsItemUnlocked(int itemId) => itemsData.IsItemUnlock(itemId);

    public string GetItemName(int itemId) => itemsData.GetItemName(itemId);

    public string? GetItemUnlockMessage(int itemId) => itemsData.GetItemUnlockMessage(itemId);

    public ItemData? GetItemDataById(int itemId) => itemsData.GetItemDataById(itemId);

    public int GetItemCost(int itemId) => itemsData.GetItemCost(itemId);

    public int GetRandomItemId() => itemsData.GetRandomItemId();

    public int[] GetAllItemIds() => itemsData.items.Select(i => i.id).Distinct().ToArray();

    // ===================================================================== appliances and ingredients

    /// <summary>The restaurant being played or shown; none before one is chosen.</summary>
    RestaurantData? Current => GetRestaurantById(currentChapter);

    public int GetMachineLevel(int machineId) => gameData?.GetMachineState(machineId) ?? 1;

    public void SetMachineLevel(int machineId, int level) => Data.SetMachineState(machineId, level);

    public int GetIngredientLevel(int ingredientId) => gameData?.GetIngredientState(ingredientId) ?? 1;

    public void SetIngredientLevel(int ingredientId, int level) => Data.SetIngredientState(ingredientId, level);

    public bool IsMachineUnlocked(int machineId, int currentLevel) =>
        Current?.GetMachine(machineId)?.IsUnlocked(UnlockLevel(currentLevel)) ?? false;

    public bool IsIngredientUnlocked(int ingredientId, int currentLevel) =>
        Current?.GetIngredient(ingredientId)?.IsUnlocked(UnlockLevel(currentLevel)) ?? false;

    /// <summary>The level the unlocks of the current restaurant are judged at.</summary>
    int UnlockLevel(int currentLevel)
    {
        int highest = GetHighestLevel(currentChapter);
        if (highest >= GetNextLevel(currentChapter) && highest >= 2)
            highest = GetTotalLevelsPerRestaurant(currentChapter) + 1;
        return Math.Max(highest, currentLevel);
    }

    public float GetMachineWorkTime(int machineId, bool ignoreNoobMode)
    {
        float time = Current?.GetWorkTime(machineId) ?? 0f;
        if (ignoreNoobMode) return time;
        return PlayerTier() switch
        {
            -1 => time * 0.7f,
            1 => time * 1.15f,
            _ => time,
        };
    }

    public float GetMachineNextLevelWorkTime(int machineId) => Current?.GetNextLevelWorkTime(machineId) ?? 0f;
    public int GetMachineCount(int machineId) => Current?.GetMachineCount(machineId) ?? 0;
    public int GetNextLevelMachineCount(int machineId) => Current?.GetNextLevelMachineCount(machineId) ?? 0;
    public string GetMachineName(int machineId) => Current?.GetMachineName(machineId) ?? "";
    public int GetMachineUpgradeCost(int machineId) => Current?.GetMachineUpgradeCost(machineId) ?? 0;
    public int GetIngredientValue(int ingredientId) => Current?.GetCurrentIngredientValue(ingredientId) ?? 0;
    public int GetIngredientUpgradeValue(int ingredientId) => Current?.GetUpgradeIngredientValue(ingredientId) ?? 0;
    public string GetIngredientName(int ingredientId) => Current?.GetIngredientName(ingredientId) ?? "";
    public int GetIngredientUpgradeCost(int ingredientId) => Current?.GetIngredientUpgradeCost(ingredientId) ?? 0;

    /// <summary>Coins a dish of these ingredients pays; half as much again at tier -1.</summary>
    public int GetFoodValue(IEnumerable<int> ingredientIds)
    {
        int sum = 0;
        foreach (int id in ingredientIds) sum += GetIngredientValue(id);
        return PlayerTier() == -1 ? (int)(sum * 1.5f) : sum;
    }

    public int GetRecommendUpgradeId() => Current?.GetRecommendUpgradeId() ?? -1;
    public int GetRecommendIngredientUpgradeId() => Current?.GetRecommendIngredientUpgradeId() ?? -1;
    public int GetRecommendMachineUpgradeId() => Current?.GetRecommendMachineUpgradeId() ?? -1;

    public List<int> GetAllUpgradeableMachines() =>
        (Current?.machines ?? []).Where(m => m.UpgradePrice() <= Data.gold).Select(m => m.id).ToList();

    public List<int> GetAllUpgradeableIngredients() =>
        (Current?.ingredients ?? []).Where(i => i.UpgradePrice() <= Data.gold).Select(i => i.id).ToList();

    static int PlayerTier() => PlayerClassifyController.Instance?.GetPlayerTier() ?? 0;

    // ===================================================================== levels, restaurants and keys

    public int GetLevelState(int chapter, int levelId) => Data.GetLevelState(chapter, levelId);

    public void SetLevelState(int chapter, int levelId, int value) => Data.SetLevelState(chapter, levelId, value);

    public RestaurantData? GetRestaurantById(int id)
    {
        foreach (var restaurant in restaurantDatas)
            if (restaurant.id == id) return restaurant;
        return null;
    }

    public string? GetGamePlayScene(int chapter) => GetRestaurantById(chapter)?.sceneName;

    public int[] GetLevelProgressUnlock(int chapter) => GetRestaurantById(chapter)?.levelProgressLock ?? [];

    /// <summary>Levels of a restaurant: its last gate; 10 for an unknown restaurant.</summary>
    public int GetTotalLevelsPerRestaurant(int chapter)
    {
        var gates = GetRestaurantById(chapter)?.levelProgressLock;
        if (gates is null) return 10;
        return gates.Length > 0 ? gates[^1] : 0;
    }

    public int GetHighestLevel(int chapter) =>
        LevelProgress.Highest(GetTotalLevelsPerRestaurant(chapter), level => GetLevelState(chapter, level));

    /// <summary>Levels are played in rounds; this is the first level not ahead of the last one.</summary>
    public int GetNextLevel(int chapter) =>
        LevelProgress.Next(GetTotalLevelsPerRestaurant(chapter), level => GetLevelState(chapter, level));

    public int GetFocusKeyLevel(int chapter)
    {
        int total = GetTotalLevelsPerRestaurant(chapter);
        if (total < 1) return 1;
        var levels = LevelDataController.Instance;
        for (int level = 1; level <= total; level++)
        {
            var record = levels?.GetLevelData(chapter, level);
            if (record is not null && !record.IsKeyGranted()) return level;
        }
        return GetNextLevel(chapter);
    }

    public int GetRestaurantKeyGranted(int chapter)
    {
        int total = GetTotalLevelsPerRestaurant(chapter);
        if (total < 1) return 0;
        var levels = LevelDataController.Instance;
        int keys = 0;
        for (int level = 1; level <= total; level++)
            if (levels?.GetLevelData(chapter, level)?.IsKeyGranted() == true) keys++;
        return keys;
    }

    public int GetTotalKeyGranted()
    {
        if (isTestUser) return TestDeviceKeys;
        int keys = 0;
        foreach (var restaurant in restaurantDatas) keys += GetRestaurantKeyGranted(restaurant.id);
        return keys;
    }

    /// <summary>A restaurant found open stays open for the rest of the run.</summary>
    public bool IsRestaurantUnlocked(int id)
    {
        if (isTestUser) return true;
        var restaurant = GetRestaurantById(id);
        if (restaurant is null) return false;
        if (resUnlocked.Contains(id)) return true;
        if (GetTotalKeyGranted() < restaurant.keyRequired) return false;
        resUnlocked.Add(id);
        return true;
    }

    public bool HasRestaurantRewarded(int chapter)
    {
        if (!Data.HasRestaurantRewarded(chapter) && GamePorts.Preferences.GetInt("res_reward" + chapter) == 1)
            Data.SetRestaurantRewarded(chapter);
        return Data.HasRestaurantRewarded(chapter);
    }

    public void SetRestaurantRewarded(int chapter)
    {
        Data.SetRestaurantRewarded(chapter);
        SaveData(true);
    }

    // ===================================================================== tutorials

    /// <summary>True the first time an id is asked (and records it); false once it is recorded. Does not save.</summary>
    public bool HasRestaurantTutorial(int id)
    {
        if (Data.completedTutorials.Contains(id)) return false;
        Data.completedTutorials.Add(id);
        return true;
    }

    public List<int> GetTutorialData() => Data.completedTutorials;
}
