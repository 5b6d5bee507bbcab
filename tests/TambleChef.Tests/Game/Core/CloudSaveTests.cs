/*
 * Runs whole sign-ins against in-memory social, authentication and database fakes, and checks
 * which save is live afterwards, what reaches the save file and what is written to the cloud. A
 * test first seeds the device save and, where it needs one, the cloud record, because the sign-in
 * reads both. It then starts the sign-in from the login scene and settles the game before
 * asserting. The path is social login, authentication with the returned token, download under the
 * account id, then reconciliation. Later saves go through SaveData and a few steps before the
 * database's writes are looked at.
 */
using System.Numerics;
using TambleChef.Engine.Json;
using TambleChef.Engine.Widgets;
using TambleChef.Engine.Ports;
using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;

namespace TambleChef.Tests.Game.Core;

public class CloudSaveTests
{
    /// <summary>
    /// How a reconciliation can end. TakeCloud makes the cloud save live and writes it to the
    /// device; KeepLocal leaves the device's progress live but under the account id; Ask opens an
    /// AccountAlert and stays on the login scene until the player chooses.
    /// </summary>
    public enum Outcome
    {
        TakeCloud,
        KeepLocal,
        Ask,
    }

    /// <summary>
    /// A base save time in ticks. The rows move it by a single tick or a few, which is enough to
    /// make one save the later one.
    /// </summary>
    const long T0 = 638_000_000_000_000_000;

    /// <summary>
    /// Sets the stars of chapter 1, level 1, the one level these rows vary. First throws if the
    /// save has no state for that level, so a changed starting save fails here and not in a later
    /// assertion.
    /// </summary>
    static void Stars(GameData save, int stars) => save.levelStates.First(s => s.chapterId == 1 && s.id == 1).level = stars;

    /// <summary>
    /// The guest rows turn on whether one side leads in everything that differs. With 100 gold and
    /// 3 stars against 900 gold and 1 star, each side leads once, so the player is asked. With 300
    /// gold and 2 stars on both there is nothing to choose, and the device's save stays although
    /// the cloud's is 5 ticks later: time has no say between different ids.
    /// </summary>
    [Theory]
    // Same account on both: the later save wins, equal times go to the cloud.
    [InlineData(true, 100, 1, T0, 100, 1, T0, Outcome.TakeCloud)]
    [InlineData(true, 100, 1, T0 + 1, 900, 3, T0, Outcome.KeepLocal)]
    [InlineData(true, 900, 3, T0 - 1, 100, 0, T0, Outcome.TakeCloud)]
    // The device's save under another id (a guest): the seven measures decide.
    [InlineData(false, 100, 1, T0, 200, 2, T0 - 5, Outcome.TakeCloud)]
    [InlineData(false, 300, 2, T0, 300, 2, T0 + 5, Outcome.KeepLocal)]
    [InlineData(false, 300, 3, T0, 200, 2, T0, Outcome.KeepLocal)]
    [InlineData(false, 100, 3, T0, 900, 1, T0, Outcome.Ask)]
    public void Social_sign_in_downloads_the_record_and_reconciles_it_with_the_device(
        bool sameId, int localGold, int localStars, long localTime, int cloudGold, int cloudStars, long cloudTime, Outcome expected)
    {
        using var g = new CloudGame();
        g.LocalSave(s =>
        {
            s.userID = sameId ? CloudGame.Account : "device-guest";
            s.gold = localGold;
            // Rubies are equal on both sides, so gold and stars alone tip the comparison; the 7 is
            // read back from the alert in the Ask case.
            s.ruby = 7;
            Stars(s, localStars);
            s.SaveTime = localTime;
        });
        var cloud = g.Record(s =>
        {
            s.userID = CloudGame.Account;
            s.gold = cloudGold;
            s.ruby = 7;
            Stars(s, cloudStars);
            s.SaveTime = cloudTime;
        });
        g.CloudRecord(CloudGame.Account, cloudTime, cloud);

        g.SignInFromLoginScene();
        // Checked before settling, because the panel is up only while the sign-in is running.
        Assert.NotNull(g.Cloud.activeLoadingPanel);
        g.Settle();

        // Single also fails on a repeated login request, so this covers the count as well as the
        // permission asked for.
        Assert.Equal(["public_profile"], g.Fakes.Social.LogIns.Single());
        Assert.Equal(["fake-social-token"], g.Fakes.Auth.SocialTokens);
        // Login type 1 is stored in all three outcomes, even while the player has yet to answer
        // the alert.
        Assert.Equal(1, g.LoginType);
        Assert.Null(g.Cloud.activeLoadingPanel);
        var live = g.Data.gameData!;
        switch (expected)
        {
            case Outcome.TakeCloud:
                Assert.Equal(cloudGold, live.gold);
                Assert.Equal(CloudGame.Account, live.userID);
                Assert.Equal(cloudGold, g.SaveFile()!.gold);
                Assert.NotEqual(SceneNames.Login, g.Game.ActiveScene);
                break;
            case Outcome.KeepLocal:
                Assert.Equal(localGold, live.gold);
                // The guest's save is taken over by the account: its gold stays and its user id
                // changes.
                Assert.Equal(CloudGame.Account, live.userID);
                Assert.NotEqual(SceneNames.Login, g.Game.ActiveScene);
                break;
            case Outcome.Ask:
                var alert = g.Panel<AccountAlert>();
                Assert.Equal(localGold.ToString(), alert.localGold!.Value);
                Assert.Equal(cloudGold.ToString(), alert.remoteGold!.Value);
                Assert.Equal("7", alert.remoteRuby!.Value);
                Assert.Equal(AccountAlert.SocialTitle, alert.remoteTitle!.Value);
                Assert.Equal(SceneNames.Login, g.Game.ActiveScene);
                // The loading panel is gone, but the sign-in counts as running until the alert is
                // answered.
                Assert.True(g.Cloud.IsSigningIn);
                break;
        }
    }

