/*
 * Exercises the small pop-ups around the main menu: the language list, the rate pop-up with its
 * feedback panel, the quit pop-up, the side menu, the tooltips and the press effect of buttons.
 * Each test starts a SettingsGame and takes the pieces from its Kit, or builds a tooltip or button
 * on the menu's overlay canvas. The pop-ups share one UI stack, so many tests check both that a
 * panel is visible and which one is on top, since the back key acts on that one. Ratings and the
 * language go through preferences, while opened addresses and quit requests are read from the fake
 * device. Several waits are measured against delays in the tested code, so changing a Run or Step
 * can change what a test proves.
 */
using System.Numerics;
using TambleChef.Engine;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;
using TambleChef.Game.LiveOps;
using TambleChef.Game.Menus;
using TambleChef.Game.Menus.Scenes;

namespace TambleChef.Tests.Game.Menus;

public class SmallPopUpTests
{
    /// <summary>
    /// The address expected from the rate pop-up, both after five stars and from its store button.
    /// </summary>
    const string Store = "market://details?id=com.vorn.game.cooking.tamble.chef";

    /// <summary>
    /// A toggle's object name is the language name, the same text that is stored in the preference.
    /// A language without a row throws here.
    /// </summary>
    static Toggle LanguageToggle(SettingsGame game, string code) => game.Kit.Languages.toggles.First(t => t!.Name == code)!;

    // ===================================================================== languages

    [Fact]
    public void Choosing_a_language_sets_the_localisation_and_is_restored_in_the_next_run()
    {
        using var game = new SettingsGame();
        game.Settings.OnShow();
        game.Tap(game.ButtonIn(game.Settings, "BtnLanguage").GameObject);
        var list = game.Kit.Languages;
        Assert.Same(list, game.Stack.GetCurrentUi());
        // Nothing has been chosen yet, so the list marks the language the localisation port
        // reports.
        Assert.True(LanguageToggle(game, "English").IsOn);

        // One tap has to do four things: change the localisation, store the choice, turn the other
        // toggles off and close the list.
        game.Tap(LanguageToggle(game, "French").GameObject);
        Assert.Equal("French", game.Game.Fakes.Localization.Language);
        Assert.Equal("French", game.Game.Shell.Ports.Preferences.GetString(LanguagesPanel.LanguageKey, ""));
        Assert.Equal(["French"], list.toggles.Where(t => t!.IsOn).Select(t => t!.Name));
        // The choice closes the list onto the settings.
        Assert.False(list.uiLanguagePanel!.ActiveSelf);
        Assert.Same(game.Settings, game.Stack.GetCurrentUi());

        // Tapping the chosen one again keeps it: a toggle turned off changes nothing.
        game.Tap(game.ButtonIn(game.Settings, "BtnLanguage").GameObject);
        game.Tap(LanguageToggle(game, "French").GameObject);
        Assert.True(LanguageToggle(game, "French").IsOn);
        Assert.Equal("French", game.Game.Fakes.Localization.Language);

        game.Game.Fakes.Localization.Language = "English"; // a new run starts in the platform's language
        LanguagesPanel.RestoreLanguage();
        Assert.Equal("French", game.Game.Fakes.Localization.Language);

        // A stored name that is not among the languages is ignored, and the language in use stays:
        // French from the restore above.
        game.Game.Shell.Ports.Preferences.SetString(LanguagesPanel.LanguageKey, "Klingon");
        LanguagesPanel.RestoreLanguage();
        Assert.Equal("French", game.Game.Fakes.Localization.Language);

        // The back key closes the list as well, onto the settings.
        game.Tap(game.ButtonIn(game.Settings, "BtnLanguage").GameObject);
        Assert.Same(list, game.Stack.GetCurrentUi());
        game.Game.PressBack();
        Assert.False(list.uiLanguagePanel!.ActiveSelf);
        Assert.Same(game.Settings, game.Stack.GetCurrentUi());
    }

