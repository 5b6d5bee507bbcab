/*
 * Plays the main menu from prepared saves and checks what the player can see and tap on the zone
 * strips. Each test passes a save to Launch, which logs in and lets the menu settle, and then it
 * clears pop-ups and taps elements by name. Game time runs after a tap before the next check,
 * because panels and scenes take time to appear. Layout is judged by WholeOnScreen, and outcomes
 * by shown texts, the stored ZONE_INDEX and the written save.
 */
using TambleChef.Engine.View;
using TambleChef.Game.Core;
using TambleChef.Game.Menus;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Game.Menus;

/// <summary>
/// The zones' restaurant strips as a player meets them from a save: what a launch shows, where the completion
/// reward leaves the strip and its switch-zone tutorial, the menu's Play and "Find" at the end of the game, the
/// unlock panels' pictures and the upgrade tab of a long ingredient list.
/// </summary>
public class ZoneStripPlayerTests
{
    /// <summary>
    /// A null zone adds no ZONE_INDEX here, so the menu has to settle on a zone itself. The caller
    /// owns the returned player and disposes it.
    /// </summary>
    static Player Launch(GameData save, int? zone = null, bool idleHint = false)
    {
        var ints = new Dictionary<string, int>();
        if (zone is { } z) ints[MainMenuController.ZONE_INDEX] = z;
        // The idle-hint switch is a string preference, so it travels apart from the integer ones;
        // null means none are added.
        var strings = idleHint ? new Dictionary<string, string> { [MainMenuController.ABTestingKey] = "1" } : null;
        var prefs = MenuSteps.QuietLaunch(MenuSteps.Noon);
        // Laid over the quiet-launch values, so a chosen zone wins if the same key is already
        // there.
        foreach (var p in ints) prefs[p.Key] = p.Value;
        var player = Player.FromSave(save, MenuSteps.Noon, MenuSteps.Prefs(prefs, strings: strings));
        player.PlayFromLogin(TambleChef.Game.Core.Scenes.SceneNames.MainMenu);
        player.RunSeconds(2);
        return player;
    }

    /// <summary>
    /// A missing element fails the pattern and counts as not on screen, and so does one whose Whole
    /// is set, even when its rectangle fits. The bounds are inclusive: an element ending exactly at
    /// the frame's width or height passes.
    /// </summary>
    static bool WholeOnScreen(ViewElement? e) =>
        e is { Whole: null } && e.X >= 0 && e.Y >= 0 && e.X + e.W <= ViewFrame.Width && e.Y + e.H <= ViewFrame.Height;

    static void AssertWholeOnScreen(Player player, string name) =>
        Assert.True(WholeOnScreen(player.Find(name)), $"{name} is not whole on screen: {player.Find(name)}");

    public static TheoryData<int> AllRestaurants => new() { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12 };

