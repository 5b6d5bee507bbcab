using System.Runtime.CompilerServices;
using TambleChef.Engine;
using TambleChef.Engine.Audio;
using TambleChef.Engine.Logging;
using TambleChef.Engine.Ports;
using TambleChef.Game.Core;

namespace TambleChef.Game.Play;

/// <summary>
/// The one place where level play reaches the app's long-lived services (current level, progress, panel stack,
/// audio, bus, analytics and the maker's level records). Until those services exist in the app, the state they
/// would hold for a level is kept here per world, so a level scene can run on its own.
/// </summary>
public static class LevelServices
{
    /// <summary>What the long-lived services hold for the level being played.</summary>
    public sealed class Session
    {
        public LevelData? currentLevel;
        public readonly List<int> items = new();
        public LevelData? lastestPassedLevel;
        public int collectedGold;
        public bool lastestPassedLevelBanked;
        public readonly Dictionary<(int Chapter, int Id), int> levelStates = new();
        public readonly Dictionary<int, int> ingredientUnlockLevel = new();
        public bool isTestUser;
        public int energy = 5;
        public bool canBack = true;
        public readonly Stack<object> panels = new();
        public readonly List<(bool Won, bool UsedItem)> results = new();
        public readonly List<(string Name, string Value)> levelRecords = new();
        public readonly List<(string Clip, bool Loop)> music = new();
        public readonly List<string> sfx = new();
        public int vibrations;
        public readonly MessageManager bus = new();
    }

    private static readonly ConditionalWeakTable<World, Session> Sessions = new();

    /// <summary>The level state of the current world.</summary>
    public static Session Current => Sessions.GetOrCreateValue(World.Current);

    // ---- Current level and chosen boosters ----

    public static LevelData? CurrentLevel => Current.currentLevel;

    public static bool CheckItemActive(int id) => Current.items.Contains(id);

    public static void ConsumeItems() => Current.items.Clear();

    /// <summary>Hands the just-won level to the menu, which banks it once.</summary>
    public static void SetPassedLevel(LevelData? level, int gold)
    {
        var s = Current;
        s.lastestPassedLevel = level;
        s.collectedGold = gold;
        s.lastestPassedLevelBanked = false;
    }

    // ---- Progress ----

    public static int GetLevelState(int chapter, int id) =>
        Current.levelStates.TryGetValue((chapter, id), out var v) ? v : 0;

    /// <summary>The highest level id of the chapter with a cleared stage, or 1.</summary>
    public static int GetHighestLevel(int chapter)
    {
        var highest = 1;
        foreach (var ((c, id), state) in Current.levelStates)
        {
            if (c == chapter && state > 0 && id > highest)
            {
                highest = id;
            }
        }

        return highest;
    }

    public static bool IsIngredientUnlocked(int ingredientId, int levelId, bool isEvent) =>
        !Current.ingredientUnlockLevel.TryGetValue(ingredientId, out var unlock) || levelId >= unlock;

    public static bool IsTestUser => Current.isTestUser;

    public static void IncreaseOneEnergy()
    {
        var s = Current;
        s.energy = Math.Min(5, s.energy + 1);
    }

    public static void SaveGameResult(bool won, bool usedItem) => Current.results.Add((won, usedItem));

    // ---- Panel stack and back key ----

    public static void ClearPanelStack() => Current.panels.Clear();

    public static bool CanBack => Current.canBack;

    public static void SetCanBack(bool value) => Current.canBack = value;

    public static int PanelCount => Current.panels.Count;

    public static void PushPanel(object panel) => Current.panels.Push(panel);

    public static void HideTopPanel()
    {
        var s = Current;
        if (s.panels.Count > 0)
        {
            s.panels.Pop();
        }
    }

    // ---- Audio ----

    public static void PlayMusic(AudioClip? clip, bool loop)
    {
        if (clip is not null)
        {
            Current.music.Add((clip.Name, loop));
        }
    }

    public static void PlaySfx(AudioClip? clip)
    {
        if (clip is not null)
        {
            Current.sfx.Add(clip.Name);
        }
    }

    public static void Vibrate(bool withSound) => Current.vibrations++;

    // ---- Bus ----

    public static void Post(CookingMessageType type, params object[] data) =>
        Current.bus.SendMessage(new Message(type, data.Length == 0 ? null : data));

    public static MessageManager Bus => Current.bus;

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

    public static void LogInfo(string line) => Log.Info(line);

    // ---- Analytics and the maker's level records ----

    public static void LevelStart(string chapter, string levelName, int star) =>
        World.Current.Ports.Analytics.LogStandard(StandardEvent.LevelStart,
            ("restarant", chapter), ("level", levelName), ("star", star));

    public static void LevelEnd(string chapter, string levelName, string star, string result, int itemUsed) =>
        World.Current.Ports.Analytics.LogStandard(StandardEvent.LevelEnd,
            ("restarant", chapter), ("level", levelName), ("star", star), ("game_result", result),
            ("boost_endgame", itemUsed));

    public static void SetUserProperty(string name, string value) =>
        World.Current.Ports.Analytics.SetUserProperty(name, value);

    public static void LogEvent(string name, params AnalyticsParam[] parameters) =>
        World.Current.Ports.Analytics.Log(name, parameters);

    public static void LogEventUseItem(int itemId)
    {
        if (!IsTestUser)
        {
            World.Current.Ports.Analytics.Log("item_used", ("item_name", itemId.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        }
    }

    /// <summary>Sends a level record ("start", "win", "lose") when the network is reachable; nothing is kept for later.</summary>
    public static void PostLevelRecord(string name, string value)
    {
        if (World.Current.Ports.Device.IsNetworkReachable)
        {
            Current.levelRecords.Add((name, value));
        }
    }
}
