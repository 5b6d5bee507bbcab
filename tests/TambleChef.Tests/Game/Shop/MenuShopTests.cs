/*
 * Checks the shop, its offers and purchases in the real menu scene, from the tap on a button to
 * the rubies in the save. Menu() loads a game, lets the test prepare saves, preferences and store
 * prices, and only then opens the menu, since the scene reads them as it starts. Tests tap the
 * scene's own buttons, then step frames so that the fake store's answer arrives and panels open or
 * close. Much of the state lies in preferences: money spent picks the player's segment, and time
 * stamps decide which offers are live.
 */
using TambleChef.Game.Core;
using TambleChef.Game.LiveOps;
using TambleChef.Game.Shop;
using TambleChef.Game.Shop.Scenes;
using TambleChef.Tests.Game.Menus;
using Xunit;

namespace TambleChef.Tests.Game.Shop;

/// <summary>The shop, its offers and the purchase overlay as the real "MainMenu" and "Boot" scenes place them.</summary>
public class MenuShopTests
{
    const string Package1 = "tamblechef.package.1";

    /// <summary>
    /// The before step runs after the save is loaded and before the menu opens. Prices, cleared
    /// levels or stamps set after this returns would come too late for what the menu decides on
    /// opening.
    /// </summary>
    static MenuGame Menu(Action<MenuGame>? before = null)
    {
        // Today's daily reward is taken: nothing opens over the menu by itself.
        var game = new MenuGame().Loaded().DailyRewardTaken();
        before?.Invoke(game);
        game.OpenMenu();
        game.Run(1);
        return game;
    }

    static ShopController Shop(MenuGame game) => game.Shell.World.FindObjectOfType<ShopController>()!;

    /// <summary>
    /// Rubies and coins are both bought on the ruby tab, so two buttons share one target.
    /// </summary>
    [Theory]
    [InlineData("BtnShop", ShopController.PackageTab)]
    [InlineData("BtnBuyRuby", ShopController.RubyTab)]
    [InlineData("BtnBuyCoin", ShopController.RubyTab)]
    public void The_menus_buttons_open_the_shop_on_their_tab_once_on_the_panel_stack(string button, int tab)
    {
        using var game = Menu();
        var shop = Shop(game);
        Assert.False(shop.shopPanel!.ActiveSelf);

        game.Tap(game.Button(button));
        Assert.True(shop.isOpened);
        Assert.True(shop.shopPanel.ActiveSelf);
        Assert.Equal(tab, shop.tempPanelIndex);
        Assert.Equal(tab == ShopController.PackageTab, shop.packagePanel!.ActiveSelf);
        Assert.False(shop.itemPanel!.ActiveSelf);
        // The ruby panel is null until its tab is opened, and null again after the close, so the
        // pattern counts null as not active. The package and item panels stay and are only
        // switched on and off.
        Assert.Equal(tab == ShopController.RubyTab, shop.rubyPanel is { ActiveSelf: true });
        Assert.Same(shop, UIController.Instance!.GetCurrentUi());

        // Another tab of the open shop: the same single stack entry.
        game.Tap(shop.shopPanel.GetComponentsInChildren<TambleChef.Engine.Widgets.Button>().Single(b => b.Name == "BtnTabItems"));
        Assert.True(shop.itemPanel.ActiveSelf);
        Assert.False(shop.packagePanel.ActiveSelf);
        Assert.Equal(1, UIController.Instance.StackLenght);

        game.Tap(shop.shopPanel.GetComponentsInChildren<TambleChef.Engine.Widgets.Button>().Single(b => b.Name == "BtnClose"));
        game.Run(0.3);
        Assert.False(shop.isOpened);
        Assert.False(shop.shopPanel.ActiveSelf);
        Assert.Null(shop.rubyPanel);
    }

    /// <summary>
    /// Closing the shop without buying brings up the video offer, with 2 to 4 rubies, as the top
    /// panel on the overlay canvas.
    /// </summary>
    [Fact]
    public void A_shop_closed_without_a_purchase_offers_a_few_rubies_for_a_video_over_the_menu()
    {
        using var game = Menu();
        var shop = Shop(game);
        shop.OpenShopPanel(ShopController.RubyTab);
        shop.OnHide();
        game.Run(0.5);
        var offer = game.Shell.World.FindObjectsOfType<FreeCoinPanelController>().Single();
        Assert.InRange(offer.rewardAmount, 2, 4);
        Assert.Same(game.Menu.overlayCanvas, offer.Transform.Parent);
        Assert.Same(offer, UIController.Instance!.GetCurrentUi());

        // A second close straight after a bought ruby pack offers nothing.
        offer.OnHide();
        game.Run(0.5);
        shop.OpenShopPanel(ShopController.RubyTab);
        // This flag alone tells OnHide that something was bought. It is set after the shop opens
        // and before it closes, with no purchase going through the store.
        shop.IsPurchasedInapp = true;
        shop.OnHide();
        game.Run(0.5);
        Assert.Empty(game.Shell.World.FindObjectsOfType<FreeCoinPanelController>());
    }

