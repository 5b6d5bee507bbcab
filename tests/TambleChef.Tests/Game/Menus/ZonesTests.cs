/*
 * Tests the zone strip, the zone gates and the island selector on a MenuGame with small restaurant
 * records instead of a full playthrough. A test sets its keys and the stored ZONE_INDEX before it
 * opens the menu or selector, because both start from those values. It then taps buttons or calls
 * the controllers directly and runs game time in short steps around the expected delays. Results
 * are read from live components, the preferences and the saved record.
 */
using TambleChef.Engine.Objects;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Game.Menus;

namespace TambleChef.Tests.Game.Menus;

public class ZonesTests
{
    // Restaurant 2 opens at 8 keys; restaurant 3 holds 400 levels, a supply of keys for the zone gates.
    static MenuGame Game() => new MenuGame(
        MenuGame.Restaurant(2, 8, "5,10"),
        MenuGame.Restaurant(3, 300, "400"),
        MenuGame.Restaurant(4, 400, "6,12")).Loaded();

    /// <summary>
    /// Gives the game exactly the asked number of keys, all from restaurant 3: levels up to that
    /// number are set to stage 3 and the rest back to 0. The range is 0 to 400.
    /// </summary>
    static void Keys(MenuGame game, int keys)
    {
        // Every stage cleared, so each level grants its key whatever the built-in records of chapter 3 ask.
        for (int level = 1; level <= 400; level++) game.Data.SetLevelState(3, level, level <= keys ? 3 : 0);
        // Fails at once if keys from elsewhere add to the total or if more than 400 were asked
        // for, so the gate tests never run on a wrong count.
        Assert.Equal(keys, game.Data.GetTotalKeyGranted());
    }

    /// <summary>
    /// Searches only the active zone's strip; Single throws if the restaurant is not on it or
    /// appears twice.
    /// </summary>
    static RestaurantButton ButtonOf(MenuGame game, int chapter) =>
        game.Menu.activeRestaurantCollection!.restaurantButtons.Single(b => b!.resIndex == chapter)!;

    /// <summary>
    /// The material's name tells an open restaurant from a locked one, res_open against res_locked.
    /// </summary>
    static string Material(RestaurantButton button) => button.GetComponent<Image>()!.Material!.Name;

    /// <summary>
    /// Five cleared levels give five of the 8 keys that restaurant 2 asks for. Three more reach 8
    /// exactly, which is already enough to open it.
    /// </summary>
    [Fact]
    public void The_zone_shows_its_restaurants_open_or_locked_and_the_key_banner_sits_on_the_next_locked_one()
    {
        using var game = Game();
        game.Cleared(1, 1, 2, 3, 4, 5);
        game.OpenMenu();
        Assert.Equal("res_open", Material(ButtonOf(game, 1)));
        Assert.Equal("res_locked", Material(ButtonOf(game, 2)));
        Assert.All(ButtonOf(game, 2).resElements, e => Assert.Equal("res_locked", e!.Material!.Name));
        var banner = game.Menu.keyBanner!;
        Assert.Equal("5/8", banner.Value);
        // The banner hangs two levels below the button, so its grandparent shows which restaurant
        // it belongs to.
        Assert.Same(ButtonOf(game, 2).Transform, banner.Transform.Parent!.Parent);
        Assert.True(banner.GameObject.ActiveInHierarchy);

        // Three more keys open restaurant 2; the banner moves on to restaurant 3.
        game.Cleared(1, 7, 8, 9);
        // The menu is opened again to be painted from the new key count, and the banner is then
        // read from the menu afresh.
        game.OpenMenu();
        Assert.Equal("res_open", Material(ButtonOf(game, 2)));
        Assert.Equal("8/300", game.Menu.keyBanner!.Value);
        Assert.Same(ButtonOf(game, 3).Transform, game.Menu.keyBanner.Transform.Parent!.Parent);
    }

