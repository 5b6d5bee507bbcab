/*
 * Drives the shop controller, the booster entries and the video button directly, on objects built
 * by hand in a test rig. MakeShop wires a closed shop and Entry builds a single booster button;
 * the video tests assemble their button inline. Tests share no state: each makes its own loaded
 * rig, sets up the save through it, calls the click handlers and lets time pass before checking
 * delayed effects. Save data has to be in place before an entry or video button is activated,
 * because its texts are checked right after that.
 */
using TambleChef.Engine.Animation;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;
using TambleChef.Game.Shop;

namespace TambleChef.Tests.Game.Shop;

/// <summary>The shop pop-up: its tabs, the booster entries sold for rubies, the video rubies and the free-ruby offer.</summary>
public class ShopTests
{
    sealed class Shop
    {
        public ShopController controller = null!;
        public GameObject package = null!, items = null!;
        public GameObject[] rubyTemplates = null!;
        /// <summary>
        /// The amount last passed to the free-ruby hook, not a count of calls; 0 means no offer has
        /// been made yet.
        /// </summary>
        public int offers;
    }

    /// <summary>
    /// Returns a shop whose panel is still inactive, so a test has to open it through the
    /// controller. The controller sits on the root above the panel and therefore stays active while
    /// the panel is hidden.
    /// </summary>
    static Shop MakeShop(ShopRig rig)
    {
        var root = rig.T.Create("Shop");
        var shop = new Shop { controller = root.AddComponent<ShopController>() };
        var panel = rig.T.Create("ShopPanel", root.Transform);
        panel.AddComponent<FrameAnimator>().WithStates("Appear", "Disappear");
        // Its dim takes the taps of the whole screen.
        var dim = panel.AddComponent<UiRect>();
        dim.Size = Canvas.ReferenceSize;
        dim.BlocksTaps = true;
        var content = rig.T.Create("Content", panel.Transform);
        foreach (var name in new[] { "Header", "Tabs", "Close" }) rig.T.Create(name, content.Transform);
        shop.package = rig.T.Create("Packages", content.Transform);
        shop.items = rig.T.Create("Boosters", content.Transform);
        // The number in the name is the array index, which lets a test tell from the clone's name
        // which spending segment was picked.
        shop.rubyTemplates = Enumerable.Range(0, 5).Select(i => GameObject.CreateTemplate("RubyTab" + i)).ToArray();
        shop.controller.shopPanel = panel;
        shop.controller.packagePanel = shop.package;
        shop.controller.itemPanel = shop.items;
        shop.controller.rubyPanelTemplates = shop.rubyTemplates;
        shop.controller.freeRubyOfferTemplate = GameObject.CreateTemplate("FreeRubyOffer");
        // Records the amount instead of filling a real offer pop-up.
        shop.controller.initFreeRubyOffer = (_, amount) => shop.offers = amount;
        panel.SetActive(false);
        return shop;
    }

    /// <summary>
    /// Templates carry the same name prefix as their clones, so they are filtered out to count only
    /// the built tabs.
    /// </summary>
    static int RubyTabs(ShopRig rig) => rig.T.World.FindObjectsOfType<Transform>().Count(t => t.Name.StartsWith("RubyTab") && !t.GameObject.IsTemplate);

    [Fact]
    public void Tabs_show_one_panel_each_and_the_ruby_tab_is_built_once_per_opening_from_the_segment()
    {
        using var rig = new ShopRig().Loaded();
        var shop = MakeShop(rig);

        shop.controller.OpenShopPanel(ShopController.ItemTab);
        Assert.True(shop.items.ActiveSelf);
        Assert.False(shop.package.ActiveSelf);
        shop.controller.OnClickPackagePanel();
        Assert.True(shop.package.ActiveSelf);
        Assert.False(shop.items.ActiveSelf);
        shop.controller.OpenShopPanel(ShopController.RubyTab);
        // Opening the tab that is already open must neither build a second ruby panel nor push the
        // shop on the stack again; both counts below stay at 1.
        shop.controller.OpenShopPanel(ShopController.RubyTab);
        Assert.False(shop.package.ActiveSelf);
        Assert.Equal(1, RubyTabs(rig));
        Assert.Equal("RubyTab0", shop.controller.rubyPanel!.Name.Replace("(Clone)", "").Trim());
        Assert.Equal(1, rig.UI.StackLenght);
        // The last three children stay drawn over the ruby tab.
        Assert.Equal(shop.controller.rubyPanel.Transform.Parent!.ChildCount - 4, shop.controller.rubyPanel.Transform.GetSiblingIndex());

        int closed = 0;
        shop.controller.onShopClose = () => closed++;
        rig.UI.HandleBackKey(null);
        Assert.Equal(0, rig.UI.StackLenght);
        // The stack empties at once, but the callback, the hidden panel and the removed ruby tab
        // are checked only after the closing has had time to run.
        rig.RunGame(0.2);
        Assert.Equal(1, closed);
        Assert.False(shop.controller.shopPanel!.ActiveSelf);
        Assert.Equal(0, RubyTabs(rig));

        // A player who has since spent money sees the ruby tab of the big spenders.
        rig.Preferences.SetFloat(IAPPackHelper.IAP_VALUE, 10f);
        shop.controller.OpenShopPanel(ShopController.RubyTab);
        Assert.StartsWith("RubyTab4", shop.controller.rubyPanel!.Name);
        shop.controller.OnHide();
        rig.RunGame(0.2);
        // Still 1 after a second closing: onShopClose serves a single closing and must be set
        // again for the next.
        Assert.Equal(1, closed);
    }

