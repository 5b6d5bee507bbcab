/*
 * Plays short levels to their win or lose panel and checks what the panel shows, what reaches the
 * save and the ad event log, and how the player gets out of the level. A test builds its level
 * with PanelSetup.Level, and Win or Lose then steps it until the panel is up. After Win, Finish
 * runs the opening sequence to its end, because the buttons and the gold text are not settled
 * before that. Script sets how the ad port will answer, so it has to run before the click that
 * asks for an interstitial. The fixture holds the level, the ports and the save that the
 * assertions read.
 */
using System.Numerics;
using TambleChef.Engine.Ports;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;
using TambleChef.Game.Menus;
using TambleChef.Game.Play;

namespace TambleChef.Tests.Game.Play;

public class ResultPanelTests
{
    /// <summary>
    /// Gives all three stages the same numbers, so a test may play any of them: an objective of 10
    /// gold and a limit of 3 seconds. Win passes the objective with its 12 gold, and Lose gets its
    /// panel by letting the seconds run out. The key is the stage that plays two cards when won.
    /// </summary>
    private static LevelData Stage(int key = 1) =>
        new LevelData
        {
            chapter = 2, id = 3, key = key,
            objectiveType = new[] { 1, 1, 1 }, objective = new[] { 10, 10, 10 },
            limitType = new[] { 1, 1, 1 }, limit = new[] { 3, 3, 3 },
            conditionType = new[] { 0, 0, 0 }, waves = new[] { "1", "1", "1" },
            foodSpawnPercents = new[] { "", "", "" }, customerSpeed = new[] { 5f, 5f, 5f },
            customerIntervals = new[] { 5, 5, 5 }, customerWaitTime = new[] { 30, 30, 30 },
        };

    private static WinPanelController Win(LevelFixture f, int gold = 12)
    {
        // One second lets the level get going and stays inside the 3 second limit; a longer wait
        // could lose the stage before the gold arrives.
        f.T.AdvanceGameSeconds(1);
        f.Controller.IncreaseGold(gold, false);
        f.StepUntil(() => f.Controller.winPanel!.shown);
        return f.Controller.winPanel!;
    }

    /// <summary>
    /// Waits for sequenceDone for at most 1200 frames, so a sequence that hangs fails the test
    /// instead of blocking it.
    /// </summary>
    private static void Finish(LevelFixture f, WinPanelController win) => f.StepUntil(() => win.sequenceDone, maxFrames: 60 * 20);

    [Fact]
    public void First_stage_win_offline_shows_one_card_no_piggy_and_the_continue_alone()
    {
        // The key is stage 2 and the save has no cleared stage of this level, so the stage being
        // won is not the key one and a single card plays.
        using var f = PanelSetup.Level(Stage(key: 2));
        f.Ports.Device.IsNetworkReachable = false;
        var win = Win(f);
        Assert.True(f.Controller.IsShowAds);
        Assert.Equal("12", win.goldText!.Value);
        // The text already holds the amount while its object is still off; the sequence turns it
        // on, as the check after Finish shows.
        Assert.False(win.goldText.GameObject.ActiveSelf);
        Assert.Equal("+12", win.x2CoinText!.Value);
        Assert.Equal(1, win.confettiBlast!.PlayCount);
        Assert.Same(win, UIController.Instance!.GetCurrentUi());
        Assert.Equal("start_1card", win.skeletonAnimation!.AnimationState.GetCurrent(0)!.Animation);

        Finish(f, win);
        Assert.False(win.piggyBankPanel!.ActiveSelf);
        Assert.True(win.endPanelFrame!.ActiveSelf);
        Assert.True(win.goldText.GameObject.ActiveSelf);
        Assert.False(win.videoRewardBtn!.GameObject.ActiveSelf);
        Assert.True(win.continueBtn!.GameObject.ActiveSelf);
        // With the video button hidden, continue moves to the place it takes when it stands alone.
        Assert.Equal(WinPanelController.LoneContinuePosition, win.continueBtn.GetComponent<UiRect>()!.AnchoredPosition);
        Assert.Equal("loop_1card", win.skeletonAnimation.AnimationState.GetCurrent(0)!.Animation);
        Assert.Equal(0, f.Data.PbRuby);
    }

