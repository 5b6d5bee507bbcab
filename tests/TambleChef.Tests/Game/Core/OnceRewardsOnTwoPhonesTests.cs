using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Tests.Harness;
using Menu = TambleChef.Tests.Harness.MenuSteps;

namespace TambleChef.Tests.Game.Core;

/// <summary>
/// Two phones of one account, each an App on its own data folder, their cloud copy in the hosted database: a reward the
/// account takes once, taken on both before their copies meet, is paid once on both and in the cloud; so is an upgrade
/// level bought on both.
/// </summary>
public sealed class OnceRewardsOnTwoPhonesTests : TwoPhonesOfOneAccount
{
    // The seconds of unlimited energy left on this phone's clock (each App's clock runs with its own frames, so the
    // phones' clocks lie a few seconds apart).
    static double UnlimitedLeft(Player player, GameData save) =>
        save.unlimitedEnergyTimeStamp + save.unlimitedEnergyTime - DataController.ConvertToUnixTime(player.Clock.GetUtcNow().UtcDateTime);

    [Fact]
    public void The_sign_in_reward_claimed_on_both_phones_before_they_meet_pays_its_50_rubies_and_half_hour_once()
    {
        // The first phone signs in and wins 1-3: its save goes up, and back on the menu the sign-in reward is offered.
        using var a = Phone(Menu.Save(clearedUpTo: 2, ruby: 0));
        a.SignInToMenu();
        a.WinLevel3UntilTheLoginReward();
        a.WaitForCloudWrite();

        // The second phone signs in to the same account, takes that copy, wins 1-3 as well and is offered the reward too.
        using var b = Phone(Menu.Save(clearedUpTo: 2, ruby: 0), sameAccountAs: a);
        b.SignInToMenu();
        b.WinLevel3UntilTheLoginReward();
        b.WaitForCloudWrite();
        int rubies = CloudCopy().ruby;
        Assert.Equal(0, CloudCopy().hasClaimLoginReward);

        // Both claim it, each on the copy it has.
        a.Focus();
        a.Tap(SignInViews.ClaimButtonName);
        a.RunSeconds(2);
        a.WaitForCloudWrite();
        b.Focus();
        b.Tap(SignInViews.ClaimButtonName);
        b.RunSeconds(2);
        b.WaitForCloudWrite();

        var cloud = CloudCopy();
        Assert.Equal(1, cloud.hasClaimLoginReward);
        Assert.Equal(rubies + LoginPanelController.LoginRewardRubies, cloud.ruby);
        Assert.Equal(rubies + LoginPanelController.LoginRewardRubies, b.Saved().ruby);
        Assert.InRange(UnlimitedLeft(b, cloud), 1, LoginPanelController.LoginRewardMinutes * 60 + 30);
        Assert.InRange(UnlimitedLeft(b, b.Saved()), 1, LoginPanelController.LoginRewardMinutes * 60 + 30);

        // The first phone's next start reads the account's copy back: the reward once there too.
        a.Focus();
        StartAgain(a);
        Assert.Equal(rubies + LoginPanelController.LoginRewardRubies, a.Saved().ruby);
        Assert.Equal(rubies + LoginPanelController.LoginRewardRubies, CloudCopy().ruby);
    }

    // The key box at the end of restaurant 1's map opened, and its reward pop-up's single claim.
    static void TakeTheCompletionReward(Player player)
    {
        player.Focus();
        player.OpenKeyBox(1);
        player.Tap("ClaimSingle");
        player.RunSeconds(2);
        player.WaitForCloudWrite();
    }

    [Theory]
    // The second phone's key box is saved up first: the copies meet before its pop-up pays.
    [InlineData(false)]
    // The second phone takes it while the cloud does not answer: the copies meet at its next start, both paid.
    [InlineData(true)]
    public void The_completion_reward_taken_on_both_phones_before_they_meet_pays_its_40_rubies_and_half_hour_once(bool apart)
    {
        var completed = Menu.Save(clearedUpTo: TambleChef.Tests.Game.Core.BuiltInContent.Restaurants()[0].levelProgressLock[^1], stages: 3);
        completed.hasClaimLoginReward = 1;

        // The first phone signs in and starts the latest level, whose energy goes up with its save; closed there and
        // started again it is back on the menu. The second one signs in to that copy.
        using var a = Phone(completed);
        a.SignInToMenu();
        a.Tap("BtnPlayLatest");
        a.RunSeconds(1);
        if (a.Scene == SceneNames.MainMenu) a.Tap("BtnPlay");
        a.RunSeconds(1);
        // The map suggests an upgrade before the level: played without it.
        if (a.Scene == SceneNames.MainMenu && a.Shows("BtnContinue")) a.Tap("BtnContinue");
        a.StepUntil(() => a.Scene != SceneNames.MainMenu, what: "The level");
        a.WaitForCloudWrite();
        a.Restart();
        a.PlayFromLogin(SceneNames.MainMenu);
        a.RunSeconds(2);
        using var b = Phone(completed, sameAccountAs: a);
        b.SignInToMenu();
        b.WaitForCloudWrite();
        int rubies = CloudCopy().ruby;
        Assert.Equal(rubies, b.Saved().ruby);
        Assert.False(CloudCopy().HasRestaurantRewarded(1));

        TakeTheCompletionReward(a);
        if (apart) peer.Failing = true;
        TakeTheCompletionReward(b);
        if (apart)
        {
            peer.Heal();
            StartAgain(b);
        }

        var cloud = CloudCopy();
        Assert.True(cloud.HasRestaurantRewarded(1));
        Assert.Equal(rubies + 40, cloud.ruby);
        Assert.Equal(rubies + 40, b.Saved().ruby);
        Assert.InRange(UnlimitedLeft(b, cloud), 1, 30 * 60 + 30);
        Assert.InRange(UnlimitedLeft(b, b.Saved()), 1, 30 * 60 + 30);
    }

