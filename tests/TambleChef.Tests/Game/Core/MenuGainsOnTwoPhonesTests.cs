using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Game.LiveOps;
using TambleChef.Game.Menus;
using TambleChef.Game.Shop;
using TambleChef.Tests.Harness;
using Menu = TambleChef.Tests.Harness.MenuSteps;

namespace TambleChef.Tests.Game.Core;

/// <summary>
/// Two phones of one account on the main menu, each taking before their copies meet what the account takes once: a
/// level of the ice-cream truck, a key box, the shop's free pack; and a piggy bank both fill apart. Each is held once,
/// the bank to its size, on both phones and in the cloud.
/// </summary>
public sealed class MenuGainsOnTwoPhonesTests : TwoPhonesOfOneAccount
{
    // The ice-cream truck on the menu's strip, its pop-up's Upgrade and the upgrade pop-up's buy button.
    static void UpgradeTheTruck(Player player)
    {
        player.Focus();
        player.Tap("IceCreamCar");
        player.RunSeconds(1);
        player.Tap("BtnUpgrade");
        player.RunSeconds(1);
        player.Tap("BtnBuy");
        player.RunSeconds(1);
        player.WaitForCloudWrite();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_truck_level_bought_on_both_phones_before_they_meet_is_paid_once(bool apart)
    {
        // The ice-cream booster is open (3-5 cleared) and the truck's tutorials are done.
        var save = Menu.Save(clearedUpTo: 12, stages: 3, ruby: 500,
            tutorials: [IceCreamController.IntroductionTutorialId, IceCreamController.ClaimTutorialId, IceCreamController.UpgradeTutorialId]).Cleared(3, 5);
        var (a, b, start) = TwoPhones(save);
        using var _a = a;
        using var _b = b;

        UpgradeTheTruck(a);
        Assert.Equal(1, a.Saved().IceCreamLevel);
        if (apart) peer.Failing = true;
        UpgradeTheTruck(b);
        Assert.Equal(1, b.Saved().IceCreamLevel);
        if (apart)
        {
            peer.Heal();
            StartAgain(b);
        }

        int paid = start.ruby - IceCreamController.ICESCREAM_UPGRADECOST_MILESTONE[0];
        Assert.Equal((paid, 1), (CloudCopy().ruby, CloudCopy().IceCreamLevel));
        Assert.Equal(paid, b.Saved().ruby);
        a.Focus();
        StartAgain(a);
        Assert.Equal((paid, 1), (a.Saved().ruby, a.Saved().IceCreamLevel));
    }

    // Restaurant 1's gate level won: back on the menu its key flies into the box, which the player opens and whose
    // reward pop-up's claim pays.
    static void WinTheGateLevelAndOpenTheBox(Player player, int gate, Action? beforeTheTap = null)
    {
        WinFromMenu(player, gate);
        // The menu opens the restaurant's map, where the key flies into the box.
        player.RunSeconds(3);
        player.StepUntil(() => player.World.FindObjectOfType<KeyBoxBtnController>() is { isCollectingKey: false, IsFull: true }, 60 * 10, "the key in its box");
        player.ScrollToKeyBox();
        beforeTheTap?.Invoke();
        player.Tap("KeyBox");
        player.RunSeconds(2);
        player.Tap("Claim");
        player.RunSeconds(2);
        player.WaitForCloudWrite();
    }

    [Theory]
    // The second phone wins the gate level while the cloud does not answer (else its level's start would meet the
    // first one's win, and its level would be the next stage); the copies meet as its box's reward goes up.
    [InlineData(false)]
    // ... or at its next start, the reward taken while the cloud still does not answer.
    [InlineData(true)]
    public void A_key_box_opened_on_both_phones_before_they_meet_pays_its_10_rubies_once(bool apart)
    {
        // Restaurant 1's first segment cleared but for its gate level, whose win brings the box its last key.
        var gate = TambleChef.Tests.Game.Core.BuiltInContent.Restaurants()[0].levelProgressLock[0];
        var (a, b, start) = TwoPhones(Menu.Save(clearedUpTo: gate - 1, stages: 3, ruby: 50, tutorials: KeyBoxBtnController.KeyBoxTutorialId));
        using var _a = a;
        using var _b = b;

        WinTheGateLevelAndOpenTheBox(a, gate);
        Assert.Equal(start.ruby + KeyBoxBtnController.BoxRubies, a.Saved().ruby);
        peer.Failing = true;
        WinTheGateLevelAndOpenTheBox(b, gate, apart ? null : peer.Heal);
        Assert.Equal(1, b.Saved().GetLevelState(1, gate));
        if (apart)
        {
            peer.Heal();
            StartAgain(b);
        }

        int due = start.ruby + KeyBoxBtnController.BoxRubies;
        Assert.Equal(due, CloudCopy().ruby);
        Assert.Equal(due, b.Saved().ruby);
        a.Focus();
        StartAgain(a);
        Assert.Equal(due, a.Saved().ruby);
    }

    // In a level of restaurant 1: played and won, Continue, and back on the menu until the win is banked.
    static void WinTheLevel(Player player)
    {
        player.Focus();
        player.CookInRestaurant1();
        player.PlayUntilShown(10, LevelSteps.Results.Continue);
        player.Tap(LevelSteps.Results.Continue);
        player.WaitForScene(SceneNames.MainMenu);
        player.RunSeconds(3);
        player.WaitForCloudWrite();
    }

    [Fact]
    public void A_piggy_bank_filled_on_both_phones_apart_holds_no_more_than_its_size()
    {
        // The bank of size 1 (100 rubies) holds 80, its period running; a win drops 20 into it.
        var save = Menu.Save(clearedUpTo: 6, stages: 1, ruby: 50, tutorials: DetailPanelController.LevelSixTutorialId);
        save.hasClaimLoginReward = 1;
        save.pbRuby = 80;
        save.pbTimeDuration = 86400;
        save.pbTimeStamp = DataController.ConvertToUnixTime(Menu.Noon.UtcDateTime);
        const int size = 100;

        // The first phone signs in and starts level 7, whose energy goes up with its save; the second one signs in to that copy.
        using var a = Phone(save);
        a.SignInToMenu();
        a.LaunchLevelFromMenu(7);
        a.WaitForCloudWrite();
        using var b = Phone(save, sameAccountAs: a);
        b.SignInToMenu();
        b.WaitForCloudWrite();
        Assert.Equal(80, CloudCopy().pbRuby);

        // Each phone wins level 7 and fills the bank, the second while the cloud does not answer; the copies meet at its next start.
        WinTheLevel(a);
        Assert.Equal(size, a.Saved().pbRuby);
        peer.Failing = true;
        b.Focus();
        b.LaunchLevelFromMenu(7);
        WinTheLevel(b);
        Assert.Equal(size, b.Saved().pbRuby);
        peer.Heal();
        StartAgain(b);

        Assert.Equal(size, CloudCopy().pbRuby);
        Assert.Equal(size, b.Saved().pbRuby);
        a.Focus();
        StartAgain(a);
        Assert.Equal(size, a.Saved().pbRuby);
    }

    // The shop's booster tab and the free entry of a booster's first pack.
    static void TakeTheFreePack(Player player, int booster)
    {
        player.Focus();
        Assert.Equal("Free", player.BuyShopBooster(booster).Cost);
        player.WaitForCloudWrite();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_shops_free_pack_taken_on_both_phones_before_they_meet_gives_its_3_boosters_once(bool apart)
    {
        const int booster = (int)ItemType.Anti_OverCook;
        var (a, b, start) = TwoPhones(Menu.Save(clearedUpTo: 6, ruby: 50));
        using var _a = a;
        using var _b = b;
        int boosters = start.GetItemQuantity(booster);

        TakeTheFreePack(a, booster);
        Assert.Equal(boosters + ShopItemBtnController.PackSize, a.Saved().GetItemQuantity(booster));
        if (apart) peer.Failing = true;
        TakeTheFreePack(b, booster);
        if (apart)
        {
            peer.Heal();
            StartAgain(b);
        }

        var due = (boosters + ShopItemBtnController.PackSize, start.ruby);
        Assert.Equal(due, (CloudCopy().GetItemQuantity(booster), CloudCopy().ruby));
        Assert.Equal(due, (b.Saved().GetItemQuantity(booster), b.Saved().ruby));
        a.Focus();
        StartAgain(a);
        Assert.Equal(due, (a.Saved().GetItemQuantity(booster), a.Saved().ruby));
        Assert.True(a.Saved().HasClaimFree(booster));
    }
}
