/*
 * Plays the main menu through a MenuGame harness and checks what it shows, saves and opens after a
 * win, on a plain visit and on a first launch. A test first arranges the save data and
 * preferences, may book a win with Won, then calls OpenMenu, which returns with the menu already
 * set up, and lets time pass with Run. That order matters, because the menu acts on what it finds
 * when it opens. The waits follow its timeline: a win is marked as shown between 0.7 and 0.8
 * seconds after OpenMenu, and the next panel opens between 2.2 and 2.3 seconds. The tests read
 * which panel is up from tabIndex, and reach the UI and scene controllers through static
 * instances.
 */
using System.Numerics;
using TambleChef.Engine.Ports;
using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Game.Menus;

namespace TambleChef.Tests.Game.Menus;

public class MainMenuTests
{
    [Fact]
    public void The_menu_sets_itself_up_a_tenth_of_a_second_after_it_opens()
    {
        using var game = new MenuGame().Loaded();
        game.Data.Gold = 120;
        game.Data.Ruby = 7;
        SceneController.Instance!.LoadScene(SceneNames.MainMenu, false);
        // Waits for the controller as well as the scene name, since the next lines need the menu
        // object before its delayed set-up has run. The 300 bounds the wait.
        game.Shell.StepUntil(() => game.ActiveScene == SceneNames.MainMenu && game.Shell.World.FindObjectOfType<MainMenuController>() is not null, 300);
        double opened = game.Shell.World.Clock.GameTime;
        var menu = game.Menu;
        Assert.False(menu.IsSetUp);
        Assert.Null(menu.activeRestaurantCollection);

        game.Shell.StepUntil(() => menu.IsSetUp, 30);
        // The lower bound shows that set-up really is delayed; the upper one leaves room for the
        // frames on which the condition is checked.
        Assert.InRange(game.Shell.World.Clock.GameTime - opened, 0.09, 0.13);
        Assert.Equal("120", menu.goldText!.Value);
        Assert.Equal("7", menu.rubyText!.Value);
        Assert.NotNull(menu.activeRestaurantCollection);
        Assert.Equal([1, 2, 3, 4], menu.activeRestaurantCollection!.restaurantButtons.Select(b => b!.resIndex));
        // The fallback of -1 tells a stored zone 0 from a key that was never written.
        Assert.Equal(0, game.Shell.Ports.Preferences.GetInt(MainMenuController.ZONE_INDEX, -1));
        Assert.True(game.Shell.Ports.Preferences.HasKey(MainMenuController.FIRSRT_RUN_TIMESTAMP_HASH));
        Assert.Equal("music_menu", game.Shell.World.FindObjectOfType<AudioController>()!.musicSource!.Clip?.Name);
        // The flag is up straight after set-up even though no win is waiting; it falls once the
        // chain of after-win steps has found nothing to do or has finished.
        Assert.True(menu.isRewarding);
    }

    [Fact]
    public void A_won_level_is_booked_when_won_and_the_menu_shows_it_once_and_a_reload_shows_nothing_more()
    {
        using var game = new MenuGame().Loaded();
        game.Cleared(1, 1, 2);
        game.Data.Gold = 50;
        // Books a win of level 3 in restaurant 1 with 37 coins: 50 + 37 = 87, and the stage goes
        // from 0 to 1. The checks that follow run before the menu is opened, so they prove the
        // booking does not depend on it.
        game.Won(1, 3, 37);
        // In the save before any screen shows it.
        Assert.Equal(1, game.Data.GetLevelState(1, 3));
        Assert.Equal(87, game.Data.Gold);
        Assert.Equal(87, game.SavedRecord()!.gold);
        Assert.Equal(1, game.SavedRecord()!.levelStates.Single(s => s.chapterId == 1 && s.id == 3).level);
        var spend = Assert.Single(game.Fakes.Analytics.Named("spend_gold"));
        Assert.Contains(spend.Parameters, p => p.Name == "source" && p.Text == "win_level");

        game.OpenMenu();
        // Brackets the moment the win is marked as shown: still false at 0.7 seconds, true at 0.8.
        // Changing the menu's delays means moving both waits.
        game.Run(0.7);
        Assert.False(game.Levels.passedLevelShown);
        game.Run(0.1);
        Assert.True(game.Levels.passedLevelShown);
        Assert.Equal(0, game.Levels.collectedGold);
        Assert.Same(game.Levels.lastestPassedLevel, game.Levels.GetLevelData(1, 3));
        // Runs well past the showing to prove the menu adds nothing to the totals already booked:
        // the stage stays 1 and the gold 87.
        game.Run(2);
        Assert.Equal(1, game.Data.GetLevelState(1, 3));
        Assert.Equal(87, game.Data.Gold);
        Assert.Equal("87", game.Menu.goldText!.Value);

        // The zone selector's back key, a sign-in or a reset reloads the menu with the record still set.
        game.OpenMenu();
        game.Run(3);
        Assert.Equal(1, game.Data.GetLevelState(1, 3));
        Assert.Equal(87, game.Data.Gold);
        Assert.Single(game.Fakes.Analytics.Named("spend_gold"));
        Assert.False(game.Menu.isRewarding);

        // A new win is booked and shown again.
        game.Won(1, 3, 10);
        game.OpenMenu();
        game.Run(1);
        Assert.Equal(2, game.Data.GetLevelState(1, 3));
        Assert.Equal(97, game.Data.Gold);
    }