    /// <summary>
    /// No cloud record is seeded, so the download finds nothing to reconcile and the guest save of
    /// 321 gold simply moves to the account id.
    /// </summary>
    [Fact]
    public void A_new_account_keeps_the_device_save_under_its_id_and_the_next_cloud_post_creates_the_record()
    {
        using var g = new CloudGame();
        g.LocalSave(s =>
        {
            s.userID = "device-guest";
            s.gold = 321;
        });

        g.SignInFromLoginScene();
        g.Settle();

        Assert.Equal(1, g.LoginType);
        Assert.Equal(321, g.Data.gameData!.gold);
        Assert.Equal(CloudGame.Account, g.Data.gameData.userID);
        // Leaves open whether the sign-in itself writes; it only rules out a write under another
        // key, such as the old guest id.
        Assert.DoesNotContain(g.Fakes.Database.Writes, w => w.Key != CloudGame.Account);

        g.Data.SaveData(true);
        g.Step(10);
        var written = JsonRecords.FromJson<DatabaseClient>(g.Fakes.Database.Get(CloudGame.Account)!);
        Assert.Equal(CloudGame.Account, written.ClientID);
        Assert.Equal(321, written.GameData!.gold);
        // The record's own time repeats the stamp inside the save, so both must come from the same
        // save.
        Assert.Equal(g.Data.gameData.SaveTime, written.DateTime);
    }

    [Fact]
    public void Every_sign_in_starts_with_an_empty_slot_so_a_failed_download_keeps_the_progress_made_since()
    {
        using var g = new CloudGame();
        g.LocalSave(s => s.userID = CloudGame.Account);
        // A cloud save stamped far ahead, as a device with a fast clock would leave it.
        var cloud = g.Record(s => s.gold = 500);
        // Later than any stamp the device can make here. If the first download were still in the
        // slot at the second sign-in, the later-save rule would bring back 500 gold over the 1500
        // earned since.
        g.CloudRecord(CloudGame.Account, DateTime.MaxValue.Ticks - 1, cloud);
        g.SignInFromLoginScene();
        g.Settle();
        Assert.Equal(500, g.Data.gameData!.gold);

        // Later in the run: progress saved, then a second sign-in whose download fails.
        g.Data.Gold = 1500;
        g.Data.SaveData(false);
        g.Step(10);
        g.Fakes.Database.NetworkDown = true;
        g.Cloud.LoginWithFaceBook();
        g.Settle();

        // The empty slot is marked by the text "null" in ClientID, not by a null reference.
        Assert.Equal("null", g.Cloud.Data.ClientID);
        Assert.Equal(1500, g.Data.gameData!.gold);
        Assert.Equal(1500, g.SaveFile()!.gold);
        Assert.Null(g.Cloud.activeLoadingPanel);
        Assert.False(g.Cloud.IsSigningIn);
    }

