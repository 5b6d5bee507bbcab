/*
 * Runs levels through LevelFixture, without the menus, and checks how play stops, continues, is
 * won or lost, and is reported. A test builds a level, steps frames until the controller reaches a
 * state, answers the offer if one opens, then reads panels, messages, stored data, analytics and
 * records. A level is given as objective type and amount, limit type (1 for seconds, 2 for
 * customers) and amount, condition type, and the customers' orders. The controller's result stays
 * null until the level is decided, which is what the waiting loops rely on. Some checks read
 * static state such as Time.Scale, so the fixture is disposed with its test.
 */
using TambleChef.Engine.Ports;
using TambleChef.Engine.Timing;
using TambleChef.Game.Core;
using TambleChef.Game.Play;
using TambleChef.Tests.Harness;
using static TambleChef.Tests.Harness.LevelSteps;

namespace TambleChef.Tests.Game.Play;

public class LevelLoopTests
{
    [Fact]
    public void Time_limited_stage_stops_at_its_limit_offers_seconds_and_a_refusal_loses()
    {
        using var f = new LevelFixture(LevelFixture.Level(1, 10, 1, 20, 0, new[] { "1_1_1", "1", "1" }));
        var c = f.Controller;
        // A negative value marks that the limit has not been reached yet. The first play time at
        // or past 20 is kept, so the equality checks below prove that the clock froze on that very
        // frame.
        float stoppedAt = -1;
        f.StepUntil(() =>
        {
            if (stoppedAt < 0 && c.playTime >= 20f)
            {
                stoppedAt = c.playTime;
            }

            return c.itemPanel!.offers.Count == 1;
        });

        // Play advances in frames of 1/60 second, so the stop can overshoot the limit by up to one
        // frame, about 20.0167. The extra 1e-4 absorbs float rounding.
        Assert.InRange(stoppedAt, 20f, 20f + 1f / 60f + 1e-4f);
        Assert.Equal(stoppedAt, c.playTime);
        Assert.False(c.isPlaying);
        Assert.Equal(0f, Time.Scale);
        Assert.Equal(100200, c.itemPanel!.offers[0]);
        Assert.Equal("0", c.limitText!.Value);

        // Nothing moves while the offer is open.
        f.T.Step(120);
        Assert.Equal(stoppedAt, c.playTime);
        Assert.Null(c.result);

        f.RefuseOffer();
        f.PlayToResult();
        Assert.False(c.result);
        Assert.True(c.losePanel!.shown);
        Assert.Equal("<color=#FF0000>0</color>/10", c.losePanel.progressText);
        Assert.False(c.losePanel.conditionBroken);
        // The key joins chapter 2, level 3 and stage 1, which is the stored state 0 plus one. One
        // loss brings its count from nothing to 1.
        Assert.Equal(1, f.Ports.Preferences.GetInt("2.31"));
        Assert.Single(f.Messages.Of(CookingMessageType.OnGameEnd));
        Assert.Empty(f.Messages.Of(CookingMessageType.OnWinGame));
        Assert.Empty(f.Customers.activeCustomers);
        Assert.Equal((0, 1), (f.Classify.winCount, f.Classify.loseCount));
        Assert.Contains(("lose", false), LevelServices.Current.music);

        // Real seconds are advanced here because game time stands still at scale 0. The record key
        // is chapter, level and stages already held: 2, 3 and 0.
        f.T.AdvanceRealSeconds(1.1);
        Assert.Equal(new[] { ("2_3_0", "start"), ("2_3_0", "lose") }, f.LevelRecords);
        var end = Assert.Single(f.Ports.Analytics.Events, e => e.Name == "level_end");
        Assert.Contains(end.Parameters, p => p.Name == "game_result" && p.Text == "lose");
        Assert.Contains(end.Parameters, p => p.Name == "boost_endgame" && p.Number == 0);
    }

