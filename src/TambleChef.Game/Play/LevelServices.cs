using System.Globalization;
using TambleChef.Engine;
using TambleChef.Engine.Audio;
using TambleChef.Engine.Json;
using TambleChef.Engine.Logging;
using TambleChef.Engine.Ports;
using TambleChef.Game.Core;
using TambleChef.Game.LiveOps;
using TambleChef.Game.Shop;

namespace TambleChef.Game.Play;

/// <summary>
/// The calls level play makes into the app's long-lived services: the current level, progress, the panel stack,
/// audio, the bus, analytics and the maker's level records. A service that is not there (a level scene run on its
/// own) reads as defaults and takes no action.
/// </summary>
internal static class LevelServices
{
    /// <summary>What level play keeps per world beside the services: the level when none holds it, and the sounds asked for.</summary>
    public sealed class Session
    {
        private LevelData? ownLevel;

        /// <summary>The current level: the level controller's when it is there, else one set here.</summary>
        public LevelData? currentLevel
        {
            get => LevelDataController.Instance?.currentLevel ?? ownLevel;
            set
            {
                ownLevel = value;
                if (LevelDataController.Instance is { } levels)
                {
                    levels.currentLevel = value;
                }
            }
        }

        /// <summary>Boosters chosen for the level when no level controller holds them.</summary>
        public readonly List<int> items = new();

        /// <summary>Unlock level by ingredient id when no data controller answers; an id not listed is unlocked.</summary>
        public readonly Dictionary<int, int> ingredientUnlockLevel = new();

        /// <summary>Sound effects and music asked for, by clip name, until the shared sound player plays them.</summary>
        public readonly List<string> sfx = new();
        public readonly List<(string Clip, bool Loop)> music = new();
    }

    private static readonly WorldLocal<Session> Sessions = new();

    public static Session Current => Sessions.GetOrCreate(World.Current, static () => new Session());

    // ---- Current level and chosen boosters ----

    public static LevelData? CurrentLevel => Current.currentLevel;

    public static bool CheckItemActive(int id) =>
        LevelDataController.Instance is { } levels ? levels.CheckItemActive(id) : Current.items.Contains(id);

    public static void ConsumeItems()
    {
        LevelDataController.Instance?.ConsumeItems();
        Current.items.Clear();
    }

    /// <summary>
    /// Books a just-won regular level (its stage and its coins) into the save and writes it at once, then hands the
    /// level and its coins to the main menu, which only shows them. An event level pays through its own map.
    /// </summary>
    public static void SetPassedLevel(LevelData? level, int gold)
    {
        var levels = LevelDataController.Instance;
        if (levels is not null)
        {
            levels.lastestPassedLevel = level;
            levels.collectedGold = gold;
            levels.passedLevelShown = false;
        }

        if (level is null || level.chapter > 50 || Data is not { } data)
        {
            return;
        }

        data.SetLevelState(level.chapter, level.id, data.GetLevelState(level.chapter, level.id) + 1);
        AchivementController.Instance?.CheckAchivementWinAllChapter(level.chapter);
        if (gold != 0)
        {
            data.AddGold(gold);
        }

        // Whatever the win panel shows from here on is already paid: the back key, a pause or a kill cannot drop it.
        data.SaveDataNow(true);
        if (gold >= 1)
        {
            APIController.Instance?.LogEventSpentGold(gold, "win_level");
        }
    }

    /// <summary>The double-gold video's coins, booked once when the video pays.</summary>
    public static void BookDoubledGold(int gold)
    {
        if (gold <= 0 || Data is not { } data)
        {
            return;
        }

        data.AddGold(gold);
        data.SaveDataNow(true);
        APIController.Instance?.LogEventSpentGold(gold, "win_level");
    }

    /// <summary>Writes what the win panel has booked (its piggy rubies) at once, with the cloud copy.</summary>
    public static void SaveNow() => Data?.SaveDataNow(true);

    // ---- Progress ----

    private static DataController? Data => DataController.Instance is { gameData: not null } d ? d : null;

    public static int GetLevelState(int chapter, int id) => Data?.GetLevelState(chapter, id) ?? 0;

    public static int GetHighestLevel(int chapter) => Data?.GetHighestLevel(chapter) ?? 1;

    public static bool IsIngredientUnlocked(int ingredientId, int levelId, bool isEvent)
    {
        if (isEvent && EventDataController.Instance is { } events)
        {
            return events.IsIngredientUnlocked(ingredientId, levelId);
        }

        if (!isEvent && DataController.Instance is { } data)
        {
            return data.IsIngredientUnlocked(ingredientId, levelId);
        }

        return !Current.ingredientUnlockLevel.TryGetValue(ingredientId, out var unlock) || levelId >= unlock;
    }

    public static bool IsTestUser => DataController.Instance?.IsTestUser ?? false;

    public static void IncreaseOneEnergy() => Data?.IncreaseOneEnergy();

    public static void SaveGameResult(bool won, bool usedItem) =>
        PlayerClassifyController.Instance?.SaveGameResult(won, usedItem);

    // ---- Panel stack and back key ----

    public static void ClearPanelStack() => UIController.Instance?.ClearStack();

    /// <summary>
    /// Switches the panel stack's bookkeeping; a tutorial level keeps it off until its script hands the level over.
    /// What the back key does follows from what is on top of the screen (<see cref="UIController.HandleBackKey"/>).
    /// </summary>
    public static void SetCanBack(bool value)
    {
        if (UIController.Instance is { } ui)
        {
            ui.CanBack = value && TambleChef.Engine.Objects.EngineObject.FindObjectOfType<GameController>() is not { TutorialHoldsBackKey: true };
        }
    }

