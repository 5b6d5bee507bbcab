using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Game.Menus;
using TambleChef.Game.Play;
using TambleChef.Tests.Game.Play.Bot;
using TambleChef.Tests.Harness;
using static TambleChef.Tests.Harness.LevelSteps;

namespace TambleChef.Tests.Game.Menus;

/// <summary>
/// The key gates of zones 1 and 2 reached by play: one key short, the switch-zone button shows the locked zone; the
/// win that brings the gate's key opens the next zone's offer, and its Go shows the next zone's restaurants, open.
/// </summary>
public class ZoneGatesPlayerTests
{
    /// <summary>The level whose key is the <paramref name="nth"/>, counting every level of every restaurant in order.</summary>
    static (int Chapter, int Level) NthKeyLevel(int nth)
    {
        foreach (var r in KitchenSteps.Restaurants())
        {
            int levels = r.levelProgressLock[^1];
            if (nth <= levels) return (r.id, nth);
            nth -= levels;
        }

        throw new InvalidOperationException("the restaurants hold fewer keys");
    }

    /// <summary>
    /// Every level before that one cleared with all its stages (so each gave its key), its tutorials seen, and the
    /// kitchen upgraded as far as the level counts on.
    /// </summary>
    static GameData SaveBefore(int chapter, int level)
    {
        var save = KitchenSteps.SaveAt(chapter, level);
        foreach (var s in save.levelStates.Where(s => s.chapterId == chapter)) s.level = 3;
        if (TutorialScenes.Find(chapter, level) is { } row) save.completedTutorials.Add(row.TutorialId);
        var restaurant = KitchenSteps.Restaurants().Single(r => r.id == chapter);
        var data = TambleChef.Engine.Json.JsonRecords.FromJson<LevelData>(TambleChef.Tests.Game.Appliances.Kitchen.Resource($"LevelsData/level_{chapter}_{level}"));
        foreach (var (id, upgrade) in restaurant.UpgradePath().Take(data.upgradeSteps))
        {
            if (restaurant.IsMachineId(id)) save.SetMachineState(id, upgrade);
            else save.SetIngredientState(id, upgrade);
        }

        return save;
    }

    /// <summary>Plays the level from its map until it has given its key, winning one stage per play.</summary>
    static void WinKey(Player player, int chapter, int level)
    {
        var restaurant = KitchenSteps.Restaurants().Single(r => r.id == chapter);
        for (int play = 0; play < 3; play++)
        {
            player.PlayLevel(chapter, level, restaurant.sceneName);
            player.WaitForPlay();
            var controller = player.World.FindObjectOfType<GameController>()!;
            Assert.True(new LevelBot(player, controller).PlayToResult(), $"{chapter}-{level} found no end");
            Assert.True(controller.result, $"{chapter}-{level} stage lost");
            player.PlayUntilShown(10, Results.Continue);
            player.Tap(Results.Continue);
            player.WaitForScene(SceneNames.MainMenu);
            var state = player.Saved().levelStates.Single(s => s.chapterId == chapter && s.id == level);
            if (state.level >= Math.Max(1, controller.levelData!.key)) return;
        }

        throw new Xunit.Sdk.XunitException($"{chapter}-{level} gave no key in three wins");
    }

    /// <summary>Brings the end of the zone's strip on screen and taps its switch-zone button.</summary>
    static void TapSwitchZone(Player player)
    {
        player.ClearMenu();
        for (int i = 0; i < 4 && player.FindOnScreen("BtnSwitchZone") is null; i++)
        {
            player.Drag(1500, 540, 300, 540, frames: 6);
            player.RunSeconds(3);
        }

        player.TapOnScreen("BtnSwitchZone");
        player.RunSeconds(1);
    }

