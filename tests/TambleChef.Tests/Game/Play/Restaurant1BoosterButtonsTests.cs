/*
 * Drives the boosters of a loaded level through taps on its drawn buttons and checks stock,
 * rubies, pause state and effect. Play builds the level with flat item records, WaitingCustomer
 * runs it until someone's patience is falling, and TapOnScreen turns a widget into a screen point.
 * Tests set stock or rubies first and then step the world, because the buttons are read only after
 * a frame has passed. The pause page and the purchase pop-up hold Time.Scale at 0, so waits around
 * them are counted in real seconds. The second class looks at the same buttons in the tutorial
 * level, with item records from a resource.
 */
using System.Numerics;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Appliances;
using TambleChef.Game.Core;
using TambleChef.Game.Menus;
using TambleChef.Game.Play;
using TambleChef.Game.Shop;

namespace TambleChef.Tests.Game.Play;

/// <summary>The boosters of restaurant 1's real scene, reached through the buttons the scene places.</summary>
public class Restaurant1BoosterButtonsTests
{
    /// <summary>
    /// Kept as ints because item records, stock calls and activeItems all work with the plain id.
    /// </summary>
    const int Anti = (int)ItemType.Anti_OverCook, Coin = (int)ItemType.Double_Coin;
    const int Pudding = (int)ItemType.Pudding, IceCream = (int)ItemType.IceCream;

    /// <summary>Level 1-1 with its first stage cleared, boosters priced and, unless named, unlocked from the first level.</summary>
    static Restaurant1Play Play(params int[] locked)
    {
        var play = new Restaurant1Play(levelId: 1, clearedStages: 1);
        // The records go in after the constructor has loaded the scene with an empty ItemsData, so
        // a test must step at least one frame before it reads a button. The level played is 1-1,
        // so "1_1" is already reached while "9_9" keeps an item locked.
        play.Data.itemsData = new ItemsData
        {
            items = new[] { Anti, Coin, (int)ItemType.Instant_Cook, Pudding, IceCream, (int)ItemType.AutoServe }
                .Select(id => new ItemData { id = id, itemName = "item" + id, unlock = locked.Contains(id) ? "9_9" : "1_1", cost = 20 })
                .ToArray(),
        };
        return play;
    }

    /// <summary>Plays until a customer sits waiting, then lets its patience run down a little.</summary>
    static CustomerController WaitingCustomer(Restaurant1Play play)
    {
        // The deadline of 30 game seconds ends the loop when nobody comes; First below then throws
        // instead of the test hanging.
        var until = play.T.GameTime + 30;
        while (!play.Waiting.Any() && play.T.GameTime < until)
        {
            play.T.Step();
        }

        var customer = play.Waiting.First();
        // Three seconds pass but only a drop of more than two is demanded, which leaves room for
        // frame rounding. With a waitTime of 40, remainTime must be under 38.
        play.T.AdvanceGameSeconds(3);
        Assert.True(customer.remainTime < customer.waitTime - 2);
        return customer;
    }

    /// <summary>
    /// Throws with both names, so a missing button is reported here and not as a null reference
    /// inside the tap.
    /// </summary>
    static GameObject Child(Transform parent, string name) =>
        parent.Find(name)?.GameObject ?? throw new InvalidOperationException("no " + name + " under " + parent.GameObject.Name);

    /// <summary>A tap on the screen where the widget is drawn, through the hit test, as a person taps it.</summary>
    static void TapOnScreen(Restaurant1Play play, GameObject widget)
    {
        var screen = play.T.Input.Screen;
        // Converts the widget's centre from canvas units to pixels of the input's own screen. The
        // tap goes to that point and not to the widget, so whatever covers the widget takes it;
        // the test with the open pause page depends on this.
        var at = Canvas.CanvasToScreen(widget.GetComponent<UiRect>()!.WorldCenter, new Vector2(screen.ScreenWidth, screen.ScreenHeight));
        play.T.TapScreen(at);
    }

