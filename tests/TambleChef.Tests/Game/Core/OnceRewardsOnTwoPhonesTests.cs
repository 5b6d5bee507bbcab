using TambleChef.Engine.Json;
using TambleChef.Engine.Ports.Local;
using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Tests.Harness;
using Menu = TambleChef.Tests.Harness.MenuSteps;

namespace TambleChef.Tests.Game.Core;

/// <summary>
/// Two phones of one account, each an App on its own data folder, their cloud copy in the hosted database: a reward the
/// account takes once, taken on both before their copies meet, is paid once on both and in the cloud.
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
        Player.WritePreferences(folder, Menu.Prefs(Menu.QuietLaunch(Menu.Noon)));
        if (sameAccountAs is not null)
            File.Copy(Path.Combine(sameAccountAs.DataFolder, LocalDevice.DeviceIdFile), Path.Combine(folder, LocalDevice.DeviceIdFile));
        return CloudPlayer.Start(folder, peer.BaseUrl, tokenFile);
    }

    GameData CloudCopy() => JsonRecords.FromJson<DatabaseClient>(peer.Get(Assert.Single(peer.Keys))!).GameData!;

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
        Assert.InRange(UnlimitedLeft(b, cloud), 1, LoginPanelController.LoginRewardMinutes * 60);
        Assert.InRange(UnlimitedLeft(b, b.Saved()), 1, LoginPanelController.LoginRewardMinutes * 60);

        // The first phone's next start reads the account's copy back: the reward once there too.
        a.Focus();
        a.Restart();
        a.PlayFromLogin(SceneNames.MainMenu);
        a.RunSeconds(2);
        a.WaitForCloudWrite();
        Assert.Equal(rubies + LoginPanelController.LoginRewardRubies, a.Saved().ruby);
        Assert.Equal(rubies + LoginPanelController.LoginRewardRubies, CloudCopy().ruby);
    }
}