    [Fact]
    public void Winning_the_key_stage_plays_two_cards_and_a_later_stage_offers_the_video()
    {
        // One cleared stage of chapter 2 level 3 makes this win the second stage, which matches
        // the key of 2 and gives two cards.
        using var f = PanelSetup.Level(Stage(key: 2), d => d.SetLevelState(2, 3, 1));
        f.Ports.Device.IsNetworkReachable = false;
        var win = Win(f);
        Assert.Equal("start_2card", win.skeletonAnimation!.AnimationState.GetCurrent(0)!.Animation);
        Finish(f, win);
        Assert.Equal("loop_2card", win.skeletonAnimation.AnimationState.GetCurrent(0)!.Animation);
        Assert.True(win.videoRewardBtn!.GameObject.ActiveSelf);
        // The offer is logged when the button is shown, even with the network unreachable.
        Assert.Contains("ads_reward_offer:win", PanelSetup.AdEvents(f));
    }

    /// <summary>
    /// The step is a twentieth of the bonus, cut to a whole number: 20 / 20 = 1 and 1250 / 20 =
    /// 62.5, which becomes 62. The bank ends at what was inside plus the bonus, so 10 + 20 = 30 and
    /// 0 + 1250 = 1250.
    /// </summary>
    [Theory]
    [InlineData(1, 10, 20, 1, 30)]
    [InlineData(8, 0, 1250, 62, 1250)]
    public void Piggy_step_counts_the_bonus_up_into_the_bank(int level, int inside, int bonus, int step, int after)
    {
        using var f = PanelSetup.Level(Stage(), d =>
        {
            // A cleared stage in level 6 of chapter 1 brings the piggy step into the sequence. It
            // belongs to another level than the one played, so the stage number here does not
            // change.
            d.SetLevelState(1, 6, 1);
            d.PbLevel = level;
            d.PbRuby = inside;
            d.isFirstOpenPB = false; // this run's period began at the first menu opening
        });
        var win = Win(f);
        var shown = new List<string>();
        f.StepUntil(() =>
        {
            var text = win.piggyGoldBonusTxt!.Value;
            // The predicate sees the text on many frames, so a value is kept when it differs from
            // the last one, and the empty text before the count is left out.
            if (text.Length > 0 && (shown.Count == 0 || shown[^1] != text))
            {
                shown.Add(text);
            }

            return win.sequenceDone;
        }, maxFrames: 60 * 60);

        Assert.Equal("+" + step, shown[0]);
        Assert.Equal("+" + bonus, shown[^1]);
        if (level == 1)
        {
            Assert.Equal(Enumerable.Range(1, 20).Select(i => "+" + i), shown);
        }
        else
        {
            // Twenty steps of 62 give 1240, still short of 1250, so the count takes one more step
            // to 1302 and then settles on the exact bonus.
            Assert.Equal("+" + (62 * 21), shown[^2]);
        }

        Assert.Equal(after, f.Data.PbRuby);
        Assert.False(win.piggyBankPanel!.ActiveSelf);
        // The bank is not full after this win, so no timer starts.
        Assert.Equal(0, f.Data.PbTimeDuration);
    }

    /// <summary>
    /// The bonus on top of 90 rubies is cut at 100, which is a full bank here. With no timer
    /// running, filling it sets 7200 and resets the FullPiggyKey preference to 0; a timer already
    /// at 500 keeps both its time and the preference.
    /// </summary>
    [Theory]
    [InlineData(0, 7200)]
    [InlineData(500, 500)]
    public void A_win_that_fills_the_bank_starts_its_timer_only_when_none_runs(int running, int expected)
    {
        using var f = PanelSetup.Level(Stage(), d =>
        {
            d.SetLevelState(1, 6, 1);
            d.PbRuby = 90;
            d.PbTimeDuration = running;
            d.isFirstOpenPB = false; // this run's period began at the first menu opening
        });
        // A value other than 0 has to be stored first, or the reset could not be told from a
        // preference that was not touched.
        f.Ports.Preferences.SetInt(WinPanelController.FullPiggyKey, 5);
        var win = Win(f);
        Finish(f, win);
        Assert.Equal(100, f.Data.PbRuby);
        Assert.Equal(expected, f.Data.PbTimeDuration);
        Assert.Equal(running == 0 ? 0 : 5, f.Ports.Preferences.GetInt(WinPanelController.FullPiggyKey));
    }