    /// <summary>
    /// Follows one booster from stock to effect: the tick puts its id into activeItems, and after
    /// continue the id is in Levels.items with one of the two in stock spent.
    /// </summary>
    [Fact]
    public void The_pause_button_opens_the_booster_toggles_and_a_chosen_booster_is_used_on_continue()
    {
        using var play = Play();
        play.Data.AddItem(Anti, 2);
        play.T.AdvanceGameSeconds(4);
        Assert.True(play.Controller.isPlaying);
        var frame = play.Scene.Frame;

        TapOnScreen(play, frame.PauseButton!.GameObject);
        Assert.Equal(0f, Time.Scale);
        var toggles = frame.BoosterToggles;
        // This order is what gives the indexes used in these tests: 0 is anti-overcook and 1 is
        // double coin. Pudding and ice cream are absent because they have buttons of their own in
        // the level.
        Assert.Equal(new[] { Anti, Coin, (int)ItemType.Instant_Cook, (int)ItemType.AutoServe }, toggles.Select(t => t.itemId));
        Assert.All(toggles, t => Assert.True(t.GameObject.ActiveInHierarchy));
        var anti = toggles[0];
        Assert.Equal("2", anti.countText!.Value);
        // The plus icon stands for an empty stock: two anti-overcooks show a count without it,
        // while double coin, with none, shows it.
        Assert.False(anti.plusIcon!.ActiveSelf);
        Assert.True(toggles[1].plusIcon!.ActiveSelf);

        TapOnScreen(play, anti.GameObject);
        Assert.True(anti.tick!.ActiveSelf);
        Assert.Equal([Anti], frame.Controller.pausePanel!.activeItems);
        TapOnScreen(play, Child(frame.Controller.pausePanel!.pausePanel!.Transform, "BtnContinue"));
        // Counted in real seconds because the time scale is still 0 when the button is tapped.
        play.T.AdvanceRealSeconds(0.3);

        Assert.Equal(1f, Time.Scale);
        Assert.Equal([Anti], play.Levels.items);
        Assert.Equal(1, play.Data.GetItemQuantity(Anti));
        Assert.True(frame.Controller.boosterItems.Single(b => b.id == Anti).booster!.ActiveSelf);
        Assert.False(frame.Controller.pausePanel.pausePanel!.ActiveSelf);

        // Anti-overcook now holds finished toast in the toaster however long it stands.
        var toaster = play.Scene.Units<BreadMachine>("Toaster")[0];
        play.T.Tap(play.Scene.Get<IngredientHolder>("BreadBasket").GameObject);
        // Long enough to prove the effect: without the booster, Restaurant1LevelTests finds toast
        // burned 18.2 seconds after it went in.
        play.T.AdvanceGameSeconds(25);
        Assert.Equal(MachineStates.Completed, toaster.state);
        Assert.Empty(play.Controller.burnedFoods);

        // Opened again, the booster in use is ticked and cannot be given up.
        TapOnScreen(play, frame.PauseButton.GameObject);
        Assert.True(anti.activeFromMenu);
        TapOnScreen(play, anti.GameObject);
        // activeItems holds new choices only, so it stays empty while the tick, which here comes
        // from the booster in use, remains on.
        Assert.Empty(frame.Controller.pausePanel.activeItems);
        Assert.True(anti.tick.ActiveSelf);
    }

    /// <summary>
    /// Runs the purchase from the pause page: 50 rubies less the price of 20 leaves 30, and the
    /// pack brings 3 double coins.
    /// </summary>
    [Fact]
    public void A_pause_toggle_without_stock_opens_the_pack_pop_up_whose_purchase_it_then_offers()
    {
        using var play = Play();
        play.Data.Ruby = 50;
        play.T.AdvanceGameSeconds(4);
        var frame = play.Scene.Frame;
        TapOnScreen(play, frame.PauseButton!.GameObject);
        var coin = frame.BoosterToggles[1];

        TapOnScreen(play, coin.GameObject);
        Assert.False(coin.tick!.ActiveSelf);
        var pop = play.T.World.FindObjectsOfType<GamePlayBuyItemPanelController>().Single(p => p.GameObject.ActiveInHierarchy);
        Assert.Equal(Coin, pop.itemId);
        // The pop-up must be a sibling of the pause panel, under the same parent, since it opens
        // while that page is still up.
        Assert.Same(frame.Controller.pausePanel!.Transform.Parent, pop.Transform.Parent);
        Assert.Equal("item" + Coin, pop.itemName!.Value);
        Assert.Equal("20", pop.costText!.Value);

        TapOnScreen(play, Child(pop.Transform, "BtnBuy"));
        play.T.AdvanceRealSeconds(1.1);
        Assert.False(pop.IsAlive);
        Assert.Equal(30, play.Data.Ruby);
        Assert.Equal(3, play.Data.GetItemQuantity(Coin));
        Assert.Equal("3", coin.countText!.Value);
        Assert.False(coin.plusIcon!.ActiveSelf);

        // Buying only fills the stock. The booster is chosen by this second tap, which now finds
        // something to tick.
        TapOnScreen(play, coin.GameObject);
        Assert.Equal([Coin], frame.Controller.pausePanel.activeItems);
    }

