using TambleChef.Game.Core.Scenes;
using TambleChef.Game.Menus;
using TambleChef.Game.Shop;
using TambleChef.Tests.Harness;
using Menu = TambleChef.Tests.Harness.MenuSteps;

namespace TambleChef.Tests.Game.Core;

/// <summary>
/// Two phones of one account: what the second phone's menu shows from the save follows the save as it is once its
/// copy has met the other phone's, without another visit to the menu.
/// </summary>
public sealed class MenuFollowsMergedSaveTests : TwoPhonesOfOneAccount
{
    // The shop's booster tab and the free entry of a booster's first pack: a save that goes up from the menu.
    static void TakeTheFreePack(Player player)
    {
        player.Focus();
        player.OpenShopBoosters();
        var (cost, buy) = player.ShopEntry((int)ItemType.Anti_OverCook);
        Assert.Equal("Free", cost);
        player.TapAt(buy.CenterX, buy.CenterY);
        player.RunSeconds(2);
        player.Back();
        player.RunSeconds(1);
        player.WaitForCloudWrite();
        player.RunSeconds(1);
    }

    // What the menu shows from the save: the key banner and the strip's open and locked restaurants.
    static string Shown(Player player) =>
        player.TextOf("KeyText") + " " + string.Join(",", player.Look().Elements.Where(e => e.Name.StartsWith("Restaurant", StringComparison.Ordinal)).Select(e => e.Name + ":" + e.Label));

    [Fact]
    public void The_key_banner_and_the_strip_follow_a_key_won_on_the_other_phone_once_the_copies_meet()
    {
        var (a, b, _) = TwoPhones(Menu.Save(clearedUpTo: 6, stages: 1, ruby: 50, tutorials: DetailPanelController.LevelSixTutorialId));
        using var _a = a;
        using var _b = b;
        var before = Shown(b);

        // The first phone wins level 7, whose key goes up with its save.
        a.Focus();
        a.LaunchLevelFromMenu(7);
        a.CookInRestaurant1();
        a.PlayUntilShown(10, LevelSteps.Results.Continue);
        a.Tap(LevelSteps.Results.Continue);
        a.WaitForScene(SceneNames.MainMenu);
        a.RunSeconds(3);
        a.WaitForCloudWrite();

        // The second phone, still on its menu, takes the shop's free pack: its save meets the first one's there.
        TakeTheFreePack(b);
        Assert.Equal(1, b.Saved().GetLevelState(1, 7));
        var merged = Shown(b);
        Assert.NotEqual(before, merged);

        // The next menu shows the same.
        StartAgain(b);
        Assert.Equal(Shown(b), merged);
    }
}