    [Fact]
    public void Closing_offers_free_rubies_only_on_an_empty_stack_with_back_on_and_no_purchase()
    {
        using var rig = new ShopRig().Loaded();
        var shop = MakeShop(rig);

        shop.controller.OpenShopPanel(ShopController.RubyTab);
        // The test never sets this back, yet its last case expects an offer, so the controller has
        // to clear the flag itself.
        shop.controller.IsPurchasedInapp = true;
        shop.controller.OnHide();
        rig.RunGame(0.2);
        Assert.Equal(0, shop.offers);

        // A view lying under the shop keeps the stack from being empty once the shop has closed,
        // which must hold the offer back.
        var other = rig.T.Create("Other").AddComponent<UIView>();
        rig.UI.PushUitoStack(other);
        shop.controller.OpenShopPanel(ShopController.RubyTab);
        shop.controller.OnHide();
        rig.RunGame(0.2);
        Assert.Equal(0, shop.offers);
        rig.UI.PopUiOutStack();

        shop.controller.OpenShopPanel(ShopController.RubyTab);
        shop.controller.OnHide();
        rig.RunGame(0.2);
        // The amount was still 0 before this closing, so a value in the range proves that this one
        // made the offer.
        Assert.InRange(shop.offers, 2, 4);
        Assert.Contains(rig.Fakes.Analytics.Named("ads_reward_offer"), e => e.Parameters.Any(p => p.Text == "free_ruby"));
    }

    /// <summary>
    /// Builds the entry on an inactive object and activates it last, so code that runs on
    /// activation finds its fields already set. Change the save before calling this if the entry
    /// should show it.
    /// </summary>
    static ShopItemBtnController Entry(ShopRig rig, int itemId, bool canClaimFree = false)
    {
        var go = rig.T.Create("Entry" + itemId);
        go.SetActive(false);
        var entry = go.AddComponent<ShopItemBtnController>();
        entry.itemId = itemId;
        entry.canClaimFree = canClaimFree;
        entry.costText = rig.T.Create("Cost", go.Transform).AddComponent<Text>();
        entry.countText = rig.T.Create("Count", go.Transform).AddComponent<Text>();
        entry.buyBtn = go.AddComponent<Button>();
        entry.rubyIcon = rig.T.Create("RubyIcon", go.Transform);
        go.SetActive(true);
        return entry;
    }

    [Fact]
    public void A_booster_entry_sells_three_for_its_ruby_cost_and_sends_a_short_purse_to_the_ruby_tab()
    {
        using var rig = new ShopRig().Loaded();
        var shop = MakeShop(rig);
        shop.controller.OpenShopPanel(ShopController.ItemTab);
        const int booster = 100200; // unlocked from the first level
        int cost = rig.Data.GetItemCost(booster);
        Assert.True(cost > 0);
        // Exactly one purchase's worth: the first buy leaves 0 rubies and the second cannot be
        // paid.
        rig.Data.Ruby = cost;
        var entry = Entry(rig, booster);
        Assert.Equal(cost.ToString(), entry.costText!.Value);

        entry.OnClickBuy();
        Assert.Equal(0, rig.Data.Ruby);
        Assert.Equal(3, rig.Data.GetItemQuantity(booster));
        // The quantity in memory changes at once; the save file is read back only after this wait.
        rig.Run(0.5);
        Assert.Equal(3, rig.ReadSaveFile()!.GetItemQuantity(booster));
        Assert.Contains(rig.Fakes.Analytics.Named("spend_ruby"), e => e.Parameters.Any(p => p.Number == cost));

        // Waits past the half-second guard against double taps; a tap swallowed by it would never
        // lead to the ruby tab.
        rig.RunGame(0.6);
        entry.OnClickBuy();
        Assert.Equal(3, rig.Data.GetItemQuantity(booster));
        // The entry was given no reference to the shop, so it has to reach the open controller on
        // its own.
        Assert.True(shop.controller.rubyPanel is { IsAlive: true, ActiveSelf: true });
        Assert.False(shop.items.ActiveSelf);
    }

    [Theory]
    [InlineData(0.3, 1)]
    [InlineData(0.6, 2)]
    public void Two_buy_taps_inside_half_a_second_buy_once(double gap, int purchases)
    {
        using var rig = new ShopRig().Loaded();
        const int booster = 100200;
        // Plenty of rubies, so that the gap between the taps decides the result and not the price.
        rig.Data.Ruby = 10_000;
        var entry = Entry(rig, booster);
        entry.OnClickBuy();
        rig.RunGame(gap);
        entry.OnClickBuy();
        // A purchase adds three: a gap of 0.3 s leaves 3 boosters, one of 0.6 s leaves 6.
        Assert.Equal(3 * purchases, rig.Data.GetItemQuantity(booster));
    }