    /// <summary>
    /// Both rows start with 50 gold. In the first, stage 3 cannot rise but 25 coins still make 75;
    /// in the second, the stage goes from 0 to 1 and the gold stays at 50.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 25, 75)]   // stages stay at 3, coins still banked
    [InlineData(0, 1, 0, 50)]    // no coins: nothing flies, nothing is reported
    public void Banking_caps_the_stage_at_three_and_adds_whatever_coins_were_collected(int before, int after, int gold, int total)
    {
        using var game = new MenuGame().Loaded();
        game.Data.SetLevelState(1, 4, before);
        game.Data.Gold = 50;
        game.Won(1, 4, gold);
        game.OpenMenu();
        game.Run(1);
        Assert.Equal(after, game.Data.GetLevelState(1, 4));
        Assert.Equal(total, game.Data.Gold);
        Assert.Equal(gold > 0 ? 1 : 0, game.Fakes.Analytics.Named("spend_gold").Count());
    }

    [Fact]
    public void A_win_in_an_event_restaurant_is_left_to_the_event_map()
    {
        using var game = new MenuGame().Loaded();
        game.Data.Gold = 50;
        // The win is set by hand instead of through Won, so nothing is booked beforehand. Chapter
        // 51 makes it an event win, and the menu must leave both the record and its 40 coins
        // untouched.
        game.Levels.lastestPassedLevel = new LevelData { chapter = 51, id = 2 };
        game.Levels.collectedGold = 40;
        game.OpenMenu();
        game.Run(3);
        Assert.Equal(50, game.Data.Gold);
        Assert.Equal(40, game.Levels.collectedGold);
        Assert.False(game.Levels.passedLevelShown);
        Assert.False(game.Menu.isRewarding);
        Assert.False(game.Detail.IsOpen);
    }

    [Fact]
    public void Counters_count_up_from_the_old_value_with_a_shrinking_icon()
    {
        using var game = new MenuGame().Loaded();
        game.Data.Gold = 100;
        var menu = game.OpenMenu();
        // Lets the counter settle on 100 first, so that the next change is the only one being
        // animated.
        game.Run(1);

        game.Data.Gold = 400;
        // Two frames land in the middle of the count: the label is strictly between 100 and 400,
        // and the icon is still larger than its normal size. A further 0.15 seconds is enough to
        // finish both.
        game.Shell.Step(2);
        int shown = int.Parse(menu.goldText!.Value);
        Assert.InRange(shown, 101, 399);
        Assert.True(menu.coinIcon!.LocalScale.X is > 1f and < 1.25f);
        game.Run(0.15);
        Assert.Equal("400", menu.goldText.Value);
        Assert.Equal(Vector3.One, menu.coinIcon.LocalScale);

        // Rubies count on their own clock.
        game.Data.Ruby = 30;
        game.Run(0.15);
        Assert.Equal("30", menu.rubyText!.Value);
        Assert.Equal("400", menu.goldText.Value);
    }

