/*
 * Drives the upgrade tabs through their controllers and checks money, levels, saved state,
 * messages and analytics around each upgrade. Menu starts a game with given coins and rubies,
 * Listen subscribes a Recorder to the upgrade messages, and Machines or Ingredients opens the tab
 * under test. Clicks take effect over time, so the tests run the game for a moment before reading
 * results. When coins fall short, control passes from the tab to the ruby offer, and from there to
 * the shop if rubies are short as well.
 */
using TambleChef.Engine.Objects;
using TambleChef.Game.Core;
using TambleChef.Game.Menus;
using TambleChef.Game.Shop;

namespace TambleChef.Tests.Game.Menus;

public class UpgradeTests
{
    // Restaurant 1: Toaster 110 (prices 100, 400; units 1, 2, 2; 3.0 s, 2.5 s, 2.0 s), Plates 100 (150, 500; no work time),
    // Croissant Oven 130 (unlocks at 4); Bread 1100 (120, 360; 5, 6, 8 coins). The upgrade path starts 110_2, then 100_2, 1100_2.
    const int Toaster = 110, Plates = 100, Oven = 130, Bread = 1100;

    sealed class Recorder : IMessageHandle
    {
        public readonly List<(CookingMessageType type, int level, int price)> heard = new();

        /// <summary>
        /// Relies on the message data carrying the new level first and the price second, both as
        /// ints; another order or type would fail here.
        /// </summary>
        public void Handle(Message message) => heard.Add((message.type, (int)message.data![0], (int)message.data[1]));
    }

    static MenuGame Menu(int gold, int ruby = 0)
    {
        var game = new MenuGame().Loaded();
        game.Cleared(1, 1);
        // Coins and rubies are set before the menu opens, so its controllers start out with these
        // amounts.
        game.Data.Gold = gold;
        game.Data.Ruby = ruby;
        game.OpenMenu();
        game.Run(1);
        game.Data.currentChapter = 1;
        return game;
    }

    static Recorder Listen()
    {
        // Call this after Menu, which brings up the message manager, and before the upgrade, since
        // the recorder hears only what is posted once it has subscribed.
        var recorder = new Recorder();
        MessageManager.Instance!.AddSubcriber(CookingMessageType.OnUpgradeMachine, recorder);
        MessageManager.Instance!.AddSubcriber(CookingMessageType.OnUpgradeIngredient, recorder);
        return recorder;
    }

    static MachineUpgradeController Machines(MenuGame game)
    {
        // Panel 3 is the appliance tab and panel 2 the ingredient tab. The tab is read after a
        // second of running, and tests that close and reopen the panel call this again for the tab
        // then active.
        game.Detail.OpenDetailPanel(3);
        game.Run(1);
        return game.Detail.ActiveMachineUpgrade!;
    }

    static IngredientUpgradeController Ingredients(MenuGame game)
    {
        game.Detail.OpenDetailPanel(2);
        game.Run(1);
        return game.Detail.ActiveIngredientUpgrade!;
    }

    /// <summary>
    /// Single throws unless there is exactly one offer panel, so a duplicate would be noticed too.
    /// </summary>
    static UpgradeWithRubyPanel Offer(MenuGame game) => game.All<UpgradeWithRubyPanel>().Single();

