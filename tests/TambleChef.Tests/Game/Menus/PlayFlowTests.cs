/*
 * Tests what pressing Play on the level map does: which scene it enters, what it charges and what
 * it records. Select puts a MenuGame on the map with a level chosen, the test sets energy,
 * boosters or tutorials around it, and OnClickPlay starts the launch. Checks follow either after a
 * short run of game time or once WaitForSwitch sees the expected scene. Refused launches must
 * leave energy untouched and the map unlocked, so that a later tap can succeed.
 */
using TambleChef.Engine;
using TambleChef.Game.Core;
using TambleChef.Game.Menus;

namespace TambleChef.Tests.Game.Menus;

public class PlayFlowTests
{
    /// <summary>The menu with restaurant 1's level map open and <paramref name="level"/> selected.</summary>
    static LevelSelectorController Select(MenuGame game, int level, int chapter = 1)
    {
        game.OpenMenu();
        game.Run(1);
        // The chapter is set before the panel opens and the level is looked up, so that the map
        // works on the restaurant under test.
        game.Data.currentChapter = chapter;
        game.Detail.OpenDetailPanel(1);
        game.Run(1);
        // A level without a button on the map is loaded directly instead. Both paths must end with
        // currentLevel set, which is checked below.
        var button = game.Map.GetLevelBtn(chapter, level);
        if (button is not null) button.OnSelectLevel();
        else game.Levels.LoadLevel(chapter, level);
        game.Run(1);
        // Play ignores taps while the map counts as scrolling, so a caller could not launch if
        // this were still set.
        Assert.False(game.Map.isScrollDirty);
        Assert.Equal(level, game.Levels.currentLevel!.id);
        return game.Map;
    }

    static void Stub(MenuGame game, params string[] scenes)
    {
        // An empty scene is enough for a switch to land in. Scenes already registered are kept as
        // they are.
        foreach (var scene in scenes)
            if (!game.Shell.World.Scenes.IsRegistered(scene)) game.Shell.World.Scenes.Register(scene, _ => { });
    }

    [Fact]
    public void Play_pays_one_energy_takes_the_chosen_boosters_saves_and_enters_the_restaurant_scene()
    {
        using var game = new MenuGame().Loaded().BoosterTutorialsSeen();
        // Its tutorials seen, so no overlay lies over Play.
        game.Data.GetTutorialData().Add(MainMenuController.RestaurantTutorialId);
        game.Cleared(1, 1, 2);
        game.Data.AddItem((int)ItemType.Anti_OverCook, 2);
        // Leaves a previous win behind, so that the cleared lastestPassedLevel and the zero
        // collectedGold below are the launch's doing.
        game.Won(1, 2, 15);
        var map = Select(game, 3);
        game.Levels.AddItem((int)ItemType.Anti_OverCook);
        // Nothing here puts Instant_Cook in stock, yet it stays among the level's items and its
        // count ends at 0, while Anti_OverCook goes from 2 to 1.
        game.Levels.AddItem((int)ItemType.Instant_Cook);
        Assert.Equal(5, game.Data.Energy);

        game.Tap(map.playBtn!);
        // The launch locks the map first and pays later: energy is still 5 at 0.5 s and 4 by 0.65
        // s. That is why other tests run 0.7 s before checking the charge.
        game.Run(0.5);
        Assert.Equal(5, game.Data.Energy);
        Assert.True(map.isLockUI);
        // This second press falls inside the lock and must not charge again, so energy ends at 4
        // and not 3.
        map.OnClickPlay();
        game.Run(0.15);
        Assert.Equal(4, game.Data.Energy);
        // Leaving full energy starts the refill clock at the present moment; a launch from 4 keeps
        // the older stamp, as the next test shows.
        Assert.Equal(game.Now, game.Data.EnergyTimeStamp, 0);
        Assert.Null(game.Levels.lastestPassedLevel);
        Assert.Equal(0, game.Levels.collectedGold);
        Assert.Equal(1, game.Data.GetItemQuantity((int)ItemType.Anti_OverCook));
        Assert.Equal(0, game.Data.GetItemQuantity((int)ItemType.Instant_Cook));
        Assert.Equal([(int)ItemType.Anti_OverCook, (int)ItemType.Instant_Cook], game.Levels.items);

        game.Game.WaitForSwitch("Restaurant1");
        Assert.Equal(4, game.SavedRecord()!.energy);
    }

