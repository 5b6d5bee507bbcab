/*
 * Exercises the road from a purchase button or a bare store report to the grant, the save, the
 * spend, the records sent out and the overlay. A test sets up the scripted store, loads the rig,
 * wires a button to a grant component and steps frames until the store's answer has been handled.
 * Products are put on sale before Loaded so that the store knows them when it connects. What a
 * product gives comes from the catalogue, while the components add effects such as closing a panel
 * or flying icons. When no button is there to take the answer, IAPSilentProcesser does the
 * granting.
 */
using TambleChef.Engine.Json;
using TambleChef.Engine.Ports;
using TambleChef.Engine.Ports.Fakes;
using TambleChef.Engine.Ports.Local;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;
using TambleChef.Game.Shop;

namespace TambleChef.Tests.Game.Shop;

/// <summary>The purchase button, the grants bound to it, the no-button listener and the purchase overlay.</summary>
public class PurchaseTests
{
    const string Ruby3 = "tamblechef.ruby.3";       // 360 rubies, 4.99 in the catalogue
    const string Package1 = "tamblechef.package.1"; // 150 rubies, 60 min, 2 of four boosters

    /// <summary>
    /// Wires a button to its grant by hand. Both parts get the same product id, because a grant
    /// bound to another product's button adds nothing.
    /// </summary>
    static (CookingIAPButton button, ShopRubyBtnController grant) RubyPack(ShopRig rig, string productId, int rubies = 360)
    {
        var button = rig.BuyButton(productId);
        var grant = button.GameObject.AddComponent<ShopRubyBtnController>();
        grant.productId = productId;
        grant.rubyAmount = rubies;
        button.PurchaseCompleted += grant.OnClickBuyRuby;
        return (button, grant);
    }

    [Fact]
    public void Bought_ruby_pack_is_granted_once_saved_counted_at_the_catalogue_price_and_reported()
    {
        using var rig = new ShopRig();
        rig.Store.Sell(Ruby3, 129000m, "VND"); // the store shows a local currency
        rig.Loaded();
        int before = rig.Data.Ruby;
        var (button, _) = RubyPack(rig, Ruby3);

        button.button!.Click();
        // The overlay comes up with the click itself, before any frame has run and before the
        // store can answer.
        Assert.True(rig.Overlay.IsShowing);
        Assert.Equal("Processing", rig.Overlay.transactionStatus!.Value);
        rig.Run(0.5);

        Assert.Equal(before + 360, rig.Data.Ruby);
        Assert.Equal(before + 360, rig.ReadSaveFile()!.ruby);
        Assert.False(rig.Overlay.IsShowing);
        // The spend is the catalogue's figure, not 129000 of another currency.
        Assert.Equal(4.99f, rig.Preferences.GetFloat(IAPPackHelper.IAP_VALUE), 3);
        // The record carries the catalogue price, while the attribution event further down carries
        // the store's own price and currency.
        var record = Assert.Single(rig.IapRecords);
        Assert.Contains("\"name\":\"" + Ruby3 + "\"", record.Body);
        Assert.Contains("\"value\":\"iapsuccess\"", record.Body);
        Assert.Contains("\"numstr\":\"4.99\"", record.Body);
        var earn = Assert.Single(rig.Fakes.Analytics.Named("earn_ruby"));
        Assert.Contains(earn.Parameters, p => p.Text == "buy_IAP");
        var af = Assert.Single(rig.Fakes.Attribution.Events);
        Assert.Equal("af_purchase", af.Name);
        // 129000 times 0.63 is 81270.00. The text is made with the invariant culture, so the
        // machine's own decimal sign cannot make the comparison fail.
        Assert.Contains(new KeyValuePair<string, string>("af_price", (129000m * 0.63m).ToString(System.Globalization.CultureInfo.InvariantCulture)), af.Values);
        Assert.Contains(new KeyValuePair<string, string>("af_currency", "VND"), af.Values);

        // Time for a second grant to show itself, for instance if both the button and the listener
        // had taken the same purchase.
        rig.Run(2);
        Assert.Equal(before + 360, rig.Data.Ruby); // nothing comes a second time
    }