    [Fact]
    public void The_quest_panels_ruby_link_opens_the_menus_shop_on_the_ruby_tab()
    {
        using var game = Menu();
        // Uses a live quest row if the menu has one, otherwise the row inside the panel's
        // template, which may be inactive, hence the true. Either must already carry the callback
        // to the shop.
        var row = game.Shell.World.FindObjectsOfType<QuestElementController>().FirstOrDefault()
                  ?? game.Shell.World.FindObjectOfType<QuestMenuController>()!.questPanelTemplate!.GetComponentInChildren<QuestElementController>(true)!;
        Assert.NotNull(row.openShop);
        row.openShop!(ShopController.RubyTab);
        Assert.True(Shop(game).isOpened);
        Assert.Equal(ShopController.RubyTab, Shop(game).tempPanelIndex);
    }

    /// <summary>
    /// Follows one purchase from the price label to the save. The pack is worth 150 rubies and 2 of
    /// item 100000, and both counts are taken before the tap so the checks do not depend on what
    /// the save starts with.
    /// </summary>
    [Fact]
    public void A_package_bought_through_its_purchase_button_is_granted_once_at_the_claim()
    {
        // The product must be on sale before the menu opens, or the button would have no store
        // price to show.
        using var game = Menu(g => g.Fakes.Store.Sell(Package1, 2.99m));
        var shop = Shop(game);
        int rubies = game.Data.Ruby;
        int boosters = game.Data.GetItemQuantity(100000);
        game.Tap(game.Button("BtnShop"));
        var buy = shop.packagePanel!.GetComponentsInChildren<CookingIAPButton>().Single(b => b.productId == Package1);
        Assert.Equal("$2.99", buy.priceText!.Value);

        game.Tap(buy.button!);
        Assert.True(IAPTransactionStatus.Instance!.IsShowing);
        Assert.Equal("Processing", IAPTransactionStatus.Instance.transactionStatus!.Value);
        game.Shell.Step(2); // the store answers on the main thread's queue
        var overlay = IAPTransactionStatus.Instance!;
        Assert.False(overlay.IsShowing); // the store answered at once: the overlay closed again
        Assert.True(shop.IsPurchasedInapp);
        // Bought contents are in the save at once; no pop-up holds them.
        Assert.False(game.Shell.World.FindObjectOfType<RewardPanelController>()!.IsOpen);
        Assert.Equal(rubies + 150, game.Data.Ruby);
        Assert.Equal(boosters + 2, game.Data.GetItemQuantity(100000));
        Assert.Equal(rubies + 150, game.SavedRecord()!.ruby);
        // Two more seconds give a second grant the time to show up: rubies would then stand at 300
        // above the start instead of 150.
        game.Run(2);
        Assert.Equal(rubies + 150, game.Data.Ruby);
        Assert.Equal(boosters + 2, game.Data.GetItemQuantity(100000));
        Assert.Equal(rubies + 150, game.SavedRecord()!.ruby);
        // The price paid is added to the player's spending, the same preference that other tests
        // here set to make a spender.
        Assert.Equal(2.99f, game.Shell.Ports.Preferences.GetFloat(IAPPackHelper.IAP_VALUE), 3);
    }

    [Fact]
    public void A_refused_purchase_shows_failed_on_the_overlay_and_grants_nothing()
    {
        using var game = Menu(g => g.Fakes.Store.Sell(Package1, 2.99m));
        int rubies = game.Data.Ruby;
        game.Tap(game.Button("BtnShop"));
        var buy = Shop(game).packagePanel!.GetComponentsInChildren<CookingIAPButton>().Single(b => b.productId == Package1);
        // Arms the store to refuse the next purchase, so it has to be set before the tap.
        game.Fakes.Store.NextFailure = TambleChef.Engine.Ports.PurchaseFailureReason.UserCancelled;

        game.Tap(buy.button!);
        Assert.True(IAPTransactionStatus.Instance!.IsShowing);
        Assert.Equal("Processing", IAPTransactionStatus.Instance.transactionStatus!.Value);
        game.Shell.Step(2); // the store answers on the main thread's queue
        var overlay = IAPTransactionStatus.Instance!;
        // A success closes the overlay at once, but a failure stays up so the player can read it,
        // and goes away by itself within 7.5 s.
        Assert.True(overlay.IsShowing);
        Assert.Equal("Failed", overlay.transactionStatus!.Value);
        Assert.False(game.Shell.World.FindObjectOfType<RewardPanelController>()!.IsOpen);
        game.Run(7.5);
        Assert.False(overlay.IsShowing);
        Assert.Equal(rubies, game.Data.Ruby);
    }

