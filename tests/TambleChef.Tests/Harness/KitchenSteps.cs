using TambleChef.Engine.Json;
using TambleChef.Engine.Ports.Local;
using TambleChef.Engine.View;
using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Game.Menus;
using TambleChef.Game.Tutorials;

namespace TambleChef.Tests.Harness;

/// <summary>
/// A player's way into a kitchen: a save that has come as far as a given level, the taps from the main menu
/// through the restaurant's level map into that level, and taps on what stands in the kitchen.
/// </summary>
public static class KitchenSteps
{
    /// <summary>Menu introductions a returning player has seen, so no overlay stands between the menu and the map.</summary>
    static readonly int[] SeenIntroductions = [201, 202, 204, 205, 207, 208, 209, 6000, 102000, 102001, 102002, 62, .. MenuSteps.BoosterTutorials];

    static readonly EmbeddedResources BuiltIn = new(typeof(DataController).Assembly);

    public static RestaurantData[] Restaurants()
    {
        var list = new List<RestaurantData>();
        for (int n = 1; BuiltIn.LoadText("RestaurantsData/res_config_" + n) is { Length: >= 12 } text; n++)
            list.Add(JsonRecords.FromJson<RestaurantData>(text));
        return list.ToArray();
    }

    /// <summary>
    /// A save that has cleared every stage of the restaurants before <paramref name="chapter"/> and one stage of each
    /// of its levels before <paramref name="level"/>, with every tutorial scene up to there and every game event seen,
    /// except the ids named in <paramref name="unseen"/>. Appliances stand at their first upgrade level unless <paramref name="machineLevels"/>
    /// says otherwise.
    /// </summary>
    public static GameData SaveAt(int chapter, int level, int[]? unseen = null, params (int Id, int Level)[] machineLevels)
    {
        // The game events (condition and limit notes, first-dish spotlights) have all been seen too, unless named.
        int lastEvent = TutorialEvents.FoodIds + TutorialEvents.NewDishes.Length - 1;
        var events = Enumerable.Range(TutorialEvents.ConditionIds, lastEvent - TutorialEvents.ConditionIds + 1)
            .Where(id => !(unseen ?? []).Contains(id));
        var restaurants = Restaurants();
        var items = JsonRecords.FromJson<ItemsData>(BuiltIn.LoadText("item_config")!);
        var save = new GameData(items, restaurants, [], 0);
        var states = new List<LevelState>();
        foreach (var r in restaurants.Where(r => r.id < chapter))
            states.AddRange(Enumerable.Range(1, r.levelProgressLock[^1]).Select(l => new LevelState(r.id, l) { level = 3 }));
        states.AddRange(Enumerable.Range(1, level - 1).Select(l => new LevelState(chapter, l) { level = 1 }));
        save.levelStates = [.. states];
        foreach (var (id, machineLevel) in machineLevels)
            save.machineStates.First(m => m.id == id).level = machineLevel;

        save.completedTutorials.Add(DataController.FirstTutorialId);
        save.completedTutorials.AddRange(SeenIntroductions);
        save.completedTutorials.AddRange(events);
        foreach (var row in TutorialScenes.Rows)
            if ((row.Chapter < chapter || row.Chapter == chapter && row.Level < level) && !(unseen ?? []).Contains(row.TutorialId))
                save.completedTutorials.Add(row.TutorialId);
        return save.WithOpenedKeyBoxes();
    }

    /// <summary>Writes an event save beside the player's: the event levels before <paramref name="level"/> won once.</summary>
    public static void WriteEventSave(string folder, int chapter, int level)
    {
        var records = new[] { 51, 52 }.Select(c => JsonRecords.FromJson<RestaurantData>(BuiltIn.LoadText("Events/RestaurantsData/res_config_" + c)!)).ToArray();
        var save = new GameData(new ItemsData(), records, [], 0)
        {
            levelStates = [.. Enumerable.Range(1, level - 1).Select(l => new LevelState(chapter, l) { level = 1 })],
        };
        File.WriteAllBytes(Path.Combine(folder, TambleChef.Game.LiveOps.EventDataController.DataFileName),
            NrbfStringContainer.Wrap(JsonRecords.ToJson(save)));
    }

    /// <summary>From the main menu: opens an event restaurant's map and plays the level it offers.</summary>
    public static void PlayEventLevel(this Player player, int chapter, string expectedScene) =>
        player.OpenAndPlay("BtnEvent" + chapter, expectedScene);

    /// <summary>On the main menu, what its pop-ups opened closed: the button that opens a map, its Play, on to the level scene.</summary>
    public static void OpenAndPlay(this Player player, string opener, string expectedScene)
    {
        player.ClearMenu();
        player.Tap(opener);
        player.RunSeconds(1);
        player.Tap("BtnPlay");
        player.WaitForScene(expectedScene);
    }

    /// <summary>
    /// The App on a save at this level, the menu on the restaurant's zone (as the switch-zone offer or the island
    /// selector left it), and the level played from its map into its tutorial scene.
    /// </summary>
    public static Player OpenTutorialScene(int chapter, int level, string scene)
    {
        var prefs = new Dictionary<string, object> { [MainMenuController.ZONE_INDEX] = MenuSteps.ZoneOf(chapter) };
        var player = Player.FromSave(SaveAt(chapter, level), preferences: prefs);
        player.PlayFromLogin(SceneNames.MainMenu);
        player.PlayLevel(chapter, level, scene);
        return player;
    }