    /// <summary>
    /// One anti-overcook is put in stock on purpose: the lock has to win over the stock, so the tap
    /// chooses nothing.
    /// </summary>
    [Fact]
    public void A_locked_pause_toggle_tells_where_it_unlocks_and_chooses_nothing()
    {
        using var play = Play(locked: Anti);
        play.Data.AddItem(Anti, 1);
        play.T.AdvanceGameSeconds(4);
        TapOnScreen(play, play.Scene.Frame.PauseButton!.GameObject);
        var anti = play.Scene.Frame.BoosterToggles[0];
        // The number is hidden by switching off its parent, so the parent is checked and not the
        // text itself.
        Assert.False(anti.countText!.Transform.Parent!.GameObject.ActiveSelf);

        TapOnScreen(play, anti.GameObject);
        Assert.Empty(play.Controller.pausePanel!.activeItems);
        var message = play.T.World.FindObjectOfType<ItemMessagePanel>()!;
        Assert.True(message.messagePanel!.ActiveSelf);
    }

    /// <summary>
    /// Pudding runs on real seconds. While it lasts, both the customer's remainTime and the level's
    /// playTime must stand exactly still.
    /// </summary>
    [Fact]
    public void The_pudding_button_holds_every_patience_and_the_clock_for_its_effect_time()
    {
        using var play = Play();
        play.Data.AddItem(Pudding, 1);
        play.T.Step();
        var pudding = play.Scene.Frame.Pudding!;
        Assert.True(pudding.GameObject.ActiveSelf);
        Assert.Equal("1", pudding.countText!.Value);
        var customer = WaitingCustomer(play);

        TapOnScreen(play, pudding.GameObject);
        Assert.Equal(0, play.Data.GetItemQuantity(Pudding));
        Assert.True(play.Controller.isPuddingActive);
        Assert.True(customer.isUnderPuddingEffect);
        // WaitingCustomer has let more than two seconds of patience go, so equality here shows
        // that the tap refills it as well as holding it.
        Assert.Equal(customer.waitTime, customer.remainTime);
        Assert.Single(play.Fakes.Analytics.Named("use_pudding"));
        var clock = play.Controller.playTime;

        // Stops one second before the end to find the effect still on; the 1.1 seconds further
        // down then pass the end by 0.1.
        play.T.AdvanceRealSeconds(pudding.itemDurationEffect - 1);
        Assert.Equal(clock, play.Controller.playTime);
        Assert.Equal(customer.waitTime, customer.remainTime);

        play.T.AdvanceRealSeconds(1.1);
        Assert.False(play.Controller.isPuddingActive);
        Assert.False(customer.isUnderPuddingEffect);
        Assert.True(pudding.canInteract);
        // The only pudding is spent, so the button is usable again but now offers a purchase.
        Assert.True(pudding.plusSign!.ActiveSelf);
        // A few frames must run before the strict comparisons, as the clock and the patience need
        // time to move from the values they were held at.
        play.T.Step(10);
        Assert.True(play.Controller.playTime > clock);
        Assert.True(customer.remainTime < customer.waitTime);
    }

    [Fact]
    public void While_the_pause_page_is_open_a_tap_on_the_pudding_button_does_not_reach_it()
    {
        using var play = Play();
        play.Data.AddItem(Pudding, 1);
        play.T.AdvanceGameSeconds(4);
        var frame = play.Scene.Frame;
        TapOnScreen(play, frame.PauseButton!.GameObject);
        TapOnScreen(play, frame.Pudding!.GameObject);
        Assert.Equal(1, play.Data.GetItemQuantity(Pudding));
        Assert.False(play.Controller.isPuddingActive);

        // The same tap works once the page is closed, which shows that the page stopped it before
        // and not a dead button.
        TapOnScreen(play, Child(frame.Controller.pausePanel!.pausePanel!.Transform, "BtnContinue"));
        play.T.AdvanceRealSeconds(0.3);
        TapOnScreen(play, frame.Pudding.GameObject);
        Assert.Equal(0, play.Data.GetItemQuantity(Pudding));
        Assert.True(play.Controller.isPuddingActive);
    }

