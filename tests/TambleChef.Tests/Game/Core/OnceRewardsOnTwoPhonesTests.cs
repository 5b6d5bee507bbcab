using TambleChef.Engine.Json;
using TambleChef.Engine.Ports.Local;
using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Game.LiveOps;
using TambleChef.Game.Menus;
using TambleChef.Tests.Harness;
using Menu = TambleChef.Tests.Harness.MenuSteps;

namespace TambleChef.Tests.Game.Core;

/// <summary>
/// Two phones of one account, each an App on its own data folder, their cloud copy in the hosted database: a reward the
/// account takes once, taken on both before their copies meet, is paid once on both and in the cloud; so is an upgrade
/// level bought on both.
/// </summary>
public sealed class OnceRewardsOnTwoPhonesTests : IAsyncLifetime
{
    CloudPeer peer = null!;
    string tokenFile = "";
    readonly List<string> folders = new();

    public async Task InitializeAsync()
    {
        peer = await CloudPeer.StartAsync();
        var folder = Directory.CreateTempSubdirectory("tamblechef-token-").FullName;
        folders.Add(folder);
        tokenFile = Path.Combine(folder, "cloud.token");
        await File.WriteAllTextAsync(tokenFile, CloudPeer.Token + "\n");
    }

    public async Task DisposeAsync()
    {
        await peer.DisposeAsync();
        foreach (var folder in folders)
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    // A phone on a folder of its own holding this save, on the Login screen; the second one shares the first's device id,
    // so the local sign-in takes it to the same account.
    Player Phone(GameData save, Player? sameAccountAs = null)
    {
        var folder = Directory.CreateTempSubdirectory("tamblechef-phone-").FullName;
        folders.Add(folder);
        Player.WriteSave(folder, save);
        var prefs = Menu.QuietLaunch(Menu.Noon);
        prefs[MainMenuController.ZONE_INDEX] = 0;
        Player.WritePreferences(folder, Menu.Prefs(prefs));
        if (sameAccountAs is not null)
            File.Copy(Path.Combine(sameAccountAs.DataFolder, LocalDevice.DeviceIdFile), Path.Combine(folder, LocalDevice.DeviceIdFile));
        return CloudPlayer.Start(folder, peer.BaseUrl, tokenFile);
    }

    // The phone closed and started again, back on the menu with the account's copy read and its own written.
    static void StartAgain(Player phone)
    {
        phone.Restart();
        phone.PlayFromLogin(SceneNames.MainMenu);
        phone.RunSeconds(2);
        phone.WaitForCloudWrite();
    }

    GameData CloudCopy() => JsonRecords.FromJson<DatabaseClient>(peer.Get(Assert.Single(peer.Keys))!).GameData!;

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

    // Two phones of one account on the menu of this save, the second signed in to the copy the first sent up; the
    // account's copy then.
    (Player A, Player B, GameData Start) TwoPhones(GameData save)
    {
        save.hasClaimLoginReward = 1;
        var a = Phone(save);
        a.SignInToMenu();
        a.WaitForCloudWrite();
        var b = Phone(save, sameAccountAs: a);
        b.SignInToMenu();
        b.WaitForCloudWrite();
        var start = CloudCopy();
        Assert.Equal((start.gold, start.ruby), (b.Saved().gold, b.Saved().ruby));
        return (a, b, start);
    }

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
        player.Focus();
        player.LaunchLevelFromMenu(gate);
        player.CookInRestaurant1();
        player.PlayUntilShown(10, LevelSteps.Results.Continue);
        player.Tap(LevelSteps.Results.Continue);
        player.WaitForScene(SceneNames.MainMenu);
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
}
