/*
 * Plays level 2-15 from a prepared save and follows the pudding count through the gift, the hint
 * and a later replay. The first play runs in the scene Restaurant8_4 and gives three puddings;
 * once the tutorial is recorded the level opens in Restaurant8 and gives none. The second test
 * shows that buying a pack beforehand doesn't use up the gift.
 */
using TambleChef.Game.Menus;
using TambleChef.Game.Play;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Game.Tutorials;

/// <summary>Level 2-15 launched from the level map, as a player meets its pudding tutorial.</summary>
public class PuddingTutorialPlayerTests
{
    const int Pudding = (int)ItemType.Pudding;
    const int PuddingTutorialId = 1111215;
    const string Hint = "A pudding keeps every customer patient";

    [Fact]
    public void The_first_play_of_2_15_gives_three_puddings_and_the_hint_uses_one_then_the_level_plays_in_its_own_scene()
    {
        using var player = Player.FromSave(KitchenSteps.SaveAt(2, 15));
        player.PlayFromLogin("MainMenu");
        player.PlayLevel(2, 15, "Restaurant8_4");

        var saved = player.Saved();
        // The gift is saved as soon as the level opens, before the hint is shown: tutorial id
        // recorded, three puddings owned, free claim used.
        Assert.Contains(PuddingTutorialId, saved.completedTutorials);
        Assert.Equal(3, saved.GetItemQuantity(Pudding));
        Assert.True(saved.HasClaimFree(Pudding));

        // The hint comes a second in, with the level held still under it.
        player.StepUntil(() => player.ShowsText(Hint), 60 * 5, "The pudding hint");
        var level = player.World.FindObjectOfType<GameController>()!;
        Assert.False(level.isPlaying);
        Assert.Equal("3", player.TextOf("Count"));
        player.TapHint(HintTap.Shown(player.World)!);
        player.RunSeconds(1);
        Assert.False(player.ShowsText(Hint));
        Assert.True(level.isPuddingActive);
        // Tapping the hint spends a pudding at once, but the level starts only afterwards, so the
        // saved count of 3 - 1 = 2 is read once play is on.
        player.StepUntil(() => level.isPlaying, 60 * 10, "Play after the hint");
        Assert.Equal(2, player.Saved().GetItemQuantity(Pudding));

        // Back on the map the level plays in the restaurant's own scene, and no more puddings are given.
        player.Restart();
        player.PlayFromLogin("MainMenu");
        player.PlayLevel(2, 15, "Restaurant8");
        Assert.Equal(2, player.Saved().GetItemQuantity(Pudding));
    }

    [Fact]
    public void The_shop_sells_puddings_for_rubies_only_so_a_bought_pack_leaves_the_2_15_gift_to_come()
    {
        var save = KitchenSteps.SaveAt(2, 15);
        save.ruby = 100;
        using var player = Player.FromSave(save);
        player.PlayFromLogin("MainMenu");
        player.OpenShopBoosters();
        var (cost, buy) = player.ShopEntry(Pudding);
        Assert.Equal("60", cost);
        player.TapAt(buy.CenterX, buy.CenterY);
        player.RunSeconds(2);
        var saved = player.Saved();
        // A pack is three puddings for 60 rubies, which leaves 100 - 60 = 40. The free claim stays
        // unused.
        Assert.Equal((3, 40), (saved.GetItemQuantity(Pudding), saved.ruby));
        Assert.False(saved.HasClaimFree(Pudding));

        player.Tap("BtnClose");
        player.PlayLevel(2, 15, "Restaurant8_4");
        // Three bought plus three given makes 6: the gift doesn't depend on the stock already
        // owned.
        Assert.Equal(6, player.Saved().GetItemQuantity(Pudding));
    }
}