    /// <summary>The back key: closes the top panel, or runs <paramref name="whenEmpty"/> with none open.</summary>
    public static void HandleBackKey(Action whenEmpty)
    {
        var ui = UIController.Instance;
        if (ui is null)
        {
            Log.Info("Stack Lenght :0");
            return;
        }

        ui.HandleBackKey(whenEmpty);
    }

    public static void PushPanel(UIView panel) => UIController.Instance?.PushUitoStack(panel);

    // ---- Audio ----

    // The app's shared sound player plays them with the player's settings; a level scene run without it
    // records what it asked for, by clip name.
    public static void PlayMusic(AudioClip? clip, bool loop)
    {
        if (AudioController.Instance is { } audio)
        {
            audio.PlayMusic(clip, loop);
        }
        else if (clip is not null)
        {
            Current.music.Add((clip.Name, loop));
        }
    }

    public static void PlaySfx(AudioClip? clip)
    {
        if (AudioController.Instance is { } audio)
        {
            audio.PlaySfx(clip);
        }
        else if (clip is not null)
        {
            Current.sfx.Add(clip.Name);
        }
    }

    /// <summary>Vibrates unless the player switched vibration off; with the warning sound when asked and effects are on.</summary>
    public static void Vibrate(bool withSound)
    {
        if (AudioController.Instance is { } audio)
        {
            audio.Vibrate(withSound);
        }
        else
        {
            Haptics.Vibrate();
        }
    }

    // ---- Bus ----

    private static readonly WorldLocal<MessageManager> LocalBuses = new();

    /// <summary>The app's bus; a level scene run without the app's services gets a bus of its own.</summary>
    public static MessageManager Bus => MessageManager.Instance ?? LocalBuses.GetOrCreate(World.Current, static () => new MessageManager());

    public static void Post(CookingMessageType type, params object[] data) =>
        Bus.SendMessage(new Message(type, data.Length == 0 ? null : data));

    // ---- Preferences, device, log ----

    public static string GetPrefString(string key, string fallback) => World.Current.Ports.Preferences.GetString(key, fallback);

    public static int GetPrefInt(string key, int fallback) => World.Current.Ports.Preferences.GetInt(key, fallback);

    public static void SetPrefInt(string key, int value) => World.Current.Ports.Preferences.SetInt(key, value);

    public static float ScreenRatio
    {
        get
        {
            var d = World.Current.Ports.Device;
            return d.ScreenHeight == 0 ? 0f : d.ScreenWidth / (float)d.ScreenHeight;
        }
    }

    // ---- Boosters, saving, scenes and ads for the level's panels ----

    /// <summary>Adds a booster to the level's chosen ones, where the level controller or this session keeps them.</summary>
    public static void AddChosenItem(int id)
    {
        if (LevelDataController.Instance is { } levels)
        {
            levels.AddItem(id);
        }
        else
        {
            Current.items.Add(id);
        }
    }

    public static int GetItemQuantity(int id) => Data?.GetItemQuantity(id) ?? 0;

    /// <summary>Takes from the stock (floored at 0), which also posts the booster's use on the bus.</summary>
    public static void UseItem(int id, int amount) => Data?.UseItem(id, amount);

    public static void SaveData(bool withCloud) => Data?.SaveData(withCloud);

    public static bool IsNetworkReachable => World.Current.Ports.Device.IsNetworkReachable;

    public static string Text(string key) => World.Current.Ports.Localization.Get(key);

    public static void LoadScene(string scene, bool saveFirst)
    {
        if (SceneController.Instance is { } scenes)
        {
            scenes.LoadScene(scene, saveFirst);
        }
        else
        {
            Log.Warning("No scene controller to switch to " + scene);
        }
    }

    public static AdsController? Ads => AdsController.Instance;

    /// <summary>An ad funnel event with its placement ("pause", "win", "lose"); sent on every device.</summary>
    public static void LogAdEvent(string name, string placement) =>
        Analytics.Log(name, AnalyticsParam.Of("placement", placement));

    // ---- Analytics and the maker's level records ----

    private static IAnalytics Analytics => World.Current.Ports.Analytics;

    public static void LevelStart(string chapter, string levelName, int star) =>
        Analytics.LogStandard(StandardEvent.LevelStart, ("restarant", chapter), ("level", levelName), ("star", star));

    public static void LevelEnd(string chapter, string levelName, string star, string result, int itemUsed) =>
        Analytics.LogStandard(StandardEvent.LevelEnd, ("restarant", chapter), ("level", levelName), ("star", star),
            ("game_result", result), ("boost_endgame", itemUsed));

    public static void SetUserProperty(string name, string value) => Analytics.SetUserProperty(name, value);

    public static void LogEvent(string name, params AnalyticsParam[] parameters) => Analytics.Log(name, parameters);

    public static void LogEventUseItem(int itemId)
    {
        var name = DataController.Instance?.GetItemName(itemId) ?? itemId.ToString(CultureInfo.InvariantCulture);
        APIController.Instance?.LogEventUseItem(name);
    }

    /// <summary>Posts a level record ("start", "win", "lose") when the network is reachable; nothing is kept for later.</summary>
    public static void PostLevelRecord(string name, string value)
    {
        var api = APIController.Instance;
        if (api is null || !World.Current.Ports.Device.IsNetworkReachable)
        {
            return;
        }

        api.PostData(JsonRecords.ToJson(new LevelTracking(name, value)), Url.LevelTracking);
    }
}