    /// <summary>
    /// The rows fail in different ways: broken JSON, a JSON null, an array in place of an object, a
    /// record without its save, and a time of the wrong type. Each must end in the same log line
    /// and leave the 42 gold alone.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("null")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"ClientID\":\"acc-1\",\"DateTime\":5,\"GameData\":null}")]
    [InlineData("{\"ClientID\":\"acc-1\",\"DateTime\":\"soon\",\"GameData\":{}}")]
    public void An_unparsable_cloud_value_is_logged_and_the_sign_in_goes_on_with_the_device_save(string value)
    {
        using var g = new CloudGame();
        g.LocalSave(s =>
        {
            s.userID = "device-guest";
            s.gold = 42;
        });
        g.Fakes.Database.Set(CloudGame.Account, value);

        g.SignInFromLoginScene();
        g.Settle();

        Assert.Contains(DatabaseController.DownloadFailedLine, g.Log);
        Assert.False(g.Cloud.DataReadyRaised);
        Assert.Null(g.Cloud.activeLoadingPanel);
        Assert.Equal(42, g.Data.gameData!.gold);
        Assert.NotEqual(SceneNames.Login, g.Game.ActiveScene);
    }

    [Fact]
    public void A_record_of_another_account_under_the_signed_in_id_is_not_used()
    {
        using var g = new CloudGame();
        g.LocalSave(s =>
        {
            s.userID = "device-guest";
            s.gold = 42;
        });
        var foreign = g.Record(s =>
        {
            s.userID = "victim";
            s.gold = 99_999;
            s.ruby = 99_999;
        });
        // Files the record under the signed-in account's key while its ClientID names another, so
        // the lookup succeeds and only the id inside can rule it out.
        g.CloudRecord("victim", T0, foreign, under: CloudGame.Account);

        g.SignInFromLoginScene();
        g.Settle();

        Assert.Equal(42, g.Data.gameData!.gold);
        // Unlike a sign-in that finds no record, this one leaves the guest id on the save.
        Assert.Equal("device-guest", g.Data.gameData.userID);
        Assert.Null(g.PanelOrNull<AccountAlert>());
        Assert.Null(g.Cloud.activeLoadingPanel);
    }

    [Fact]
    public void Cloud_writes_go_under_the_authenticated_id_and_nothing_is_written_for_guests_or_nobody_signed_in()
    {
        using var g = new CloudGame();
        g.LocalSave(s => s.userID = "device-guest");
        g.SignInFromLoginScene();
        g.Settle();
        // Counted after the sign-in, so that writes it may have made do not disturb the checks
        // below.
        int before = g.Fakes.Database.Writes.Count;

        // A save whose user id was edited still goes to the signed-in account only.
        g.Data.gameData!.userID = "victim";
        g.Data.SaveData(true);
        g.Step(10);
        var write = g.Fakes.Database.Writes.Skip(before).Single();
        Assert.Equal(CloudGame.Account, write.Key);
        Assert.Equal(CloudGame.Account, JsonRecords.FromJson<DatabaseClient>(write.Value).ClientID);
        Assert.Null(g.Fakes.Database.Get("victim"));

        // Signed in on an earlier run, but the service has nobody signed in now.
        g.Fakes.Auth.CurrentUserId = null;
        // The login type is still 1 here, so the missing authenticated user is what holds the
        // write back.
        g.Data.SaveData(true);
        g.Step(10);
        // A guest.
        g.Fakes.Auth.CurrentUserId = CloudGame.Account;
        // The user is back, so now the login type alone holds it back.
        g.Fakes.Preferences.SetInt("LOGIN_TYPE", 2);
        g.Data.SaveData(true);
        g.Step(10);

        // Three cloud saves were asked for, and only the first was written.
        Assert.Equal(before + 1, g.Fakes.Database.Writes.Count);
    }

    [Fact]
    public void Sign_out_drops_the_account_everywhere_and_signing_in_again_applies_the_time_rule()
    {
        using var g = new CloudGame();
        g.LocalSave(s => s.userID = "device-guest");
        var cloud = g.Record(s => s.gold = 50);
        g.CloudRecord(CloudGame.Account, T0, cloud);
        var levels = LevelDataController.Instance!;
        g.SignInFromLoginScene();
        g.Settle();
        Assert.Equal(CloudGame.Account, g.Data.gameData!.userID);
        // Gives the sign-out something to clear; the field is checked for null below.
        levels.lastestPassedLevel = levels.GetLevelData(1, 1);

        var logOut = TambleChef.Engine.Objects.EngineObject.Instantiate(SignInViews.LogOutTemplate());
        g.Step();
        logOut.GetComponentsInChildren<TambleChef.Engine.Widgets.Button>().Single(b => b.Name == SignInViews.LogOutButtonName).Click();
        g.Game.Shell.RunSeconds(0.25);

        Assert.False(logOut.IsAlive);
        Assert.Equal(2, g.LoginType);
        Assert.Equal(1, g.Fakes.Social.LogOutCount);
        Assert.Equal(1, g.Fakes.Auth.SignOutCount);
        Assert.Null(g.Fakes.Auth.CurrentUserId);
        Assert.Null(levels.lastestPassedLevel);
        Assert.Equal("null", g.Cloud.Data.ClientID);
        // Taken after the sign-out, so any write from the save below would show as a higher count.
        int writes = g.Fakes.Database.Writes.Count;
        g.Data.Gold = 777;
        g.Data.SaveData(true);
        g.Step(10);
        Assert.Equal(writes, g.Fakes.Database.Writes.Count);

        // Same account again on this device: its save already carries the id, and it is the later one.
        g.Cloud.LoginWithFaceBook();
        g.Settle();
        Assert.Equal(1, g.LoginType);
        Assert.Equal(777, g.Data.gameData!.gold);
    }

