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
        Assert.Equal("300", run.Player.TextOf("Rubies"));
        Assert.Equal("$4.99", run.Player.TextOf("Price"));

        run.Player.Tap("Buy");
        run.Player.Step(2);
        var saved = run.Player.Saved();
        Assert.Equal((rubies + 300, 4, 0), (saved.ruby, saved.pbLevel, saved.pbRuby));
        Assert.Empty(run.Store.Unconfirmed);
        Assert.True(run.Player.Shows("PiggyBankPanel3")); // the breaking plays on the panel

        run.Player.Back(); // a bought bank cannot be closed while it breaks
        Assert.True(run.Player.Shows("PiggyBankPanel3"));
        run.Player.RunSeconds(6);
        Assert.False(run.Player.Shows("PiggyBankPanel3"));
        Assert.Equal(rubies + 300, run.Player.Saved().ruby);
        Assert.Equal(86400, run.Player.Saved().pbTimeDuration); // the next period began
    }
}