    /// <summary>
    /// The number is the offset GetContentScrollPos gives for the language's row. Rows near each
    /// other can share one: Italian and Korean both give 450, Japanese and Vietnamese both 760.
    /// </summary>
    [Theory]
    [InlineData("English", 0)]
    [InlineData("Deutsch", 0)]
    [InlineData("Italian", 450)]
    [InlineData("Korean", 450)]
    [InlineData("Japanese", 760)]
    [InlineData("Vietnamese", 760)]
    public void The_list_scrolls_to_the_row_of_the_current_language_as_far_as_its_rows_reach_and_stops_within_20(string language, int target)
    {
        using var game = new SettingsGame();
        // The language must be set before OnShow, which looks up its row and starts the scroll.
        game.Game.Fakes.Localization.Language = language;
        var list = game.Kit.Languages;
        // The menu's own list shows every row at once, so it never scrolls; a list taller than its window scrolls to the row.
        foreach (var (extra, expected) in new[] { (0f, 0), (1000f, target) })
        {
            // The content is made taller than its window by exactly extra, and that is the room to
            // scroll. With 0 the list stays at 0 even for a target of 760; with 1000 it can reach
            // 760.
            list.ContentRect!.Size = new System.Numerics.Vector2(list.ContentRect.Size.X, list.listWindow!.Size.Y + extra);
            // Both passes use the same list, so each starts from the top and the final offset
            // comes from its own scroll.
            list.ContentRect.AnchoredPosition = System.Numerics.Vector2.Zero;
            list.OnShow(game.Settings.Transform.Parent!);
            // The computed target does not depend on the room: it is the same in both passes,
            // though the first cannot move there.
            Assert.Equal(target, list.GetContentScrollPos(list.index));
            Assert.True(LanguageToggle(game, language).IsOn);
            // isScrolled stays true while the list is moving and drops when it stops.
            game.Game.Shell.StepUntil(() => !list.isScrolled, 300);
            float y = list.ContentRect.AnchoredPosition.Y;
            // Stopping near the row is enough: for Korean any offset from 430 to 470 passes.
            Assert.InRange(y, expected - 20, expected + 20);
            // Thirty more steps must leave the offset exactly the same, so the list may not jump
            // the last few units to its target.
            game.Step(30);
            Assert.Equal(y, list.ContentRect.AnchoredPosition.Y); // no final snap
            list.OnHide();
            game.Step();
        }
    }

    // ===================================================================== rate pop-up and feedback

    [Fact]
    public void Five_stars_store_the_rating_and_open_the_store_page_and_then_it_opens_only_when_forced()
    {
        using var game = new SettingsGame();
        var rate = game.Kit.RateUs;
        // The second argument is the force flag; false lets a stored rating keep the pop-up
        // closed.
        rate.Spawn(game.Game.Menu.cameraCanvas, false);
        Assert.True(rate.RateusPanel!.ActiveSelf);
        // The continue button is hidden until a star is chosen, so nobody can go on without a
        // rating.
        Assert.False(rate.continueBtn!.GameObject.ActiveSelf);
        Assert.Equal("Appear1", game.State(rate.RateusPanel)); // no remote design: "1"

        game.Tap(game.ButtonIn(rate, "BtnStar5").GameObject);
        Assert.All(rate.stars, s => Assert.True(s!.ActiveSelf));
        game.Tap(rate.continueBtn.GameObject);
        Assert.Equal(5, game.Pref(RateUsController.RatingKey));
        Assert.Equal([Store], game.Device.OpenedUrls);
        Assert.False(rate.RateusPanel.ActiveSelf);
        Assert.Null(game.Stack.GetCurrentUi());

        // With 5 stored, an unforced Spawn does nothing. The button in the settings below forces
        // it, so the pop-up opens despite the rating.
        rate.Spawn(game.Game.Menu.cameraCanvas, false);
        Assert.False(rate.RateusPanel.ActiveSelf);
        game.Settings.OnShow();
        game.Tap(game.ButtonIn(game.Settings, "BtnRateUs").GameObject);
        Assert.True(rate.RateusPanel.ActiveSelf);
        Assert.Same(rate, game.Stack.GetCurrentUi());
    }

