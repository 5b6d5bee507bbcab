using TambleChef.Engine.Json;
using TambleChef.Engine.Ports.Local;
using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.App;

/// <summary>
/// Accounts on the hosted identity service, through the App as a player meets them: the e-mail and the password typed
/// into the sign-in form, the cloud copy on the hosted database under the account's uid, opened by its ID token.
/// </summary>
public sealed class AccountsTravelTests : IAsyncLifetime
{
    const string Email = "chef@example.com";
    const string Password = "tamble-secret-42";

    IdentityPeer identity = null!;
    CloudPeer cloud = null!;
    readonly List<string> folders = new();

    public async Task InitializeAsync()
    {
        identity = await IdentityPeer.StartAsync();
        cloud = await CloudPeer.StartAsync();
        cloud.Authorize = identity.Allows;
    }

    public async Task DisposeAsync()
    {
        await identity.DisposeAsync();
        await cloud.DisposeAsync();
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

    CloudPlayer Device()
    {
        var folder = Directory.CreateTempSubdirectory("tamblechef-account-").FullName;
        folders.Add(folder);
        return CloudPlayer.StartWithAccounts(folder, cloud.BaseUrl, identity.BaseUrl);
    }

    GameData CloudCopy(string uid) => JsonRecords.FromJson<DatabaseClient>(cloud.Get(uid)!).GameData!;

    static int TotalStars(GameData save) => save.levelStates.Sum(s => s.level);

    static (int Gold, int Ruby, int Xp, int Stars) Progress(GameData save) => (save.gold, save.ruby, save.xp, TotalStars(save));

    // The gold the win panel shows for the level just won, read before its Continue banks it.
    static int Win(CloudPlayer player)
    {
        int shown = 0;
        player.WinFirstLevelOfRestaurant1(panel => shown = panel.gold);
        Assert.True(shown > 0);
        return shown;
    }

    static void AssertNoSecretIn(CloudPlayer player, IEnumerable<string> secrets)
    {
        var console = player.Console.ToString();
        var files = Directory.EnumerateFiles(player.DataFolder, "*", SearchOption.AllDirectories)
            .Where(f => Path.GetFileName(f) != HttpIdentityAuth.TokenFileName)
            .Select(f => (f, File.ReadAllText(f)))
            .ToList();
        foreach (var secret in secrets)
        {
            Assert.DoesNotContain(secret, console, StringComparison.Ordinal);
            foreach (var (file, text) in files)
                Assert.False(text.Contains(secret, StringComparison.Ordinal), $"{Path.GetFileName(file)} holds a secret");
        }
    }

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
        b.StepUntil(() => DatabaseController.Instance is { IsWriting: false }, "The cloud write");
        Assert.Equal(Progress(final), Progress(b.Saved()));
        Assert.Equal(Progress(final), Progress(CloudCopy(uid)));
        Assert.Equal(uid, JsonRecords.FromJson<DatabaseClient>(cloud.Get(uid)!).ClientID);

        // One record, under the account's uid, only ever opened with that account's ID tokens.
        Assert.All(cloud.Requests, r => Assert.Equal(uid, r.Key));
        Assert.All(cloud.Requests, r => Assert.Contains(r.Auth, identity.IssuedTokens));
        AssertNoSecretIn(a, identity.IssuedTokens.Append(Password));
        AssertNoSecretIn(b, identity.IssuedTokens.Append(Password));
    }
}