    [Fact]
    public void An_appliance_is_upgraded_twice_with_coins_to_level_three_posting_each_new_level_and_its_price()
    {
        using var game = Menu(1000);
        var heard = Listen();
        var tab = Machines(game);
        Assert.Equal(Toaster, tab.currentMachine!.machineId);
        Assert.Equal("1", tab.currentValueText!.Value);
        Assert.Equal("2", tab.nextValueText!.Value);
        Assert.Equal("3 s", tab.currentWorkTimeText!.Value);
        Assert.Equal("2.5 s", tab.nextWorkTimeText!.Value);
        Assert.Equal("100", tab.priceText!.Value);

        tab.OnClickUpgrade();
        // The second click falls while the first upgrade is still running and must be ignored:
        // 1000 - 100 leaves 900, where a second purchase would have taken 400 more.
        tab.OnClickUpgrade();
        Assert.Equal(900, game.Data.Gold);
        game.Run(0.3);
        Assert.False(tab.isUpgrading);
        Assert.Equal("400", tab.priceText.Value);
        Assert.Equal("2 s", tab.nextWorkTimeText.Value);

        tab.OnClickUpgrade();
        game.Run(0.3);
        Assert.Equal(500, game.Data.Gold);
        Assert.Equal(3, game.Data.GetMachineLevel(Toaster));
        Assert.Equal([(CookingMessageType.OnUpgradeMachine, 2, 100), (CookingMessageType.OnUpgradeMachine, 3, 400)], heard.heard);
        Assert.False(tab.upgradeBtn!.GameObject.ActiveSelf);
        Assert.False(tab.nextRows!.ActiveSelf);
        // At the top level there is nothing left to buy, so the button and the next values are
        // hidden and every level pip is lit.
        Assert.True(tab.currentMachine.levelPips.All(p => p!.ActiveSelf));

        // A click that still reaches the controller at the top level must not cost anything: the
        // coins stay at 500, and analytics keeps just the two amounts, 100 and 400.
        tab.OnClickUpgrade();
        game.Run(0.3);
        Assert.Equal(500, game.Data.Gold);
        Assert.Equal(3, game.SavedRecord()!.GetMachineState(Toaster));
        Assert.Equal([100L, 400L], game.Fakes.Analytics.Named("spend_gold").Select(e => e.Parameters.Single(p => p.Name == "amount").Number!.Value));
    }

    [Fact]
    public void An_ingredient_is_upgraded_to_level_three_with_its_coin_value_shown_by_level()
    {
        using var game = Menu(1000);
        var heard = Listen();
        var tab = Ingredients(game);
        Assert.Equal(Bread, tab.currentIngredient!.ingredientId);
        Assert.Equal("5", tab.currentValueText!.Value);
        Assert.Equal("6", tab.nextValueText!.Value);

        tab.OnClickUpgrade();
        game.Run(0.2);
        Assert.Equal("6", tab.currentValueText.Value);
        Assert.Equal("8", tab.nextValueText.Value);
        tab.OnClickUpgrade();
        game.Run(0.2);
        // Both prices are written out, which leaves 520 coins.
        Assert.Equal(1000 - 120 - 360, game.Data.Gold);
        Assert.Equal(3, game.Data.GetIngredientLevel(Bread));
        Assert.Equal([(CookingMessageType.OnUpgradeIngredient, 2, 120), (CookingMessageType.OnUpgradeIngredient, 3, 360)], heard.heard);
        Assert.False(tab.upgradeBtn!.GameObject.ActiveSelf);
        Assert.Equal("8", tab.currentValueText.Value);
    }

    /// <summary>
    /// The step costs 500, so 10, 40 and 379 coins are missing. The expected rubies fit one for
    /// each full 20 coins short, with a minimum of one: 379 holds 18 full twenties.
    /// </summary>
    [Theory]
    [InlineData(490, 1)]
    [InlineData(460, 2)]
    [InlineData(121, 18)]
    public void Short_coins_are_made_up_in_rubies_which_take_every_coin(int gold, int rubies)
    {
        using var game = Menu(gold, 30);
        // Plates at level 2 make the next step the one that costs 500.
        game.Data.SetMachineLevel(Plates, 2);
        var heard = Listen();
        var tab = Machines(game);
        var plates = tab.machinesBtn.Single(b => b.machineId == Plates);
        plates.OnSelectMachine();
        game.Run(0.1);
        Assert.False(tab.currentWorkTimeRow!.ActiveSelf);

        tab.OnClickUpgrade();
        var offer = Offer(game);
        Assert.True(offer.panel!.ActiveSelf);
        Assert.Equal(rubies, offer.ruby);
        Assert.Equal(gold + "/500", offer.coinText!.Value);
        Assert.False(tab.isUpgrading);
        // The offer opens instead of the upgrade; nothing is running and the level is unchanged
        // until the offer is accepted.
        Assert.Equal(2, game.Data.GetMachineLevel(Plates));

        offer.OnClickUpgrade();
        game.Run(0.5);
        Assert.Equal(0, game.Data.Gold);
        Assert.Equal(30 - rubies, game.Data.Ruby);
        Assert.Equal(3, game.Data.GetMachineLevel(Plates));
        // The message reports the full price of 500 even though part of it was paid in rubies.
        Assert.Equal([(CookingMessageType.OnUpgradeMachine, 3, 500)], heard.heard);
        Assert.False(offer.panel.ActiveSelf);
        var spend = Assert.Single(game.Fakes.Analytics.Named("spend_ruby"));
        Assert.Contains(spend.Parameters, p => p.Name == "source" && p.Text == "upgrade_machine");
        // The coins that went into the mixed payment are not logged as gold spent; the purchase
        // appears once, as rubies.
        Assert.Empty(game.Fakes.Analytics.Named("spend_gold"));
        // Accepting the offer must not count as closing it, so the stored value stays 0.
        Assert.Equal(0, game.Shell.Ports.Preferences.GetInt(UpgradeWithRubyPanel.CloseRubyUpgradeKey, 0));
    }