    [Fact]
    public void Three_stars_open_the_feedback_panel_then_the_back_keys_close_it_and_open_the_quit_pop_up()
    {
        using var game = new SettingsGame();
        var rate = game.Kit.RateUs;
        var feedback = game.Kit.Feedback;
        var quit = game.Game.Menu.quitPanel!; // what the menu's back key opens on an empty stack
        game.Game.Shell.Ports.Preferences.SetInt(RateUsController.RatingKey, 4);
        rate.Spawn(game.Game.Menu.cameraCanvas, false);
        Assert.True(rate.RateusPanel!.ActiveSelf); // four stars keep it coming back

        game.Tap(game.ButtonIn(rate, "BtnStar3").GameObject);
        // Choosing star n lights the first n stars: for 3 the first three are active and the last
        // two are not.
        Assert.Equal([true, true, true, false, false], rate.stars.Select(s => s!.ActiveSelf));
        rate.OnClickContinue();
        // The new rating replaces the 4 stored before, and no store page opens for it.
        Assert.Equal(3, game.Pref(RateUsController.RatingKey));
        Assert.Empty(game.Device.OpenedUrls);
        Assert.True(feedback.GameObject.ActiveSelf);
        Assert.Same(feedback, game.Stack.GetCurrentUi());
        // The feedback panel takes the place of the rate pop-up on the stack. If both were on it,
        // the length would be 2 and one back press would not empty it.
        Assert.Equal(1, game.Stack.StackLenght);

        game.Game.PressBack();
        Assert.False(feedback.GameObject.ActiveSelf);
        Assert.Null(game.Stack.GetCurrentUi());
        // The stack is empty now, so this press reaches the menu itself, which answers with the
        // quit pop-up.
        game.Game.PressBack();
        Assert.True(quit.backdround!.ActiveSelf);
        Assert.Same(quit, game.Stack.GetCurrentUi());
    }

    [Fact]
    public void The_feedback_mail_carries_the_segment_the_user_and_the_device_without_separators()
    {
        using var game = new SettingsGame();
        game.Game.Data.GetGameData().userID = "u7";
        var rate = game.Kit.RateUs;
        // Forced and without a parent: the pop-up also has to work where it already stands.
        rate.Spawn(null, true);
        rate.OnClickStar(1);
        rate.OnClickContinue();
        game.Tap(game.ButtonIn(game.Kit.Feedback, "BtnSendEmail").GameObject);
        int segment = PlayerClassifyController.Instance!.GetPlayerClassifyLevel();
        // The fields follow each other directly: a segment of 3 would give
        // "_id_t3u7fake-device-0001". The contact mail of the settings, by contrast, puts
        // underscores between its fields and adds the phone and version.
        Assert.Equal(["mailto:help@tamble.test?subject=Zuroruv%20Pelmora%20Feedback_id_t" + segment + "u7fake-device-0001&body=Here%20is%20some%20thoughts"],
            game.Device.OpenedUrls);
        Assert.False(game.Kit.Feedback.GameObject.ActiveSelf);
        Assert.Null(game.Stack.GetCurrentUi());
    }

    /// <summary>
    /// Each row is the remote value and the animation states it must lead to. "0" uses the names
    /// without a number, "2" those ending in 1, which are also used when no value is set.
    /// </summary>
    [Theory]
    [InlineData("0", "Appear", "Disappear")]
    [InlineData("2", "Appear1", "Disappear1")]
    public void The_remote_design_picks_the_rate_animations(string design, string appear, string disappear)
    {
        // The design has to be on the fake server before the game loads, so it goes through the
        // constructor.
        using var game = new SettingsGame(rateConfig: design);
        var rate = game.Kit.RateUs;
        rate.Spawn(null, false);
        Assert.Equal(appear, game.State(rate.RateusPanel));
        game.Game.PressBack();
        Assert.Equal(disappear, game.State(rate.RateusPanel));
        // Unlike the settings panel, this one is already inactive when the back press returns,
        // with no Run in between.
        Assert.False(rate.RateusPanel!.ActiveSelf);
        Assert.Null(game.Stack.GetCurrentUi());
    }