    [Fact]
    public void Two_purchases_add_up_the_spend_and_a_pack_missing_from_the_catalogue_counts_its_store_price()
    {
        using var rig = new ShopRig();
        rig.Store.Sell(Ruby3, 4.99m);
        rig.Store.Sell("tamblechef.unlisted", 1.99m);
        rig.Loaded();
        var (a, _) = RubyPack(rig, Ruby3);
        var (b, _) = RubyPack(rig, "tamblechef.unlisted", 10);

        a.PurchaseProduct();
        rig.Step(2);
        b.PurchaseProduct();
        rig.Step(2);

        // 4.99 from the catalogue plus 1.99 from the store, as the unlisted pack has no catalogue
        // price to count.
        Assert.Equal(6.98f, rig.Preferences.GetFloat(IAPPackHelper.IAP_VALUE), 3);
        Assert.Equal(4, PlayerClassifyController.Instance!.GetPlayerClassifyLevel()); // past 5.99: a big spender
        // The record's price comes from the catalogue alone, so the unlisted pack is reported with
        // 0 although its store price went into the spend.
        Assert.Contains(rig.IapRecords, r => r.Body!.Contains("tamblechef.unlisted") && r.Body.Contains("\"numstr\":\"0\""));
    }

    [Fact]
    public void Af_price_is_the_store_price_times_point_six_three_in_exact_decimals()
    {
        using var rig = new ShopRig();
        rig.Store.Sell("tamblechef.ruby.1", 0.99m);
        rig.Loaded();
        RubyPack(rig, "tamblechef.ruby.1", 60).button.PurchaseProduct();
        rig.Step(2);
        var af = Assert.Single(rig.Fakes.Attribution.Events);
        // 0.99 times 0.63 is exactly 0.6237 in decimal arithmetic; binary floating point could add
        // stray digits to the text.
        Assert.Contains(new KeyValuePair<string, string>("af_price", "0.6237"), af.Values);
        Assert.Contains(new KeyValuePair<string, string>("af_revenue", "0.6237"), af.Values);
    }

    [Fact]
    public void A_receipt_that_does_not_check_out_grants_nothing_and_shows_a_failure()
    {
        using var rig = new ShopRig();
        var product = rig.Store.Sell(Ruby3, 4.99m);
        rig.Loaded();
        int before = rig.Data.Ruby;
        // A button that could take the purchase is present, so it is the receipt check, not a
        // missing receiver, that stops the grant.
        RubyPack(rig, Ruby3);

        // A forged completion: the receipt names another product.
        rig.Store.Emit(new StorePurchase(product, "T999", ScriptedStore.MakeReceipt("tamblechef.ruby.6", "T999")));
        rig.Step(2);

        Assert.Equal(before, rig.Data.Ruby);
        Assert.Equal(0f, rig.Preferences.GetFloat(IAPPackHelper.IAP_VALUE));
        Assert.Equal("Failed", rig.Overlay.transactionStatus!.Value);
        Assert.StartsWith("SignatureInvalid", rig.Overlay.buyStatus!.Value);
        // The refusal is still reported, as a failure with code 3, while the attribution service
        // hears nothing.
        Assert.Contains(rig.IapRecords, r => r.Body!.Contains("\"value\":\"iapfailed\"") && r.Body.Contains("\"num\":3"));
        Assert.Empty(rig.Fakes.Attribution.Events);
    }

    [Fact]
    public void A_grant_pays_only_for_the_product_it_sells()
    {
        using var rig = new ShopRig();
        rig.Store.Sell(Ruby3, 4.99m);
        rig.Store.Sell("tamblechef.ruby.6", 49.99m);
        rig.Loaded();
        int before = rig.Data.Ruby;
        // Miswired scene data: the button of ruby.3 raises the grant of the 4500-ruby pack.
        var button = rig.BuyButton(Ruby3);
        // Two grants that do not match the button are bound to it: a ruby pack of another product
        // and a package.
        var wrong = button.GameObject.AddComponent<ShopRubyBtnController>();
        wrong.productId = "tamblechef.ruby.6";
        wrong.rubyAmount = 4500;
        button.PurchaseCompleted += wrong.OnClickBuyRuby;
        var pack = button.GameObject.AddComponent<ShopPackController>();
        pack.productId = Package1;
        pack.rubyAmount = 150;
        button.PurchaseCompleted += pack.OnClickBuy;

        button.PurchaseProduct();
        rig.Step(2);

        // The product bought gives its own catalogue row; the miswired grants add nothing.
        Assert.Equal(before + 360, rig.Data.Ruby);
        // One warning from each mismatched grant, so both were really called and turned the
        // purchase down.
        Assert.Equal(2, rig.Warnings.Count(w => w.Contains("nothing granted")));
    }