    [Fact]
    public void A_locked_restaurant_opens_its_unlock_panel_a_quarter_second_later_and_an_open_one_its_pop_up()
    {
        using var game = Game();
        game.BoosterTutorialsSeen();
        game.Cleared(1, 1, 2, 3);
        game.OpenMenu();
        game.Run(1);

        game.Tap(ButtonOf(game, 2).GetComponent<Button>()!);
        // The checks at 0.2 and 0.3 seconds lie on either side of the quarter-second delay: no
        // panel yet at the first, the panel there at the second.
        game.Run(0.2);
        Assert.Null(game.Shell.World.FindObjectOfType<RestaurantUnlockPanel>());
        game.Run(0.1);
        var panel = game.Shell.World.FindObjectOfType<RestaurantUnlockPanel>()!;
        Assert.Equal(2, panel.chapter);
        Assert.Equal("You have 3/8 keys.", panel.unlockCondition!.Value);
        Assert.Equal("res_2", panel.resImage!.Sprite!.Name);
        Assert.Same(panel, UIController.Instance!.GetCurrentUi());

        panel.OnClickClose();
        game.Run(0.3);
        Assert.False(panel.IsAlive);
        // Closing must also take the panel off the UI stack, not only destroy it.
        Assert.Equal(0, UIController.Instance.StackLenght);

        game.Tap(ButtonOf(game, 1).GetComponent<Button>()!);
        game.Run(0.2);
        Assert.Equal(1, game.Data.currentChapter);
        Assert.True(game.Detail.IsOpen);
        Assert.Equal(1f, game.Menu.tabIndex);
    }

    /// <summary>
    /// The menu is still rewarding right after it opens, as no time has run yet, so the first call
    /// is dropped. Later the tap on 1 comes six steps after the tap on 2 and is dropped too: the
    /// current chapter stays -1 and only the unlock panel of 2 appears.
    /// </summary>
    [Fact]
    public void Restaurant_taps_are_ignored_while_rewarding_and_within_half_a_second_of_the_last_tap()
    {
        using var game = Game();
        game.Cleared(1, 1, 2);
        var menu = game.OpenMenu();
        Assert.True(menu.isRewarding);
        menu.OnSelectRestaurant(1);
        game.Run(1);
        Assert.False(menu.isRewarding);
        Assert.Equal(-1, game.Data.currentChapter);

        menu.OnSelectRestaurant(2);
        game.Shell.Step(6);
        menu.OnSelectRestaurant(1);
        // Long enough for the delayed unlock panel of restaurant 2 to open, so its presence shows
        // that the first tap still counted.
        game.Run(0.4);
        Assert.Equal(-1, game.Data.currentChapter);
        Assert.NotNull(game.Shell.World.FindObjectOfType<RestaurantUnlockPanel>());
    }

    /// <summary>
    /// The rows sit on both sides of the gates: zone 1 opens at 125 keys and zone 2 at 195. The
    /// gate that counts is that of the zone after the current one, so 125 keys are enough on zone 0
    /// but not on zone 1. On zone 2, which has no successor, 195 keys offer zone 2 itself.
    /// </summary>
    [Theory]
    [InlineData(124, 0, "LockedZonePanel", -1)]
    [InlineData(125, 0, "NextZonePanel", 1)]
    [InlineData(125, 1, "LockedZonePanel", -1)]
    [InlineData(194, 2, "LockedZonePanel", -1)]
    [InlineData(195, 1, "NextZonePanel", 2)]
    [InlineData(195, 2, "NextZonePanel", 2)]
    public void The_switch_zone_button_offers_the_next_zone_by_key_count(int keys, int zone, string panel, int offered)
    {
        using var game = Game();
        Keys(game, keys);
        game.Shell.Ports.Preferences.SetInt(MainMenuController.ZONE_INDEX, zone);
        var menu = game.OpenMenu();
        game.Run(1);
        menu.OnClickSwitchZone();
        game.Shell.Step();
        var shown = game.Shell.World.FindObjectOfType<ZoneUnlockPanelController>()!;
        // Only the start of the name is compared, so a suffix on the created panel's name does not
        // matter.
        Assert.StartsWith(panel, shown.Name, StringComparison.Ordinal);
        Assert.Same(shown, UIController.Instance!.GetCurrentUi());
        // The locked panel stores no offer, so the read falls back to -1.
        Assert.Equal(offered, game.Shell.Ports.Preferences.GetInt(ZoneUnlockPanelController.SWITCH_ZONE_INDEX, -1));
        Assert.Equal(5f, menu.tabIndex);
    }

