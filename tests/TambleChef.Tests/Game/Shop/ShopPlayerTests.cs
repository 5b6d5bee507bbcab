/*
 * Taps through the shop and the piggy bank and compares the screen with the save, the purchase
 * ledger and the fake store. The bank tests start from one state, size 3 holding 300 rubies, and
 * end at size 4 holding none, with the 300 paid out once. They differ in how the payment arrives:
 * on the tap, held back past the overlay's timeout, or reported by the store twice without a tap.
 * The ruby count is read before paying, as the later checks add 300 to it.
 */
using TambleChef.Game.Core;
using TambleChef.Game.Shop;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Game.Shop;

/// <summary>The shop and the piggy bank as a player meets them on the App's main menu.</summary>
public sealed class ShopPlayerTests
{
    [Theory]
    [InlineData("BtnTabRubies", new[] { "$0.99", "$2.99", "$4.99", "$9.99" })]
    [InlineData("BtnTabPackages", new[] { "$2.99", "$6.99", "$14.99" })]
    public void Every_purchase_button_of_the_shop_shows_its_store_price(string tab, string[] prices)
    {
        using var run = MoneyPlayer.OnMenu();
        run.Player.OpenShop(tab);
        foreach (var price in prices) Assert.True(run.Player.ShowsText(price), price + " not shown");
        // A blank price label would slip past the loop above, which looks just for the listed
        // texts.
        Assert.DoesNotContain(run.Player.Look().Elements, e => e.Name == "Price" && string.IsNullOrEmpty(e.Text));
    }

    [Fact]
    public void The_piggy_bank_is_bought_from_its_panel_paid_and_saved_first_then_breaks_and_moves_to_the_next_size()
    {
        using var run = MoneyPlayer.OnMenu(save =>
        {
            save.SetLevelState(1, 6, 1);
            save.pbLevel = 3;
            save.pbRuby = 300; // of 340
            save.pbTimeDuration = 86400;
            save.pbTimeStamp = DataController.ConvertToUnixTime(MoneyPlayer.Noon.ToLocalTime().DateTime);
        });
        int rubies = run.Player.Saved().ruby;
        run.Player.Tap("PiggyBankBtn");
        run.Player.RunSeconds(0.5);
        Assert.Equal("300 rubies", run.Player.TextOf("Rubies"));
        Assert.Equal("$4.99", run.Player.TextOf("Price"));

        run.Player.Tap("Buy");
        // Two frames are too few for the breaking to play out, so the checks below prove that the
        // rubies are saved before the animation ends.
        run.Player.Step(2);
        var saved = run.Player.Saved();
        Assert.Equal((rubies + 300, 4, 0), (saved.ruby, saved.pbLevel, saved.pbRuby));
        Assert.Empty(run.Store.Unconfirmed);
        Assert.True(run.Player.Shows("PiggyBankPanel3")); // the breaking plays on the panel

        run.Player.Back(); // a bought bank cannot be closed while it breaks
        Assert.True(run.Player.Shows("PiggyBankPanel3"));
        run.Player.RunSeconds(6);
        Assert.False(run.Player.Shows("PiggyBankPanel3"));
        // The same total as before the animation: its end pays nothing more.
        Assert.Equal(rubies + 300, run.Player.Saved().ruby);
        Assert.Equal(86400, run.Player.Saved().pbTimeDuration); // the next period began
    }

    /// <summary>
    /// Returns with the bank's panel open and no payment made. The caller owns the run and must
    /// dispose it.
    /// </summary>
    static MoneyPlayer PiggyAtSize3()
    {
        var run = MoneyPlayer.OnMenu(save =>
        {
            save.SetLevelState(1, 6, 1);
            save.pbLevel = 3;
            save.pbRuby = 300; // of 340
            save.pbTimeDuration = 86400;
            save.pbTimeStamp = DataController.ConvertToUnixTime(MoneyPlayer.Noon.ToLocalTime().DateTime);
        });
        run.Player.Tap("PiggyBankBtn");
        run.Player.RunSeconds(0.5);
        return run;
    }

    /// <summary>
    /// Takes the rubies counted before the payment: with 50, the save must now hold 350, bank size
    /// 4 and 0 rubies in the bank. One granted ledger entry and no unconfirmed purchase show that
    /// the payment was granted a single time and closed with the store.
    /// </summary>
    static void AssertBrokenOnce(MoneyPlayer run, int rubies)
    {
        var saved = run.Player.Saved();
        Assert.Equal((rubies + 300, 4, 0), (saved.ruby, saved.pbLevel, saved.pbRuby));
        Assert.Single(run.Ledger.Entries, e => e.state == PurchaseLedger.Granted);
        Assert.Empty(run.Store.Unconfirmed);
    }

    [Fact]
    public void Buy_cannot_be_tapped_while_the_bank_breaks()
    {
        using var run = PiggyAtSize3();
        int rubies = run.Player.Saved().ruby;
        run.Player.Tap("Buy");
        run.Player.RunSeconds(1);
        Assert.True(run.Player.Shows("PiggyBankPanel3"));
        Assert.DoesNotContain(run.Player.Look().Elements, e => e.Name == "Buy" && e.Interactable);

        run.Player.Tap("Buy"); // a second tap during the break buys nothing
        run.Player.RunSeconds(6);
        Assert.False(run.Player.Shows("PiggyBankPanel3"));
        AssertBrokenOnce(run, rubies);
        // One price, not 9.98, so the second tap was not added to the spending; 3 is the number of
        // decimals compared.
        Assert.Equal(4.99f, run.Player.App.Ports.Preferences.GetFloat(IAPPackHelper.IAP_VALUE, 0f), 3);
    }

    [Fact]
    public void Paying_again_after_the_processing_overlay_gave_up_is_refused_and_the_first_payment_breaks_the_bank_once()
    {
        using var run = PiggyAtSize3();
        int rubies = run.Player.Saved().ruby;
        // Holds the payment open at the store until CompleteRequests, so the overlay runs into its
        // timeout.
        run.Store.AutoComplete = false;
        run.Player.Tap("Buy");
        Assert.True(run.Player.ShowsText("Processing"));
        run.Player.RunSeconds(IAPTransactionStatus.ProcessingTimeoutSeconds + 1);
        Assert.False(run.Player.ShowsText("Processing"));

        // The player pays again: the store still works on the first payment and refuses a second one.
        run.Player.Tap("Buy");
        run.Player.Step(2);
        Assert.True(run.Player.ShowsText("Failed"));
        Assert.Single(run.Store.Requests);
        run.Player.RunSeconds(8);

        run.Store.CompleteRequests();
        run.Player.RunSeconds(7);
        AssertBrokenOnce(run, rubies);
        Assert.False(run.Player.Shows("PiggyBankPanel3"));
    }

    [Fact]
    public void A_second_payment_for_a_bank_already_broken_leaves_the_next_bank_as_it_is()
    {
        using var run = PiggyAtSize3();
        int rubies = run.Player.Saved().ruby;
        // A store that takes the same bank's payment twice.
        run.Store.Report(PurchaseFlow.PiggyBankProduct(3));
        // The product is named by bank size, so this report still means size 3 although the first
        // one moves the bank to 4.
        run.Store.Report(PurchaseFlow.PiggyBankProduct(3));
        run.Player.RunSeconds(7);

        var saved = run.Player.Saved();
        // A second grant would show here as more than 300 rubies gained or a size beyond 4.
        Assert.Equal((rubies + 300, 4, 0), (saved.ruby, saved.pbLevel, saved.pbRuby));
        Assert.Empty(run.Store.Unconfirmed);
    }
}