    /// <summary>
    /// The reason decides the code in the record: 4 when the user cancelled and 5 when the payment
    /// was declined.
    /// </summary>
    [Theory]
    [InlineData(PurchaseFailureReason.UserCancelled, 4)]
    [InlineData(PurchaseFailureReason.PaymentDeclined, 5)]
    public void A_failed_purchase_grants_nothing_and_posts_its_reason(PurchaseFailureReason reason, int code)
    {
        using var rig = new ShopRig();
        rig.Store.Sell(Ruby3, 4.99m);
        rig.Loaded();
        int before = rig.Data.Ruby;
        var (button, _) = RubyPack(rig, Ruby3);
        // Set before the purchase, since it decides how the store answers the next request.
        rig.Store.NextFailure = reason;

        button.PurchaseProduct();
        rig.Step(2);

        Assert.Equal(before, rig.Data.Ruby);
        Assert.Equal("Failed", rig.Overlay.transactionStatus!.Value);
        Assert.Equal(reason + IAPTransactionStatus.CloseHint, rig.Overlay.buyStatus!.Value);
        // The failure is reported once, with a price of 0, because no money changed hands.
        var record = Assert.Single(rig.IapRecords);
        Assert.Contains($"\"num\":{code}", record.Body);
        Assert.Contains("\"numstr\":\"0\"", record.Body);
    }

    [Fact]
    public void Without_network_the_record_is_not_sent_but_the_spend_counts()
    {
        using var rig = new ShopRig();
        rig.Store.Sell(Ruby3, 4.99m);
        rig.Loaded();
        // The network goes only after loading, so the store is already connected and the purchase
        // can still complete.
        rig.Fakes.Device.IsNetworkReachable = false;
        RubyPack(rig, Ruby3).button.PurchaseProduct();
        rig.Step(2);
        Assert.Empty(rig.IapRecords);
        // The spend is kept in the preferences on the device and so does not depend on the record
        // getting out.
        Assert.Equal(4.99f, rig.Preferences.GetFloat(IAPPackHelper.IAP_VALUE), 3);
    }

    [Fact]
    public void A_bought_package_grants_its_catalogue_row_once_and_saves_it()
    {
        using var rig = new ShopRig();
        rig.Store.Sell(Package1, 2.99m);
        rig.Loaded();
        int rubies = rig.Data.Ruby;
        var button = rig.BuyButton(Package1);
        var grant = button.GameObject.AddComponent<ShopPackController>();
        grant.productId = Package1;
        grant.rubyAmount = 150;
        // Two item kinds with 2 and 3 units, unlike the catalogue's four kinds with 2 each, to
        // tell the two sources apart.
        grant.itemIds = [100000, 110000];
        grant.itemCounts = [2, 3];
        grant.flyingItemTemplate = TambleChef.Engine.Objects.GameObject.CreateTemplate("ItemProp");
        button.PurchaseCompleted += grant.OnClickBuy;

        button.PurchaseProduct();
        rig.Step(2);
        // The icons do follow the grant's own settings: 2 + 3 units at two icons each make 10,
        // while the boosters given come from the catalogue.
        Assert.Equal(10, rig.T.World.FindObjectsOfType<TambleChef.Engine.Objects.Transform>().Count(t => t.Name.StartsWith("ItemProp")));
        rig.Run(3);

        // The catalogue row (150 rubies, 60 minutes, 2 of four boosters), not the grant's own settings.
        Assert.Equal(rubies + 150, rig.Data.Ruby);
        Assert.Equal(2, rig.Data.GetItemQuantity(100000));
        Assert.Equal(2, rig.Data.GetItemQuantity(110000));
        Assert.Equal(2, rig.Data.GetItemQuantity(130000));
        var saved = rig.ReadSaveFile()!;
        Assert.Equal(rubies + 150, saved.ruby);
        Assert.Equal(2, saved.GetItemQuantity(110000));
        // The flying icons must remove themselves once they have arrived, or they would pile up
        // with each purchase.
        Assert.Equal(0, rig.T.World.FindObjectsOfType<TambleChef.Engine.Objects.Transform>().Count(t => t.Name.StartsWith("ItemProp")));
    }