    [Fact]
    public void Going_to_the_offered_zone_reloads_the_menu_on_that_zone_with_nothing_to_collect()
    {
        using var game = Game();
        Keys(game, 130);
        game.Shell.Ports.Preferences.SetInt(MainMenuController.ZONE_INDEX, 0);
        game.Data.currentChapter = 1;
        var menu = game.OpenMenu();
        game.Run(1);
        // Leaves a win waiting to be shown by the menu, which the zone change must drop.
        game.Won(1, 3, 10);
        menu.OnClickSwitchZone();
        game.Shell.Step();
        game.Tap(game.Button("BtnGo"));
        // The chapter, the waiting win and the stored zone are checked before the scene switch is
        // awaited, because the reloaded menu starts from them.
        Assert.Equal(0, game.Data.currentChapter);
        Assert.Null(game.Levels.lastestPassedLevel);
        Assert.Equal(1, game.Shell.Ports.Preferences.GetInt(MainMenuController.ZONE_INDEX, -1));

        game.Game.WaitForSwitch(SceneNames.MainMenu);
        // The scene switch can finish before the menu has built its strip, so the buttons are read
        // only once it reports being set up.
        game.Shell.StepUntil(() => game.Menu.IsSetUp, 30);
        Assert.Equal([5, 6, 7, 8, 9], game.Menu.activeRestaurantCollection!.restaurantButtons.Select(b => b!.resIndex));
        // Entering zone 1 the first time introduces it once.
        Assert.Contains(RestaurantCollection.ZoneOneIntroId, game.Data.GetTutorialData());
        // Searches afresh on every call, so it follows the banner as it comes and goes and also
        // works after the menu is reopened.
        bool Banner() => game.All<Image>().Any(i => i.Sprite?.Name == "zone_intro_1");
        Assert.True(Banner());
        game.Run(2.05);
        Assert.False(Banner());
        // The win was booked when it was won: the zone change forgets only that it was still to be shown.
        Assert.Equal(1, game.Data.GetLevelState(1, 3));

        // Back on zone 1 later: no second introduction.
        game.OpenMenu();
        Assert.False(Banner());
    }

    /// <summary>
    /// Stored values are held to the range 0 to 2: 3 and 7 show the last map, and -5 shows the
    /// first.
    /// </summary>
    [Theory]
    [InlineData(3, 2)]
    [InlineData(7, 2)]
    [InlineData(-5, 0)]
    public void A_stored_zone_outside_the_three_maps_shows_a_map_that_exists(int stored, int shown)
    {
        using var game = Game();
        game.Shell.Ports.Preferences.SetInt(MainMenuController.ZONE_INDEX, stored);
        game.OpenMenu();
        var expected = shown switch { 0 => new[] { 1, 2, 3, 4 }, 1 => [5, 6, 7, 8, 9], _ => [10, 11, 12] };
        Assert.Equal(expected, game.Menu.activeRestaurantCollection!.restaurantButtons.Select(b => b!.resIndex));
    }