    /// <summary>
    /// Starts without Menu(), because the overlay has to exist before the menu is first opened.
    /// Later scenes must neither replace it nor add another, which is why both the reference and
    /// the count are checked.
    /// </summary>
    [Fact]
    public void The_first_scenes_purchase_overlay_is_kept_across_loads_and_stays_single()
    {
        using var game = new MenuGame().Loaded();
        var overlay = IAPTransactionStatus.Instance;
        Assert.NotNull(overlay);
        Assert.False(overlay!.IsShowing);
        game.OpenMenu();
        game.Enter(TambleChef.Game.Core.Scenes.SceneNames.Zones);
        Assert.Same(overlay, IAPTransactionStatus.Instance);
        Assert.Single(game.Shell.World.FindObjectsOfType<IAPTransactionStatus>());
        Assert.Equal(ShopKit.OverlayName, overlay.GameObject.Name);
    }

    /// <summary>
    /// Reads 0 when the key was never written. Stamps are kept as floats, so the tests cast the
    /// current time the same way before comparing.
    /// </summary>
    static float Stamp(MenuGame game, string key) => game.Shell.Ports.Preferences.GetFloat(key, 0f);

    /// <summary>
    /// Null when no panel is open. SingleOrDefault throws if there are two, so each use also checks
    /// that the panel was not opened twice.
    /// </summary>
    static StarterPackPanelController? StarterPanel(MenuGame game) =>
        game.Shell.World.FindObjectsOfType<StarterPackPanelController>().SingleOrDefault();

    /// <summary>
    /// Levels 1 to 6 start with one stage each, and the win raises level 1-6 to two, which triggers
    /// the first offer. Opening it also writes the stamp from which the offer's time runs.
    /// </summary>
    [Fact]
    public void Two_stages_of_level_1_6_open_the_starter_pack_once_and_start_its_offer()
    {
        using var game = Menu(g =>
        {
            g.Cleared(1, 1, 2, 3, 4, 5, 6);
            g.Data.GetTutorialData().Add(TambleChef.Game.Menus.MainMenuController.RestaurantTutorialId);
            g.Won(1, 6, 20);
        });
        game.Run(2.5);
        var panel = StarterPanel(game);
        Assert.NotNull(panel);
        Assert.Equal(StarterPackController.StarterPackId, panel!.packId);
        Assert.Equal((float)game.Now, Stamp(game, StarterPackController.STARTER_PACK_HASH), 0);
        // The menu stands on tab 5 while a pack panel is open; on the level map it is on 1.
        Assert.Equal(5f, game.Menu.tabIndex);
        Assert.False(game.Menu.isRewarding);
        Assert.Same(panel, UIController.Instance!.GetCurrentUi());

        panel.OnHide();
        game.Run(0.5);
        Assert.Null(StarterPanel(game));

        // The third stage of the same level: the first offer was made, nothing opens again.
        game.Won(1, 6, 20);
        game.OpenMenu();
        game.Run(2.5);
        Assert.Equal(3, game.Data.GetLevelState(1, 6));
        Assert.Null(StarterPanel(game));
    }

    [Theory]
    [InlineData(0.0, true)]        // never opened: the pack step opens the live starter pack
    [InlineData(100.0, false)]     // opened 100 s ago: too soon, the chain goes on to the level map
    public void The_pack_offer_step_opens_the_live_starter_pack_only_when_its_timing_rules_hold(double secondsSinceOpened, bool opens)
    {
        using var game = Menu(g =>
        {
            var prefs = g.Shell.Ports.Preferences;
            g.Cleared(1, 1, 2, 3, 4, 5, 6, 7);
            g.BoosterTutorialsSeen();
            g.Data.GetTutorialData().Add(TambleChef.Game.Menus.MainMenuController.RestaurantTutorialId);
            // A spender (segment 3) whose spend the sign-in prompt has already seen.
            prefs.SetFloat(IAPPackHelper.IAP_VALUE, 1f);
            prefs.SetFloat(TambleChef.Game.Menus.MainMenuController.UserIapValueCacheKey, 1f);
            // The offer began an hour ago and is still live. With this stamp present and the win
            // on level 1-3, the panel can only come from the pack step, not from the first offer
            // tested above.
            prefs.SetFloat(StarterPackController.STARTER_PACK_HASH, (float)(g.Now - 3600));
            // For the 0 row nothing is written, so the key is missing, as for a player who never
            // opened the pack.
            if (secondsSinceOpened > 0) prefs.SetFloat(StarterPackController.STARTER_PACK_OPEN_TIMESTAMP, (float)(g.Now - secondsSinceOpened));
            g.Won(1, 3, 20);
        });
        game.Run(2.5);
        Assert.Equal(opens, StarterPanel(game) is not null);
        Assert.Equal(opens ? 5f : 1f, game.Menu.tabIndex);
        // Opening the panel renews the stamp, which starts the wait before it may open by itself
        // again.
        if (opens) Assert.Equal((float)game.Now, Stamp(game, StarterPackController.STARTER_PACK_OPEN_TIMESTAMP), 0);
    }