    [Fact]
    public void A_second_launch_from_four_leaves_the_refill_clock_running()
    {
        using var game = new MenuGame().Loaded();
        game.Cleared(1, 1, 2);
        game.Data.Energy = 4;
        // Moving the stamp back by 600 makes it differ clearly from now, so a launch that
        // restarted the clock would be caught.
        double stamp = game.Data.EnergyTimeStamp - 600;
        game.Data.EnergyTimeStamp = stamp;
        var map = Select(game, 3);
        map.OnClickPlay();
        game.Run(0.7);
        Assert.Equal(3, game.Data.Energy);
        Assert.Equal(stamp, game.Data.EnergyTimeStamp);
    }

    [Fact]
    public void The_first_play_of_a_tutorial_level_enters_its_tutorial_scene_once()
    {
        using var game = new MenuGame().Loaded();
        Stub(game, "Restaurant1_2");
        game.Cleared(1, 1);
        var map = Select(game, 2);
        map.OnClickPlay();
        game.Game.WaitForSwitch("Restaurant1_2");
        // The id ends in the chapter and level, 1 and 2 here, as 1111330 does for level 3-30. It
        // must be in the saved record too, or the tutorial would return after a reload.
        Assert.Contains(111112, game.Data.GetTutorialData());
        Assert.Contains(111112, game.SavedRecord()!.completedTutorials);

        // With the id recorded, the same level now goes to the restaurant's ordinary scene.
        game.Data.Energy = 5;
        map = Select(game, 2);
        map.OnClickPlay();
        game.Game.WaitForSwitch("Restaurant1");
    }

    [Fact]
    public void A_tutorial_scene_this_build_lacks_is_not_marked_seen_and_the_level_plays_in_its_own_scene()
    {
        // A build without level 3-30's tutorial scene, "Restaurant9_3".
        using var game = new MenuGame(MenuGame.Restaurant(2, 0, "15"), MenuGame.Restaurant(3, 0, "30")).Loaded();
        // The assertion also proves that the scene was registered until now, so its absence is
        // what the launch meets.
        Assert.True(game.Shell.World.Scenes.Unregister("Restaurant9_3"));
        game.Cleared(3, Enumerable.Range(1, 29).ToArray());
        var map = Select(game, 30, chapter: 3);
        map.OnClickPlay();
        game.Game.WaitForSwitch("Restaurant1");
        // The fallback still costs one energy, but the tutorial stays unmarked because the player
        // has not seen it.
        Assert.DoesNotContain(1111330, game.Data.GetTutorialData());
        Assert.Equal(4, game.Data.Energy);
    }

    [Fact]
    public void Without_energy_Play_opens_the_buy_energy_pop_up_and_changes_nothing_else()
    {
        using var game = new MenuGame().Loaded();
        Stub(game, "Restaurant1_2");
        game.Cleared(1, 1);
        game.Data.AddItem((int)ItemType.Anti_OverCook, 2);
        var map = Select(game, 2);
        game.Data.Energy = 0;
        game.Levels.AddItem((int)ItemType.Anti_OverCook);
        map.OnClickPlay();
        game.Run(0.7);
        // The refusal releases the lock; otherwise the press after buying energy would be ignored.
        Assert.False(map.isLockUI);
        Assert.Equal("MainMenu", game.ActiveScene);
        var panel = game.Shell.World.FindObjectOfType<EnergyPanelController>();
        Assert.NotNull(panel);
        Assert.Same(panel, UIController.Instance!.GetCurrentUi());
        Assert.Equal(5f, game.Menu.tabIndex);
        // Energy is checked before anything is recorded or taken: the tutorial stays unseen and
        // both boosters remain.
        Assert.DoesNotContain(111112, game.Data.GetTutorialData());
        Assert.Equal(2, game.Data.GetItemQuantity((int)ItemType.Anti_OverCook));
        Assert.Equal(0, game.Data.Energy);

        // Bought energy: the next tap enters the tutorial scene.
        game.Data.Ruby = 40;
        panel!.OnClickBuyEnergy();
        game.Run(0.2);
        map.OnClickPlay();
        game.Game.WaitForSwitch("Restaurant1_2");
        // The purchase lifts energy from 0 to 5 and the launch takes one, leaving 4.
        Assert.Equal(4, game.Data.Energy);
    }

