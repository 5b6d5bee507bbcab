/*
 * Plays levels headlessly up to the point where they stop and checks the continue offer shown
 * there: a free gift, an item from stock, a ruby purchase or a rewarded video. PanelSetup.Level
 * builds the level and edits the save through its callback, and the stock, gift flag and ads
 * switch set there decide which panel appears. Open then steps the game until the wanted offer is
 * up, the test presses a button on the panel, and stepping resumes until play goes on or a result
 * is set. Stock, bonus counters and the list of offers are read from the shared controller and
 * save data.
 */
using System.Numerics;
using TambleChef.Engine.Ports;
using TambleChef.Game.Appliances;
using TambleChef.Engine.Timing;
using TambleChef.Game.Core;
using TambleChef.Game.Menus;
using TambleChef.Game.Play;

namespace TambleChef.Tests.Game.Play;

public class ContinueOfferTests
{
    /// <summary>
    /// A stage limited to 60 seconds. Nobody is served in these tests, so the target of 1000 stays
    /// out of reach and the clock is what stops play.
    /// </summary>
    private static LevelData Seconds60 => LevelFixture.Level(1, 1000, 1, 60, 0, new[] { "1", "1", "1" });

    /// <summary>
    /// A stage limited to two customers, with 4 s of patience so that the stop comes quickly. The
    /// first wave lists six customers, enough for the limit plus the three that a full continue
    /// adds (2 + 3 = 5).
    /// </summary>
    private static LevelData CustomerStage =>
        LevelFixture.Level(1, 100, 2, 2, 0, new[] { "1_1_1_1_1_1", "1", "1" }, wait: 4, interval: 1);

    /// <summary>
    /// Steps until the given number of offers has been made and a live panel of type T is showing.
    /// The offers list keeps its earlier entries, so the count tells a second panel of the same
    /// type from the first one.
    /// </summary>
    private static T Open<T>(LevelFixture f, int offers) where T : UIView
    {
        f.StepUntil(() => f.Controller.itemPanel!.offers.Count == offers && f.Controller.itemPanel.current is T { IsAlive: true });
        return (T)f.Controller.itemPanel!.current!;
    }

    [Fact]
    public void First_offer_ever_gives_three_free_then_the_use_panel_uses_one_and_adds_30_s()
    {
        // An empty stock together with an unclaimed gift is what selects the free panel; the same
        // empty stock with the gift left at its default leads to the buy panel in the tests below.
        using var f = PanelSetup.Level(Seconds60, d => PanelSetup.Stock(d, 100200, 0, giftClaimed: false));
        var c = f.Controller;
        var gift = Open<FreeItemPanel>(f, 1);
        // The game clock stands still while an offer is open, so playTime cannot move on while the
        // player decides.
        Assert.Equal(0f, Time.Scale);
        // The 20 in the text key is not the amount granted: the bonus asserted further down is 30
        // seconds.
        Assert.Equal(f.Ports.Localization.Get("gp_item_add20sec"), gift.description!.Value);

        // The back key claims too; a second claim does nothing.
        f.T.PressBack();
        f.T.Step();
        gift.OnClickClaimFreeItem();
        Assert.Equal(3, f.Data.GetItemQuantity(100200));
        Assert.True(f.Data.HasClaimFree(100200));

        // Claiming only fills the stock. The use panel that follows is logged as an offer of its
        // own, hence the count of 2 within a single stop.
        var use = Open<UseItemPanel>(f, 2);
        Assert.False(gift.IsAlive);
        Assert.Equal("3", use.itemQuantity!.Value);
        Assert.Equal(f.Ports.Localization.Get("reason_item_add20sec"), use.tittle!.Value);
        use.OnClickUseItem();
        // A repeated press must not spend again: the stock goes from 3 to 2, not 1, and the bonus
        // stays at 30, not 60.
        use.OnClickUseItem();
        Assert.Equal(2, f.Data.GetItemQuantity(100200));
        Assert.Equal(30, c.bonusTime);
        Assert.Equal(1, c.itemUsed);
        Assert.Single(f.Ports.Analytics.Named("item_used"));

        // Play resumes at 60 s and next stops at 90 s.
        f.StepUntil(() => c.isPlaying);
        Assert.InRange(c.playTime, 60f, 60.1f);
        // The gift and the use panel were offers 1 and 2, so the stop at 60 + 30 = 90 s brings
        // offer 3.
        f.StepUntil(() => c.itemPanel!.offers.Count == 3);
        Assert.InRange(c.playTime, 90f, 90.1f);
    }

