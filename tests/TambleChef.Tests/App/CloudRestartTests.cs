using TambleChef.Engine.Json;
using TambleChef.Engine.Ports.Local;
using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.App;

public sealed class CloudRestartTests : IAsyncLifetime
{
    CloudPeer peer = null!;
    string folder = null!;
    string tokenFile = null!;

    public async Task InitializeAsync()
    {
        peer = await CloudPeer.StartAsync();
        folder = Directory.CreateTempSubdirectory("tamblechef-cloud-").FullName;
        tokenFile = Path.Combine(Directory.CreateTempSubdirectory("tamblechef-token-").FullName, "cloud.token");
        await File.WriteAllTextAsync(tokenFile, CloudPeer.Token + "\n");
    }

    public async Task DisposeAsync()
    {
        await peer.DisposeAsync();
        foreach (var dir in new[] { folder, Path.GetDirectoryName(tokenFile)! })
        {
            try
            {
                Directory.Delete(dir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    string KeptAccount() =>
        JsonRecords.FromJson<Dictionary<string, string>>(File.ReadAllText(Path.Combine(folder, LocalAuth.SessionFileName)))["userId"];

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
        int gold = player.Saved().gold;
        player.WinNextLevelOfRestaurant1();

        var cloud = JsonRecords.FromJson<DatabaseClient>(peer.Get(account)!);
        Assert.Equal(account, cloud.ClientID);
        Assert.True(cloud.GameData!.gold > gold);
        Assert.Equal(player.Saved().gold, cloud.GameData.gold);
        Assert.Equal(1, cloud.GameData.levelStates.Single(s => s.chapterId == 1 && s.id == 1).level);
        Assert.Equal(player.Saved().SaveTime, cloud.DateTime);
        Assert.All(peer.Requests, r => Assert.Equal(CloudPeer.Token, r.Auth));

        // The token reaches the service only: not the console, not a file of the data folder.
        Assert.DoesNotContain(CloudPeer.Token, player.Console.ToString());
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
        File.Delete(Path.Combine(folder, LocalAuth.SessionFileName));

        player.Restart();
        Assert.Null(player.World.Ports.Auth.CurrentUserId);
        player.PlayFromLogin(SceneNames.MainMenu);
        Assert.Equal(DatabaseController.GuestLoginType, player.World.Ports.Preferences.GetInt(DatabaseController.LOGIN_TYPE));
        int writes = peer.Requests.Count(r => r.Method == "PUT");
        player.WinNextLevelOfRestaurant1();
        Assert.Equal(1, player.Saved().levelStates.Single(s => s.chapterId == 1 && s.id == 1).level);
        Assert.Equal(writes, peer.Requests.Count(r => r.Method == "PUT"));

        player.Restart();
        player.WaitForScene(SceneNames.Login);
        player.RunSeconds(3);
        player.Tap(LoginScene.FacebookButtonName);
        player.Step();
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

        player.Tap("BtnSetting");
        player.RunSeconds(1);
        player.Tap("BtnSignOut");
        player.WaitForScene(SceneNames.MainMenu);

        Assert.Equal(DatabaseController.GuestLoginType, player.World.Ports.Preferences.GetInt(DatabaseController.LOGIN_TYPE));
        Assert.False(File.Exists(Path.Combine(folder, LocalAuth.SessionFileName)));
        Assert.False(File.Exists(Path.Combine(folder, LocalSocialLogin.SessionFileName)));
        player.Restart();
        Assert.Null(player.World.Ports.Auth.CurrentUserId);
        Assert.False(player.World.Ports.Social.IsLoggedIn);
    }
}
