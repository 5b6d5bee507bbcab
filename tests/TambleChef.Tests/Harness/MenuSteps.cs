using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Game.LiveOps;
using TambleChef.Game.Menus;

namespace TambleChef.Tests.Harness;

/// <summary>Saves and steps of a player who is past the first tutorial and plays from the main menu.</summary>
public static class MenuSteps
{
    public static readonly DateTimeOffset Noon = new(2026, 3, 14, 12, 0, 0, TimeSpan.Zero);

    /// <summary>The restaurants of each zone of the main menu's strip.</summary>
    public static readonly int[][] Zones = [[1, 2, 3, 4], [5, 6, 7, 8, 9], [10, 11, 12]];

    /// <summary>The zone a restaurant stands in.</summary>
    public static int ZoneOf(int restaurant) => Array.FindIndex(Zones, z => z.Contains(restaurant));

    /// <summary>A save whose levels of restaurant 1 up to <paramref name="clearedUpTo"/> hold these cleared stages.</summary>
    public static GameData Save(int clearedUpTo = 2, int stages = 1, int gold = 500, int ruby = 50, params int[] tutorials) =>
        Fresh(clearedUpTo, stages, gold, ruby, [.. BoosterTutorials, .. tutorials]);

    /// <summary>The buy and equip tutorials of the four boosters chosen on the level map.</summary>
    public static readonly int[] BoosterTutorials = [100000, 100001, 110000, 110001, 120000, 120001, 130000, 130001];

    /// <summary>As <see cref="Save"/>, but the booster tutorials are still to come.</summary>
    public static GameData Fresh(int clearedUpTo = 2, int stages = 1, int gold = 500, int ruby = 50, params int[] tutorials)
    {
        var save = new GameData
        {
            gold = gold,
            ruby = ruby,
            energy = GameData.MaxEnergy,
            energyTimeStamp = DataController.ConvertToUnixTime(Noon.UtcDateTime),
            pbLevel = 1,
            gameResultRecords = [-1, -1, -1, -1, -1],
            completedTutorials = [DataController.FirstTutorialId, MainMenuController.RestaurantTutorialId, MainMenuController.PlayButtonTutorialId, .. tutorials],
        };
        save.levelStates = Enumerable.Range(1, clearedUpTo).Select(l => new LevelState(1, l) { Level = stages }).ToArray();
        return save.WithOpenedKeyBoxes();
    }

    /// <summary>Clears every level of these restaurants with all three stages.</summary>
    public static GameData Cleared(this GameData save, int chapter, int levels, int stages = 3)
    {
        var states = save.levelStates.Where(s => s.chapterId != chapter).ToList();
        states.AddRange(Enumerable.Range(1, levels).Select(l => new LevelState(chapter, l) { Level = stages }));
        save.levelStates = states.ToArray();
        return save.WithOpenedKeyBoxes();
    }

    /// <summary>Whole numbers, floats and texts by key, as the App's preference store keeps them.</summary>
    public static IReadOnlyDictionary<string, object> Prefs(IReadOnlyDictionary<string, int>? ints = null,
        IReadOnlyDictionary<string, float>? floats = null, IReadOnlyDictionary<string, string>? strings = null)
    {
        var all = new Dictionary<string, object>();
        foreach (var p in ints ?? new Dictionary<string, int>()) all[p.Key] = p.Value;
        foreach (var p in floats ?? new Dictionary<string, float>()) all[p.Key] = p.Value;
        foreach (var p in strings ?? new Dictionary<string, string>()) all[p.Key] = p.Value;
        return all;
    }

    /// <summary>A guest who has had today's daily reward: a fresh launch opens nothing over the menu.</summary>
    public static Dictionary<string, int> QuietLaunch(DateTimeOffset now) => new()
    {
        [DatabaseController.LOGIN_TYPE] = DatabaseController.GuestLoginType,
        [DailyRewardController.LastReceivedDateKey] = now.DayOfYear,
    };

