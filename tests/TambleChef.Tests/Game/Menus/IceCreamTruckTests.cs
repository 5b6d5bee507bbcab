/*
 * Covers the ice-cream truck on the menu and the ice-cream booster used inside a level. Menu
 * builds a save with the booster unlocked, lets the test change it and only then opens the menu,
 * because the truck works out its state on opening. The countdown lives in the game data as a
 * duration in seconds and a time stamp, and the truck's labels and buttons are checked against it.
 * The last test leaves the truck aside: it takes its ice creams from the same stock and uses a
 * button and customers built by hand.
 */
using System.Numerics;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;
using TambleChef.Game.Menus;
using TambleChef.Game.Play;
using TambleChef.Game.Shop;

namespace TambleChef.Tests.Game.Menus;

public class IceCreamTruckTests
{
    const int IceCream = (int)ItemType.IceCream;

    /// <summary>The menu with the ice-cream booster unlocked (3_6) and the truck's tutorials already seen unless asked.</summary>
    static MenuGame Menu(Action<MenuGame>? before = null, bool tutorials = false)
    {
        var game = new MenuGame().Loaded();
        game.Cleared(1, Enumerable.Range(1, 12).ToArray());
        game.Cleared(3, 5);
        // Storing both ids marks the lessons as seen. Passing tutorials: true leaves them out, so
        // the lessons do run.
        if (!tutorials) game.Data.GetTutorialData().AddRange([IceCreamController.ClaimTutorialId, IceCreamController.UpgradeTutorialId]);
        // The test's own changes go in before the menu opens, so the truck reads them as if they
        // came from the save.
        before?.Invoke(game);
        game.OpenMenu();
        game.Run(0.3);
        return game;
    }

    /// <summary>
    /// Single makes every test that calls this fail if the menu ever holds two trucks.
    /// </summary>
    static IceCreamController Truck(MenuGame game) => game.All<IceCreamController>().Single();

    /// <summary>
    /// The lesson buttons share the name BtnTarget, so they are told apart by the start of their
    /// parent's name, and destroyed ones are skipped.
    /// </summary>
    static Button OverlayButton(MenuGame game, string overlay) =>
        game.All<Button>().Single(b => b.IsAlive && b.Name == "BtnTarget" && b.Transform.Parent!.GameObject.Name.StartsWith(overlay));

    [Fact]
    public void A_new_player_waits_1800_s_for_the_first_batch_and_the_countdown_ticks_each_real_second()
    {
        using var game = Menu();
        var truck = Truck(game);
        Assert.True(truck.iceCreamCar!.GameObject.ActiveInHierarchy);
        // The countdown is its stamp and the clock: the whole seconds since the new save's stamp are off it.
        Assert.InRange(game.Data.IceCreamDuration, 1799, 1800);
        Assert.True(truck.BtnClaimOff!.ActiveSelf);
        game.Run(3);
        // Three seconds off 1799 or 1800 leaves 1796 or 1797, which reads 00:29:56 or 00:29:57;
        // hence the prefix checked below.
        Assert.InRange(game.Data.IceCreamDuration, 1796, 1797);
        Assert.StartsWith("00:29:5", truck.txtTimeDisPlay!.Value);
        Assert.False(truck.notification!.ActiveSelf);
    }

    [Fact]
    public void Refreshing_the_truck_again_after_a_win_does_not_make_its_countdown_run_faster()
    {
        using var game = Menu(g => g.Data.IceCreamDuration = 600);
        var truck = Truck(game);
        int before = game.Data.IceCreamDuration;
        // If each call added a ticker of its own, three real seconds would take off far more than
        // three. The fourth second allowed below covers a part second already under way.
        truck.InitIceCreamTruck();
        truck.InitIceCreamTruck();
        game.Run(3);
        Assert.InRange(before - game.Data.IceCreamDuration, 3, 4);
    }

    [Theory]
    [InlineData(40, false)]
    [InlineData(200, true)]
    public void Time_away_from_the_menu_is_counted_when_it_opens_again(int away, bool ready)
    {
        using var game = Menu(g =>
        {
            g.Data.IceCreamDuration = 100;
            // The stamp is moved back to imitate the absence. With 40 s away, 100 - 40 leaves 60;
            // with 200 s away the result would be -100, but the countdown stops at 0 and the batch
            // is ready.
            g.Data.IceCreamTimeStamp = g.Now - away;
        });
        var truck = Truck(game);
        Assert.Equal(ready, truck.BtnClaimOn!.ActiveSelf);
        Assert.Equal(ready, truck.notification!.ActiveSelf);
        if (ready)
        {
            Assert.Equal(0, game.Data.IceCreamDuration);
            // A save still at upgrade level 0 offers a batch of 3.
            Assert.Equal("3", truck.txtClaim!.Value);
        }
        else
        {
            // 60 s left at the opening.
            Assert.Equal(60, game.Data.IceCreamDuration);
        }
    }