    /// <summary>
    /// Cancelling at the first stage must stop the chain there: no token reaches authentication and
    /// no login type is stored, yet the player still leaves the login scene with the device save.
    /// </summary>
    [Fact]
    public void A_cancelled_social_login_loads_the_device_save_and_leaves_the_login_type()
    {
        using var g = new CloudGame();
        g.LocalSave(s => s.gold = 13);
        g.Fakes.Social.NextLogIn = SocialLoginResult.Cancel();

        g.SignInFromLoginScene();
        g.Settle();

        Assert.Empty(g.Fakes.Auth.SocialTokens);
        Assert.False(g.Fakes.Preferences.HasKey("LOGIN_TYPE"));
        Assert.Equal(13, g.Data.gameData!.gold);
        Assert.NotEqual(SceneNames.Login, g.Game.ActiveScene);
        Assert.Null(g.Cloud.activeLoadingPanel);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_cancelled_or_failed_authentication_is_logged_and_keeps_the_device_save(bool cancelled)
    {
        using var g = new CloudGame();
        g.LocalSave(s => s.gold = 13);
        // A far richer record is waiting, so a download made in spite of the failed authentication
        // would show in the gold as well as in the reads.
        g.CloudRecord(CloudGame.Account, T0, g.Record(s => s.gold = 9000));
        g.Fakes.Auth.Script(cancelled ? AuthResult.Cancel() : AuthResult.Failure(new InvalidOperationException("token expired")));

        g.SignInFromLoginScene();
        g.Settle();

        Assert.Contains(g.Log, l => l.StartsWith(cancelled ? "Sign-in with the social credential was cancelled" : "Sign-in with the social credential failed"));
        Assert.Empty(g.Fakes.Database.Reads);
        Assert.Equal(13, g.Data.gameData!.gold);
        Assert.False(g.Fakes.Preferences.HasKey("LOGIN_TYPE"));
    }

    [Fact]
    public void The_social_network_hiding_the_game_stops_game_time_until_it_shows_it_again()
    {
        using var g = new CloudGame();
        g.Fakes.Social.ShowGame(false);
        // The step lets the world take up the change before its clock scale is read.
        g.Step();
        Assert.Equal(0f, g.Game.Shell.World.Clock.Scale);
        g.Fakes.Social.ShowGame(true);
        g.Step();
        Assert.Equal(1f, g.Game.Shell.World.Clock.Scale);
        Assert.True(g.Fakes.Social.ActivateCount >= 1);
    }

    [Fact]
    public void While_a_sign_in_runs_the_overlay_swallows_taps_and_a_second_sign_in_is_ignored()
    {
        using var g = new CloudGame();
        g.Fakes.Social.NextLogIn = SocialLoginResult.Success("slow-token");
        var login = g.Game.Shell.World.FindObjectOfType<LoginController>()!;
        var play = g.Game.Button(LoginScene.PlayButtonName);
        var screen = g.Game.Shell.World.Input.Screen;
        // Taps are queued in screen coordinates, so the button's centre is converted from canvas
        // space first.
        var playPoint = Canvas.CanvasToScreen(play.Rect!.WorldCenter, new Vector2(screen.ScreenWidth, screen.ScreenHeight));

        // Control: once the loading screen has faded, a tap there reaches Play.
        g.Game.Shell.RunSeconds(3);
        Assert.Same(play.GameObject, g.Game.Shell.World.Input.HitInterface(playPoint)?.GameObject);

        g.Cloud.LoginWithFaceBook();
        // Called with no step in between, so the first sign-in is still running; one login request
        // must come of the two calls.
        g.Cloud.LoginWithFaceBook();
        Assert.Single(g.Fakes.Social.LogIns);
        g.Game.Shell.World.Input.QueueTap(playPoint);
        g.Game.Shell.Step(2);
        // The control above showed that this point reaches Play, so an unset flag means the
        // overlay took the tap.
        Assert.False(login.isClicked);

        g.Settle();
        Assert.Single(g.Fakes.Auth.SocialTokens);
        Assert.Equal(1, g.LoginType);
    }
}