    /// <summary>
    /// Each pack takes the whole part of coins / 5 and the last one also takes the remainder. For 7
    /// that is 1, 1, 1, 1 and 1 + 2 = 3; for 3 it is four empty packs and then 3.
    /// </summary>
    [Theory]
    [InlineData(7, new[] { 1, 1, 1, 1, 3 })]
    [InlineData(3, new[] { 0, 0, 0, 0, 3 })]
    public void Coins_of_a_win_fly_in_five_packs_and_the_counter_follows_them(int coins, int[] packs)
    {
        using var game = new MenuGame().Loaded();
        var menu = game.OpenMenu();
        game.Run(1);
        int start = game.Data.Gold;
        menu.IncreaseCoin(Vector3.Zero, coins);
        // While the coins fly, the lock keeps the counter's target from jumping to the new total.
        // That is why targetGold still equals start after Data.Gold has been raised.
        Assert.True(menu.isLockUpdateData);
        game.Data.Gold = start + coins;
        Assert.Equal(start, menu.targetGold);
        var seen = new List<int>();
        int last = menu.targetGold;
        for (int i = 0; i < 120; i++)
        {
            game.Shell.Step();
            // Only changes are recorded, one reading a frame, so an empty pack leaves no trace,
            // and two packs landing in the same frame would count as one.
            if (menu.targetGold != last) seen.Add(menu.targetGold - last);
            last = menu.targetGold;
        }
        // With fewer than 5 coins the empty packs are dropped from both sides, so 0, 0, 0, 0, 3 is
        // compared as just 3. With 5 or more, nothing is filtered out.
        Assert.Equal(packs.Where(p => p != 0 || coins >= 5), seen.Where(p => p != 0 || coins >= 5));
        Assert.Equal(start + coins, menu.targetGold);
        Assert.False(menu.isLockUpdateData);
        game.Run(0.3);
        Assert.Equal((start + coins).ToString(System.Globalization.CultureInfo.InvariantCulture), menu.goldText!.Value);
    }

    /// <summary>
    /// Rubies split into ten packs: 25 / 10 gives 2 each, nine of them carry 18, and the last takes
    /// the remaining 7.
    /// </summary>
    [Fact]
    public void Twenty_five_rubies_fly_in_nine_packs_of_two_and_one_of_seven()
    {
        using var game = new MenuGame().Loaded();
        var menu = game.OpenMenu();
        game.Run(1);
        menu.IncreaseGem(Vector3.Zero, 25);
        var seen = new List<int>();
        int last = menu.targetGem;
        for (int i = 0; i < 120; i++)
        {
            game.Shell.Step();
            if (menu.targetGem != last) seen.Add(menu.targetGem - last);
            last = menu.targetGem;
        }
        Assert.Equal(25, seen.Sum());
        Assert.Equal(10, seen.Count);
        Assert.Equal(9, seen.Count(p => p == 2));
        Assert.Contains(7, seen);
    }

    [Fact]
    public void First_visit_after_the_tutorial_level_shows_the_restaurant_tutorial_which_opens_restaurant_one()
    {
        using var game = new MenuGame().Loaded();
        // Puts the level back to stage 0, so that the win booked next is its first and leaves it
        // at stage 1.
        game.Data.SetLevelState(1, 1, 0);
        game.Won(1, 1, 20);
        var menu = game.OpenMenu();
        game.Run(2.5);
        Assert.Equal(1, game.Data.GetLevelState(1, 1));
        Assert.NotNull(menu.restaurantTutorial);
        Assert.Contains(MainMenuController.RestaurantTutorialId, game.Data.GetTutorialData());
        // Until the play-button tutorial is done, the back key stays off.
        Assert.False(UIController.Instance!.CanBack);
        Assert.False(menu.isRewarding);

        game.Tap(menu.restaurantTutorial!.GetComponentInChildren<TambleChef.Engine.Widgets.Button>()!);
        game.Shell.Step();
        Assert.Null(menu.restaurantTutorial);
        Assert.Equal(1, game.Data.currentChapter);
        game.Run(0.2);
        Assert.True(game.Detail.IsOpen);
        Assert.Equal(1f, menu.tabIndex);
    }