    [Fact]
    public void A_claim_fills_up_to_fifteen_restarts_three_hours_and_the_next_end_shows_the_truck_full()
    {
        using var game = Menu(g =>
        {
            g.Data.IceCreamTimeLevel = 2;
            // Twelve in stock leave room for 3 under the limit of 15, and 3 is both what the label
            // offers and what the claim adds.
            g.Data.AddItem(IceCream, 12);
            g.Data.IceCreamDuration = 0;
        });
        var truck = Truck(game);
        Assert.Equal("3", truck.txtClaim!.Value);
        truck.OnBtnClaimClick();
        Assert.Equal(15, game.Data.GetItemQuantity(IceCream));
        // The restarted countdown is the full three hours, not the 1800 s that a new player waits
        // for the first batch.
        Assert.Equal(IceCreamController.ICESCREAM_REPLENISH_TIME, game.Data.IceCreamDuration);
        Assert.Equal("03:00:00", truck.txtTimeDisPlay!.Value);
        Assert.Equal("15/15", truck.txtIceCream1!.Value);
        // Half a second later the claim is checked in the saved record too, so it does not live in
        // memory alone.
        game.Run(0.5);
        Assert.Equal(IceCreamController.ICESCREAM_REPLENISH_TIME, game.SavedRecord()!.IceCreamTimeDuration);

        // The countdown is cut to its last second so that it ends during the run. With 15 in stock
        // the full sign then replaces both the claim button and the notification.
        game.Data.IceCreamDuration = 1;
        game.Run(2);
        Assert.True(truck.BtnFull!.ActiveSelf);
        Assert.False(truck.BtnClaimOn!.ActiveSelf);
        Assert.False(truck.notification!.ActiveSelf);

        // A claim at a full stock adds nothing and still restarts the countdown.
        truck.OnBtnClaimClick();
        Assert.Equal(15, game.Data.GetItemQuantity(IceCream));
        Assert.Equal(IceCreamController.ICESCREAM_REPLENISH_TIME, game.Data.IceCreamDuration);
    }