    [Fact]
    public void With_unlimited_energy_a_level_is_free_but_boosters_are_still_taken()
    {
        using var game = new MenuGame().Loaded();
        game.Cleared(1, 1, 2);
        game.Data.AddItem((int)ItemType.Instant_Cook, 1);
        game.Data.Energy = 2;
        // Unlimited time leaves the energy count alone: it stays at 2 here and at 0 in the second
        // launch, where a normal launch would be refused.
        game.Data.AddUnlimitedEnergy(30);
        var map = Select(game, 3);
        game.Levels.AddItem((int)ItemType.Instant_Cook);
        map.OnClickPlay();
        game.Game.WaitForSwitch("Restaurant1");
        Assert.Equal(2, game.Data.Energy);
        Assert.Equal(0, game.Data.GetItemQuantity((int)ItemType.Instant_Cook));

        // No unit at all: still free while the unlimited time runs.
        game.Data.Energy = 0;
        map = Select(game, 3);
        map.OnClickPlay();
        game.Game.WaitForSwitch("Restaurant1");
        Assert.Equal(0, game.Data.Energy);
    }

    [Fact]
    public void The_booster_helper_holds_the_first_tap_once_per_half_hour_when_a_recommended_booster_is_in_stock()
    {
        using var game = new MenuGame().Loaded();
        game.Cleared(1, 1, 2);
        game.Data.AddItem((int)ItemType.Double_Coin, 1);
        var map = Select(game, 3);
        // The helper steps in only for a recommended booster that is in stock, so this confirms
        // the setup before the first press.
        Assert.Equal((int)ItemType.Double_Coin, game.Levels.GetRecommendItemId());

        map.OnClickPlay();
        game.Run(0.7);
        Assert.Equal(5, game.Data.Energy);
        Assert.False(map.isLockUI);
        Assert.Equal(5f, game.Menu.tabIndex);
        // The time of showing is kept as a float preference, so the expected time is cast alike to
        // lose the same precision. The next press finds it recent and launches.
        Assert.Equal((float)game.Now, game.Shell.Ports.Preferences.GetFloat(LevelSelectHelper.HELPER_TIMESTAMP), 0);

        map.OnClickPlay();
        game.Game.WaitForSwitch("Restaurant1");
        Assert.Equal(4, game.Data.Energy);
    }

    /// <summary>
    /// Unclaimed, the level enters Restaurant8_4 and gives three puddings; already claimed, it
    /// enters Restaurant8 and gives none. The tutorial is marked seen and the gift claimed in both
    /// cases.
    /// </summary>
    [Theory]
    [InlineData(false, "Restaurant8_4", 3)]
    [InlineData(true, "Restaurant8", 0)]
    public void Level_two_fifteen_gives_three_puddings_the_first_time_unless_the_gift_was_claimed(bool claimed, string scene, int puddings)
    {
        using var game = new MenuGame(MenuGame.Restaurant(2, 0, "15", "Restaurant8")).Loaded();
        Stub(game, "Restaurant8", "Restaurant8_4");
        game.Cleared(2, Enumerable.Range(1, 14).ToArray());
        if (claimed) game.Data.ClaimFree((int)ItemType.Pudding);
        var map = Select(game, 15, chapter: 2);
        map.OnClickPlay();
        game.Game.WaitForSwitch(scene);
        Assert.Contains(1111215, game.Data.GetTutorialData());
        Assert.Equal(puddings, game.Data.GetItemQuantity((int)ItemType.Pudding));
        Assert.True(game.Data.HasClaimFree((int)ItemType.Pudding));
    }

    [Fact]
    public void A_level_whose_restaurant_has_no_loadable_scene_costs_nothing()
    {
        // The restaurant names a scene that is deliberately not stubbed, so the launch has nowhere
        // to go.
        using var game = new MenuGame(MenuGame.Restaurant(2, 0, "15", "RestaurantNowhere")).Loaded();
        // Level 2-2 has no tutorial scene, so it asks for the restaurant's own.
        game.Cleared(2, 1);
        var map = Select(game, 2, chapter: 2);
        map.OnClickPlay();
        // One second is well past the moment a normal launch pays, so energy still at 5 means no
        // charge is coming.
        game.Run(1);
        Assert.Equal(5, game.Data.Energy);
        Assert.False(map.isLockUI);
        Assert.Equal("MainMenu", game.ActiveScene);
    }

    [Fact]
    public void Play_is_ignored_while_the_map_scrolls_and_while_a_launch_runs()
    {
        using var game = new MenuGame().Loaded();
        game.Cleared(1, 1, 2);
        var map = Select(game, 3);
        map.isScrollDirty = true;
        map.OnClickPlay();
        // Checked without running the game, since an accepted press would lock the map at once.
        Assert.False(map.isLockUI);
        map.isScrollDirty = false;
        map.OnClickPlay();
        // The first press holds the lock, so the second is dropped and only one energy is paid: 5
        // becomes 4.
        map.OnClickPlay();
        game.Run(0.7);
        Assert.Equal(4, game.Data.Energy);
    }
}