    // The restaurant pop-up's tab and its Upgrade for the item it selects, paid in coins or through the ruby offer; the
    // item and the level it reached, and what the phone paid.
    static (int Id, int Level, int Gold, int Ruby) BuyTheSelectedUpgrade(Player player, string tab)
    {
        player.Focus();
        var before = player.Saved();
        player.Tap("Restaurant1");
        player.RunSeconds(1);
        player.Tap(tab);
        player.RunSeconds(1);
        player.Tap("BtnUpgrade");
        player.RunSeconds(1);
        // Short of coins: the ruby offer's own Upgrade.
        if (player.Saved().gold == before.gold)
        {
            player.Tap("BtnUpgrade");
            player.RunSeconds(1);
        }

        player.WaitForCloudWrite();
        var after = player.Saved();
        var raised = (tab == "BtnMachineUpgrade"
                ? after.machineStates.Select(s => (s.id, s.level, Was: before.GetMachineState(s.id)))
                : after.ingredientStates.Select(s => (s.id, s.level, Was: before.GetIngredientState(s.id))))
            .Where(s => s.level > s.Was).ToList();
        var (id, level, _) = Assert.Single(raised);
        return (id, level, before.gold - after.gold, before.ruby - after.ruby);
    }

    [Theory]
    // Both pay an appliance's or an ingredient's next level in coins; the copies meet as the second one's write goes up.
    [InlineData("BtnMachineUpgrade", 5000, false)]
    [InlineData("BtnIngredientUpgrade", 5000, false)]
    // Short of coins, both pay through the ruby offer: every coin, and rubies for the rest.
    [InlineData("BtnMachineUpgrade", 60, false)]
    // The second phone buys while the cloud does not answer: the copies meet at its next start.
    [InlineData("BtnMachineUpgrade", 5000, true)]
    public void An_upgrade_level_bought_on_both_phones_before_they_meet_is_paid_once(string tab, int gold, bool apart)
    {
        var save = Menu.Save(clearedUpTo: 2, gold: gold, ruby: 50);
        save.hasClaimLoginReward = 1;
        using var a = Phone(save);
        a.SignInToMenu();
        a.WaitForCloudWrite();
        using var b = Phone(save, sameAccountAs: a);
        b.SignInToMenu();
        b.WaitForCloudWrite();
        var start = CloudCopy();
        Assert.Equal((start.gold, start.ruby), (b.Saved().gold, b.Saved().ruby));

        var onA = BuyTheSelectedUpgrade(a, tab);
        if (apart) peer.Failing = true;
        var onB = BuyTheSelectedUpgrade(b, tab);
        Assert.Equal((onA.Id, onA.Level), (onB.Id, onB.Level));
        Assert.True(onA.Gold > 0 && (onA.Ruby > 0) == (gold < 100), $"the upgrade cost {onA.Gold} coins and {onA.Ruby} rubies");
        if (apart)
        {
            peer.Heal();
            StartAgain(b);
        }

        // One payment of the level, on the phone that met the other's copy and in the cloud.
        var paid = (Gold: start.gold - onA.Gold, Ruby: start.ruby - onA.Ruby);
        var cloud = CloudCopy();
        Assert.Equal(paid, (cloud.gold, cloud.ruby));
        Assert.Equal(paid, (b.Saved().gold, b.Saved().ruby));
        Assert.Equal(onA.Level, tab == "BtnMachineUpgrade" ? cloud.GetMachineState(onA.Id) : cloud.GetIngredientState(onA.Id));

        // The first phone's next start reads the account's copy back: one payment there too.
        a.Focus();
        StartAgain(a);
        Assert.Equal(paid, (a.Saved().gold, a.Saved().ruby));
        Assert.Equal(paid, (CloudCopy().gold, CloudCopy().ruby));
    }
}