    /// <summary>
    /// The 20 rubies cover exactly one pack. It brings 3 puddings and one is used at once, so 2
    /// remain.
    /// </summary>
    [Fact]
    public void The_pudding_button_without_stock_sells_a_pack_over_the_level_and_uses_one_at_once()
    {
        using var play = Play();
        play.Data.Ruby = 20;
        play.T.Step();
        var pudding = play.Scene.Frame.Pudding!;
        // Called for its effect alone: it runs the level until somebody's patience is falling. The
        // customer it returns isn't needed.
        WaitingCustomer(play);

        TapOnScreen(play, pudding.GameObject);
        Assert.Equal(0f, Time.Scale);
        var pop = play.T.World.FindObjectsOfType<GamePlayBuyItemPanelController>().Single(p => p.GameObject.ActiveInHierarchy);
        Assert.Equal(Pudding, pop.itemId);
        Assert.Same(pudding.overlayCanvas, pop.Transform.Parent);

        TapOnScreen(play, Child(pop.Transform, "BtnBuy"));
        play.T.AdvanceRealSeconds(0.3);
        Assert.Equal(1f, Time.Scale);
        Assert.Equal(2, play.Data.GetItemQuantity(Pudding));
        Assert.True(play.Controller.isPuddingActive);
    }

    /// <summary>
    /// The first row locks both items with "9_9" and expects hidden buttons; the second leaves them
    /// at "1_1" and expects them shown.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_pudding_and_ice_cream_buttons_show_only_once_unlocked(bool locked, bool shown)
    {
        using var play = locked ? Play(Pudding, IceCream) : Play();
        play.T.Step();
        Assert.Equal(shown, play.Scene.Frame.Pudding!.GameObject.ActiveSelf);
        Assert.Equal(shown, play.Scene.Frame.IceCream!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_ice_cream_button_spends_one_ice_cream_on_the_customer_closest_to_leaving()
    {
        using var play = Play();
        play.Data.AddItem(IceCream, 2);
        play.T.Step();
        var button = play.Scene.Frame.IceCream!;
        Assert.Equal("2", button.itemQuantity!.Value);

        // With nobody waiting yet the tap keeps the stock.
        TapOnScreen(play, button.GameObject);
        Assert.Equal(2, play.Data.GetItemQuantity(IceCream));

        var customer = WaitingCustomer(play);
        // Closeness is the share of patience left, not the seconds: 10 of 40 (0.25) comes before 8
        // of 20 (0.4). Setting that customer to one second then makes the choice plain.
        var closest = play.Waiting.MinBy(c => c.remainTime / c.waitTime)!;
        closest.remainTime = 1f;
        TapOnScreen(play, button.GameObject);
        Assert.Equal(1, play.Data.GetItemQuantity(IceCream));
        Assert.Equal("1", button.itemQuantity.Value);
        Assert.False(button.canInteract);
        Assert.Single(play.Fakes.Analytics.Named("use_icecream"));

        // The button stays blocked after the tap until the ice cream has taken effect. The
        // tolerance of 0.2 allows for patience that drains again within this wait.
        play.T.AdvanceRealSeconds(0.3);
        Assert.True(closest.remainTime > closest.waitTime - 0.2f);
        Assert.True(button.canInteract);
        // If the first customer wasn't the one chosen, its patience must still be down, so one ice
        // cream helps one customer only.
        Assert.True(customer == closest || customer.remainTime < customer.waitTime - 2);
    }
}

/// <summary>
/// Checks the locked state on a new player's game, where the locks come from the item_config
/// records and not from flat test records.
/// </summary>
public class Restaurant1TutorialBoosterButtonsTests
{
    [Fact]
    public void A_new_player_in_the_first_tutorial_level_sees_no_pudding_or_ice_cream_and_only_locked_pause_toggles()
    {
        using var play = new TambleChef.Tests.Game.Tutorials.TutorialPlay(beforeRegistry: p =>
            p.Data.itemsData = TambleChef.Engine.Json.JsonRecords.FromJson<ItemsData>(
                TambleChef.Tests.Game.Appliances.Kitchen.Resource("item_config")));
        play.T.Step();
        var frame = play.Restaurant.Frame;
        Assert.False(frame.Pudding!.GameObject.ActiveSelf);
        Assert.False(frame.IceCream!.GameObject.ActiveSelf);

        play.T.TapOnScreen(frame.PauseButton!.GameObject);
        Assert.True(frame.Controller.pausePanel!.isOpen);
        Assert.All(frame.BoosterToggles, t =>
        {
            Assert.True(t.GameObject.ActiveInHierarchy);
            // A locked toggle is recognised by its swapped icon together with the hidden count,
            // and the tap below must leave activeItems empty.
            Assert.Equal("item_locked", t.icon!.Sprite!.Name);
            Assert.False(t.countText!.Transform.Parent!.GameObject.ActiveSelf);
        });
        play.T.TapOnScreen(frame.BoosterToggles[0].GameObject);
        Assert.Empty(frame.Controller.pausePanel.activeItems);
    }
}
