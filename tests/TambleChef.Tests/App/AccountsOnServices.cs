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
public abstract class AccountsOnServices : IAsyncLifetime
{
    protected const string Email = "chef@example.com";
    protected const string Password = "tamble-secret-42";

    protected IdentityPeer identity = null!;
    protected CloudPeer cloud = null!;
    protected readonly List<string> folders = new();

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

    protected Player Device()
    {
        var folder = Directory.CreateTempSubdirectory("tamblechef-account-").FullName;
        folders.Add(folder);
        return CloudPlayer.StartWithAccounts(folder, cloud.BaseUrl, identity);
    }

    /// <summary>
    /// A new account made on the sign-in form of a new device, its first tutorial played, and the App started again
    /// onto the main menu; the identity service's tokens age on the device's clock.
    /// </summary>
    protected Player SignedUpOnTheMenu()
    {
        var player = Device();
        identity.Clock = player.Clock;
        player.SignInByEmail(Email, Password, createAccount: true);
        player.WaitForScene(SceneNames.FirstTutorialLevel);
        player.Restart();
        player.PlayFromLogin(SceneNames.MainMenu);
        return player;
    }

    protected GameData CloudCopy(string uid) => JsonRecords.FromJson<DatabaseClient>(cloud.Get(uid)!).GameData!;

    protected static int TotalStars(GameData save) => save.levelStates.Sum(s => s.level);

    protected static (int Gold, int Ruby, int Xp, int Stars) Progress(GameData save) => (save.gold, save.ruby, save.xp, TotalStars(save));

    // The gold the win panel shows for the level just won, read before its Continue banks it.
    protected static int Win(Player player)
    {
        int shown = 0;
        player.WinFirstLevelOfRestaurant1(panel => shown = panel.gold);
        Assert.True(shown > 0);
        return shown;
    }

    // The shop's first ruby pack, bought by its button; the rubies it gave.
    protected static int BuyRubies(Player player)
    {
        int before = player.Saved().ruby;
        player.OpenShop("BtnTabRubies");
        player.Tap("BtnBuy");
        player.RunSeconds(1);
        player.Back();
        player.RunSeconds(1);
        int gained = player.Saved().ruby - before;
        Assert.True(gained > 0, "The purchase gave no rubies");
        return gained;
    }

    protected static void AssertNoSecretIn(Player player, IEnumerable<string> secrets)
    {
        var console = player.Console.ToString();
        var files = Directory.EnumerateFiles(player.DataFolder, "*", SearchOption.AllDirectories)
            .Where(f => Path.GetFileName(f) is not (HttpIdentityAuth.TokenFileName or HttpIdentityAuth.TokenFileName + ".bad"))
            .Select(f => (f, File.ReadAllText(f)))
            .ToList();
        foreach (var secret in secrets)
        {
            Assert.DoesNotContain(secret, console, StringComparison.Ordinal);
            foreach (var (file, text) in files)
                Assert.False(text.Contains(secret, StringComparison.Ordinal), $"{Path.GetFileName(file)} holds a secret");
        }
    }

    /// <summary>A device on which a new account was made on the sign-in form, its first lesson played, and the App closed.</summary>
    protected Player SignedUpAndClosed()
    {
        var first = Device();
        first.SignInByEmail(Email, Password, createAccount: true);
        first.WaitForScene(SceneNames.FirstTutorialLevel);
        first.Quit();
        return first;
    }

    /// <summary>The App started again on a device's folder, signed in as <paramref name="uid"/> (null: a guest), and played on to the menu.</summary>
    protected Player StartedToMenu(string folder, string? uid)
    {
        var player = CloudPlayer.StartWithAccounts(folder, cloud.BaseUrl, identity);
        Assert.Equal(uid, player.World.Ports.Auth.CurrentUserId);
        player.PlayFromLogin(SceneNames.MainMenu);
        player.RunSeconds(2);
        return player;
    }

    /// <summary>Back on "Login", the sign-in panel's form signs in to the account again.</summary>
    protected static void SignInAgain(Player player, string? uid)
    {
        player.Restart();
        player.SignInByEmail(Email, Password, createAccount: false);
        player.WaitForScene(SceneNames.MainMenu);
        Assert.Equal(uid, player.World.Ports.Auth.CurrentUserId);
    }

    protected static string TokenFileOf(Player player) => Path.Combine(player.DataFolder, HttpIdentityAuth.TokenFileName);
}