    [Fact]
    public void A_full_bank_skips_the_piggy_step()
    {
        using var f = PanelSetup.Level(Stage(), d =>
        {
            d.SetLevelState(1, 6, 1);
            d.PbRuby = 100;
            d.isFirstOpenPB = false; // this run's period began at the first menu opening
        });
        var win = Win(f);
        Finish(f, win);
        // The bonus text is written by the count-up, so an empty text after the whole sequence
        // shows that the step did not run.
        Assert.Equal("", win.piggyGoldBonusTxt!.Value);
    }

    [Fact]
    public void The_double_gold_video_doubles_the_gold_the_menu_grants_and_floats_the_old_amount()
    {
        using var f = PanelSetup.Level(Stage(), d => d.SetLevelState(1, 3, 1), ads: true);
        var win = Win(f);
        Finish(f, win);
        Assert.True(win.videoRewardBtn!.GameObject.ActiveSelf);
        // The level store holds the single amount until the reward comes, so leaving without the
        // video keeps 12.
        Assert.Equal(12, f.Levels.collectedGold);

        win.OnClickShowRewardedVideo();
        Assert.False(win.videoRewardBtn.Interactable);
        // The ad port plays its script over the next steps, so the reward is looked for after a
        // moment and not straight after the click.
        f.T.AdvanceGameSeconds(0.2);
        Assert.Equal(24, f.Levels.collectedGold);
        Assert.Equal("24", win.goldText!.Value);
        // The floating text carries the 12 that was added, not the new total of 24, and hangs
        // under the gold text.
        Assert.Contains(f.T.World.FindObjectsOfType<ComboTextController>(), t => t.comboText!.Value == "+12" && t.Transform.Parent == win.goldText.Transform);
        Assert.False(win.videoRewardBtn.GameObject.ActiveSelf);
        Assert.True(win.continueBtn!.GameObject.ActiveSelf);
        Assert.Equal(WinPanelController.LoneContinuePosition, win.continueBtn.GetComponent<UiRect>()!.AnchoredPosition);
        // Compares the whole list, so a missing, repeated or reordered event fails the test.
        Assert.Equal(new[] { "ads_reward_offer:win", "ads_reward_show:win", "ads_reward_click:win", "ads_reward_complete:win" }, PanelSetup.AdEvents(f));
        Assert.Equal(1, TambleChef.Game.Shop.AdsController.Instance!.adsDataCollection.adsCollection.Single(a => a.adsName == "x2Win").adsCount);

        // Used once: the button stays off.
        win.OnClickShowRewardedVideo();
        f.T.AdvanceGameSeconds(0.2);
        Assert.Equal(24, f.Levels.collectedGold);
    }

    [Fact]
    public void A_video_closed_without_its_reward_leaves_the_gold_and_the_button_off()
    {
        using var f = PanelSetup.Level(Stage(), d => d.SetLevelState(1, 3, 1), ads: true);
        // The ad starts and closes with no reward event between, as when a player leaves it early.
        f.Ports.Ads.RewardedShowScript = [AdEvent.RewardedStarted, AdEvent.RewardedClosed];
        var win = Win(f);
        Finish(f, win);
        win.OnClickShowRewardedVideo();
        f.T.AdvanceGameSeconds(0.5);
        Assert.Equal(12, f.Levels.collectedGold);
        // Without the reward the button stays visible but dead; after a paid video it is hidden
        // instead.
        Assert.False(win.videoRewardBtn!.Interactable);
        Assert.True(win.videoRewardBtn.GameObject.ActiveSelf);
    }

    public enum AdOutcome { Shown, NoneReady, ShowFails, NeverAnswers }

