/*
 * Takes a signed-in player through restarts and checks that the kept session, the device's save
 * and the account's cloud record agree afterwards. The tests start a CloudPlayer on the inherited
 * folder, peer and token file, and alter the session, the accepted token, the cloud record or the
 * agreed copy between starts. player.Saved() gives the device's side, while peer.Get and peer.Set
 * reach the service's record directly. A first sign-in leads to the first tutorial level, so a
 * restart comes before a test plays on from the menu.
 */
using TambleChef.Engine.Json;
using TambleChef.Engine.Ports.Local;
using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.App;

public sealed class CloudRestartTests : CloudPeerAndFolder
{
    /// <summary>
    /// Reads the account from the session file on disk, so it works only while that file exists:
    /// after a sign-in and before a sign-out.
    /// </summary>
    string KeptAccount() =>
        JsonRecords.FromJson<Dictionary<string, string>>(File.ReadAllText(Path.Combine(folder, LocalAuth.SessionFileName)))["userId"];

    [Fact]
    public void After_a_restart_with_the_session_kept_the_login_screen_says_so_instead_of_offering_sign_in()
    {
        using var player = CloudPlayer.Start(folder, peer.BaseUrl, tokenFile);
        player.WaitForLogin();
        player.RunSeconds(1);
        // Seen here first, so that the button's absence after the restart is known to come from
        // the kept session.
        Assert.NotNull(player.FindOnScreen(LoginScene.FacebookButtonName));
        player.SignInFromLogin();
        player.WaitForScene(SceneNames.FirstTutorialLevel);

        player.Restart();
        player.WaitForLogin();
        player.RunSeconds(1);
        Assert.Null(player.FindOnScreen(LoginScene.FacebookButtonName));
        Assert.True(player.ShowsText("You are signed in: your progress is kept in the cloud."));
        player.PlayFromLogin(SceneNames.MainMenu);
    }

    [Fact]
    public void A_sign_in_outlasts_a_restart_and_the_next_win_reaches_the_cloud_copy()
    {
        using var player = CloudPlayer.Start(folder, peer.BaseUrl, tokenFile);
        player.SignInFromLogin();
        player.WaitForScene(SceneNames.FirstTutorialLevel);
        var account = KeptAccount();
        Assert.Equal(account, player.Saved().userID);
        Assert.Equal(DatabaseController.SignedInLoginType, player.World.Ports.Preferences.GetInt(DatabaseController.LOGIN_TYPE));

        player.Restart();
        Assert.Equal(account, player.World.Ports.Auth.CurrentUserId);
        player.PlayFromLogin(SceneNames.MainMenu);
        // Read after the restart and before the win, so the comparison below measures what this
        // win added.
        int gold = player.Saved().gold;
        player.WinFirstLevelOfRestaurant1();

        var cloud = JsonRecords.FromJson<DatabaseClient>(peer.Get(account)!);
        Assert.Equal(account, cloud.ClientID);
        Assert.True(cloud.GameData!.gold > gold);
        Assert.Equal(player.Saved().gold, cloud.GameData.gold);
        Assert.Equal(1, cloud.GameData.levelStates.Single(s => s.chapterId == 1 && s.id == 1).level);
        // Equal times tie the record to the device's latest save, beyond gold and stars that
        // happen to match.
        Assert.Equal(player.Saved().SaveTime, cloud.DateTime);
        Assert.All(peer.Requests, r => Assert.Equal(CloudPeer.Token, r.Auth));

        // The token reaches the service only: not the console, not a file of the data folder.
        Assert.DoesNotContain(CloudPeer.Token, player.Console.ToString());
        // Goes through subfolders too. The token file itself must lie outside this folder, or the
        // check would fail on it.
        foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
        {
            var text = File.ReadAllText(file);
            Assert.DoesNotContain(CloudPeer.Token, text);
            Assert.DoesNotContain("local-token", text);
        }
    }