    /// <summary>
    /// A payout waiting for its claim holds a bundle of its own. The purchase must neither join
    /// that bundle nor wait for the claim.
    /// </summary>
    [Fact]
    public void A_package_bought_while_a_payout_is_open_goes_into_the_save_at_once_and_the_payout_keeps_its_own_bundle()
    {
        using var rig = new ShopRig();
        rig.Store.Sell(Package1, 2.99m);
        rig.Loaded();
        var popupRoot = rig.T.Create("RewardPanel");
        var popup = popupRoot.AddComponent<TambleChef.Game.LiveOps.RewardPanelController>();
        popup.rewardPanel = rig.T.Create("Visual", popupRoot.Transform);
        int rubies = rig.Data.Ruby, gold = rig.Data.Gold;
        popup.Init(50, 0, 0, [], [], false, "", null); // a daily reward waiting for its claim
        var button = rig.BuyButton(Package1);
        var grant = button.GameObject.AddComponent<ShopPackController>();
        grant.productId = Package1;
        button.PurchaseCompleted += grant.OnClickBuy;

        button.PurchaseProduct();
        rig.Step(2);
        Assert.Equal(rubies + 150, rig.Data.Ruby);
        Assert.Equal(2, rig.Data.GetItemQuantity(100000));
        // Read from the file while the payout is still open, so the purchase would survive the
        // game being closed now.
        Assert.Equal(rubies + 150, rig.ReadSaveFile()!.ruby);
        Assert.True(popup.IsOpen);
        // The 50 gold are held in the bundle as item 100400, and nothing of the package has been
        // mixed in.
        Assert.Equal([(100400, 50)], popup.tmpItemIds.Select(i => (i.itemId, i.itemQuantity)));

        rig.UI.HandleBackKey(null); // the back key claims the payout
        rig.Run(0.5);
        // The back key has already claimed the payout, so this second claim must add nothing: the
        // gold rises by 50, not by 100.
        popup.OnClickClaim();
        Assert.Equal(gold + 50, rig.Data.Gold);
        Assert.Equal(rubies + 150, rig.Data.Ruby);
        Assert.Equal(2, rig.Data.GetItemQuantity(100000));
    }

    /// <summary>
    /// Counts are added up and doubled: 1 + 1 gives 4. An empty list gives 0, and a negative count
    /// is taken as none, so -4 and 2 give 4.
    /// </summary>
    [Theory]
    [InlineData(new[] { 2, 3 }, 10)]
    [InlineData(new[] { 1, 1 }, 4)]
    [InlineData(new int[0], 0)]
    [InlineData(new[] { -4, 2 }, 4)]
    public void Package_flies_two_booster_icons_a_unit_up_to_ten(int[] counts, int icons) =>
        Assert.Equal(icons, ShopPackController.FlyingItemCount(counts));

    [Fact]
    public void A_purchase_reported_while_the_game_starts_is_granted_once_from_the_built_in_catalogue_after_the_data_is_ready()
    {
        // The products go on sale while the rig is being built, ahead of Boot, because the store
        // reports its pending purchases on connecting.
        using var rig = new ShopRig(scriptStore: f =>
        {
            f.Store.Sell(Package1, 2.99m);
            f.Store.Sell("tamblechef.not.in.catalogue", 1m);
        });
        // Left pending by an earlier run: the store reports them as soon as it connects.
        rig.Store.PendingOnInit.Add(Package1);
        rig.Store.PendingOnInit.Add("tamblechef.not.in.catalogue");
        rig.Boot();
        var listener = IAPSilentProcesser.Instance!;
        // The listener holds what it cannot grant yet, as there is no player data to add it to
        // until LoadData.
        Assert.Equal([Package1, "tamblechef.not.in.catalogue"], listener.iapPacks);

        rig.Run(1);
        rig.Data.LoadData(); // "Play"
        // Read after loading but before another frame runs, so the waiting grant is not yet in the
        // baseline.
        int rubies = rig.Data.Ruby;
        rig.Run(2);

        Assert.Equal(rubies + 150, rig.Data.Ruby);
        Assert.Equal(2, rig.Data.GetItemQuantity(130000));
        Assert.True(rig.Data.IsUnlimitedEnergy());
        Assert.Equal(rubies + 150, rig.ReadSaveFile()!.ruby);
        // The queue is emptied of both, so the product without a catalogue row does not block it
        // or come round again.
        Assert.Empty(listener.iapPacks);
        rig.Run(2);
        Assert.Equal(rubies + 150, rig.Data.Ruby);
    }

