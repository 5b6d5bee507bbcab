using TambleChef.Game.Core;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Game.Menus;

/// <summary>The menu's one-time tutorial overlays, met by a player who comes to the levels that bring them.</summary>
public sealed class MenuTutorialsReachedTests
{
    const int DoubleCoin = 110000;

    static void TapMask(Player player)
    {
        player.StepUntil(() => player.Shows("Mask"), 120, "a tutorial's mask");
        player.Tap("Mask");
        player.RunSeconds(0.5);
    }

    [Fact]
    public void Level_1_3_teaches_the_double_coin_buy_the_free_copy_in_the_shop_then_its_equip()
    {
        using var player = MenuSteps.ToMenu(MenuSteps.Fresh(clearedUpTo: 2, ruby: 0));
        player.Tap("Restaurant1");
        player.RunSeconds(0.5);
        Assert.False(player.Shows("Mask")); // its parts wait a second
        TapMask(player); // the buy tutorial on the out-of-stock toggle: the shop opens on its boosters

        Assert.True(player.Shows("BtnTabItems"));
        TapMask(player); // the free first copy
        var saved = player.Saved();
        Assert.True(saved.itemStates.Single(i => i.id == DoubleCoin).quantity > 0);
        Assert.True(saved.itemStates.Single(i => i.id == DoubleCoin).hasClaimFree);
        Assert.Equal(0, saved.ruby);
        Assert.Contains(DoubleCoin + 1, saved.completedTutorials);

        player.Back(); // the shop closes and the equip tutorial follows on the toggle
        player.RunSeconds(1.5);
        TapMask(player);
        Assert.True(player.Shows("Tick"));
        int stock = player.Saved().itemStates.Single(i => i.id == DoubleCoin).quantity;

        // The launch saves: the equip tutorial is on record and the equipped booster is spent.
        player.Tap("BtnPlay");
        player.RunSeconds(0.5);
        player.Tap("BtnContinue"); // the booster helper asks once before the launch
        player.WaitForScene("Restaurant1");
        saved = player.Saved();
        Assert.Contains(DoubleCoin, saved.completedTutorials);
        Assert.Equal(stock - 1, saved.itemStates.Single(i => i.id == DoubleCoin).quantity);
        Assert.True(player.Logged("tut_boost_level_select", "buy", DoubleCoin.ToString()));
    }

    [Fact]
    public void A_player_who_has_seen_the_booster_tutorials_meets_no_overlay_on_the_map()
    {
        using var player = MenuSteps.ToMenu(MenuSteps.Save(clearedUpTo: 2));
        player.Tap("Restaurant1");
        player.RunSeconds(2);
        Assert.False(player.Shows("Mask"));
        Assert.True(player.Shows("BtnPlay"));
    }
}