    [Fact]
    public void When_the_kept_account_is_gone_the_player_goes_on_as_a_guest_and_the_sign_in_button_shows_again()
    {
        using var player = CloudPlayer.Start(folder, peer.BaseUrl, tokenFile);
        player.SignInFromLogin();
        player.WaitForScene(SceneNames.FirstTutorialLevel);
        player.Restart();
        // Deleted while the player is running; the restart that follows is the one that finds no
        // session.
        File.Delete(Path.Combine(folder, LocalAuth.SessionFileName));

        player.Restart();
        Assert.Null(player.World.Ports.Auth.CurrentUserId);
        player.PlayFromLogin(SceneNames.MainMenu);
        Assert.Equal(DatabaseController.GuestLoginType, player.World.Ports.Preferences.GetInt(DatabaseController.LOGIN_TYPE));
        // Counted after the guest reaches the menu and compared after the win: the level is saved
        // on the device, yet no further PUT may be sent.
        int writes = peer.Requests.Count(r => r.Method == "PUT");
        player.WinFirstLevelOfRestaurant1();
        Assert.Equal(1, player.Saved().levelStates.Single(s => s.chapterId == 1 && s.id == 1).level);
        Assert.Equal(writes, peer.Requests.Count(r => r.Method == "PUT"));

        player.Restart();
        player.OpenSignInPanel();
        Assert.True(player.Shows(SignInViews.LogInButtonName));
    }

    [Fact]
    public void Signing_out_in_the_settings_forgets_the_account_for_the_next_start()
    {
        using var player = CloudPlayer.Start(folder, peer.BaseUrl, tokenFile);
        player.SignInFromLogin();
        player.WaitForScene(SceneNames.FirstTutorialLevel);
        player.Restart();
        player.PlayFromLogin(SceneNames.MainMenu);
        player.RunSeconds(2);

        player.OpenSettings();
        player.Tap("BtnSignOut");
        player.WaitForScene(SceneNames.MainMenu);

        Assert.Equal(DatabaseController.GuestLoginType, player.World.Ports.Preferences.GetInt(DatabaseController.LOGIN_TYPE));
        // Both the account's and the social login's session files must go, and the ports are asked
        // again after the restart.
        Assert.False(File.Exists(Path.Combine(folder, LocalAuth.SessionFileName)));
        Assert.False(File.Exists(Path.Combine(folder, LocalSocialLogin.SessionFileName)));
        player.Restart();
        Assert.Null(player.World.Ports.Auth.CurrentUserId);
        Assert.False(player.World.Ports.Social.IsLoggedIn);
    }

    /// <summary>
    /// Single throws unless the save holds exactly one state for the level, so a level not yet won
    /// must be listed too.
    /// </summary>
    static int Stars(GameData save, int level) => save.levelStates.Single(s => s.chapterId == 1 && s.id == level).level;

    static int TotalStars(GameData save) => save.levelStates.Sum(s => s.level);

    [Fact]
    public void A_win_kept_on_the_device_while_the_service_refused_it_and_another_phones_progress_both_reach_the_cloud_after_a_restart()
    {
        using var player = CloudPlayer.Start(folder, peer.BaseUrl, tokenFile);
        player.SignInFromLogin();
        player.WaitForScene(SceneNames.FirstTutorialLevel);
        player.Restart();
        player.PlayFromLogin(SceneNames.MainMenu);
        player.WinFirstLevelOfRestaurant1();
        var account = KeptAccount();
        // The starting point of the merge: what device and service both held before each went its
        // own way, with 1 star.
        var agreed = JsonRecords.FromJson<DatabaseClient>(peer.Get(account)!).GameData!;
        Assert.Equal(1, TotalStars(agreed));

        // The service turns this device away for a while: its next win stays on the device.
        peer.ExpectedToken = "a-rotated-token";
        player.WinFirstLevelOfRestaurant1();
        var local = player.Saved();
        Assert.Equal(2, TotalStars(local));
        Assert.Equal(1, TotalStars(JsonRecords.FromJson<DatabaseClient>(peer.Get(account)!).GameData!));

        // Meanwhile the account's other phone, an hour later, won level 1-5 and got 100 rubies on the copy it read.
        var other = JsonRecords.FromJson<GameData>(JsonRecords.ToJson(agreed));
        // The copy was made through JSON, so these edits leave the agreed save untouched.
        other.levelStates.Single(s => s.chapterId == 1 && s.id == 5).level = 1;
        other.ruby += 100;
        other.gold += 30;
        other.SaveTime += TimeSpan.FromHours(1).Ticks;
        other.SaveTimeUtc += TimeSpan.FromHours(1).Ticks;
        peer.Set(account, JsonRecords.ToJson(new DatabaseClient(account, other.SaveTime, other)));
        // The token is accepted again only once the other phone's record is in place, so the
        // restarted device meets that record.
        peer.ExpectedToken = CloudPeer.Token;

        player.Restart();
        player.PlayFromLogin(SceneNames.MainMenu);
        player.WaitForCloudWrite();

        // Both wins of this device, the other's level, and both devices' coins and rubies.
        var merged = JsonRecords.FromJson<DatabaseClient>(peer.Get(account)!).GameData!;
        // 1 agreed star, 1 more won here and 1 on the other phone make 3. Taking either copy whole
        // would give 2.
        Assert.Equal(3, TotalStars(merged));
        Assert.Equal(1, Stars(merged, 5));
        Assert.All(local.levelStates, s => Assert.True(merged.levelStates.Single(m => m.chapterId == s.chapterId && m.id == s.id).level >= s.level));
        // The other phone's gains since the agreed copy are added to this device's totals. Keeping
        // the larger of the two amounts would drop one side's gains.
        Assert.Equal(local.ruby + 100, merged.ruby);
        Assert.Equal(local.gold + 30, merged.gold);
        var saved = player.Saved();
        Assert.Equal((3, merged.ruby, merged.gold), (TotalStars(saved), saved.ruby, saved.gold));
    }