    [Fact]
    public void Too_few_rubies_open_the_ruby_shop_and_a_dismissed_offer_is_remembered_without_upgrading()
    {
        using var game = Menu(0, 0);
        var shop = game.Shell.World.FindObjectOfType<ShopController>()!; // the menu's own shop
        var tab = Ingredients(game);
        tab.OnClickUpgrade();
        var offer = Offer(game);
        // The bread costs 120 and there are no coins at all, so the offer asks for 6 rubies, none
        // of which the player has.
        Assert.Equal(6, offer.ruby);
        offer.OnClickUpgrade();
        Assert.Equal(3, shop.tempPanelIndex);
        // The offer stays open beneath the shop, so the player can return to it.
        Assert.True(offer.panel!.ActiveSelf);

        // The back key closes the shop over the offer first, then the offer.
        game.PressBack();
        game.Run(0.3);
        Assert.False(shop.isOpened);
        Assert.True(offer.panel.ActiveSelf);
        game.PressBack();
        game.Run(0.3);
        Assert.False(offer.panel.ActiveSelf);
        Assert.Equal(1, game.Shell.Ports.Preferences.GetInt(UpgradeWithRubyPanel.CloseRubyUpgradeKey, 0));
        Assert.Equal(1, game.Data.GetIngredientLevel(Bread));
        Assert.True(game.Detail.Panel!.ActiveSelf);
    }