    [Fact]
    public void The_listener_stays_for_the_whole_run_and_sets_the_offer_bought_mark()
    {
        const string offer = "tamblechef.offer.s2.slot0.sale1";
        using var rig = new ShopRig();
        rig.Store.Sell(offer, 3.49m);
        rig.Store.Sell(IAPSilentProcesser.StarterPackId, 1.99m);
        rig.Loaded();
        // Well past the start, to show that the listener does not leave once the first pending
        // purchases are dealt with.
        rig.Run(5);
        int rubies = rig.Data.Ruby;

        // The panel closed before the store answered: no button of the product is showing.
        rig.Store.Report(offer);
        rig.Store.Report(IAPSilentProcesser.StarterPackId);
        rig.Step(3);

        Assert.Equal(rubies + 320 + 200, rig.Data.Ruby); // the starter pack gives 200 rubies
        // An offer is marked under its own product id, the starter pack under a key of its own.
        Assert.Equal(1, rig.Preferences.GetInt(offer));
        Assert.Equal(1, rig.Preferences.GetInt(IAPSilentProcesser.HasBuyStarterPackKey));
    }

    [Fact]
    public void A_purchase_completing_while_its_offer_panel_closes_is_granted_once()
    {
        const string offer = "tamblechef.offer.s1.slot0.origin"; // 120 rubies, 60 min, 2 of three boosters
        using var rig = new ShopRig();
        rig.Store.Sell(offer, 1.99m);
        rig.Loaded();
        rig.Run(2);
        // The answer is held back so that it can be made to arrive while the panel is closing.
        rig.Store.AutoComplete = false;
        var root = rig.T.Create("OfferPanel");
        root.AddComponent<TambleChef.Engine.Animation.FrameAnimator>().WithStates("Appear", "Disappear");
        var panel = root.AddComponent<PackPanelController>();
        panel.packId = offer;
        rig.Step();
        var button = rig.BuyButton(offer, root.Transform);
        button.PurchaseCompleted += panel.OnClickBuy;
        int rubies = rig.Data.Ruby;

        button.PurchaseProduct();
        rig.Step();
        // Hiding starts the closing but does not destroy the panel at once, so for a while both
        // the button and the listener could take the answer.
        panel.OnHide(); // the panel is closing when the store answers
        rig.Store.CompleteRequests();
        rig.Step(2);
        rig.Run(1);

        Assert.Equal(rubies + 120, rig.Data.Ruby);
        Assert.Equal(2, rig.Data.GetItemQuantity(110000));
        Assert.Equal(1, rig.Preferences.GetInt(offer));
        Assert.Equal(rubies + 120, rig.ReadSaveFile()!.ruby);
        // Granting during the closing must not keep the panel alive.
        Assert.False(root.IsAlive);
    }

    [Fact]
    public void The_no_button_road_marks_a_seasonal_pack_bought_counts_the_spend_and_posts_the_record_like_a_button()
    {
        const string seasonal = "tamblechef.season.2"; // 420 rubies at 4.99
        using var rig = new ShopRig();
        rig.Store.Sell(seasonal, 4.99m);
        rig.Loaded();
        rig.Run(2);
        int rubies = rig.Data.Ruby;

        // Reported with no button or panel made for the product, so the listener must do the whole
        // job, marks and records included.
        rig.Store.Report(seasonal);
        rig.Step(3);

        Assert.Equal(rubies + 420, rig.Data.Ruby);
        Assert.Equal(rubies + 420, rig.ReadSaveFile()!.ruby);
        Assert.Equal(1, rig.Preferences.GetInt(seasonal));
        Assert.Equal(4.99f, rig.Preferences.GetFloat(IAPPackHelper.IAP_VALUE), 3);
        var record = Assert.Single(rig.IapRecords);
        Assert.Contains("\"value\":\"iapsuccess\"", record.Body);
        // One event of each kind, as with a button: a purchase handled on both roads would leave
        // two.
        Assert.Single(rig.Fakes.Analytics.Named("earn_ruby"));
        Assert.Single(rig.Fakes.Attribution.Events);
        // The purchase was confirmed as well; otherwise the store would report it again at the
        // next start.
        Assert.Empty(rig.Store.Unconfirmed);
    }