    [Fact]
    public void After_a_later_win_the_chain_opens_the_level_map_and_keeps_taps_off_for_two_seconds()
    {
        // The restaurant and booster tutorials are marked as seen beforehand; otherwise they could
        // take the screen in place of the level map this test waits for.
        using var game = new MenuGame().Loaded().BoosterTutorialsSeen();
        game.Data.GetTutorialData().Add(MainMenuController.RestaurantTutorialId);
        game.Cleared(1, 1, 2);
        game.Data.currentChapter = 1;
        game.Won(1, 3, 12);
        var menu = game.OpenMenu();
        // Brackets the opening of the restaurant pop-up between 2.2 and 2.3 seconds. The level
        // panel follows within 0.15 seconds, while isRewarding still holds taps off; two seconds
        // later it has been released.
        game.Run(2.2);
        Assert.False(game.Detail.IsOpen);
        game.Run(0.1);
        Assert.True(game.Detail.IsOpen);
        game.Run(0.15);
        Assert.True(game.Map.levelSelectPanel!.ActiveSelf);
        Assert.Equal(1f, menu.tabIndex);
        Assert.True(menu.isRewarding);
        game.Run(2);
        Assert.False(menu.isRewarding);
        Assert.True(UIController.Instance!.CanBack);
    }

    [Fact]
    public void Back_without_a_win_reopens_the_recommended_upgrade_tab_of_the_restaurant()
    {
        using var game = new MenuGame().Loaded();
        game.Cleared(1, 1, 2, 3);
        game.Data.currentChapter = 1;
        game.OpenMenu();
        game.Run(1);
        Assert.True(game.Detail.IsOpen);
        // The recommendation comes from the game data, so the test accepts either kind: a machine
        // must open tab 3 and an ingredient tab 2, with only the matching upgrade panel active.
        int id = game.Data.GetRecommendUpgradeId();
        bool machine = game.Data.GetRestaurantById(1)!.IsMachineId(id);
        Assert.Equal(machine ? 3f : 2f, game.Menu.tabIndex);
        Assert.Equal(machine, game.Detail.ActiveMachineUpgrade is not null);
        Assert.Equal(!machine, game.Detail.ActiveIngredientUpgrade is not null);
    }

    [Fact]
    public void Back_key_closes_the_top_pop_up_and_leaves_it_while_a_lesson_is_on_its_way_over_it()
    {
        using var game = new MenuGame().Loaded();
        game.Cleared(1, 1, 2);
        var menu = game.OpenMenu();
        game.Run(1);
        menu.OnSelectRestaurant(1);
        game.Run(0.3);
        Assert.True(game.Detail.IsOpen);

        // The level map's booster lesson waits a second to show: it holds the screen meanwhile, so the key leaves
        // the map, and the lesson then shows over its toggle.
        var lesson = game.All<TambleChef.Game.Tutorials.ItemSelectTutorialPanel>().Single();
        game.PressBack();
        Assert.True(game.Detail.IsOpen);
        game.Run(1.2);
        Assert.True(game.Detail.IsOpen);
        // The lesson is visible now, yet the stack still counts one entry, the restaurant pop-up
        // beneath it.
        Assert.Equal(1, UIController.Instance!.StackLenght);
        Assert.Contains(lesson.GetComponentsInChildren<TambleChef.Engine.Widgets.Button>(true), b => b.GameObject.ActiveInHierarchy);
        // Gone as its tap takes it away, without the toggle's action.
        TambleChef.Engine.Objects.EngineObject.Destroy(lesson.GameObject);
        // The lesson was destroyed rather than tapped, so the test turns the back key on again
        // itself before pressing it.
        UIController.Instance.CanBack = true;
        game.Run(0.1);
        game.PressBack();
        Assert.False(game.Detail.IsOpen);
        // Closing has two stages: IsOpen and tabIndex change at once, while the panel object stays
        // active until its closing time has passed, hence the extra wait.
        Assert.Equal(0f, menu.tabIndex);
        game.Run(0.3);
        Assert.False(game.Detail.Panel!.ActiveSelf);
        Assert.Equal(0, UIController.Instance.StackLenght);
        Assert.Contains(game.Shell.LogTexts, t => t.StartsWith("Stack Lenght :", StringComparison.Ordinal));
    }