    /// <summary>
    /// The bought seconds are added to the limit and the play time is kept: 10 + 30 = 40, so the
    /// second offer comes within one frame of 40.
    /// </summary>
    [Fact]
    public void Seconds_continue_raises_the_limit_and_play_resumes_where_it_stopped()
    {
        using var f = new LevelFixture(LevelFixture.Level(1, 10, 1, 10, 0, new[] { "1", "1", "1" }),
            setUp: d => PanelSetup.Stock(d, 100200, 1));
        var c = f.Controller;
        f.StepUntil(() => c.itemPanel!.offers.Count == 1);
        var stopped = c.playTime;
        f.T.Tap(Offers.Use);
        f.StepUntil(() => c.itemPanel!.offers.Count == 2);
        Assert.InRange(c.playTime, 40f, 40f + 1f / 60f + 1e-4f);
        Assert.True(stopped < 10.1f);
        Assert.Equal(1, c.itemUsed);
        Assert.Equal(30, c.bonusTime);
    }

    /// <summary>
    /// The level allows two customers. The stocked item adds three and the video adds one, so at
    /// least five or three must have come by the second offer.
    /// </summary>
    [Theory]
    [InlineData(3, false)]
    [InlineData(1, true)]
    public void A_customers_continue_raises_the_limit_and_sends_that_many_more(int added, bool video)
    {
        // One in stock is used whole; with none, the video gives the reduced effect.
        using var f = PanelSetup.Level(LevelFixture.Level(1, 100, 2, 2, 0, new[] { "1_1_1_1_1_1", "1", "1" }, wait: 4, interval: 1),
            d => PanelSetup.Stock(d, 100100, video ? 0 : 1), ads: video);
        var c = f.Controller;
        f.StepUntil(() => c.itemPanel!.offers.Count == 1);
        Assert.Equal(100100, c.itemPanel!.offers[0]);
        // Customers keep leaving during the second that a reached customer limit waits.
        Assert.True(c.totalServerCustomer >= 2);
        // Taken before the continue, so that only orders placed after it are counted in the last
        // check.
        var ordersBefore = f.Messages.Of(CookingMessageType.OnFoodOrder).Count;

        f.T.Tap(video ? Offers.Video : Offers.Use);
        // The video plays over a few frames before its reward.
        f.StepUntil(() => c.itemUsed == 1, 60);

        // The continue must set the customer flow going again. The next wait ends when that flow
        // stops or the second offer opens, and the one after it makes sure of the offer.
        Assert.True(f.Customers.isWorking);
        f.StepUntil(() => !f.Customers.isWorking || c.itemPanel.offers.Count == 2);
        f.StepUntil(() => c.itemPanel.offers.Count == 2);
        Assert.Equal(added, c.bonusCustomer);
        Assert.Equal(1, c.itemUsed);
        Assert.True(c.totalServerCustomer >= 2 + added);
        // The upper bound is what matters: the extension may bring no more new orders than the
        // customers it added.
        Assert.InRange(f.Messages.Of(CookingMessageType.OnFoodOrder).Count - ordersBefore, 0, added);
    }

