using TambleChef.Engine.Ports.Local;
using TambleChef.Game.Core.Scenes;
using TambleChef.Game.Shop;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Game.Shop;

/// <summary>A purchase tapped while the disk takes no write: nothing is bought, nothing sticks, and the next tap buys.</summary>
public sealed class FullDiskPurchaseTests
{
    const string Ruby2 = "tamblechef.ruby.2"; // 200 rubies

    [Fact]
    public void A_purchase_the_store_cannot_write_down_buys_nothing_and_the_next_tap_once_there_is_room_buys()
    {
        FullDisk? disk = null;
        using var run = MoneyPlayer.OnFolder(MoneyPlayer.MenuFolder(), o => o with { DataFiles = f => disk = new FullDisk(f) });
        run.Player.PlayFromLogin(SceneNames.MainMenu);
        run.Player.RunSeconds(1);
        int rubies = run.Player.Saved().ruby;
        run.Player.OpenShop("BtnTabRubies");

        // The store's own file cannot be written, as on a full disk.
        disk!.Full = name => name == ScriptedStore.DefaultFileName;
        run.Player.TapPrice(run.Player.PriceOf(Ruby2));
        run.Player.RunSeconds(1);
        Assert.True(run.Player.ShowsText("Failed"));
        Assert.Equal(rubies, run.Player.Saved().ruby);
        run.Player.RunSeconds(IAPTransactionStatus.AutoCloseSeconds + 1);

        // Room again: the next tap buys, once.
        disk.Full = _ => false;
        run.Player.TapPrice(run.Player.PriceOf(Ruby2));
        run.Player.RunSeconds(2);
        Assert.Equal(rubies + 200, run.Player.Saved().ruby);
        Assert.Empty(run.Store.Unconfirmed);

        // Nothing of the first tap comes back later.
        run.Restart();
        Assert.Equal(rubies + 200, run.Player.Saved().ruby);
    }
}