    [Fact]
    public void Open_store_and_later_close_the_pop_up()
    {
        using var game = new SettingsGame();
        var rate = game.Kit.RateUs;
        rate.Spawn(null, false);
        rate.OnClickOpenStore();
        Assert.Equal([Store], game.Device.OpenedUrls);
        Assert.False(rate.RateusPanel!.ActiveSelf);
        Assert.Equal(-1, game.Pref(RateUsController.RatingKey)); // the store alone is no rating
        // Since no rating was stored, the unforced Spawn opens the pop-up again, which the
        // BtnLater tap needs.
        rate.Spawn(null, false);
        game.Tap(game.ButtonIn(rate, "BtnLater").GameObject);
        Assert.False(rate.RateusPanel.ActiveSelf);
        Assert.Null(game.Stack.GetCurrentUi());
    }

    // ===================================================================== quit

    [Fact]
    public void Quit_asks_the_device_to_quit_with_the_clock_running_again()
    {
        using var game = new SettingsGame();
        var quit = game.Kit.Quit;
        quit.OnShow();
        // The clock is stopped as in a paused game. The button must work all the same and set the
        // scale back to 1.
        TambleChef.Engine.Timing.Time.Scale = 0f;
        game.Tap(game.ButtonIn(quit, "BtnQuit").GameObject);
        Assert.True(game.Device.QuitRequested);
        Assert.Equal(1f, game.Game.Shell.World.Clock.Scale);
    }

    [Fact]
    public void Closing_the_quit_pop_up_hides_it_after_a_fifth_of_a_second_of_real_time_even_on_a_stopped_clock()
    {
        using var game = new SettingsGame();
        var quit = game.Kit.Quit;
        quit.OnShow();
        Assert.Equal("Appear", game.State(quit.backdround));
        TambleChef.Engine.Timing.Time.Scale = 0f;
        game.Game.PressBack();
        Assert.Null(game.Stack.GetCurrentUi());
        Assert.Equal("Disappear", game.State(quit.backdround));
        Assert.True(quit.backdround!.ActiveSelf);
        // At scale 0 a wait in game time would never end, so the pop-up going inactive within 20
        // steps shows that its delay counts real time.
        game.Game.Shell.StepUntil(() => !quit.backdround.ActiveSelf, 20);
        // Closing also sets the clock going again, and it must not be taken for a request to quit.
        Assert.Equal(1f, game.Game.Shell.World.Clock.Scale);
        Assert.False(game.Device.QuitRequested);
    }

    // ===================================================================== side menu

    [Fact]
    public void Side_menu_taps_share_one_stamp_a_second_tap_within_015_s_is_ignored_and_the_settings_wait_05_s()
    {
        using var game = new SettingsGame();
        var side = game.Kit.Sandwich;
        game.Step(40); // clear of the stamp's start
        game.Tap(game.ButtonIn(side, "BtnSandwich").GameObject);
        Assert.True(side.isSandwichOpen);
        Assert.Equal("Appear_1", game.State(side.mask)); // level 1-6 not played
        // This tap comes right after the first, inside the 0.15 s, so the menu stays open instead
        // of toggling shut.
        game.Tap(game.ButtonIn(side, "BtnSandwich").GameObject);
        Assert.True(side.isSandwichOpen);
        game.Run(0.15);
        game.Tap(game.ButtonIn(side, "BtnSandwich").GameObject);
        Assert.False(side.isSandwichOpen);
        Assert.Equal("Disappear_1", game.State(side.mask));

        // About 0.2 s after the last accepted tap is enough for the side menu's own button but
        // short of the 0.5 s the settings need.
        game.Run(0.2);
        side.OnClickSettingBtn();
        Assert.False(game.Settings.settingPanel!.ActiveSelf);
        // Now about 0.55 s have passed since that tap. The ignored call must not have renewed the
        // stamp, or just 0.35 s would count and the settings would stay shut.
        game.Run(0.35);
        side.OnClickSettingBtn();
        Assert.True(game.Settings.settingPanel.ActiveSelf);
        Assert.Same(game.Settings, game.Stack.GetCurrentUi());
    }