    /// <summary>
    /// No zone is stored beforehand. With 2 open, restaurant 3 is the next locked one and lies in
    /// zone 0; with 6 open it is restaurant 7, in zone 1.
    /// </summary>
    [Theory]
    [InlineData(2, 0)]
    [InlineData(6, 1)]
    public void The_first_opening_picks_the_zone_of_the_next_locked_restaurant(int openRestaurants, int zone)
    {
        // Restaurants 2 to 6 open at 0 keys except the ones past the count asked for.
        var texts = Enumerable.Range(2, 6).Select(id => MenuGame.Restaurant(id, id <= openRestaurants ? 0 : 999, "5")).ToArray();
        // The 999 keys asked of the later restaurants are out of reach, so the first of them is
        // the next locked one.
        using var game = new MenuGame(texts).Loaded();
        game.OpenMenu();
        Assert.Equal(zone, game.Shell.Ports.Preferences.GetInt(MainMenuController.ZONE_INDEX, -1));
    }

    /// <summary>
    /// The panel's chapter need not be the one asked for: 13 brings the coming-soon panel, whose
    /// own chapter is 15 and whose key condition is empty.
    /// </summary>
    [Theory]
    [InlineData(11, "RestaurantUnlockPanel", 11, "Bakery Lane", "You have 200/222 keys.")]
    [InlineData(13, "ComingSoonPanel", 15, "Coming soon", "")]
    public void A_locked_restaurant_shows_its_keys_and_one_without_a_record_shows_coming_soon(int chapter, string template, int shown, string name, string condition)
    {
        using var game = Game();
        Keys(game, 200);
        game.Shell.Ports.Preferences.SetInt(MainMenuController.ZONE_INDEX, 2);
        var menu = game.OpenMenu();
        game.Run(1);
        // Called directly, because zone 2's strip ends at restaurant 12 and has no button for 13.
        menu.OnSelectRestaurant(chapter);
        game.Run(0.3);
        var panel = game.Shell.World.FindObjectOfType<RestaurantUnlockPanel>()!;
        Assert.StartsWith(template, panel.Name, StringComparison.Ordinal);
        Assert.Equal(shown, panel.chapter);
        Assert.Equal(name, panel.resName!.Value);
        Assert.Equal(condition, panel.unlockCondition!.Value);
    }

    // ----- the island selector -----

    static IslandPanelController Selector(MenuGame game, int keys, int zone)
    {
        // Keys and zone must be in place before the scene opens, since the selector centres the
        // stored zone's island and paints the locks from the key count.
        Keys(game, keys);
        game.Shell.Ports.Preferences.SetInt(MainMenuController.ZONE_INDEX, zone);
        game.Open(SceneNames.Zones);
        return game.Shell.World.FindObjectOfType<IslandPanelController>()!;
    }

    /// <summary>
    /// Island 1 opens from 125 keys and island 2 from 295, a higher threshold than the 195 at which
    /// the switch-zone button offers zone 2. Island 3 opens even without keys and stores 3, which
    /// the menu shows as its last map.
    /// </summary>
    [Theory]
    [InlineData(294, 1, true)]
    [InlineData(294, 2, false)]
    [InlineData(295, 2, true)]
    [InlineData(0, 3, true)]
    [InlineData(124, 1, false)]
    public void A_second_tap_on_the_centred_island_opens_its_zone_when_the_keys_allow(int keys, int island, bool opens)
    {
        using var game = Game();
        var selector = Selector(game, keys, 0);
        game.Tap(selector.pool[island].button!);
        game.Run(0.5);
        Assert.Equal(island, selector.Context.SelectedIndex);
        Assert.Equal(SceneNames.Zones, game.ActiveScene);

        game.Tap(selector.pool[island].button!);
        game.Run(0.25);
        Assert.Equal(opens, selector.isQuit);
        // A refused island leaves the 0 that Selector stored.
        Assert.Equal(opens ? island : 0, game.Shell.Ports.Preferences.GetInt(MainMenuController.ZONE_INDEX, -1));
        if (opens)
        {
            game.Game.WaitForSwitch(SceneNames.MainMenu);
            Assert.Equal(0, game.Data.currentChapter);
        }
        else
        {
            // The locked island bounces instead.
            Assert.Equal(SceneNames.Zones, game.ActiveScene);
        }
    }