    /// <summary>The App on this save, through "Login" to the main menu, its set-up and first pop-up settled.</summary>
    public static Player ToMenu(GameData save, DateTimeOffset? now = null, IReadOnlyDictionary<string, int>? ints = null,
        IReadOnlyDictionary<string, float>? floats = null, double seconds = 2.5, Func<TambleChef.App.AppOptions, TambleChef.App.AppOptions>? options = null,
        IReadOnlyDictionary<string, string>? strings = null)
    {
        var at = now ?? Noon;
        var prefs = QuietLaunch(at);
        foreach (var p in ints ?? new Dictionary<string, int>()) prefs[p.Key] = p.Value;
        var player = Player.FromSave(save, at, Prefs(prefs, floats, strings), options);
        player.PlayFromLogin(SceneNames.MainMenu);
        player.RunSeconds(seconds);
        return player;
    }

    /// <summary>On the main menu: opens the side menu (settings, achievements...) unless its buttons already take taps.</summary>
    public static void OpenSideMenu(this Player player)
    {
        if (player.Find("BtnSetting") is { Interactable: true })
            return;
        // Its buttons wait 0.5 s after it opens.
        player.Tap("BtnSandwich");
        player.RunSeconds(1);
    }

    /// <summary>On the main menu: the side menu's settings button, and the settings panel, open.</summary>
    public static void OpenSettings(this Player player)
    {
        player.OpenSideMenu();
        player.Tap("BtnSetting");
        player.RunSeconds(1);
    }

    /// <summary>
    /// On a restaurant's level map, down it as a player goes until the key box shows: the lowest level shown is
    /// tapped (the map scrolls to an open one), and where that does not move it (a locked level) the column is dragged.
    /// </summary>
    public static void ScrollToKeyBox(this Player player)
    {
        for (int i = 0; i < 20 && player.FindOnScreen("KeyBox") is null; i++)
        {
            var lowest = player.Look().Elements.Where(e => e.Name == "LevelIndex" && int.TryParse(e.Text, out _) && e.IsOnScreen())
                .MaxBy(e => int.Parse(e.Text!))!;
            var before = lowest.Y;
            player.TapLevelButton(int.Parse(lowest.Text!));
            player.RunSeconds(1);
            if (player.FindOnScreen("KeyBox") is null && player.LevelLabel(int.Parse(lowest.Text!)) is { } after && Math.Abs(after.Y - before) < 1)
                player.DragColumn(-LevelSelectorController.RowSpacing);
        }
    }

    /// <summary>
    /// On the main menu: the restaurant's level map, down it until a key box shows, and the box tapped (through the
    /// first full box's lesson, when the player has not had it yet).
    /// </summary>
    public static void OpenKeyBox(this Player player, int chapter)
    {
        player.Tap("Restaurant" + chapter);
        player.RunSeconds(2);
        player.TapKeyBox();
        player.RunSeconds(4);
    }

    /// <summary>On a level map: down it until the key box shows, and the box tapped, or the lesson's mask over it.</summary>
    public static void TapKeyBox(this Player player)
    {
        if (!player.Shows("Mask")) player.ScrollToKeyBox();
        player.Tap(player.Shows("Mask") ? "Mask" : "KeyBox");
    }
}

/// <summary>What the App wrote to its analytics file, read as a player's tester would.</summary>
public static class AnalyticsLines
{
    /// <summary>The parameters (name to text or number) of every event of this name, oldest first.</summary>
    public static List<Dictionary<string, string>> Events(this Player player, string name)
    {
        var path = Path.Combine(player.DataFolder, TambleChef.Engine.Ports.Local.JsonLinesAnalytics.DefaultFileName);
        var found = new List<Dictionary<string, string>>();
        if (!File.Exists(path)) return found;
        foreach (var line in File.ReadAllLines(path))
        {
            using var doc = System.Text.Json.JsonDocument.Parse(line);
            var root = doc.RootElement;
            if (root.GetProperty("name").GetString() != name) continue;
            var values = new Dictionary<string, string>();
            foreach (var p in root.GetProperty("parameters").EnumerateArray())
            {
                var text = p.TryGetProperty("text", out var t) && t.ValueKind == System.Text.Json.JsonValueKind.String ? t.GetString() : null;
                values[p.GetProperty("name").GetString()!] = text ?? (p.TryGetProperty("number", out var n) ? n.ToString() : "");
            }
            found.Add(values);
        }
        return found;
    }