    /// <summary>
    /// The state of level 1-6 has two thresholds. From 1 on the animation suffix changes from _1 to
    /// _0, but the daily reward button needs 2, so state 1 gives the new animation without the
    /// button.
    /// </summary>
    [Theory]
    [InlineData(0, false, "_1")]
    [InlineData(1, false, "_0")]
    [InlineData(2, true, "_0")]
    public void Level_six_decides_the_daily_reward_button_and_the_side_menus_animation(int stages, bool daily, string suffix)
    {
        // The level state is set after loading and before the menu opens, because the side menu
        // decides on its button at that point.
        using var game = new SettingsGame(beforeMenu: g => g.Data.SetLevelState(1, 6, stages));
        var side = game.Kit.Sandwich;
        Assert.Equal(daily, side.dailyRewardBtn!.ActiveSelf);
        game.Step(40);
        side.OnClickSandwichBtn();
        Assert.Equal("Appear" + suffix, game.State(side.mask));
    }

    [Fact]
    public void The_daily_reward_button_opens_the_daily_reward_under_the_camera_canvas()
    {
        using var game = new SettingsGame(beforeMenu: g =>
        {
            g.Data.SetLevelState(1, 6, 2);
            g.DailyRewardTaken(); // so the launch does not open it by itself
        });
        // Forty steps carry the game past the start value of the side menu's stamp; otherwise the
        // first tap could be ignored.
        game.Step(40);
        game.Tap(game.ButtonIn(game.Kit.Sandwich, "BtnSandwich").GameObject);
        // Longer than the 0.15 s shared by the side menu's taps, so the next one counts.
        game.Run(0.2);
        game.Tap(game.ButtonIn(game.Kit.Sandwich, "BtnDailyReward").GameObject);
        // Templates are left out of the search, so what remains is the one instance the button
        // created.
        var daily = Assert.Single(game.Game.All<DailyRewardController>(), d => !d.GameObject.IsTemplate);
        Assert.Same(game.Game.Menu.cameraCanvas, daily.Transform.Parent);
    }

    [Fact]
    public void The_badges_tell_of_a_new_version_and_the_achievement_panel_hides_its_own()
    {
        using var game = new SettingsGame(beforeMenu: g =>
        {
            // The running version 1.0.0 is older than the 1.2.0 in the game data, and that
            // difference turns the badges on. Both are set before the menu opens and reads them.
            g.Fakes.Device.AppVersion = "1.0.0";
            g.Data.version.androidVersion = "1.2.0";
        });
        var side = game.Kit.Sandwich;
        Assert.True(side.settingNoti!.ActiveSelf);
        Assert.True(side.sandwichNoti!.ActiveSelf);
        // The settings may have no such badge object; if there is one, it must be on.
        Assert.True(game.Settings.settingNotification is null || game.Settings.settingNotification.ActiveSelf);
        game.Settings.OnShow();
        Assert.True(game.Settings.newVersionNotification!.ActiveSelf);
        game.Game.PressBack(); // the settings' dim covers the side menu until they have closed
        Assert.Null(game.Stack.GetCurrentUi());

        // The badge is switched on by hand, so that opening the panel has something to clear.
        side.achievementNoti!.SetActive(true);
        // Gives the settings time to finish closing and the stamp time to run out before the side
        // menu is tapped.
        game.Step(40);
        game.Tap(game.ButtonIn(side, "BtnSandwich").GameObject);
        game.Tap(game.ButtonIn(side, "BtnAchievement").GameObject);
        Assert.True(game.Game.All<AchivementPanel>().Single().GameObject.ActiveSelf);
        Assert.False(side.achievementNoti.ActiveSelf);
        Assert.True(side.sandwichNoti.ActiveSelf); // the new version still shows
    }