    [Fact]
    public void Customer_limited_stage_ends_when_its_customers_have_come_and_a_win_pays_and_reports()
    {
        using var f = new LevelFixture(LevelFixture.Level(3, 2, 2, 2, 0, new[] { "1_1_1_1", "1", "1" }),
            setUp: d => d.gameData!.energy = 3);
        var c = f.Controller;
        f.Levels.passedLevelShown = true; // an earlier win already shown by the menu
        var served = 0;
        // The step condition also plays the level: before each check of the result it serves
        // whoever can be served.
        f.StepUntil(() =>
        {
            // Iterates over a copy, because serving a customer may change the active list during
            // the loop.
            foreach (var customer in f.Customers.activeCustomers.ToArray())
            {
                if (customer.isWaiting && customer.foodOrders.Count > 0 && f.Serve(customer.foodOrders[0]) is not null)
                {
                    served++;
                }
            }

            return c.result is not null;
        });

        Assert.True(c.result);
        f.StepUntil(() => c.winPanel!.shown);
        Assert.Equal(2, served);
        Assert.Equal(2, c.totalServerCustomer);
        Assert.True(c.winPanel!.shown);
        // Objective type 3 pays 5 gold for each of its 2 units, so 10.
        Assert.Equal(5 * 2, c.winPanel.gold);
        Assert.Equal(50, c.winPanel.experience);
        var win = Assert.Single(f.Messages.Of(CookingMessageType.OnWinGame))!;
        Assert.Equal(new object[] { 0, 0, 0, 0 }, win);
        Assert.Single(f.Messages.Of(CookingMessageType.OnGameEnd));
        Assert.Same(f.Levels.currentLevel, f.Levels.lastestPassedLevel);
        Assert.Equal(10, f.Levels.collectedGold);
        // It was set to true before play, so false shows that the win itself left a new result for
        // the menu to present.
        Assert.False(f.Levels.passedLevelShown);
        // Winning gives one energy back: 3 becomes 4.
        Assert.Equal(4, f.Data.gameData!.energy);
        // The stage is booked when it is won, not when the menu shows it.
        Assert.Equal(1, f.Data.GetLevelState(2, 3));
        Assert.Equal((1, 0), (f.Classify.winCount, f.Classify.loseCount));
        Assert.Empty(f.Controller.itemPanel!.offers);
        var firstWin = Assert.Single(f.Ports.Analytics.Named("first_win_stage"));
        // The number is the tries needed: no stored losses plus the winning try makes 1.
        Assert.Contains(firstWin.Parameters, p => p.Name == "stage1" && p.Number == 1);
        Assert.Contains(f.Ports.Analytics.UserProperties, p => p.Key == "Level" && p.Value == "3.1");
        Assert.Contains(("2_3_0", "win"), f.LevelRecords);
    }

    [Fact]
    public void An_unserved_customer_breaks_a_no_unserved_stage_and_the_offer_is_the_second_chance()
    {
        // The limit of 300 seconds is far beyond the 6 second wait, so the offer can only come
        // from the broken condition, type 3.
        using var f = new LevelFixture(LevelFixture.Level(1, 10, 1, 300, 3, new[] { "1_1", "1", "1" }, wait: 6));
        var c = f.Controller;
        f.StepUntil(() => c.itemPanel!.offers.Count == 1);

        Assert.Equal(100300, c.itemPanel!.offers[0]);
        Assert.Equal(1, c.totalUnservedCustomer);
        Assert.True(c.playTime < 300f);
        var violation = Assert.Single(f.Messages.Of(CookingMessageType.OnConditionViolate))!;
        Assert.Equal(3, violation[0]);
        Assert.Equal(1, TambleChef.Engine.Audio.Haptics.Count);

        // The offer is still open here and no continue is used, so the level runs on to its loss.
        f.PlayToResult();
        Assert.False(c.result);
        Assert.True(c.losePanel!.conditionBroken);
        Assert.Equal(3, c.losePanel.conditionType);
    }

    [Fact]
    public void Second_chance_refills_the_seated_and_leaves_those_already_leaving_alone()
    {
        using var f = new LevelFixture(LevelFixture.Level(1, 10, 1, 300, 3, new[] { "1_1", "1", "1" }, wait: 6),
            setUp: d => PanelSetup.Stock(d, 100300, 1));
        var c = f.Controller;
        f.StepUntil(() => c.itemPanel!.offers.Count == 1);
        // Collected before the item is used, since the later checks must cover the customers who
        // were already on their way out at that moment. An empty list would let Assert.All pass
        // without checking anything, hence the NotEmpty.
        var leaving = f.Customers.activeCustomers.Where(x => x.isLeaving).ToList();
        Assert.NotEmpty(leaving);

        f.T.Tap(Offers.Use);
        Assert.All(leaving, x => Assert.False(x.isWaiting));
        // Six seconds is the full wait given to the level, so those still seated start their
        // patience again from the top.
        Assert.All(f.Customers.activeCustomers.Where(x => !x.isLeaving), x => Assert.Equal(6f, x.remainTime));
        Assert.Equal(0, c.totalUnservedCustomer);
        Assert.Equal(1, c.itemUsed);
        Assert.False(c.waiting);
    }

