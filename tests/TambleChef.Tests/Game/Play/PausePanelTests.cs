/*
 * Exercises the pause page of a level: picking boosters, continuing, quitting, buying boosters and
 * the advert shown while paused. Tests open the page through the controller and then call its
 * click handlers as a player would. Two clocks matter. Game time stands still while Time.Scale is
 * 0, and the page's own delays run on real time, so the tests advance each one separately. Effects
 * are read from the stock, active boosters, analytics, preferences and level records.
 */
using TambleChef.Engine.Timing;
using TambleChef.Game.Core;
using TambleChef.Game.Play;

namespace TambleChef.Tests.Game.Play;

public class PausePanelTests
{
    /// <summary>
    /// Three customers with one dish each; the pause message is expected to end in the level number
    /// 3.
    /// </summary>
    private static LevelFixture Level(Action<DataController>? setUp = null, bool ads = false) =>
        PanelSetup.Level(LevelFixture.Level(1, 1000, 1, 60, 0, new[] { "1", "1", "1" }), setUp, ads);

    /// <summary>
    /// Lets 3.5 s of game time pass before pausing, so the level is already running when the page
    /// opens.
    /// </summary>
    private static PausePanelController OpenAfterBanner(LevelFixture f)
    {
        f.T.AdvanceGameSeconds(3.5);
        f.Controller.OnClickPause();
        return f.Controller.pausePanel!;
    }

    [Fact]
    public void Pause_stops_game_time_and_continue_uses_the_picked_boosters_then_restores_it()
    {
        using var f = Level(d =>
        {
            PanelSetup.Stock(d, 100000, 2);
            PanelSetup.Stock(d, 110000, 1);
            PanelSetup.Stock(d, 120000, 1);
        });
        var c = f.Controller;
        var pause = OpenAfterBanner(f);
        Assert.Equal(0f, Time.Scale);
        Assert.True(pause.pausePanel!.ActiveSelf);
        Assert.Equal("Appear", pause.pauseAnim!.State);
        Assert.EndsWith(" 3", pause.message!.Value);
        // Play time must not move during the 5 s of real time that follow.
        var played = c.playTime;
        f.T.AdvanceRealSeconds(5);
        Assert.Equal(played, c.playTime);

        // Picking a booster does not spend it; continuing does. 120000 is picked and taken back,
        // so its stock stays at 1 while 100000 goes from 2 to 1 and 110000 from 1 to 0. The events
        // then follow the order of the remaining picks.
        pause.AddItem(100000);
        pause.AddItem(120000);
        pause.AddItem(110000);
        pause.RemoveItem(120000);
        pause.OnClickContinue();

        Assert.Equal(1, f.Data.GetItemQuantity(100000));
        Assert.Equal(0, f.Data.GetItemQuantity(110000));
        Assert.Equal(1, f.Data.GetItemQuantity(120000));
        Assert.True(f.Levels.CheckItemActive(100000));
        Assert.True(f.Levels.CheckItemActive(110000));
        Assert.False(f.Levels.CheckItemActive(120000));
        Assert.Equal(new[] { "anti_overcook", "double_coin" },
            f.Ports.Analytics.Named("item_used").Select(e => e.Parameters[0].Text));
        Assert.Equal(2, f.Messages.Of(CookingMessageType.OnUseItem).Count);

        // Game time comes back after the pages' 0.2 s of real time, with the booster icons shown.
        f.T.AdvanceRealSeconds(0.15);
        Assert.Equal(0f, Time.Scale);
        // 0.15 s is short of the 0.2 s delay; this brings the total to 0.25 s, past it.
        f.T.AdvanceRealSeconds(0.1);
        Assert.Equal(1f, Time.Scale);
        Assert.False(pause.pausePanel.ActiveSelf);
        Assert.True(c.boosterItems.Single(b => b.id == 100000).booster!.ActiveSelf);
        Assert.False(c.boosterItems.Single(b => b.id == 120000).booster!.ActiveSelf);
        f.T.AdvanceGameSeconds(1);
        Assert.True(c.playTime > played);

        // A second continue does nothing, and the back key with nothing open pauses again.
        var used = f.Ports.Analytics.Named("item_used").Count();
        pause.OnClickContinue();
        f.T.AdvanceRealSeconds(0.3);
        Assert.Equal(used, f.Ports.Analytics.Named("item_used").Count());
        Assert.Equal(1, f.Data.GetItemQuantity(100000));
        f.T.PressBack();
        f.T.Step();
        // The first pause and the back key make two openings. The picks of the first must not
        // carry over into the second.
        Assert.Equal(2, pause.timesOpened);
        Assert.Empty(pause.activeItems);
    }