    // ===================================================================== tooltips and the press effect

    [Fact]
    public void An_objective_tip_for_12_hearts_shows_12_and_the_formatted_text_and_the_next_press_closes_it()
    {
        using var game = new SettingsGame();
        game.Game.Fakes.Localization.With("tooltip_earn_like", "Get {0} hearts").With("tooltip_cus_limit", "Customers");
        var levels = game.Game.Levels;
        // All three entries of each list are equal, so the tip shows type 2 and amount 12
        // whichever entry it reads.
        levels.currentLevel = new LevelData { chapter = 1, id = 3, objectiveType = [2, 2, 2], objective = [12, 12, 12], limitType = [2, 2, 2] };
        var tip = SettingsMenuKit.Tooltip(game.Game.Menu.overlayCanvas!, Vector2.Zero);
        var tapped = game.Game.Menu.levelSelectorController!.objectiveIcon!;
        // The tip takes its picture from the tapped icon, so that icon gets a sprite with a name
        // the check can recognise.
        tapped.Sprite = new Sprite("objective_2");

        tip.OnClickObjectiveTips(tapped);
        Assert.True(tip.tipPanel!.ActiveSelf);
        Assert.Equal(("12", true, "Get 12 hearts", "objective_2"),
            (tip.amountText!.Value, tip.amountText.GameObject.ActiveSelf, tip.descriptionText!.Value, tip.icon!.Sprite!.Name));

        // Time alone must not close the tip: it is still open after five steps without input, and
        // the queued press then closes it.
        game.Step(5);
        Assert.True(tip.tipPanel.ActiveSelf);
        game.Game.Shell.World.Input.QueueTap(new Vector2(10, 10));
        game.Step(2);
        Assert.False(tip.tipPanel.ActiveSelf);
        Assert.False(tip.isTipOpen);

        // A limit tip needs no tapped icon and shows no number, so the amount shown by the
        // previous tip has to be hidden again.
        tip.OnClickLimitTips(null);
        Assert.Equal(("Customers", false), (tip.descriptionText.Value, tip.amountText.GameObject.ActiveSelf));
        tip.OnClickNormalTip();
        Assert.False(tip.icon.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_broken_translation_shows_as_it_stands()
    {
        using var game = new SettingsGame();
        // The brace is never closed, so the text is no valid format and the amount 50 cannot be
        // put in. The tip must show the text unchanged instead of failing.
        game.Game.Fakes.Localization.With("tooltip_earn_coin", "Earn {1 coins");
        game.Game.Levels.currentLevel = new LevelData { objectiveType = [1, 1, 1], objective = [50, 50, 50] };
        var tip = SettingsMenuKit.Tooltip(game.Game.Menu.overlayCanvas!, Vector2.Zero);
        tip.OnClickObjectiveTips(null);
        Assert.Equal("Earn {1 coins", tip.descriptionText!.Value);
    }

    [Fact]
    public void The_press_effect_squeezes_and_returns_to_the_scale_the_button_was_made_with_also_when_pressed_twice()
    {
        using var game = new SettingsGame();
        var go = new GameObject("Btn", game.Game.Menu.overlayCanvas);
        // A scale other than 1 tells a return to the button's own size from a return to the
        // default size.
        go.Transform.LocalScale = new Vector3(2, 2, 1);
        var scaler = go.AddComponent<ButtonScaler>();
        scaler.OnClick();
        game.Step(1);
        // The second press lands during the first squeeze. If the effect took the current, smaller
        // scale as its base, the button would shrink a little with every quick press.
        scaler.OnClick();
        game.Run(0.02);
        Assert.True(go.Transform.LocalScale.X < 2f);
        game.Run(0.3);
        // The comparison is exact: the end of the effect must restore the stored scale, not come
        // close to it.
        Assert.Equal(new Vector3(2, 2, 1), go.Transform.LocalScale);
    }
}
