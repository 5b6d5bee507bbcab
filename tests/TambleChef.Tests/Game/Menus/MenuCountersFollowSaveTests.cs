using TambleChef.Engine.Json;
using TambleChef.Game.Core;
using TambleChef.Tests.Game.Shop;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Game.Menus;

/// <summary>
/// The main menu's counters end on the save's balance whatever changed it while they were counting: here another
/// phone's coins, rubies and energy, merged from the cloud copy when a purchase is saved, also while the purchase's
/// ruby fly-in holds the counters.
/// </summary>
public sealed class MenuCountersFollowSaveTests(SignedInMoneyFixture fixture) : IClassFixture<SignedInMoneyFixture>
{
    readonly CloudMoney cloud = fixture.Cloud;

    [Fact]
    public void A_cloud_merge_during_a_purchase_s_ruby_fly_in_shows_on_the_counters_once_it_ends()
    {
        using var run = cloud.SignedInOnMenu();
        var player = run.Player;
        var before = player.Saved();
        Assert.Equal(before.gold.ToString(System.Globalization.CultureInfo.InvariantCulture), player.TextOf("GoldText"));

        // Another phone won coins and rubies on the copy both agreed on; this one buys the offer of its menu's
        // pack icon, whose rubies fly to the counter while the purchase's save meets the other phone's copy.
        cloud.Enter(CloudState.Refusing, run);
        player.Tap("OriginPackIcon");
        player.RunSeconds(0.5);
        player.Tap("BtnBuy");
        player.RunSeconds(4);
        CloudMoney.WaitForCloud(player);
        player.RunSeconds(1);

        var saved = player.Saved();
        Assert.Equal(before.gold + CloudMoney.OtherGold, saved.gold);
        Assert.True(saved.ruby > before.ruby + CloudMoney.OtherRubies, "the offer's rubies");
        Assert.Equal(Text(saved.gold), player.TextOf("GoldText"));
        Assert.Equal(Text(saved.ruby), player.TextOf("RubyText"));

        // And once the pop-ups over the menu are closed.
        for (var i = 0; i < 5 && player.Scene == "MainMenu" && UIController.Instance?.StackLenght > 0; i++)
        {
            player.Back();
            player.RunSeconds(1);
        }

        Assert.Equal(Text(saved.gold), player.TextOf("GoldText"));
        Assert.Equal(Text(saved.ruby), player.TextOf("RubyText"));
    }

    [Fact]
    public void Energy_merged_from_the_cloud_when_a_purchase_is_saved_shows_on_the_energy_bar()
    {
        using var run = cloud.SignedInOnMenu();
        var player = run.Player;
        Assert.Equal(Text(player.Saved().energy), player.TextOf("EnergyCount"));

        // The other phone, an hour later, played down to two units; this one buys rubies in the shop.
        cloud.Enter(CloudState.Refusing, run);
        var other = JsonRecords.FromJson<DatabaseClient>(cloud.Peer.Get(cloud.Account)!);
        other.GameData!.energy = 2;
        cloud.Peer.Set(cloud.Account, JsonRecords.ToJson(other));
        player.OpenShop("BtnTabRubies");
        player.Tap("BtnBuy");
        player.RunSeconds(2);
        CloudMoney.WaitForCloud(player);
        player.RunSeconds(1.5);

        var saved = player.Saved();
        Assert.Equal(2, saved.energy);
        Assert.Equal("2", player.TextOf("EnergyCount"));
        Assert.Equal(Text(saved.gold), player.TextOf("GoldText"));
        Assert.Equal(Text(saved.ruby), player.TextOf("RubyText"));
    }

    static string Text(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