    [Fact]
    public void Refusing_the_use_panel_with_the_back_key_loses_and_then_the_back_key_is_the_pause_again()
    {
        using var f = PanelSetup.Level(Seconds60, d => PanelSetup.Stock(d, 100200, 4));
        var c = f.Controller;
        var use = Open<UseItemPanel>(f, 1);
        f.T.PressBack();
        f.T.Step();
        Assert.True(use.closed);
        // result is null while the level is undecided, so the test waits for it to be set as well
        // as for the panel before reading it as a loss.
        f.StepUntil(() => c.result is not null && c.losePanel!.shown);
        Assert.False(c.result);
        // Refusing costs nothing; all four items are still in stock.
        Assert.Equal(4, f.Data.GetItemQuantity(100200));
    }

    [Fact]
    public void After_a_used_continue_the_back_key_during_play_opens_the_pause_panel()
    {
        using var f = PanelSetup.Level(Seconds60, d => PanelSetup.Stock(d, 100200, 4));
        var c = f.Controller;
        var use = Open<UseItemPanel>(f, 1);
        use.OnClickUseItem();
        f.StepUntil(() => c.isPlaying);
        // While the used pop-up plays its way out it still holds the screen; once gone, the level is on top.
        f.T.AdvanceRealSeconds(0.3);
        f.T.Step();
        Assert.False(use.IsAlive);
        f.T.PressBack();
        f.T.Step();
        Assert.Equal(1, c.pausePanel!.timesOpened);
    }

    [Fact]
    public void Three_continues_from_stock_then_the_fourth_stop_ends_the_level_without_an_offer()
    {
        using var f = PanelSetup.Level(Seconds60, d => PanelSetup.Stock(d, 100200, 5));
        var c = f.Controller;
        // Each pass waits for offer i before pressing use, since the next panel opens only after
        // another 30 s have been played.
        for (var i = 1; i <= 3; i++)
        {
            Open<UseItemPanel>(f, i).OnClickUseItem();
        }

        f.StepUntil(() => c.result is not null && c.losePanel!.shown);
        // Two items are left, yet no fourth offer is logged, so the number of continues is what
        // ends the level here and not the stock. The figures agree: 5 - 3 = 2 items, 3 * 30 = 90
        // bonus seconds and a stop at 60 + 90 = 150 s.
        Assert.Equal(3, c.itemPanel!.offers.Count);
        Assert.Equal(2, f.Data.GetItemQuantity(100200));
        Assert.Equal(90, c.bonusTime);
        Assert.InRange(c.playTime, 150f, 150.1f);
    }

    [Fact]
    public void With_no_stock_rubies_buy_the_full_effect_and_too_few_keep_the_offer_open()
    {
        // 100 rubies pay for one continue at 60 and leave 40, which is too few for the second.
        using var f = PanelSetup.Level(CustomerStage,
            d => { PanelSetup.Stock(d, 100100, 0); d.Ruby = 100; });
        var c = f.Controller;
        var buy = Open<BuyOrWatchAdsItemPanel>(f, 1);
        Assert.Equal(60, buy.itemCost);
        Assert.True(c.IsShowAds);
        buy.OnClickBuyAndUseItem();
        Assert.Equal(40, f.Data.Ruby);
        Assert.Equal(3, c.bonusCustomer);
        // Buying with rubies sets hasWatchAds too, although no video was played.
        Assert.True(c.itemPanel!.hasWatchAds);
        Assert.Contains(f.Ports.Analytics.Events, e => e.Name == "spend_ruby");
        // The bought item is used on the spot and does not pass through the stock.
        Assert.Equal(0, f.Data.GetItemQuantity(100100));

        var second = Open<BuyOrWatchAdsItemPanel>(f, 2);
        second.OnClickBuyAndUseItem();
        // A failed purchase raises a flag and leaves the panel open with rubies and clock
        // untouched, so the player can still choose to close it and lose.
        Assert.True(second.shortOfRubies);
        Assert.False(second.closed);
        Assert.Equal(40, f.Data.Ruby);
        Assert.Equal(0f, Time.Scale);
        second.OnClickClose();
        f.StepUntil(() => c.result is not null && c.losePanel!.shown);
    }