    public static bool Logged(this Player player, string name, string key, string value) =>
        player.Events(name).Any(e => e.TryGetValue(key, out var v) && v == value);
}

/// <summary>Checks of where things sit on the 1920 x 1080 frame.</summary>
public static class ScreenChecks
{
    /// <summary>The element is on screen whole, takes taps, and no other tappable element covers any part of it.</summary>
    public static void AssertTappableOnScreen(this Player player, string name)
    {
        var e = player.Find(name) ?? throw new Xunit.Sdk.XunitException($"'{name}' is not on screen: {player.Describe()}");
        Assert.True(e.Interactable, name + " does not take taps");
        Assert.True(e.X >= 0 && e.Y >= 0 && e.X + e.W <= 1920 && e.Y + e.H <= 1080, $"{name} lies off the screen at {e.X},{e.Y} {e.W}x{e.H}");
        var over = player.Look().Elements.Where(o => o.Interactable && !ReferenceEquals(o, e) && o.Name != name && o.Layer >= e.Layer && !OnTheStrip(o)
            && o.X < e.X + e.W && e.X < o.X + o.W && o.Y < e.Y + e.H && e.Y < o.Y + o.H && !Inside(o, e)).Select(o => o.Name).ToList();
        Assert.True(over.Count == 0, $"{name} overlaps {string.Join(", ", over)}");
    }

    /// <summary>
    /// No fixed button of the menu lies over a button of the restaurant strip where the strip is now, so a tap on
    /// a restaurant reaches it; checked where the strip settles.
    /// </summary>
    public static void AssertStripClear(this Player player, string where)
    {
        var els = player.Look().Elements;
        foreach (var s in els.Where(e => e.Interactable && OnTheStrip(e) && e.W > 1 && e.H > 1))
        {
            var over = els.Where(o => o.Interactable && !OnTheStrip(o) && o.Layer >= s.Layer && o.W > 1 && o.H > 1
                && o.X < s.X + s.W && s.X < o.X + o.W && o.Y < s.Y + s.H && s.Y < o.Y + o.H).Select(o => $"{o.Name} ({o.X:0},{o.Y:0} {o.W:0}x{o.H:0})").ToList();
            Assert.True(over.Count == 0, $"{where}: {s.Name} ({s.X:0},{s.Y:0} {s.W:0}x{s.H:0}) lies under {string.Join(", ", over)}");
        }
    }

    /// <summary>
    /// Brings the restaurant strip to where it settles: where the menu placed it, then from its left end to its
    /// right end a drag at a time, each left to settle; runs the check at every stop.
    /// </summary>
    public static void ForEachStripStop(this Player player, Action<string> check, float step = 160)
    {
        check("as the menu placed it");
        player.Drag(400, 540, 1600, 540, frames: 6);
        player.RunSeconds(3);
        float? last = null;
        for (int i = 0; i < 40; i++)
        {
            var first = player.Look().Elements.First(e => e.Kind == TambleChef.Engine.View.ViewKinds.Button && e.Name.StartsWith("Restaurant", StringComparison.Ordinal));
            var x = (first.Whole ?? new TambleChef.Engine.View.ViewBox(first.X, first.Y, first.W, first.H)).X;
            check($"strip at {x:0}");
            if (last is { } previous && Math.Abs(previous - x) < 1) return;
            last = x;
            player.DragBy(-step, y: 300, fromX: 1000);
        }

        throw new Xunit.Sdk.XunitException("the strip never reached its right end");
    }

    // The restaurant strip scrolls under the menu's fixed buttons; it is not counted as covering them.
    static bool OnTheStrip(TambleChef.Engine.View.ViewElement e) =>
        e.Name.StartsWith("Restaurant", StringComparison.Ordinal) || e.Name is "BtnSwitchZone" or "IceCreamCar";

    // Parts of a button (its own picture or label) lie inside it.
    static bool Inside(TambleChef.Engine.View.ViewElement inner, TambleChef.Engine.View.ViewElement outer) =>
        inner.X >= outer.X && inner.Y >= outer.Y && inner.X + inner.W <= outer.X + outer.W && inner.Y + inner.H <= outer.Y + outer.H;
}