    [Fact]
    public void An_interstitial_comes_only_after_1_s_on_the_pause_page_and_not_after_continuing()
    {
        using var f = Level(ads: true);
        var pause = OpenAfterBanner(f);
        // Leaving after 0.5 s must cancel the pending advert. The next 2 s would be enough for it
        // to appear if its wait went on.
        f.T.AdvanceRealSeconds(0.5);
        pause.OnClickContinue();
        f.T.AdvanceRealSeconds(2);
        Assert.DoesNotContain(f.Ports.Ads.Calls, c => c.StartsWith("ShowInterstitial", StringComparison.Ordinal));
        Assert.Empty(PanelSetup.AdEvents(f));

        // A new pause starts a new wait: nothing at 0.9 s, one advert at 1.1 s.
        f.Controller.OnClickPause();
        f.T.AdvanceRealSeconds(0.9);
        Assert.Empty(PanelSetup.AdEvents(f));
        f.T.AdvanceRealSeconds(0.2);
        Assert.Equal(new[] { "ad_inter_click:pause", "ads_inter_show:pause" }, PanelSetup.AdEvents(f));
        Assert.Single(f.Ports.Ads.Calls, c => c.StartsWith("ShowInterstitial", StringComparison.Ordinal));
        Assert.Equal(0f, Time.Scale);
    }

    [Fact]
    public void Exit_shows_the_quit_page_with_time_still_stopped_and_the_back_key_there_continues()
    {
        using var f = Level(ads: true);
        var pause = OpenAfterBanner(f);
        pause.OnClickExit();
        Assert.False(pause.pausePanel!.ActiveSelf);
        Assert.True(pause.quitPanel!.ActiveSelf);
        // Moving to the quit page also cancels the advert, since 2 s is past its 1 s wait.
        f.T.AdvanceRealSeconds(2);
        Assert.Equal(0f, Time.Scale);
        Assert.Empty(PanelSetup.AdEvents(f));

        f.T.PressBack();
        f.T.AdvanceRealSeconds(0.3);
        Assert.Equal(1f, Time.Scale);
        Assert.False(pause.quitPanel.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Quit_counts_an_attempt_posts_the_record_when_online_and_goes_to_the_main_menu(bool online)
    {
        using var f = Level(d => PanelSetup.Stock(d, 100000, 1));
        f.Ports.Device.IsNetworkReachable = online;
        // Makes the booster active for this level, so the test can see that quitting clears it.
        f.Levels.AddItem(100000);
        var pause = OpenAfterBanner(f);
        pause.OnClickExit();
        pause.OnClickQuit();
        // The second click must change nothing; the attempt count below stays at 1.
        pause.OnClickQuit();

        Assert.Equal(1f, Time.Scale);
        // The key is chapter, dot, level, then the stage plus one: stage 0 gives "2.31". It is
        // counted on the device even when offline, while the record is sent only when online.
        Assert.Equal(1, f.Ports.Preferences.GetInt("2.31"));
        Assert.False(f.Levels.CheckItemActive(100000));
        Assert.Equal(online ? new[] { ("2_3_0", "quit") } : Array.Empty<(string, string)>(),
            f.LevelRecords.Where(r => r.Value == "quit"));
        // The scene change takes some frames, so the test waits for it.
        f.StepUntil(() => PanelSetup.ActiveScene(f) == "MainMenu", maxFrames: 300);
    }

    [Fact]
    public void Quitting_a_later_stage_counts_under_that_stage()
    {
        using var f = Level(d => d.SetLevelState(2, 3, 2));
        var pause = OpenAfterBanner(f);
        pause.OnClickQuit();
        // Stage 2 gives the key "2.33", while the record uses the stage as it is, "2_3_2".
        Assert.Equal(1, f.Ports.Preferences.GetInt("2.33"));
        Assert.Contains(("2_3_2", "quit"), f.LevelRecords);
    }

    [Fact]
    public void The_buy_pop_up_sells_three_for_rubies_and_stays_with_too_few()
    {
        using var f = Level(d => d.Ruby = 30);
        var pause = OpenAfterBanner(f);
        pause.OnClickOpenBuyItemPanel(100000);
        var buy = f.T.World.FindObjectsOfType<TambleChef.Game.Menus.GamePlayBuyItemPanelController>().Single(p => p.GameObject.ActiveSelf);
        Assert.Equal("30", buy.rubyText!.Value);
        // Three boosters cost 20 rubies together, so 30 becomes 10.
        buy.OnClickBuy();
        Assert.Equal(10, f.Data.Ruby);
        Assert.Equal(3, f.Data.GetItemQuantity(100000));
        // The pop-up plays its closing and goes 0.2 s of real time later.
        f.T.AdvanceRealSeconds(0.25);
        Assert.False(buy.IsAlive);

        pause.OnClickOpenBuyItemPanel(100000);
        f.T.Step();
        // The first pop-up has been destroyed, so IsAlive makes sure the new one is picked.
        var again = f.T.World.FindObjectsOfType<TambleChef.Game.Menus.GamePlayBuyItemPanelController>().Single(p => p.GameObject.ActiveSelf && p.IsAlive);
        // 10 rubies do not cover the price of 20, so neither rubies nor stock may change.
        again.OnClickBuy();
        Assert.True(again.shortOfRubies);
        Assert.Equal(10, f.Data.Ruby);
        Assert.Equal(3, f.Data.GetItemQuantity(100000));
    }
}