    [Fact]
    public void A_locked_appliance_is_explained_and_opens_its_box_once_when_it_unlocks()
    {
        using var game = Menu(0);
        var tab = Machines(game);
        var oven = tab.machinesBtn.Single(b => b.machineId == Oven);
        Assert.False(oven.isMachineUnlocked);
        Assert.True(oven.mysteryBox!.GameObject.ActiveSelf);
        oven.OnSelectMachine();
        game.Shell.Step();
        var message = game.All<ItemMessagePanel>().Single();
        Assert.Equal("Continue playing to unlock this machine", message.messageText!.Value);
        // Choosing a locked appliance explains the lock but leaves the selection on the toaster.
        Assert.Equal(Toaster, tab.currentMachine!.machineId);
        message.OnHide();

        game.Detail.OnHide();
        game.Run(1);
        // The levels are cleared while the panel is closed, so the reopening is what finds the
        // oven newly unlocked. The tab and the oven are then looked up again rather than reused.
        game.Cleared(1, 2, 3, 4);
        tab = Machines(game);
        oven = tab.machinesBtn.Single(b => b.machineId == Oven);
        Assert.True(oven.isMachineUnlocked);
        // The stored flag for this oven marks its box as opened, and the next visit is expected to
        // show the picture straight away.
        Assert.Equal(1, game.Shell.Ports.Preferences.GetInt(UpgradeBtnController.BoxOpenKey + Oven, 0));
        Assert.False(oven.mysteryBox!.GameObject.ActiveSelf);
        Assert.True(oven.picture!.GameObject.ActiveSelf);
        Assert.Equal("click_open", oven.mysteryBox.AnimationState.GetCurrent(0)!.Animation);

        game.Detail.OnHide();
        game.Run(1);
        tab = Machines(game);
        oven = tab.machinesBtn.Single(b => b.machineId == Oven);
        Assert.False(oven.mysteryBox!.GameObject.ActiveSelf);
        Assert.True(oven.picture!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// 600 coins cover the plates' 500, so the plates are selected. 100 coins cover neither item,
    /// and the choice falls back to the first button, the toaster.
    /// </summary>
    [Theory]
    [InlineData(600, Plates)]
    [InlineData(100, Toaster)]
    public void Without_a_recommendation_the_tab_opens_on_the_first_affordable_unlocked_item_else_the_first(int gold, int expected)
    {
        using var game = Menu(gold);
        // The whole path reached: nothing is recommended. The maxed toaster is never affordable; plates cost 500.
        game.Data.SetMachineLevel(Toaster, 3);
        game.Data.SetMachineLevel(Plates, 2);
        game.Data.SetIngredientLevel(Bread, 2);
        game.Data.SetIngredientLevel(5, 2);
        // Confirms the precondition: with a recommendation left, the tab would not have to fall
        // back on what is affordable.
        Assert.Equal(-1, game.Data.GetRecommendMachineUpgradeId());
        var tab = Machines(game);
        Assert.Equal(Toaster, tab.machinesBtn[0].machineId);
        Assert.Equal(expected, tab.currentMachine!.machineId);
        // At the top level the button carries a price of ten million, which keeps it out of reach
        // in any search by price.
        Assert.Equal(10_000_000, tab.machinesBtn[0].Price);
    }

    /// <summary>
    /// Level six is next in both cases; the coins alone decide whether the tutorial starts.
    /// </summary>
    [Theory]
    [InlineData(1000, true)]
    [InlineData(100, false)]
    public void Restaurant_ones_bread_machine_tutorial_starts_when_level_six_is_next_and_the_upgrade_is_affordable(int gold, bool due)
    {
        using var game = Menu(gold);
        game.Cleared(1, 2, 3, 4, 5);
        Assert.Equal(6, game.Data.GetNextLevel(1));
        // The tutorials are attached to restaurant 1's entry before the tab is opened, so that the
        // opened tab has them at hand.
        var template = game.Detail.machineUpgrades[0]!;
        template.breadMachineUpgradeTutorial = GameObject.CreateTemplate("BreadTutorial").AddComponent<TambleChef.Game.Tutorials.BreadMachineUpgradeTutorial>();
        template.plateUpgradeTutorial = GameObject.CreateTemplate("PlateTutorial").AddComponent<TambleChef.Game.Tutorials.PlateUpgradeTutorial>();
        var tab = Machines(game);
        // Only tutorials active in the hierarchy count as shown; inactive ones may exist without
        // being started.
        var shown = game.All<TambleChef.Game.Tutorials.BreadMachineUpgradeTutorial>().Where(t => t.GameObject.ActiveInHierarchy).ToList();
        Assert.Equal(due ? 1 : 0, shown.Count);
        Assert.DoesNotContain(game.All<TambleChef.Game.Tutorials.PlateUpgradeTutorial>(), t => t.GameObject.ActiveInHierarchy);
        // The tutorial blocks the back key while it is up, so CanBack is the opposite of due.
        Assert.Equal(!due, UIController.Instance!.CanBack);
        if (due)
        {
            Assert.True(shown[0].plateFollows);
            Assert.Same(tab.machinesBtn[0], tab.currentMachine);
            Assert.Same(game.Menu.cameraCanvas, shown[0].Transform.Parent);
            Assert.Equal(5f, game.Menu.tabIndex);
        }
        // Sets the back key free again before the test ends, as the tutorial case leaves it
        // blocked on an object reached through a static property.
        UIController.Instance.CanBack = true;
    }

    [Fact]
    public void The_upgrade_helper_points_at_the_first_appliance_affordable_with_rubies_counted_and_a_tap_hides_it()
    {
        // 50 coins and 3 rubies make 110: the toaster's 100 is within reach, the plates' 150 is not.
        using var game = Menu(50, 3);
        var tab = Machines(game);
        tab.ShowUpgradeHelper();
        Assert.True(tab.machineHand!.ActiveSelf);
        // The hand sits slightly to the right of and below the button it points at.
        Assert.Equal(tab.machinesBtn[0].Transform.Position + new System.Numerics.Vector3(0.3f, -0.3f, 0f), tab.machineHand.Transform.Position);
        tab.machinesBtn[0].OnSelectMachine();
        // Choosing the appliance moves the hint on to the upgrade button within two steps, and the
        // permission to show that hand is used up.
        game.Shell.Step(2);
        Assert.True(tab.upgradeHand!.ActiveSelf);
        Assert.False(tab.canDisplayUpgradeHand);

        // A tap on the panel itself, not on the button pointed at, is enough to hide both hands.
        game.Tap(game.Detail.Panel!.GetComponent<TambleChef.Engine.Widgets.UiRect>()!);
        Assert.False(tab.machineHand.ActiveSelf);
        Assert.False(tab.upgradeHand.ActiveSelf);
    }
}