    public enum Damage { NullIdentity, CutShort, WrongType, FarTooBig }

    [Theory]
    [InlineData(Damage.NullIdentity)]
    [InlineData(Damage.CutShort)]
    [InlineData(Damage.WrongType)]
    [InlineData(Damage.FarTooBig)]
    public void A_damaged_kept_cloud_copy_is_set_aside_and_play_reaches_the_menu_and_the_cloud(Damage damage)
    {
        // The first player quits and is disposed before the file is altered, so it cannot write
        // over the damage.
        using (var first = CloudPlayer.Start(folder, peer.BaseUrl, tokenFile))
        {
            first.SignInFromLogin();
            first.WaitForScene(SceneNames.FirstTutorialLevel);
            first.Restart();
            first.PlayFromLogin(SceneNames.MainMenu);
            first.WinFirstLevelOfRestaurant1();
            first.Quit();
        }

        var path = Path.Combine(folder, CloudAgreedCopy.FileName);
        var text = File.ReadAllText(path);
        // Without this text the NullIdentity replacement would change nothing and its row would
        // test a sound file.
        Assert.Contains("\"identity\":\"", text);
        // CutShort breaks the JSON. WrongType keeps it well formed by moving the old list under
        // "was". FarTooBig adds only spaces, so the content still parses and size alone can rule
        // it out: any text plus MaxFileBytes spaces is over the limit.
        var damaged = damage switch
        {
            Damage.NullIdentity => System.Text.RegularExpressions.Regex.Replace(text, "\"identity\":\"[^\"]*\"", "\"identity\":null"),
            Damage.CutShort => text[..(text.Length / 2)],
            Damage.WrongType => text.Replace("\"pending\":[", "\"pending\":\"yes\",\"was\":[", StringComparison.Ordinal),
            _ => text + new string(' ', CloudAgreedCopy.MaxFileBytes),
        };
        File.WriteAllText(path, damaged);

        using var player = CloudPlayer.Start(folder, peer.BaseUrl, tokenFile);
        player.PlayFromLogin(SceneNames.MainMenu);
        // The copy set aside must hold the whole damaged text, even the oversized one.
        Assert.Equal(damaged, File.ReadAllText(path + ".bad"));
        Assert.Contains(CloudAgreedCopy.FileName + " is damaged", player.Console.ToString());

        // The next win goes up as before.
        int gold = player.Saved().gold;
        player.WinFirstLevelOfRestaurant1();
        // This player never signs in again: the session file was not damaged, so KeptAccount still
        // finds the account.
        var cloud = JsonRecords.FromJson<DatabaseClient>(peer.Get(KeptAccount())!).GameData!;
        // Shows that the win paid, so the equality below cannot pass on an old amount.
        Assert.True(player.Saved().gold > gold);
        Assert.Equal(player.Saved().gold, cloud.gold);
    }
}