    /// <summary>
    /// For chapter 12 the save is asked for at 13-1, a position past the last restaurant that means
    /// every one is cleared.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllRestaurants))]
    public void After_a_restaurants_completion_reward_the_switch_zone_button_and_its_tutorial_lie_on_screen_and_take_the_tap(int chapter)
    {
        // Every level up to the restaurant's last cleared, its reward not yet paid, the switch-zone tutorials unseen.
        var save = KitchenSteps.SaveAt(chapter + 1, 1);
        save.completedTutorials.RemoveAll(id => id is RestaurantCollection.SwitchZoneTutorialZoneZeroId or RestaurantCollection.SwitchZoneTutorialZoneOneId);
        // The strip must be the restaurant's own zone, or its key box would not be there to open.
        int zone = MenuSteps.ZoneOf(chapter);
        using var player = Launch(save, zone);
        player.ClearMenu();
        player.OpenKeyBox(chapter);
        player.Tap("ClaimSingle");
        player.RunSeconds(2);
        // The records are indexed from zero, so restaurant 4's reward is at index 3.
        Assert.Equal(1, player.Saved().restaurantRewardRecords[chapter - 1]);

        // Restaurants 4 and 9 are the last of zones 0 and 1. Restaurant 12 also ends a zone, but
        // no zone follows it, so no switch-zone tutorial is expected there.
        bool zoneEnd = chapter is 4 or 9;
        if (zoneEnd)
        {
            Assert.True(player.Shows("SwitchZoneTutorial"), player.Describe());
            AssertWholeOnScreen(player, "BtnTutorial");
            AssertWholeOnScreen(player, "BtnSwitchZone");
            player.Tap("BtnTutorial");
            player.RunSeconds(1);
            Assert.False(player.Shows("SwitchZoneTutorial"));
            Assert.True(player.Shows("NextZonePanel") || player.Shows("LockedZonePanel"), player.Describe());
        }

        // The rate-us pop-up that follows the reward of the others.
        if (player.Shows("BtnLater"))
        {
            player.Tap("BtnLater");
            player.RunSeconds(1);
        }

        player.ClearMenu();
        if (zone < 2)
        {
            // The zone's way on is in sight, and the menu takes the tap on it.
            AssertWholeOnScreen(player, "BtnSwitchZone");
            player.Tap("BtnSwitchZone");
            player.RunSeconds(1);
            // Either panel passes, because the key count decides which one opens: after restaurant
            // 3 the save holds 90 keys, below the 125 that zone 1 asks for.
            Assert.True(player.Shows("NextZonePanel") || player.Shows("LockedZonePanel"), player.Describe());
            player.ClearMenu();
        }

        // The next restaurant must be in view only when it shares the strip: completing 5 checks
        // Restaurant6, while 4 and 9 lead to another zone and 12 has no successor.
        if (!zoneEnd && chapter < 12) AssertWholeOnScreen(player, "Restaurant" + (chapter + 1));
        player.Tap("Restaurant" + chapter);
        player.RunSeconds(1);
        Assert.True(player.Shows("RestaurantName"), player.Describe());
    }

    /// <summary>
    /// A chosenZone of -1 stores no zone, so the launch picks it from progress. The open array must
    /// be in ascending order, since its last entry is taken as the latest open restaurant.
    /// </summary>
    [Theory]
    [InlineData(4, 1, -1, 0, new[] { 1, 2, 3, 4 })] // 90 keys: restaurant 1 was off the left edge
    [InlineData(5, 10, -1, 1, new[] { 5 })] // 135 keys
    [InlineData(9, 1, 1, 1, new[] { 5, 6, 7, 8, 9 })] // 184 keys, zone 1 chosen
    [InlineData(10, 5, -1, 2, new[] { 10 })] // 202 keys
    [InlineData(13, 1, -1, 2, new[] { 10, 11, 12 })] // every restaurant open
    public void A_launch_shows_the_zones_open_restaurants_and_the_idle_hand_on_screen(int chapter, int level, int chosenZone, int zone, int[] open)
    {
        using var player = Launch(KitchenSteps.SaveAt(chapter, level), chosenZone < 0 ? null : chosenZone, idleHint: true);
        Assert.Equal(zone, player.App.Ports.Preferences.GetInt(MainMenuController.ZONE_INDEX, -1));
        foreach (var r in MenuSteps.Zones[zone])
        {
            // Checks both directions: an open restaurant must have no lock and a closed one must
            // have it. At 135 keys only 5 is free of its lock, and 6 to 9 keep theirs.
            Assert.Equal(open.Contains(r), player.Find("Lock" + r) is null);
            if (open.Contains(r)) AssertWholeOnScreen(player, "Restaurant" + r);
        }

        // Left alone, the menu's hand points at the latest open restaurant of the zone.
        player.RunSeconds(MainMenuController.IdleHintSeconds + 1);
        var hand = player.Look().Elements.LastOrDefault(e => e.Label == "tutorial_hand");
        Assert.True(hand is not null, "no idle hand: " + player.Describe());
        Assert.True(hand.IsOnScreen(), $"the idle hand points off the screen at {hand.CenterX:0},{hand.CenterY:0}");
        var latest = player.Find("Restaurant" + open[^1])!;
        // Two points are accepted, the centre of the hand's picture and a point 51 less in X and
        // 67 more in Y, because the picture's centre need not lie on the restaurant it points at.
        Assert.True(latest.Contains(hand.CenterX - 51, hand.CenterY + 67) || latest.Contains(hand.CenterX, hand.CenterY),
            $"the hand at {hand.CenterX:0},{hand.CenterY:0} is not on restaurant {open[^1]} at {latest.CenterX:0},{latest.CenterY:0}");
    }