    [Fact]
    public void A_watched_video_gives_the_reduced_effect_once_per_level_and_a_closed_one_gives_nothing()
    {
        using var f = PanelSetup.Level(Seconds60, d => PanelSetup.Stock(d, 100200, 0), ads: true);
        var c = f.Controller;
        var buy = Open<BuyOrWatchAdsItemPanel>(f, 1);
        Assert.True(buy.videoButton!.Interactable);

        // A video closed before its reward grants nothing and leaves the offer open.
        f.Ports.Ads.RewardedShowScript = [AdEvent.RewardedStarted, AdEvent.RewardedClosed];
        buy.OnClickWatchAds();
        f.T.Step(2);
        Assert.False(buy.closed);
        Assert.Equal(0, c.bonusTime);

        f.Ports.Ads.RewardedShowScript = [AdEvent.RewardedStarted, AdEvent.RewardedRewarded, AdEvent.RewardedEnded, AdEvent.RewardedClosed];
        buy.OnClickWatchAds();
        f.T.Step(2);
        Assert.True(buy.closed);
        // A video gives 10 seconds where the item gives 30.
        Assert.Equal(10, c.bonusTime);
        Assert.Equal(0, f.Data.GetItemQuantity(100200));
        Assert.Contains("ads_reward_complete:buy_item", PanelSetup.AdEvents(f));

        var next = Open<BuyOrWatchAdsItemPanel>(f, 2);
        Assert.False(next.videoButton!.Interactable);
        // The handler is called directly although the button is disabled, to show that the
        // once-per-level rule also holds in the handler. The bonus would read 20 if it did not.
        next.OnClickWatchAds();
        f.T.Step(2);
        Assert.Equal(10, c.bonusTime);
    }

    [Fact]
    public void A_video_on_a_customer_stage_adds_one_customer_and_one_more_comes()
    {
        using var f = PanelSetup.Level(CustomerStage,
            d => PanelSetup.Stock(d, 100100, 0), ads: true);
        var c = f.Controller;
        var buy = Open<BuyOrWatchAdsItemPanel>(f, 1);
        buy.OnClickWatchAds();
        f.T.Step(2);
        Assert.Equal(1, c.bonusCustomer);
        Assert.Equal(1, c.itemUsed);
        // A second offer can open only if play resumed and stopped again, now at the raised limit
        // of 2 + 1 = 3 customers.
        Open<BuyOrWatchAdsItemPanel>(f, 2);
    }

    [Fact]
    public void Second_chance_on_a_no_unserved_stage_refills_patience_and_clears_the_count()
    {
        // With 600 s on the clock, time cannot stop this level. The fifth argument, 3, selects the
        // no-unserved rule, and the first customer to run out of its 4 s breaks it.
        using var f = PanelSetup.Level(LevelFixture.Level(1, 1000, 1, 600, 3, new[] { "1_1_1", "1", "1" }, wait: 4),
            d => PanelSetup.Stock(d, 100300, 1));
        var c = f.Controller;
        var use = Open<UseItemPanel>(f, 1);
        Assert.Equal(100300, c.itemPanel!.offers[0]);
        Assert.Equal(f.Ports.Localization.Get("reason_item_cusleft"), use.tittle!.Value);
        Assert.Equal(1, c.totalUnservedCustomer);
        use.OnClickUseItem();
        Assert.Equal(0, c.totalUnservedCustomer);
        // Customers on their way out are filtered out; those staying must be back at the full 4 s.
        Assert.All(f.Customers.activeCustomers.Where(x => !x.isLeaving), x => Assert.Equal(4f, x.remainTime, 2));
        f.StepUntil(() => c.isPlaying);
    }