    [Fact]
    public void Three_continues_end_the_level_at_the_next_stop_without_an_offer()
    {
        using var f = new LevelFixture(LevelFixture.Level(1, 10, 1, 5, 0, new[] { "1", "1", "1" }));
        var c = f.Controller;
        // The callback answers each offer with the add-seconds item. Three uses take the limit of
        // 5 to 5 + 3 * 10 = 35, and the fourth stop ends the level without asking.
        f.PlayToResult(_ => c.OnClickAddSeconds(10));
        Assert.Equal(3, c.itemPanel!.offers.Count);
        Assert.Equal(3, c.itemUsed);
        Assert.False(c.result);
        Assert.InRange(c.playTime, 35f, 35.1f);
        Assert.Equal(1, f.Classify.loseCount);
    }

    [Fact]
    public void Records_need_the_network_and_analytics_do_not()
    {
        using var f = new LevelFixture(LevelFixture.Level(1, 10, 1, 3, 0, new[] { "1", "1", "1" }));
        f.Ports.Device.IsNetworkReachable = false;
        f.PlayToResult();
        // Waits as long as the first test does for its records, so the empty list means that none
        // were sent and not that they were late.
        f.T.AdvanceRealSeconds(1.1);
        Assert.Empty(f.LevelRecords);
        Assert.Equal(2, f.Ports.Analytics.Events.Count(e => e.Name.StartsWith("level_", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The first pause falls while the banner is up and is ignored. Once the banner is gone the
    /// resume opens the panel, which sets the time scale to 0, and a further pause at that scale
    /// must not open it again.
    /// </summary>
    [Fact]
    public void App_pause_opens_the_pause_panel_only_once_the_banner_is_gone_and_time_runs()
    {
        using var f = new LevelFixture(LevelFixture.Level(1, 10, 1, 60, 0, new[] { "1", "1", "1" }));
        var c = f.Controller;
        f.T.AdvanceGameSeconds(1);
        Assert.True(c.IsShowAds);
        f.T.Pause();
        f.T.Step();
        Assert.Equal(0, c.pausePanel!.timesOpened);

        f.T.AdvanceGameSeconds(2.5);
        Assert.False(c.IsShowAds);
        Assert.Single(f.Messages.Of(CookingMessageType.OnGameStart));
        // In order: objective type 1, limit type 1, condition 0, chapter 2 and level 3.
        Assert.Equal(new object[] { 1, 1, 0, 2, 3 }, f.Messages.Of(CookingMessageType.OnGameStart)[0]);
        f.T.Resume();
        f.T.Step();
        Assert.Equal(1, c.pausePanel.timesOpened);
        Assert.Equal(0f, Time.Scale);

        f.T.Pause();
        f.T.Step();
        Assert.Equal(1, c.pausePanel.timesOpened);
    }

    [Fact]
    public void Back_key_is_blocked_while_the_banner_shows_then_opens_the_pause_panel()
    {
        using var f = new LevelFixture(LevelFixture.Level(1, 10, 1, 60, 0, new[] { "1", "1", "1" }));
        var c = f.Controller;
        f.T.Step(10);
        f.T.PressBack();
        f.T.Step();
        Assert.Equal(0, c.pausePanel!.timesOpened);
        // The text is matched exactly, spelling included, so it has to change together with the
        // code that logs it.
        Assert.Contains(f.T.World.Log.Lines, l => l.Text == "Stack Lenght :0");

        f.T.AdvanceGameSeconds(3.3);
        f.T.PressBack();
        f.T.Step();
        Assert.Equal(1, c.pausePanel.timesOpened);
    }

    [Fact]
    public void A_win_reports_the_stored_stages_and_the_burned_thrown_and_unserved_counts()
    {
        // With no condition on the level, the unserved, burned and thrown counts rise without
        // ending it.
        using var f = new LevelFixture(LevelFixture.Level(2, 3, 1, 60, 0, new[] { "1_1", "1", "1" }, wait: 3),
            setUp: d => d.SetLevelState(2, 3, 1));
        var c = f.Controller;
        f.StepUntil(() => c.totalUnservedCustomer == 1);
        c.OnFoodBurned(1100);
        c.OnFoodBurned(1100);
        c.OnPlayerThrowFood(1105);
        c.comboGold = 15;
        // Two earlier losses are stored for stage 2, so the win below reports 2 + 1 = 3 tries.
        f.Ports.Preferences.SetInt("2.32", 2);
        c.OnClickCompleteLevel();
        f.PlayToResult();

        Assert.True(c.result);
        Assert.Equal(1, c.levelState);
        // In order: the stored stage state 1, two foods burned, one thrown and one customer
        // unserved.
        Assert.Equal(new object[] { 1, 2, 1, 1 }, f.Messages.Of(CookingMessageType.OnWinGame).Single());
        // Combo gold comes on top of the objective's pay, 10 for each of the 3 hearts: 15 + 30 =
        // 45.
        Assert.Equal(15 + 10 * 3, c.winPanel!.gold);
        var firstWin = Assert.Single(f.Ports.Analytics.Named("first_win_stage"));
        Assert.Contains(firstWin.Parameters, p => p.Name == "stage2" && p.Number == 3);
        Assert.Contains(f.Ports.Analytics.UserProperties, p => p.Key == "Level" && p.Value == "3.2");
        f.T.AdvanceRealSeconds(1.1);
        Assert.Equal(("2_3_1", "win"), f.LevelRecords[^1]);
    }

    [Fact]
    public void A_win_on_a_fully_cleared_level_sends_no_first_win()
    {
        // State 3 means that all three stages are already held, so the win is a repeat and sends
        // no first_win_stage event.
        using var f = new LevelFixture(LevelFixture.Level(1, 3, 1, 60, 0, new[] { "1", "1", "1" }),
            setUp: d => d.SetLevelState(2, 3, 3));
        f.T.AdvanceGameSeconds(1);
        f.Controller.OnClickCompleteLevel();
        f.PlayToResult();
        Assert.True(f.Controller.result);
        Assert.Empty(f.Ports.Analytics.Named("first_win_stage"));
    }

    [Fact]
    public void Cheat_fills_objective_and_limit_and_the_stage_is_won()
    {
        // Four hearts, six customers and condition 3: the cheat fills both counts, and the pay is
        // 10 * 4 = 40.
        using var f = new LevelFixture(LevelFixture.Level(2, 4, 2, 6, 3, new[] { "1_1_1_1_1_1", "1", "1" }));
        var c = f.Controller;
        f.T.AdvanceGameSeconds(1);
        c.OnClickCompleteLevel();
        f.PlayToResult();
        Assert.True(c.result);
        Assert.Equal(4, c.totalHeart);
        Assert.Equal(6, c.totalCustomerVisited);
        Assert.Equal(40, c.winPanel!.gold);
    }

    [Fact]
    public void Heads_up_shows_gain_and_limit_as_they_change()
    {
        using var f = new LevelFixture(LevelFixture.Level(1, 100, 1, 90, 0, new[] { "1", "1", "1" }));
        var c = f.Controller;
        f.T.Step();
        Assert.Equal("0/100", c.objectiveProgressText!.Value);
        Assert.Equal("objective_coins", c.objectiveIcon!.Sprite!.Name);
        Assert.Equal("limit_seconds", c.limitIcon!.Sprite!.Name);
        Assert.False(c.conditionIcon!.GameObject.ActiveSelf);

        // 130 of 100 shows the overshoot in the text while the bar stays capped at 1. Reaching the
        // objective does not end the stage, since the play time still runs on below.
        c.IncreaseGold(130, false);
        f.T.Step(15);
        Assert.Equal("130/100", c.objectiveProgressText.Value);
        Assert.Equal(1f, c.objectiveProgress!.FillAmount);
        Assert.True(c.progress_full_fx!.ActiveSelf);

        f.StepUntil(() => c.playTime >= 12.7f);
        // The seconds left are rounded up: 90 - 12.7 = 77.3 shows as 78.
        Assert.Equal("78", c.limitText!.Value);
    }
}