    /// <summary>
    /// Arranges the ad port for one outcome. Shown needs no change, as the port's own behaviour
    /// plays the ad through.
    /// </summary>
    private static void Script(LevelFixture f, AdOutcome outcome)
    {
        switch (outcome)
        {
            case AdOutcome.NoneReady:
                // Loading is turned off before the ready ad is used up, so no new one takes its
                // place. The extra ShowInterstitial call stays in the port's call list, and tests
                // that count shows have to allow for it.
                f.Ports.Ads.InterstitialLoads = false;
                f.Ports.Ads.ShowInterstitial();
                f.T.Step();
                f.Ports.Ads.InterstitialLoads = true;
                break;
            case AdOutcome.ShowFails:
                f.Ports.Ads.InterstitialShowScript = [AdEvent.InterstitialShowFailed];
                break;
            case AdOutcome.NeverAnswers:
                // With no event coming back, the panel can leave only by its own time limit.
                f.Ports.Ads.AutoPlay = false;
                break;
        }
    }

    [Theory]
    [InlineData(AdOutcome.Shown, 0.5)]
    [InlineData(AdOutcome.ShowFails, 0.5)]
    [InlineData(AdOutcome.NeverAnswers, 10.5)]
    public void Continue_goes_to_the_main_menu_through_the_interstitial_whatever_the_ad_does(AdOutcome outcome, double within)
    {
        using var f = PanelSetup.Level(Stage(), ads: true);
        var win = Win(f);
        Finish(f, win);
        Script(f, outcome);
        win.OnClickContinue();
        // The second tap comes while the first is still being handled and must not ask for another
        // ad.
        win.OnClickContinue();
        Assert.Single(f.Ports.Ads.Calls, c => c.StartsWith("ShowInterstitial", StringComparison.Ordinal));
        // The click is logged before the show, and both are logged when the ad is requested, so
        // they are there even if it fails or stays silent.
        Assert.Equal("ad_inter_click:win", PanelSetup.AdEvents(f)[^2]);
        Assert.Equal("ads_inter_show:win", PanelSetup.AdEvents(f)[^1]);
        if (outcome == AdOutcome.NeverAnswers)
        {
            // After 9.5 real seconds without an answer the panel must still be waiting for the ad;
            // leaving sooner would cut off a slow one.
            f.T.AdvanceRealSeconds(9.5);
            Assert.NotEqual("MainMenu", PanelSetup.ActiveScene(f));
        }

        f.T.AdvanceRealSeconds(within);
        f.StepUntil(() => PanelSetup.ActiveScene(f) == "MainMenu", maxFrames: 60);
    }

    [Fact]
    public void Without_an_interstitial_ready_continue_leaves_at_once()
    {
        using var f = PanelSetup.Level(Stage(), ads: true);
        var win = Win(f);
        Finish(f, win);
        Script(f, AdOutcome.NoneReady);
        // Leaves through OnHide instead of the button. With no ad ready there is no click event
        // and no wait.
        win.OnHide();
        Assert.DoesNotContain("ad_inter_click:win", PanelSetup.AdEvents(f));
        f.StepUntil(() => PanelSetup.ActiveScene(f) == "MainMenu", maxFrames: 60);
    }

    /// <summary>
    /// Lets the stage run out and declines any continue offer on the way, since the lose panel does
    /// not show while an offer is open. The closed: false pattern keeps an offer that is already
    /// closed from being closed again.
    /// </summary>
    private static LosePanelController Lose(LevelFixture f, int condition = 0)
    {
        f.StepUntil(() =>
        {
            if (f.Controller.itemPanel!.current is BuyOrWatchAdsItemPanel { closed: false } offer)
            {
                offer.OnClickClose();
            }

            return f.Controller.losePanel!.shown;
        });
        return f.Controller.losePanel!;
    }