    /// <summary>
    /// The single tap on island 2 only centres it, so Back must leave the stored zone at 1. The
    /// second press comes while the selector may already be leaving and must change nothing.
    /// </summary>
    [Fact]
    public void The_back_key_on_the_selector_returns_without_changing_the_zone()
    {
        using var game = Game();
        var selector = Selector(game, 300, 1);
        Assert.Equal(1, selector.Context.SelectedIndex);
        game.Tap(selector.pool[2].button!);
        game.PressBack();
        game.PressBack();
        Assert.True(selector.isQuit);
        game.Game.WaitForSwitch(SceneNames.MainMenu);
        Assert.Equal(1, game.Shell.Ports.Preferences.GetInt(MainMenuController.ZONE_INDEX, -1));
    }

    /// <summary>
    /// With exactly 125 keys island 1 has reached its threshold and looks open, while island 2
    /// stays locked. Island 0 hides its count.
    /// </summary>
    [Fact]
    public void Islands_show_their_key_count_up_to_their_threshold_and_the_locked_look_below_it()
    {
        using var game = Game();
        var selector = Selector(game, 125, 0);
        var one = selector.pool[1];
        var two = selector.pool[2];
        Assert.Equal("125/125", one.keyCount!.Value);
        Assert.True(one.keyCount.GameObject.ActiveSelf);
        Assert.Equal("island_open", one.GetComponent<Image>()!.Material!.Name);
        Assert.Equal("island_locked", two.GetComponent<Image>()!.Material!.Name);
        Assert.False(selector.pool[0].keyCount!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The remainder in C# keeps the sign of its left side, so -5 % 4 is -1 and needs 4 added to
    /// give 3. A size of 0 gives 0 instead of a division by zero.
    /// </summary>
    [Theory]
    [InlineData(-1, 4, 3)]
    [InlineData(-4, 4, 0)]
    [InlineData(-5, 4, 3)]
    [InlineData(5, 4, 1)]
    [InlineData(3, 0, 0)]
    public void Circular_index_wraps_both_ways(int i, int size, int expected) =>
        Assert.Equal(expected, IslandPanelController.CircularIndex(i, size));

    /// <summary>
    /// Restaurant 3 is followed by 4 on the same strip, so the unlock effect plays there.
    /// Restaurant 4 is the last of its zone, so the strip only scrolls and no effect appears.
    /// </summary>
    [Theory]
    [InlineData(3, 625, true)]
    [InlineData(4, 380, false)]
    public void Completing_a_restaurant_marks_its_reward_repaints_the_strip_and_shows_the_next_one_opening(int chapter, float scroll, bool effect)
    {
        using var game = Game();
        var menu = game.OpenMenu();
        game.Run(1);
        game.Data.currentChapter = chapter;
        // The reward is collected with the restaurant's pop-up open, so the test can see that the
        // call closes it immediately.
        game.Detail.OpenDetailPanel(1);
        game.Run(0.3);
        menu.UnlockResAndCollectReward();
        Assert.False(game.Detail.IsOpen);
        // By 0.7 seconds the scroll has reached its end while the effect is still showing; 2.1
        // seconds later the effect must be gone.
        game.Run(0.7);
        Assert.Equal(scroll, menu.resBackground!.Content!.AnchoredPosition.X);
        bool Effect() => game.All<Image>().Any(i => i.Sprite?.Name == "fx_restaurant_unlock");
        Assert.Equal(effect, Effect());
        game.Run(2.1);
        Assert.False(Effect());
        // Marked in the write that pays the reward, as its pop-up opens.
        Assert.True(game.Data.HasRestaurantRewarded(chapter));
        // The live data alone would not prove that the mark was written, so the saved record is
        // read as well.
        Assert.True(game.SavedRecord()!.HasRestaurantRewarded(chapter));
        Assert.NotNull(game.SavedRecord()!.OnceRewardNoted(TambleChef.Game.Core.OnceReward.Restaurant(chapter)));
    }
}