    [Fact]
    public void The_first_truck_pop_up_makes_the_player_claim_while_counting_then_points_at_the_upgrade()
    {
        using var game = Menu(tutorials: true);
        var truck = Truck(game);
        game.All<RestaurantCollection>().First(c => c.GameObject.ActiveInHierarchy).OnClickIceCreamCar();
        Assert.True(truck.Panel0!.GameObject.ActiveSelf);
        Assert.Same(truck.Panel0, UIController.Instance!.GetCurrentUi());
        Assert.Equal(5f, game.Menu.tabIndex);
        game.Run(0.3);
        // The countdown is still running here, so the claim that follows shows that the lesson
        // hands out its 3 without waiting for zero.
        Assert.True(game.Data.IceCreamDuration > 0);
        game.Tap(OverlayButton(game, "IceCreamClaimTutorial"));
        Assert.Equal(3, game.Data.GetItemQuantity(IceCream));
        Assert.Equal(IceCreamController.ICESCREAM_REPLENISH_TIME, game.Data.IceCreamDuration);
        Assert.Contains(IceCreamController.ClaimTutorialId, game.Data.GetTutorialData());

        game.Tap(OverlayButton(game, "IceCreamUpgradeTutorial"));
        Assert.True(truck.Panel1!.GameObject.ActiveSelf);
        // The id is stored by the tap on the lesson's pointer, just as the claim's id was above.
        Assert.Contains(IceCreamController.UpgradeTutorialId, game.Data.GetTutorialData());

        // Both panels are closed and the first is opened again: with the two ids stored, no lesson
        // button may come back.
        truck.OnHidePanel0();
        truck.OnHidePanel1();
        game.Run(0.3);
        truck.OnSHowPanel0();
        game.Run(0.3);
        Assert.DoesNotContain(game.All<Button>(), b => b.IsAlive && b.Name == "BtnTarget" && b.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void Upgrading_from_level_three_costs_150_rubies_and_reaches_the_last_level()
    {
        using var game = Menu(g =>
        {
            g.Data.IceCreamTimeLevel = 3;
            // Exactly the price, so the purchase must succeed with nothing to spare and leave 0.
            g.Data.Ruby = 150;
            g.Data.IceCreamDuration = 0;
        });
        var truck = Truck(game);
        Assert.Equal("150", truck.txtUpgradeCost!.Value);
        truck.OnBtnUpgradeClick();
        Assert.Equal(0, game.Data.Ruby);
        Assert.Equal(4, game.Data.IceCreamTimeLevel);
        // At the last level the batch is 15, which fills an empty stock in one claim.
        Assert.Equal("15", truck.txtClaim!.Value);
        // With no level left to buy, the upgrade button goes, the progress bar is full and the
        // claim button sits at a new place.
        Assert.False(truck.btnUpgrade!.ActiveSelf);
        Assert.Equal(1f, truck.imgProgressBar!.FillAmount);
        Assert.True(truck.Panel1Max!.ActiveSelf);
        Assert.Equal(new Vector2(0, -240), truck.BtnClaimOn!.GetComponent<UiRect>()!.AnchoredPosition);
        var spend = Assert.Single(game.Fakes.Analytics.Named("spend_ruby"));
        Assert.Contains(spend.Parameters, p => p.Name == "source" && p.Text == "upgrade_icecream");

        Assert.True(truck.EffectUpgradeIceCream!.ActiveSelf);
        game.Run(4.1);
        Assert.False(truck.EffectUpgradeIceCream.ActiveSelf);
        // The look is read after the effect has ended; level 4 goes with the skin named "5".
        Assert.Equal("5", truck.iceCreamCar!.Skeleton.Skin);
    }

    [Fact]
    public void Too_few_rubies_for_the_truck_upgrade_open_the_ruby_shop_and_keep_the_level()
    {
        // One ruby under 50 is too few for the first upgrade, so neither the level nor the rubies
        // may change.
        using var game = Menu(g => g.Data.Ruby = 49);
        var shop = game.Shell.World.FindObjectOfType<ShopController>()!; // the menu's own shop
        var truck = Truck(game);
        truck.OnBtnUpgradeClick();
        Assert.Equal(0, game.Data.IceCreamTimeLevel);
        Assert.Equal(49, game.Data.Ruby);
        Assert.Equal(3, shop.tempPanelIndex);
    }

    [Fact]
    public void The_truck_stays_hidden_until_the_booster_unlocks()
    {
        // Menu is not used here because it would unlock the booster; this save has won only the
        // first level.
        using var game = new MenuGame().Loaded();
        game.Cleared(1, 1);
        game.OpenMenu();
        game.Run(0.5);
        Assert.False(Truck(game).iceCreamCar!.GameObject.ActiveSelf);
    }

    static IceCreamItem Button(MenuGame game, out CustomerFactory factory)
    {
        factory = new GameObject("CustomerFactory").AddComponent<CustomerFactory>();
        var go = new GameObject("IceCreamButton");
        var item = go.AddComponent<IceCreamItem>();
        var badge = new GameObject("Badge", go.Transform);
        item.itemQuantity = new GameObject("Count", badge.Transform).AddComponent<Text>();
        // The button's parts are all assigned before the step below, which is the first one the
        // new objects live through.
        item.iceCreamProp = GameObject.CreateTemplate("IceCreamProp");
        game.Shell.Step();
        return item;
    }

    [Fact]
    public void In_a_level_one_ice_cream_refills_the_customer_closest_to_leaving_and_none_is_spent_without_one()
    {
        using var game = Menu(g => g.Data.AddItem(IceCream, 2));
        var item = Button(game, out var factory);
        Assert.True(item.GameObject.ActiveInHierarchy);
        Assert.Equal("2", item.itemQuantity!.Value);

        // The factory has no customers yet, so the click must leave both ice creams in stock.
        item.OnClickIceCream();
        game.Run(0.5);
        Assert.Equal(2, game.Data.GetItemQuantity(IceCream));

        var calm = new GameObject("Calm").AddComponent<CustomerController>();
        var hurried = new GameObject("Hurried").AddComponent<CustomerController>();
        foreach (var c in new[] { calm, hurried })
        {
            c.isWaiting = true;
            c.waitTime = 20f;
        }
        calm.remainTime = 15f;
        hurried.remainTime = 2f;
        // The hurried customer is added second, so being picked shows that the time left decides,
        // not the place in the list.
        factory.activeCustomers.AddRange([calm, hurried]);

        item.OnClickIceCream();
        Assert.Equal(1, game.Data.GetItemQuantity(IceCream));
        Assert.False(item.canInteract);
        // A second click while canInteract is false must be ignored, or a double tap would spend
        // two.
        item.OnClickIceCream();
        Assert.Equal(1, game.Data.GetItemQuantity(IceCream));
        game.Run(0.3);
        Assert.True(item.canInteract);
        // The refill goes to the full waitTime of 20, less what passes during the 0.3 s run. The
        // calm customer stays at 15 or below, so only one was served.
        Assert.InRange(hurried.remainTime, 19f, 20f);
        Assert.InRange(calm.remainTime, 0f, 15f);
        Assert.Equal("1", item.itemQuantity.Value);
        // Three clicks leave one event, because neither the click without customers nor the
        // blocked one is reported.
        Assert.Single(game.Fakes.Analytics.Named("use_icecream"));
    }
}