    /// <summary>
    /// Gives a game with levels 1 and 2 of restaurant 1 cleared, that restaurant current and its
    /// tutorial seen, so a win of level 3 goes on to the later steps of the chain. The caller
    /// disposes it.
    /// </summary>
    static MenuGame AfterTheTutorials()
    {
        var game = new MenuGame().Loaded();
        game.Data.GetTutorialData().Add(MainMenuController.RestaurantTutorialId);
        game.Cleared(1, 1, 2);
        game.Data.currentChapter = 1;
        return game;
    }

    [Fact]
    public void A_signed_in_player_gets_the_login_reward_panel_after_each_win_until_it_is_claimed()
    {
        using var game = AfterTheTutorials();
        game.Shell.Ports.Preferences.SetInt(DatabaseController.LOGIN_TYPE, 1);
        game.Won(1, 3, 5);
        var menu = game.OpenMenu();
        game.Run(2.4);
        var panel = game.Shell.World.FindObjectOfType<LoginPanelController>();
        Assert.NotNull(panel);
        Assert.StartsWith("LoginRewardPanel", panel!.Name, StringComparison.Ordinal);
        // The login panel ends the chain: tabIndex is 5, the flag is down and the restaurant stays
        // closed. Once the reward is claimed, the same wait of 2.4 seconds finds the restaurant
        // open instead.
        Assert.Equal(5f, menu.tabIndex);
        Assert.False(menu.isRewarding);
        Assert.False(game.Detail.IsOpen);

        game.Data.GetGameData().hasClaimLoginReward = 1;
        game.Won(1, 4, 5);
        game.OpenMenu();
        game.Run(2.4);
        Assert.Null(game.Shell.World.FindObjectOfType<LoginPanelController>());
        Assert.True(game.Detail.IsOpen);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_guest_is_asked_to_sign_in_once_per_change_of_the_purchase_total(bool online)
    {
        using var game = AfterTheTutorials();
        game.Fakes.Device.IsNetworkReachable = online;
        // The purchase total differs from the cached one, which triggers the request. The visit
        // copies 4.99 into the cache, so the second win finds them equal and opens the restaurant.
        game.Shell.Ports.Preferences.SetFloat(MainMenuController.UserIapValueKey, 4.99f);
        game.Won(1, 3, 5);
        var menu = game.OpenMenu();
        game.Run(2.4);
        // Offline, no panel appears, but the step still counts as taken: the total is cached, the
        // win record is cleared and the restaurant stays closed.
        Assert.Equal(online, game.Shell.World.FindObjectOfType<LoginPanelController>() is not null);
        Assert.Equal(4.99f, game.Shell.Ports.Preferences.GetFloat(MainMenuController.UserIapValueCacheKey));
        Assert.Null(game.Levels.lastestPassedLevel);
        Assert.False(menu.isRewarding);
        Assert.False(game.Detail.IsOpen);

        game.Won(1, 4, 5);
        game.OpenMenu();
        game.Run(2.4);
        Assert.True(game.Detail.IsOpen);
    }

    [Fact]
    public void Winning_level_eight_asks_a_guest_to_sign_in()
    {
        using var game = AfterTheTutorials();
        // Adds levels 3 to 7 to the two already cleared, so level 8 is the next win. No purchase
        // total is set here, which leaves the level itself as the reason for asking.
        game.Cleared(1, 3, 4, 5, 6, 7);
        game.Won(1, 8, 5);
        game.OpenMenu();
        game.Run(2.4);
        Assert.NotNull(game.Shell.World.FindObjectOfType<LoginPanelController>());
        Assert.Equal(1, game.Data.GetLevelState(1, 8));
    }

    [Fact]
    public void A_returning_player_reaches_the_real_menu_from_the_login_play_button()
    {
        // Skips Loaded, because this test goes through the real boot and login scene. The cleared
        // level has to be saved before Play is tapped, so that the player counts as returning.
        using var game = new MenuGame();
        game.Game.Boot();
        // An earlier run cleared the first tutorial level.
        game.Data.LoadLocalData();
        game.Data.SetLevelState(1, 1, 1);
        game.Data.SaveData(false);
        game.Run(0.2);

        game.Tap(game.Game.Button(LoginScene.PlayButtonName));
        game.Game.WaitForSwitch(SceneNames.MainMenu);
        var menu = game.Menu;
        game.Shell.StepUntil(() => menu.IsSetUp, 30);
        // No restaurant has been chosen since launch, which is why the menu, unlike after a visit
        // to restaurant 1, opens none by itself.
        Assert.Equal(-1, game.Data.currentChapter);
        Assert.NotNull(menu.activeRestaurantCollection);
        Assert.Equal("5", game.Energy.energyCount!.Value);
        game.Run(3);
        // A fresh launch collects nothing and opens no restaurant.
        Assert.False(menu.isRewarding);
        Assert.False(game.Detail.IsOpen);
        Assert.Null(menu.restaurantTutorial);
        Assert.DoesNotContain(game.Shell.LogLines, l => l.Level == TambleChef.Engine.Logging.LogLevel.Error);
    }

    [Fact]
    public void The_menu_sets_up_even_when_the_scene_before_left_game_time_stopped()
    {
        using var game = new MenuGame().Loaded();
        // At scale 0 game time stands still, so a set-up delay measured on it would never end.
        // Opening the menu has to bring the scale back to 1.
        TambleChef.Engine.Timing.Time.Scale = 0f;
        var menu = game.OpenMenu();
        Assert.True(menu.IsSetUp);
        Assert.Equal(1f, TambleChef.Engine.Timing.Time.Scale);
    }
}

public class MainMenuSceneTests
{
    [Fact]
    public void The_menu_scene_holds_its_live_ops_and_settings_pieces_and_back_on_an_empty_stack_asks_to_quit()
    {
        using var game = new MenuGame().Loaded();
        var menu = game.OpenMenu();
        game.Run(1);

        Assert.Single(game.All<TambleChef.Game.LiveOps.RewardPanelController>());
        Assert.NotNull(menu.piggyBank);
        Assert.Single(game.All<TambleChef.Game.LiveOps.QuestMenuController>());
        Assert.Single(game.All<SandwichPanelController>());
        Assert.NotNull(menu.quitPanel);
        // The quit panel exists from the start with its backdrop off, so the backdrop, not the
        // object, tells whether it is showing.
        Assert.False(menu.quitPanel!.backdround!.ActiveSelf);

        game.PressBack();
        game.Run(0.1);
        Assert.True(menu.quitPanel.backdround.ActiveSelf);
        Assert.Same(menu.quitPanel, UIController.Instance!.GetCurrentUi());

        // The first press made the quit panel the current UI, so the second one closes it like any
        // other pop-up.
        game.PressBack();
        game.Run(0.3);
        Assert.False(menu.quitPanel.backdround.ActiveSelf);
    }
}

public class RateUsChainTests
{
    [Theory]
    [InlineData(0, 0, true)]  // first stage of 1-7 just won: the rate pop-up asks
    [InlineData(5, 0, false)] // five stars already stored: the step acts but shows nothing
    [InlineData(0, 1, false)] // "rateus" set: the step is skipped
    public void The_first_win_of_level_1_7_runs_the_rate_step_of_the_chain(int storedRating, int rateUsFlag, bool shows)
    {
        using var game = new MenuGame().Loaded();
        game.Cleared(1, 1, 2, 3, 4, 5, 6);
        game.Shell.Ports.Preferences.SetInt(RateUsController.RatingKey, storedRating);
        game.Shell.Ports.Preferences.SetInt("rateus", rateUsFlag);
        game.Won(1, 7, 10);
        var menu = game.OpenMenu();
        game.Run(4);

        Assert.Equal(1, game.Data.GetLevelState(1, 7));
        Assert.NotNull(menu.rateUs);
        Assert.Equal(shows, menu.rateUs!.RateusPanel!.ActiveSelf);
        // Being the current UI must go together with being visible: a skipped or silent step may
        // not leave the rate pop-up registered to receive the back key.
        Assert.Equal(shows, ReferenceEquals(UIController.Instance!.GetCurrentUi(), menu.rateUs));
        // With a stored rating of 5 and no flag, the step shows nothing but still ends the chain,
        // so tabIndex is 5 in that row too. With the flag set the chain moves on, and its tab is
        // not checked.
        if (rateUsFlag == 0)
        {
            Assert.Equal(5, menu.tabIndex); // the step acted, so nothing later in the chain opens
        }
    }
}