    [Theory]
    [InlineData(125, 0, 1, new[] { 5, 6, 7, 8, 9 })]
    [InlineData(195, 1, 2, new[] { 10, 11, 12 })]
    public void The_win_of_the_gate_key_opens_the_next_zone_by_the_switch_zone_offer(int gate, int zone, int next, int[] restaurants)
    {
        var (chapter, level) = NthKeyLevel(gate);
        var prefs = MenuSteps.QuietLaunch(MenuSteps.Noon);
        prefs[MainMenuController.ZONE_INDEX] = zone;
        using var player = Player.FromSave(SaveBefore(chapter, level), MenuSteps.Noon, MenuSteps.Prefs(prefs));
        player.PlayFromLogin(SceneNames.MainMenu);
        player.RunSeconds(2);
        Assert.Equal(gate - 1, DataController.Instance!.GetTotalKeyGranted());

        // One key short, the button shows the locked zone.
        TapSwitchZone(player);
        Assert.True(player.Shows("LockedZonePanel"), player.Describe());
        Assert.False(player.Shows("NextZonePanel"));
        player.Back();
        player.RunSeconds(1);

        WinKey(player, chapter, level);
        Assert.Equal(gate, DataController.Instance!.GetTotalKeyGranted());

        // The switch-zone tutorial that completing a zone's last restaurant brings leads to the same offer.
        player.RunSeconds(2);
        if (player.Shows("SwitchZoneTutorial")) player.Tap("BtnTutorial");
        else TapSwitchZone(player);
        player.RunSeconds(1);
        Assert.True(player.Shows("NextZonePanel"), player.Describe());
        player.Tap("BtnGo");
        player.WaitForScene(SceneNames.MainMenu);
        player.RunSeconds(3);

        Assert.Equal(next, player.App.Ports.Preferences.GetInt(MainMenuController.ZONE_INDEX, -1));
        foreach (var r in restaurants) Assert.True(player.Find("Restaurant" + r) is not null, $"restaurant {r} is not on zone {next}'s strip");
        Assert.False(player.Shows("Lock" + restaurants[0]), $"restaurant {restaurants[0]} is still locked at {gate} keys");
        Assert.False(player.ShowsText("Coming soon"));
        player.ClearMenu();
        player.TapOnScreen("Restaurant" + restaurants[0]);
        player.RunSeconds(1);
        Assert.True(player.Shows("BtnPlay"), player.Describe());
    }

    [Fact]
    public void On_the_island_selector_island_1_opens_zone_1_at_130_keys_while_island_2_stays_shut()
    {
        var prefs = MenuSteps.QuietLaunch(MenuSteps.Noon);
        prefs[MainMenuController.ZONE_INDEX] = 0;
        using var player = Player.FromSave(KitchenSteps.SaveAt(5, 5), MenuSteps.Noon, MenuSteps.Prefs(prefs));
        player.PlayFromLogin(SceneNames.MainMenu);
        player.RunSeconds(2);
        Assert.Equal(130, DataController.Instance!.GetTotalKeyGranted());
        player.ClearMenu();
        player.Tap("BtnZones");
        player.WaitForScene(SceneNames.Zones);
        player.RunSeconds(1);

        // The first tap brings an island to the centre, the second goes there when its gate lets it.
        player.Tap("Island2");
        player.RunSeconds(1);
        player.Tap("Island2");
        player.RunSeconds(1);
        Assert.Equal(SceneNames.Zones, player.Scene);

        player.Tap("Island1");
        player.RunSeconds(1);
        player.Tap("Island1");
        player.WaitForScene(SceneNames.MainMenu);
        player.RunSeconds(3);
        Assert.Equal(1, player.App.Ports.Preferences.GetInt(MainMenuController.ZONE_INDEX, -1));
        foreach (var r in new[] { 5, 6, 7, 8, 9 }) Assert.True(player.Find("Restaurant" + r) is not null, $"restaurant {r} is not on zone 1's strip");
        Assert.False(player.Shows("Lock5"));
        Assert.True(player.Shows("Lock6"));
        player.ClearMenu();
        player.ScrollToRestaurant(5);
        player.TapOnScreen("Restaurant5");
        player.RunSeconds(1);
        Assert.Equal("Seaside Grill", player.TextOf("RestaurantName"));
    }
}