    [Fact]
    public void A_free_entry_charges_nothing_once_then_shows_the_cost_and_an_entry_without_a_save_entry_is_never_free()
    {
        using var rig = new ShopRig().Loaded();
        const int booster = 100100;
        // With an empty purse the purchase can only go through if it is free.
        rig.Data.Ruby = 0;
        var entry = Entry(rig, booster, canClaimFree: true);
        Assert.Equal("Free", entry.costText!.Value);
        Assert.False(entry.rubyIcon!.ActiveSelf);

        entry.OnClickBuy();
        Assert.Equal(3, rig.Data.GetItemQuantity(booster));
        Assert.True(rig.Data.HasClaimFree(booster));
        Assert.Equal(rig.Data.GetItemCost(booster).ToString(), entry.costText.Value);
        Assert.True(entry.rubyIcon.ActiveSelf);
        // A free claim is still reported as spending, with a cost of 0.
        Assert.Contains(rig.Fakes.Analytics.Named("spend_ruby"), e => e.Parameters.Any(p => p.Number == 0));

        // A booster the save has no entry for.
        rig.Data.GetGameData().itemStates = rig.Data.GetGameData().itemStates.Where(s => s.id != 100300).ToArray();
        // The entry is marked as free to claim, but without a state in the save it must show its
        // price.
        var other = Entry(rig, 100300, canClaimFree: true);
        Assert.Equal("80", other.costText!.Value);

        // A booster still locked cannot be bought; its info tells why instead of the tooltip.
        var locked = Entry(rig, 120000);
        Assert.False(locked.buyBtn!.Interactable);
        string? message = null;
        int tips = 0;
        // The locked entry goes first, so a message sent by the unlocked one would replace it and
        // show up in the check below.
        foreach (var e in new[] { locked, other })
        {
            e.showLockedMessage = m => message = m;
            e.showTooltip = _ => tips++;
            e.OnClickInfo();
        }
        Assert.Equal(rig.Data.GetItemUnlockMessage(120000), message);
        Assert.Equal(1, tips);
    }

    [Fact]
    public void Video_rubies_show_watch_on_a_fresh_save_grant_two_to_four_rubies_and_start_the_shared_cooldown()
    {
        using var rig = new ShopRig().Loaded();
        var mediation = rig.T.Create<IronsourceAdsController>("Ironsource");
        mediation.appKey = "1a2b3c4d";
        // Gives the ad component time to start, since the button must read "Watch" as soon as it
        // is activated.
        rig.Run(0.5);
        var shop = MakeShop(rig);
        shop.controller.OpenShopPanel(ShopController.RubyTab);
        var go = rig.T.Create("Video");
        go.SetActive(false);
        var video = go.AddComponent<ShopVideoController>();
        video.statusText = rig.T.Create("Status", go.Transform).AddComponent<Text>();
        video.watchBtn = go.AddComponent<Button>();
        go.SetActive(true);
        Assert.Equal("Watch", video.statusText.Value);
        Assert.True(video.watchBtn.Interactable);
        int rubies = rig.Data.Ruby;

        video.OnClickClaim();
        rig.Run(0.5);

        Assert.InRange(rig.Data.Ruby - rubies, 2, 4);
        Assert.Equal(rig.Data.Ruby, rig.ReadSaveFile()!.ruby);
        Assert.Equal(0, rig.UI.StackLenght); // the shop closed
        Assert.InRange(rig.Data.VideoRewardDuration, 1790, 1800);
        Assert.False(video.watchBtn.Interactable);
        // A full 1800 s reads 00:30:00 and one second less reads 00:29:59, so both minutes are
        // accepted.
        Assert.Matches(@"^00:(29|30):\d\d$", video.statusText.Value);

        // Claims during the cooldown do nothing.
        int now = rig.Data.Ruby;
        // Calling the handler directly goes past the disabled button, so the claim itself must
        // refuse during the cooldown.
        video.OnClickClaim();
        rig.Run(0.5);
        Assert.Equal(now, rig.Data.Ruby);
    }

    [Fact]
    public void The_video_button_counts_down_a_cooldown_started_elsewhere()
    {
        using var rig = new ShopRig().Loaded();
        // The time left is the duration less the time since the stamp: 1800 - 100 = 1700 s, shown
        // as 00:28:20. Three seconds later 1697 s are left, shown as 00:28:17.
        rig.Data.VideoRewardTimeStamp = rig.UtcStamp - 100;
        rig.Data.VideoRewardDuration = 1800; // a video on the main menu's button 100 s ago
        var go = rig.T.Create("Video");
        go.SetActive(false);
        var video = go.AddComponent<ShopVideoController>();
        video.statusText = rig.T.Create("Status", go.Transform).AddComponent<Text>();
        video.watchBtn = go.AddComponent<Button>();
        go.SetActive(true);
        Assert.Equal("00:28:20", video.statusText.Value);
        rig.Run(3);
        Assert.Equal("00:28:17", video.statusText.Value);
        Assert.False(video.watchBtn.Interactable);
    }
}
