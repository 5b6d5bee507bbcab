using TambleChef.Engine.Json;
using TambleChef.Engine.Ports.Local;
using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Game.Menus;
using TambleChef.Tests.Harness;
using Menu = TambleChef.Tests.Harness.MenuSteps;

namespace TambleChef.Tests.Game.Core;

/// <summary>
/// Two phones of one account, each an App on its own data folder, their cloud copy in the hosted database on this
/// machine: the phones and the steps both test classes of it take.
/// </summary>
public abstract class TwoPhonesOfOneAccount : IAsyncLifetime
{
    protected CloudPeer peer = null!;
    string tokenFile = "";
    readonly List<string> folders = new();

    public async Task InitializeAsync()
    {
        peer = await CloudPeer.StartAsync();
        tokenFile = CloudPeer.NewTokenFile();
        folders.Add(Path.GetDirectoryName(tokenFile)!);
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
    protected Player Phone(GameData save, Player? sameAccountAs = null)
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
    protected static void StartAgain(Player phone)
    {
        phone.Restart();
        phone.PlayFromLogin(SceneNames.MainMenu);
        phone.RunSeconds(2);
        phone.WaitForCloudWrite();
    }

    /// <summary>From this phone's menu, a level of restaurant 1 launched, won, and its Continue taken back to the menu.</summary>
    protected static void WinFromMenu(Player phone, int level)
    {
        phone.Focus();
        phone.LaunchLevelFromMenu(level);
        phone.CookInRestaurant1();
        phone.PlayUntilShown(10, LevelSteps.Results.Continue);
        phone.Tap(LevelSteps.Results.Continue);
        phone.WaitForScene(SceneNames.MainMenu);
    }

    protected GameData CloudCopy() => JsonRecords.FromJson<DatabaseClient>(peer.Get(Assert.Single(peer.Keys))!).GameData!;

    // Two phones of one account on the menu of this save, the second signed in to the copy the first sent up; the
    // account's copy then.
    protected (Player A, Player B, GameData Start) TwoPhones(GameData save)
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
}