    [Fact]
    public void Second_chance_on_a_no_burn_stage_cooks_burned_and_nearly_burned_food_again_and_rearms_the_warning()
    {
        // Filled by the extra callback while the level is being built, so it must be declared
        // before the fixture.
        Machine[] units = [];
        using var f = PanelSetup.Level(LevelFixture.Level(1, 1000, 1, 600, 1, new[] { "1", "1", "1" }),
            d => PanelSetup.Stock(d, 100300, 2),
            extra: fx =>
            {
                var root = fx.Frame.Root.Transform;
                var clock = KitchenKit.BuildClockTemplate();
                var plates = KitchenKit.BuildPlateStation(root, 100, new[] { new Vector3(0f, -3f, 0f) });
                // Four toasters in a row at x = -3, -1, 1 and 3, one for each machine state
                // checked below.
                units = Enumerable.Range(0, 4)
                    .Select(i => (Machine)KitchenKit.BuildBurnable<BreadMachine>("Toaster" + i, root, new Vector3(-3f + 2f * i, -1f, 0f), 100, 1001, clock, plates))
                    .ToArray();
            });
        var c = f.Controller;
        f.T.AdvanceGameSeconds(4);
        c.OnFoodBurned(1001);
        c.SendMessageBurnedViolate(Vector3.Zero);
        // The second call posts nothing: a violation is announced once until a second chance
        // rearms it.
        c.SendMessageBurnedViolate(Vector3.Zero);
        Assert.Single(f.Messages.Of(CookingMessageType.OnConditionViolate));
        var use = Open<UseItemPanel>(f, 1);
        Assert.Equal(100300, c.itemPanel!.offers[0]);

        // A burn time of 3 s gives the refill a known value, distinct from the 0.5, 5 and 2 set
        // next.
        foreach (var unit in units)
        {
            unit.burnTime = 3f;
        }

        // The four cases in turn are burned food, done food about to burn, done food with time to
        // spare, and food still cooking. The first two must come back as Completed with the full 3
        // s, while the others keep their 5 s and 2 s.
        units[0].state = MachineStates.Burned;
        units[1].state = MachineStates.Completed;
        units[1].timeRemain = 0.5f;
        units[2].state = MachineStates.Completed;
        units[2].timeRemain = 5f;
        units[3].state = MachineStates.Working;
        units[3].timeRemain = 2f;
        use.OnClickUseItem();

        Assert.Empty(c.burnedFoods);
        Assert.Equal((MachineStates.Completed, units[0].burnTime), (units[0].state, units[0].timeRemain));
        Assert.Equal((MachineStates.Completed, units[1].burnTime), (units[1].state, units[1].timeRemain));
        Assert.Equal((MachineStates.Completed, 5f), (units[2].state, units[2].timeRemain));
        Assert.Equal((MachineStates.Working, 2f), (units[3].state, units[3].timeRemain));

        f.StepUntil(() => c.isPlaying);
        c.OnFoodBurned(1001);
        c.SendMessageBurnedViolate(Vector3.Zero);
        // The message list covers the whole level, so 2 means exactly one new post since the
        // continue.
        Assert.Equal(2, f.Messages.Of(CookingMessageType.OnConditionViolate).Count);
        f.StepUntil(() => c.itemPanel.offers.Count == 2);
        Assert.Equal(100300, c.itemPanel.offers[1]);
    }

    [Fact]
    public void Second_chance_on_a_no_throw_stage_empties_the_thrown_record_and_play_resumes()
    {
        using var f = PanelSetup.Level(LevelFixture.Level(1, 1000, 1, 600, 2, new[] { "1", "1", "1" }),
            d => PanelSetup.Stock(d, 100300, 1));
        var c = f.Controller;
        f.T.AdvanceGameSeconds(4);
        c.OnPlayerThrowFood(1001);
        var use = Open<UseItemPanel>(f, 1);
        Assert.Equal(f.Ports.Localization.Get("reason_item_threw"), use.tittle!.Value);
        use.OnClickUseItem();
        Assert.Empty(c.throwFoods);
        f.StepUntil(() => c.isPlaying);
        // Two more seconds of play show that the cleared record does not stop the level again.
        f.T.AdvanceGameSeconds(2);
        Assert.True(c.isPlaying);
    }

    [Fact]
    public void A_second_chance_at_the_limit_stops_again_at_once_and_then_offers_seconds()
    {
        using var f = PanelSetup.Level(LevelFixture.Level(1, 1000, 1, 5, 2, new[] { "1", "1", "1" }),
            d => { PanelSetup.Stock(d, 100300, 1); PanelSetup.Stock(d, 100200, 1); });
        var c = f.Controller;
        // Throwing food once the 5 s are used up meets two stop conditions together. The second
        // chance is offered first and clears only the throw, so the time limit still holds and
        // brings the offer of seconds.
        f.StepUntil(() => c.playTime >= 5f);
        c.OnPlayerThrowFood(1001);
        Open<UseItemPanel>(f, 1).OnClickUseItem();
        Assert.Equal(100300, c.itemPanel!.offers[0]);
        var use = Open<UseItemPanel>(f, 2);
        Assert.Equal(100200, c.itemPanel.offers[1]);
        // playTime has barely moved from 5 s, so there was no real play between the two offers.
        Assert.InRange(c.playTime, 5f, 5.05f);
        use.OnClickClose();
        f.StepUntil(() => c.losePanel!.shown);
        Assert.False(c.result);
    }
}