    /// <summary>
    /// Zone 0 is stored explicitly, so the launch stays there although the keys already reach zone
    /// 1, and the way on has to go through the offer.
    /// </summary>
    [Fact]
    public void Going_on_to_zone_1_by_its_offer_shows_its_five_open_restaurants()
    {
        // 184 keys on zone 0: restaurants 5 to 9 open, and the offer of zone 1.
        using var player = Launch(KitchenSteps.SaveAt(9, 1), 0);
        player.ClearMenu();
        player.Tap("BtnSwitchZone");
        player.RunSeconds(1);
        player.Tap("BtnGo");
        player.WaitForScene(TambleChef.Game.Core.Scenes.SceneNames.MainMenu);
        player.RunSeconds(2);
        Assert.Equal(1, player.App.Ports.Preferences.GetInt(MainMenuController.ZONE_INDEX, -1));
        foreach (var r in MenuSteps.Zones[1]) AssertWholeOnScreen(player, "Restaurant" + r);
    }

    [Fact]
    public void With_all_twelve_open_the_menus_play_opens_restaurant_12()
    {
        using var player = Launch(KitchenSteps.SaveAt(13, 1));
        player.ClearMenu();
        player.Tap("BtnPlayLatest");
        player.RunSeconds(1);
        Assert.Equal("Dim Sum Garden", player.TextOf("RestaurantName"));
        // The shown name and the current chapter are checked separately, so a panel that opens
        // without selecting its restaurant would fail.
        Assert.Equal(12, DataController.Instance!.currentChapter);
    }

    [Fact]
    public void With_restaurant_11_open_find_on_the_unlock_panel_of_12_opens_restaurant_11()
    {
        using var player = Launch(KitchenSteps.SaveAt(11, 1));
        player.ClearMenu();
        Assert.Null(player.Find("Lock11"));
        // Restaurant 12 is still locked at this point, so the tap brings its unlock panel rather
        // than its pop-up; Find then has to lead to 11, the latest open one.
        player.Tap("Restaurant12");
        player.RunSeconds(1);
        Assert.True(player.Shows("RestaurantUnlockPanel"), player.Describe());
        player.Tap("BtnFind");
        player.RunSeconds(1);
        Assert.Equal("Bakery Lane", player.TextOf("RestaurantName"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Every_unlock_panel_shows_its_own_restaurants_picture(int zone)
    {
        // A new player: every restaurant but the first is locked.
        using var player = Launch(MenuSteps.Save(), zone);
        player.ClearMenu();
        // Restaurant 1 is skipped because it is open from the start and would show no unlock
        // panel.
        foreach (var r in MenuSteps.Zones[zone].Where(r => r > 1))
        {
            player.Tap("Restaurant" + r);
            player.RunSeconds(1);
            Assert.True(player.Shows("RestaurantUnlockPanel"), player.Describe());
            Assert.Equal("res_" + r, player.Find("ResImage")!.Label);
            // Closing the panel before the next round keeps it from covering the strip and from
            // being the one whose ResImage is found next.
            player.Tap("BtnClose");
            player.RunSeconds(1);
        }
    }

    [Fact]
    public void Restaurant_3s_thirteenth_ingredient_lies_on_its_upgrade_tab_and_is_upgraded_by_taps()
    {
        const int blueberry = 51;
        // Level 3-12 cleared, which brings the blueberries in.
        var save = KitchenSteps.SaveAt(3, 13);
        // Enough for the 340 gold upgrade, which leaves 1660.
        save.gold = 2000;
        using var player = Launch(save, 0);
        player.ClearMenu();
        player.Tap("Restaurant3");
        player.RunSeconds(1);
        player.Tap("BtnIngredientUpgrade");
        player.RunSeconds(1);
        AssertWholeOnScreen(player, "Item" + blueberry);
        player.Tap("Item" + blueberry);
        player.RunSeconds(1);
        Assert.Equal("Blueberry", player.TextOf("Name"));
        player.Tap("BtnUpgrade");
        player.RunSeconds(1);
        // Read from the written save, so the upgrade and its payment must both have been stored,
        // not only shown.
        var saved = player.Saved();
        Assert.Equal(2, saved.GetIngredientState(blueberry));
        Assert.Equal(2000 - 340, saved.gold);
    }
}