    [Fact]
    public void A_purchase_answered_after_its_panel_closed_is_granted_by_the_listener_and_the_overlay_goes()
    {
        using var rig = new ShopRig();
        rig.Store.Sell(Package1, 2.99m);
        rig.Loaded();
        rig.Run(2);
        rig.Store.AutoComplete = false;
        int rubies = rig.Data.Ruby;
        var button = rig.BuyButton(Package1);
        button.PurchaseProduct();
        rig.Step();
        Assert.True(rig.Overlay.IsShowing);
        // The button is destroyed while the request is still open, so nothing on screen is left to
        // receive the answer.
        TambleChef.Engine.Objects.EngineObject.Destroy(button.GameObject);
        rig.Step();

        rig.Store.CompleteRequests();
        rig.Step(2);
        // The overlay was opened by the button that is now gone, so the listener's road has to
        // close it too.
        Assert.False(rig.Overlay.IsShowing);
        Assert.Equal(rubies + 150, rig.Data.Ruby);
    }

    [Fact]
    public void A_forged_receipt_on_the_no_button_road_grants_nothing()
    {
        using var rig = new ShopRig();
        var product = rig.Store.Sell(Ruby3, 4.99m);
        rig.Loaded();
        rig.Run(2);
        int rubies = rig.Data.Ruby;
        // The product and the transaction id are right this time, but the receipt is written by
        // hand instead of made by the store's MakeReceipt, so matching names alone do not get it
        // accepted.
        rig.Store.Emit(new StorePurchase(product, "T1", "{\"Store\":\"Scripted\",\"ProductId\":\"" + Ruby3 + "\",\"TransactionID\":\"T1\"}"));
        rig.Step(3);
        Assert.Equal(rubies, rig.Data.Ruby);
    }

    [Fact]
    public void The_failure_overlay_counts_real_time_so_it_closes_in_a_stopped_level_and_needs_a_real_double_tap()
    {
        using var rig = new ShopRig();
        rig.Store.Sell(Ruby3, 4.99m);
        rig.Loaded();
        var (button, _) = RubyPack(rig, Ruby3);
        rig.Store.NextFailure = PurchaseFailureReason.UserCancelled;
        TambleChef.Engine.Timing.Time.Scale = 0; // a level's pop-up stopped game time
        button.PurchaseProduct();
        rig.Step(2);
        // A failure sets the overlay to close by itself, and that must work although game time is
        // stopped.
        Assert.True(rig.Overlay.autoClose);

        // Two taps half a second apart are not a double tap, even though game time stands still.
        rig.T.Input.QueuePointerDown(0, new System.Numerics.Vector2(10, 10));
        rig.Step();
        rig.T.Input.QueuePointerUp(0, new System.Numerics.Vector2(10, 10));
        // Half a second of real time between the taps. Measured in game time the gap would be
        // zero, and the pair would pass for a double tap.
        rig.Run(0.5);
        rig.T.Input.QueuePointerDown(0, new System.Numerics.Vector2(10, 10));
        rig.Step();
        rig.T.Input.QueuePointerUp(0, new System.Numerics.Vector2(10, 10));
        rig.Step();
        Assert.True(rig.Overlay.IsShowing);

        // A second status while the failure shows is ignored.
        rig.Overlay.ShowStatus(true, null, null);
        Assert.True(rig.Overlay.IsShowing);

        // Long enough in real time for the overlay's own countdown to end with no touch at all.
        rig.Run(7);
        Assert.False(rig.Overlay.IsShowing);
        Assert.False(rig.Overlay.autoClose);
    }