    /// <summary>
    /// A spending value of 1 puts the player in segment 3, whose first offer is OfferId(3, 0, 0).
    /// The menu must show only that offer's icon, and the panel behind it must sell the same pack.
    /// </summary>
    [Fact]
    public void A_spenders_menu_shows_the_segments_first_offer_and_its_panel_grants_the_pack_once()
    {
        string offer = ShopKit.OfferId(3, 0, 0);
        using var game = Menu(g =>
        {
            g.Fakes.Store.Sell(offer, 9.99m);
            g.Shell.Ports.Preferences.SetFloat(IAPPackHelper.IAP_VALUE, 1f); // segment 3
        });
        var offers = game.Shell.World.FindObjectOfType<PacksLogicController>()!;
        Assert.Equal(offer, offers.activePack);
        var icon = game.Button("OriginPackIcon");
        Assert.True(icon.GameObject.ActiveInHierarchy);
        Assert.False(offers.packIcons[1]!.ActiveInHierarchy);

        game.Tap(icon);
        game.Shell.Step();
        var panel = game.Shell.World.FindObjectsOfType<PackPanelController>().Single();
        Assert.Equal(offer, panel.packId);
        // The pack panel hangs on the camera canvas, unlike the video offer, which sits on the
        // overlay canvas.
        Assert.Same(game.Menu.cameraCanvas, panel.Transform.Parent);
        Assert.Equal(5f, game.Menu.tabIndex);
        int rubies = game.Data.Ruby;
        int boosters = game.Data.GetItemQuantity(120000);

        game.Tap(panel.GetComponentInChildren<CookingIAPButton>()!.button!);
        game.Shell.Step(2);
        Assert.False(game.Shell.World.FindObjectOfType<RewardPanelController>()!.IsOpen);
        // The rubies are already in the save two frames after the tap, before any claim or closing
        // animation; the checks after two more seconds rule out a second grant.
        Assert.Equal(rubies + 700, game.SavedRecord()!.ruby);
        game.Run(2);
        Assert.Equal(rubies + 700, game.Data.Ruby);
        Assert.Equal(boosters + 4, game.Data.GetItemQuantity(120000));
        // The offer's own id is the preference key that marks it as bought.
        Assert.Equal(1, game.Shell.Ports.Preferences.GetInt(offer, 0));
        Assert.Empty(game.Shell.World.FindObjectsOfType<PackPanelController>());
    }

    /// <summary>
    /// An hour-old start stamp makes the offer live, so its button is on the menu and the test
    /// opens the panel by hand. After the purchase the bought mark is set, and both the panel and
    /// the button have to go, or the pack could be bought again.
    /// </summary>
    [Fact]
    public void The_starter_panels_purchase_grants_the_starter_pack_once_and_hides_its_button()
    {
        using var game = Menu(g =>
        {
            g.Fakes.Store.Sell(StarterPackController.StarterPackId, 1.99m);
            g.Cleared(1, 1, 2, 3, 4, 5, 6, 7);
            g.Shell.Ports.Preferences.SetFloat(StarterPackController.STARTER_PACK_HASH, (float)(g.Now - 3600));
        });
        var starter = game.Shell.World.FindObjectOfType<StarterPackController>()!;
        Assert.True(starter.starterBtn!.ActiveSelf);
        Assert.Equal("80%\noff", starter.saleTagText!.Value);

        game.Tap(game.Button("BtnStarterPack"));
        game.Shell.Step();
        var panel = StarterPanel(game)!;
        Assert.Equal("$1.99", panel.newPriceText!.Value);
        int rubies = game.Data.Ruby;

        game.Tap(panel.GetComponentInChildren<CookingIAPButton>()!.button!);
        game.Shell.Step(2);
        Assert.False(game.Shell.World.FindObjectOfType<RewardPanelController>()!.IsOpen);
        Assert.Equal(rubies + 200, game.SavedRecord()!.ruby);
        game.Run(2);
        Assert.Equal(rubies + 200, game.Data.Ruby);
        Assert.Equal(1, game.Shell.Ports.Preferences.GetInt(StarterPackController.HAS_BUY_STARTER_PACK, 0));
        Assert.False(starter.starterBtn.ActiveSelf);
        Assert.Null(StarterPanel(game));
    }
}
