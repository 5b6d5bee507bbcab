using TambleChef.Engine.Ports;
using TambleChef.Engine.Ports.Local;
using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Tests.Harness;
using static TambleChef.Tests.Harness.LevelSteps;

namespace TambleChef.Tests.Game.Play;

/// <summary>
/// A player who starts the App on a save, launches a level of restaurant 1 from the main menu and meets its end:
/// the continue offers, the in-level ruby shop, the result panels and the buy-energy pop-up, all by taps.
/// </summary>
public sealed class LevelScenesReachedTests
{
    private const int AddSeconds = 100200;

    [Fact]
    public void The_first_offer_of_a_continue_gives_three_then_uses_one_and_play_goes_on_thirty_seconds()
    {
        var save = SaveBeforeLevel3();
        save.itemStates = [new ItemState { id = AddSeconds, quantity = 0, hasClaimFree = false }];
        using var player = Player.FromSave(save);
        player.PlayRestaurant1();
        player.WaitOutTheTimer();

        player.Tap(Offers.Gift);
        player.PlayUntilShown(2, Offers.Use);
        var gifted = player.Saved().itemStates.Single(s => s.id == AddSeconds);
        Assert.Equal((3, true), (gifted.quantity, gifted.hasClaimFree));

        player.Tap(Offers.Use);
        player.RunSeconds(1);
        Assert.Equal(2, player.Saved().itemStates.Single(s => s.id == AddSeconds).quantity);
        Assert.False(player.Shows(Results.Replay));
        Assert.InRange(int.Parse(player.TextOf("LimitText")!, System.Globalization.CultureInfo.InvariantCulture), 28, 30);

        // The next stop offers the stock straight away.
        player.WaitOutTheTimer();
        Assert.True(player.Shows(Offers.Use));
    }

    [Fact]
    public void Buying_a_continue_short_of_rubies_opens_the_ruby_shop_beside_the_offer_and_a_pack_pays_for_it()
    {
        var save = SaveBeforeLevel3(ruby: 30);
        save.itemStates = [new ItemState { id = AddSeconds, quantity = 0, hasClaimFree = true }];
        using var player = Player.FromSave(save);
        var store = (ScriptedStore)player.World.Ports.Store;
        store.AddProduct(new StoreProduct("tamblechef.ruby.1", "60 rubies", "", "$0.99", 0.99m, "USD"));
        player.PlayRestaurant1();
        player.WaitOutTheTimer();
        Assert.Equal("30", player.TextOf("Rubies"));

        player.Tap(Offers.Buy);
        player.RunSeconds(0.5);
        Assert.True(player.ShowsText("60 rubies"));
        Assert.True(player.ShowsText("200 rubies"));

        player.Tap(Offers.RubyShopPack1);
        player.StepUntil(() => !player.ShowsText("60 rubies"), 120, "The ruby shop closing on its purchase");
        player.RunSeconds(0.5);
        Assert.Equal(90, player.Saved().ruby);
        Assert.Equal("90", player.TextOf("Rubies"));

        player.Tap(Offers.Buy);
        player.RunSeconds(1);
        Assert.Equal(10, player.Saved().ruby);
        Assert.False(player.Shows(Offers.Buy));
        Assert.InRange(int.Parse(player.TextOf("LimitText")!, System.Globalization.CultureInfo.InvariantCulture), 28, 30);
    }
}