    [Fact]
    public void A_quick_double_tap_closes_the_failure_overlay()
    {
        using var rig = new ShopRig();
        rig.Loaded();
        rig.Overlay.OpenTransactionOverlay();
        rig.Overlay.ShowStatus(false, null, PurchaseFailureReason.Unknown);
        rig.Step();
        // A press and a release take one frame each, so the second tap follows the first within a
        // few frames.
        for (int i = 0; i < 2; i++)
        {
            rig.T.Input.QueuePointerDown(0, new System.Numerics.Vector2(10, 10));
            rig.Step();
            rig.T.Input.QueuePointerUp(0, new System.Numerics.Vector2(10, 10));
            rig.Step();
        }
        Assert.False(rig.Overlay.IsShowing);
    }

    [Fact]
    public void The_button_shows_the_store_price_and_a_restore_button_restores_where_the_store_can()
    {
        using var rig = new ShopRig();
        rig.Store.Sell(Ruby3, 4.99m);
        rig.Loaded();
        var button = rig.BuyButton(Ruby3);
        Assert.Equal("$4.99", button.priceText!.Value);
        // A product that the store does not sell leaves a warning naming it, which makes a
        // mistyped id in a scene easy to find.
        rig.BuyButton("tamblechef.not.sold");
        Assert.Contains(rig.Warnings, w => w.Contains("tamblechef.not.sold"));

        var go = rig.T.Create("Restore");
        // Inactive until its type and widget are set, so that it starts as a restore button and
        // not as a purchase button without a product.
        go.SetActive(false);
        var restore = go.AddComponent<CookingIAPButton>();
        restore.buttonType = CookingIAPButton.RestoreType;
        restore.button = go.AddComponent<Button>();
        go.SetActive(true);
        restore.button.Click();
        rig.Step();
        // The scripted store cannot restore until told otherwise, so the first click ends in a
        // warning.
        Assert.Contains(rig.Warnings, w => w.Contains("cannot restore"));
        rig.Store.CanRestore = true;
        restore.button.Click();
        rig.Step(2);
        Assert.Contains("Transactions restored: True", rig.LogText);
    }

    /// <summary>
    /// The grant closes the shop that holds its own button, so the panel goes while the purchase is
    /// still being handled.
    /// </summary>
    [Fact]
    public void A_ruby_pack_that_closes_its_panel_leaves_the_panel_stack_consistent()
    {
        using var rig = new ShopRig();
        rig.Store.Sell(Ruby3, 4.99m);
        rig.Loaded();
        // Set before the shop is activated, because the segment decides which packs it shows on
        // opening.
        rig.Preferences.SetFloat(IAPPackHelper.IAP_VALUE, 1f); // segment 3
        var root = rig.T.Create("InLevelRubyShop");
        root.SetActive(false);
        var shop = root.AddComponent<GamePlayBuyRuby>();
        // Five packs in each row, one for each segment from 0 to 4, so a player of segment 3 sees
        // index 3 and no other.
        shop.firstPacks = Enumerable.Range(0, 5).Select(i => rig.T.Create("First" + i, root.Transform)).ToArray();
        shop.secondPacks = Enumerable.Range(0, 5).Select(i => rig.T.Create("Second" + i, root.Transform)).ToArray();
        root.SetActive(true);
        rig.Step();
        Assert.Equal([false, false, false, true, false], shop.firstPacks.Select(p => p!.ActiveSelf));
        Assert.Equal([false, false, false, true, false], shop.secondPacks.Select(p => p!.ActiveSelf));
        Assert.Same(shop, rig.UI.GetCurrentUi());

        var button = rig.BuyButton(Ruby3, shop.firstPacks[3]!.Transform);
        var grant = button.GameObject.AddComponent<BuyRubyBtnController>();
        grant.productId = Ruby3;
        grant.rubyAmount = 360;
        // Tells the grant which panel to close after paying.
        grant.rootPanel = root;
        button.PurchaseCompleted += grant.OnClick;
        int rubies = rig.Data.Ruby;

        button.PurchaseProduct();
        rig.Step(2);
        Assert.Equal(rubies + 360, rig.Data.Ruby);
        Assert.False(root.IsAlive);
        // The shop has to leave the stack as it is destroyed; an entry left behind would keep a
        // dead panel as the current one.
        Assert.Equal(0, rig.UI.StackLenght);
    }
}