    /// <summary>From the main menu: opens the restaurant, picks <paramref name="level"/> on its map and taps Play.</summary>
    public static void PlayLevel(this Player player, int chapter, int level, string expectedScene)
    {
        player.ClearMenu();
        player.ScrollToRestaurant(chapter);
        player.Tap("Restaurant" + chapter);
        player.RunSeconds(1);
        if (!player.Shows("BtnPlay"))
            throw new Xunit.Sdk.XunitException($"The map of restaurant {chapter} does not open: {player.Describe()}");

        player.TapLevelButton(level);
        player.RunSeconds(0.5);
        player.Tap("BtnPlay");
        player.RunSeconds(1);
        // A player who can afford an upgrade is nudged once (the booster helper, or nothing shown): go on to the level.
        if (player.Shows("BtnContinue")) player.Tap("BtnContinue");
        else if (player.Scene == SceneNames.MainMenu && SceneController.Instance is { IsSwitching: false } && player.Shows("BtnPlay"))
            player.Tap("BtnPlay");
        player.WaitForScene(expectedScene);
    }

    /// <summary>On the main menu: drags the zone's strip until the restaurant's button is on screen.</summary>
    public static void ScrollToRestaurant(this Player player, int chapter)
    {
        var name = "Restaurant" + chapter;
        for (int i = 0; i < 6 && player.FindOnScreen(name) is null; i++)
        {
            // What the window cuts off is not drawn: the restaurants in sight tell which way to drag.
            var shown = player.Look().Elements
                .Select(e => e.Name.StartsWith("Restaurant", StringComparison.Ordinal) && int.TryParse(e.Name[10..], out var n) ? n : 0)
                .Where(n => n > 0).ToList();
            if (shown.Count == 0) throw new Xunit.Sdk.XunitException($"No restaurant is in sight: {player.Describe()}");
            player.DragBy(chapter < shown.Min() ? 600 : -600);
        }
    }

    /// <summary>On the main menu: closes what its pop-up chain opened, with a close button or the back key.</summary>
    public static void ClearMenu(this Player player)
    {
        player.WaitForScene(SceneNames.MainMenu);
        // The chain opens one pop-up at a time, some after a wait.
        for (int round = 0, quiet = 0; round < 10 && quiet < 2; round++)
        {
            player.RunSeconds(1);
            if (player.Shows("BtnClose")) player.Tap("BtnClose");
            else if (player.Shows("DailyDay")) player.Back();
            else { quiet++; continue; }
            quiet = 0;
        }
    }

    /// <summary>From the main menu: opens the shop on its booster tab.</summary>
    public static void OpenShopBoosters(this Player player)
    {
        player.ClearMenu();
        player.Tap("BtnBuyRuby");
        player.RunSeconds(1);
        player.Tap("BtnTabItems");
        player.RunSeconds(1);
    }

    /// <summary>The price text and the buy button of a booster's entry in the shop, found under its picture.</summary>
    public static (string? Cost, ViewElement Buy) ShopEntry(this Player player, int itemId)
    {
        var elements = player.Look().Elements;
        var icon = elements.LastOrDefault(e => e.Label == "item_" + itemId)
            ?? throw new Xunit.Sdk.XunitException($"Booster {itemId} is not in the shop: {player.Describe()}");
        bool Under(ViewElement e) => Math.Abs(e.CenterX - icon.CenterX) < 60 && e.CenterY > icon.CenterY && e.CenterY < icon.CenterY + 250;
        var cost = elements.LastOrDefault(e => e.Name == "Cost" && Under(e))?.Text is { } t ? RichText.Plain(t) : null;
        var buy = elements.Last(e => e.Name == "BtnBuy" && Under(e));
        return (cost, buy);
    }

    /// <summary>From the menu, a booster's entry in the shop tapped once: the price it showed, and the save afterwards.</summary>
    public static (string? Cost, GameData After) BuyShopBooster(this Player player, int itemId)
    {
        player.OpenShopBoosters();
        return player.TapShopEntry(itemId);
    }

    /// <summary>On the shop's booster tab, a booster's entry tapped once: the price it showed, and the save afterwards.</summary>
    public static (string? Cost, GameData After) TapShopEntry(this Player player, int itemId)
    {
        var (cost, buy) = player.ShopEntry(itemId);
        player.TapAt(buy.CenterX, buy.CenterY);
        player.RunSeconds(2);
        return (cost, player.Saved());
    }

    /// <summary>Taps the button of the level map that shows this level's number.</summary>
    public static void TapLevelButton(this Player player, int level)
    {
        player.DragColumnTo(level);
        var label = player.LevelLabel(level) ?? throw new Xunit.Sdk.XunitException($"Level {level} is not on the map: {player.Describe()}");
        var at = ScreenTap.PointFor(player.View, player.World, label);
        player.TapAt(at.X, at.Y);
    }

    /// <summary>Taps the kitchen at a world point (where a hidden unit stands, say), through the camera and the hit test.</summary>
    public static void TapWorldPoint(this Player player, System.Numerics.Vector3 at)
    {
        var (x, y, w, h) = player.View.WorldBox(new System.Numerics.Vector2(at.X, at.Y), System.Numerics.Vector2.Zero);
        player.TapAt(x + w / 2, y + h / 2);
    }

    /// <summary>Steps until the level's goals banner has gone and play runs.</summary>
    public static void WaitForPlay(this Player player)
    {
        player.StepUntil(() => player.World.FindObjectOfType<TambleChef.Game.Play.GameController>() is { isPlaying: true }, 60 * 20, "Play");
    }
}
