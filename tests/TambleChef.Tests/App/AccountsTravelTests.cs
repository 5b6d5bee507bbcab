using TambleChef.Engine.Json;
using TambleChef.Engine.Ports.Local;
using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.App;

/// <summary>One account taken from device to device: two Apps on two data folders, and a guest's progress carried to a new machine.</summary>
public sealed class AccountsTravelTests : AccountsOnServices
{
    [Fact]
    public void Two_apps_on_two_folders_sign_in_to_one_account_by_typing_and_both_end_with_the_same_progress()
    {
        // The first device makes the account and plays a level.
        using var a = Device();
        a.SignInByEmail(Email, Password, createAccount: true);
        a.WaitForScene(SceneNames.FirstTutorialLevel);
        var uid = identity.UidOf(Email)!;
        Assert.Equal(uid, a.Saved().userID);
        a.Restart();
        a.PlayFromLogin(SceneNames.MainMenu);
        var beforeA1 = a.Saved();
        var wonA1 = Win(a);
        var afterA1 = a.Saved();
        Assert.Equal(beforeA1.gold + wonA1, afterA1.gold);
        Assert.Equal(Progress(afterA1), Progress(CloudCopy(uid)));

        // The second device, on a folder of its own, signs in to the same account and gets that progress.
        using var b = Device();
        b.SignInByEmail(Email, Password, createAccount: false);
        b.WaitForScene(SceneNames.MainMenu);
        Assert.Equal(Progress(afterA1), Progress(b.Saved()));
        Assert.Equal(uid, b.Saved().userID);
        var wonB = Win(b);
        var afterB = b.Saved();
        Assert.Equal(afterA1.gold + wonB, afterB.gold);
        Assert.Equal(Progress(afterB), Progress(CloudCopy(uid)));

        // The first device, still running on the copy it last saw, wins again: its write meets the second device's
        // copy and the two are put together, each gain once.
        a.Focus();
        var wonA2 = Win(a);
        var final = CloudCopy(uid);
        Assert.Equal(afterA1.gold + wonB + wonA2, final.gold);
        Assert.Equal(Progress(final), Progress(a.Saved()));
        Assert.Contains(cloud.Requests, r => r.Method == "PUT" && r.IfMatch is not null);

        // The second device's next start reads it back: both devices and the cloud hold the same progress.
        b.Focus();
        b.Restart();
        b.PlayFromLogin(SceneNames.MainMenu);
        b.WaitForCloudWrite();
        Assert.Equal(Progress(final), Progress(b.Saved()));
        Assert.Equal(Progress(final), Progress(CloudCopy(uid)));
        Assert.Equal(uid, JsonRecords.FromJson<DatabaseClient>(cloud.Get(uid)!).ClientID);

        // One record, under the account's uid, only ever opened with that account's ID tokens.
        Assert.All(cloud.Requests, r => Assert.Equal(uid, r.Key));
        Assert.All(cloud.Requests, r => Assert.Contains(r.Auth, identity.IssuedTokens));
        AssertNoSecretIn(a, identity.IssuedTokens.Append(Password));
        AssertNoSecretIn(b, identity.IssuedTokens.Append(Password));
    }

    [Fact]
    public void A_guest_who_creates_an_account_in_the_settings_takes_the_progress_to_a_new_machine()
    {
        var folder = Directory.CreateTempSubdirectory("tamblechef-account-").FullName;
        folders.Add(folder);
        var guestSave = MenuSteps.Save(clearedUpTo: 3, gold: 640, ruby: 35);
        guestSave.userID = "this-device";
        Player.WriteSave(folder, guestSave);
        Player.WritePreferences(folder, new Dictionary<string, object> { [DatabaseController.LOGIN_TYPE] = DatabaseController.GuestLoginType });
        using var a = CloudPlayer.StartWithAccounts(folder, cloud.BaseUrl, identity);
        a.PlayFromLogin(SceneNames.MainMenu);
        a.RunSeconds(2);

        // The settings' "Log in" opens the sign-in form, where the account is made.
        a.OpenSettings();
        a.Tap("BtnSignIn");
        a.Step();
        a.TypeIntoForm(Email, Password, createAccount: true);
        a.WaitForScene(SceneNames.MainMenu);
        var uid = identity.UidOf(Email)!;
        Assert.Equal(DatabaseController.SignedInLoginType, a.World.Ports.Preferences.GetInt(DatabaseController.LOGIN_TYPE));
        a.WinFirstLevelOfRestaurant1();
        var played = a.Saved();
        Assert.Equal(uid, played.userID);
        Assert.True(played.gold > 640);
        Assert.Equal(Progress(played), Progress(CloudCopy(uid)));

        using var b = Device();
        b.SignInByEmail(Email, Password, createAccount: false);
        b.WaitForScene(SceneNames.MainMenu);
        Assert.Equal(Progress(played), Progress(b.Saved()));
        Assert.Equal(uid, b.Saved().userID);
    }
}