    [Fact]
    public void Lose_panel_shows_the_objective_progress_and_whether_the_condition_was_kept()
    {
        // Objective type 2 with a target of 5, a limit of 3 seconds and condition type 2, which a
        // thrown dish breaks.
        using var f = PanelSetup.Level(LevelFixture.Level(2, 5, 1, 3, 2, new[] { "1", "1", "1" }));
        f.T.AdvanceGameSeconds(1);
        // One throw is enough to break the condition, which the lose panel marks with the broken
        // tick.
        f.Controller.OnPlayerThrowFood(1001);
        var lose = Lose(f);
        Assert.Equal("objective_hearts", lose.objectiveIcon!.Sprite!.Name);
        Assert.Equal("<color=#FF0000>0</color>/5", lose.objectiveProgressText!.Value);
        Assert.True(lose.conditionIcon!.GameObject.ActiveSelf);
        Assert.Equal("condition_no_throw", lose.conditionIcon.Sprite!.Name);
        Assert.Equal("tick_broken", lose.conditionTick!.Sprite!.Name);
        Assert.True(f.Controller.IsShowAds);
        // The frame is off at the moment the panel counts as shown and comes on within a tenth of
        // a second.
        Assert.False(lose.endPanelFrame!.ActiveSelf);
        f.T.AdvanceGameSeconds(0.1);
        Assert.True(lose.endPanelFrame.ActiveSelf);
        f.T.AdvanceGameSeconds(2);
        Assert.Equal("loop", lose.skeletonAnimation!.AnimationState.GetCurrent(0)!.Animation);
    }

    [Fact]
    public void Lose_panel_hides_the_condition_on_stages_without_one()
    {
        using var f = PanelSetup.Level(Stage());
        var lose = Lose(f);
        Assert.False(lose.conditionIcon!.GameObject.ActiveSelf);
        Assert.False(lose.conditionTick!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// One energy pays for the replay and leaves 0 after two taps. With unlimited energy the 3 stay
    /// as they are.
    /// </summary>
    [Theory]
    [InlineData(1, false, 0)]
    [InlineData(3, true, 3)]
    public void Replay_costs_one_energy_unless_unlimited_and_a_second_tap_costs_nothing(int energy, bool unlimited, int left)
    {
        using var f = PanelSetup.Level(Stage(), d =>
        {
            d.gameData!.energy = energy;
            if (unlimited)
            {
                d.AddUnlimitedEnergy(30);
            }
        });
        var lose = Lose(f);
        lose.OnClickReplay();
        lose.OnClickReplay();
        Assert.Equal(left, f.Data.Energy);
        f.StepUntil(() => PanelSetup.ActiveScene(f) == PanelSetup.LevelScene, maxFrames: 120);
    }

    [Fact]
    public void Replay_with_no_energy_opens_the_energy_panel_and_the_lose_panel_stays()
    {
        using var f = PanelSetup.Level(Stage(), d => d.gameData!.energy = 0);
        var lose = Lose(f);
        lose.OnClickReplay();
        lose.OnClickReplay();
        // Two taps must still give a single energy panel, on top of the lose panel.
        var energy = Assert.Single(f.T.World.FindObjectsOfType<EnergyPanelController>(), p => p.GameObject.ActiveSelf);
        Assert.Same(energy, UIController.Instance!.GetCurrentUi());
        f.T.Step(30);
        Assert.Equal("TestLevel", PanelSetup.ActiveScene(f));
        // The replay flag has to be down again, or the lose panel would go on treating a replay as
        // under way.
        Assert.False(lose.isOnClickReplay);
    }

    [Theory]
    [InlineData(AdOutcome.Shown)]
    [InlineData(AdOutcome.NoneReady)]
    [InlineData(AdOutcome.ShowFails)]
    [InlineData(AdOutcome.NeverAnswers)]
    public void Main_menu_from_the_lose_panel_always_arrives_and_shows_at_most_one_interstitial(AdOutcome outcome)
    {
        using var f = PanelSetup.Level(Stage(), ads: true);
        var lose = Lose(f);
        Script(f, outcome);
        // Counted after Script, because its NoneReady case makes a ShowInterstitial call of its
        // own.
        var before = f.Ports.Ads.Calls.Count(c => c.StartsWith("ShowInterstitial", StringComparison.Ordinal));
        lose.OnClickUpgrade();
        // The back key right after the button is a second request to leave, and it must not bring
        // a second ad.
        f.T.PressBack();
        f.T.Step();
        var shows = f.Ports.Ads.Calls.Count(c => c.StartsWith("ShowInterstitial", StringComparison.Ordinal)) - before;
        Assert.Equal(outcome == AdOutcome.NoneReady ? 0 : 1, shows);
        f.T.AdvanceRealSeconds(outcome == AdOutcome.NeverAnswers ? 10.1 : 0.2);
        f.StepUntil(() => PanelSetup.ActiveScene(f) == "MainMenu", maxFrames: 60);
    }
}
