using TambleChef.Engine.Json;
using TambleChef.Engine.Ports.Local;
using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;

namespace TambleChef.Tests.Harness;

/// <summary>What the hosted database does while a purchase goes up.</summary>
public enum CloudState
{
    /// <summary>Every request answered.</summary>
    Answering,

    /// <summary>Another device wrote just before, so the write is refused with 412 and the copy there now.</summary>
    Refusing,

    /// <summary>Every request answered 503.</summary>
    Failing,

    /// <summary>Requests held past the App's time-out; none of them lands.</summary>
    Hanging,

    /// <summary>Writes land, their replies never arrive.</summary>
    ReplyLost,
}

/// <summary>
/// Signed-in players of the App for the money path: a loopback database peer, and a signed-in player on the main
/// menu whose cloud copy is agreed (made once through the Login scene's sign-in and a purchase, then copied for
/// each case). Frames wait for the App's cloud requests (answered, or held at the peer), so answers land in a
/// known frame; a kill drops whatever the dead process would still send.
/// </summary>
public sealed class CloudMoney : IAsyncDisposable
{
    public const string Ruby2 = "tamblechef.ruby.2"; // 200 rubies, 2.99

    Dictionary<string, byte[]> files = new();
    string cloudValue = "";

    CloudMoney(CloudPeer peer, string tokenFile)
    {
        Peer = peer;
        TokenFile = tokenFile;
    }

    public CloudPeer Peer { get; }

    public string TokenFile { get; }

    /// <summary>The signed-in account (the local sign-in's, for this device id).</summary>
    public string Account { get; private set; } = "";

    /// <summary>The agreed save every case starts from: a menu save with one ruby pack bought.</summary>
    public GameData Agreed => JsonRecords.FromJson<DatabaseClient>(cloudValue).GameData!;

    /// <summary>The peer and the agreed signed-in save; with <paramref name="noETag"/> the peer never keeps version tags.</summary>
    public static async Task<CloudMoney> StartAsync(bool noETag = false)
    {
        var peer = await CloudPeer.StartAsync();
        peer.NoETag = noETag;
        var cloud = new CloudMoney(peer, CloudPeer.NewTokenFile());
        cloud.Prepare();
        return cloud;
    }

    void Prepare()
    {
        using var run = Launch(MoneyPlayer.MenuFolder());
        run.Player.SignInToMenu();
        run.Store.Report(Ruby2);
        run.Player.Step(2);
        WaitForCloud(run.Player);
        run.Quit();

        Account = Assert.Single(Peer.Keys);
        cloudValue = Peer.Get(Account)!;
        Assert.Equal(Agreed.ruby, Player.ReadSave(run.Folder).ruby);
        files = Directory.GetFiles(run.Folder, "*", SearchOption.AllDirectories).ToDictionary(f => Path.GetRelativePath(run.Folder, f), File.ReadAllBytes);
    }

    /// <summary>The signed-in player of the agreed copy, on the main menu; the cloud answers.</summary>
    public MoneyPlayer SignedInOnMenu()
    {
        ResetPeer();
        var folder = Directory.CreateTempSubdirectory("tamblechef-money-").FullName;
        foreach (var (path, bytes) in files)
        {
            var full = Path.Combine(folder, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllBytes(full, bytes);
        }

        var run = Launch(folder);
        run.Player.PlayFromLogin(SceneNames.MainMenu);
        run.Player.RunSeconds(1);
        WaitForCloud(run.Player);
        return run;
    }

    /// <summary>The service answering, with the agreed copy as the account's cloud copy.</summary>
    public void ResetPeer()
    {
        Peer.Heal();
        File.WriteAllText(TokenFile, CloudPeer.Token + "\n");
        Peer.ExpectedToken = CloudPeer.Token;
        Peer.Set(Account, cloudValue);
    }

    /// <summary>Another phone of the same account: a guest's menu save on a folder that shares the device id (the local sign-in's account), not signed in yet.</summary>
    public MoneyPlayer SecondDevice()
    {
        var folder = MoneyPlayer.MenuFolder();
        File.WriteAllBytes(Path.Combine(folder, LocalDevice.DeviceIdFile), files[LocalDevice.DeviceIdFile]);
        return Launch(folder);
    }

    MoneyPlayer Launch(string folder)
    {
        var run = MoneyPlayer.OnFolder(folder, o => o with { CloudUrl = Peer.BaseUrl, CloudTokenFile = TokenFile }, WaitForRequests);
        // What a killed process sent is handled; anything its still-running stand-in sends afterwards carries a
        // token the service no longer takes, so it never lands. The next start reads the new token.
        run.Dying = () =>
        {
            WaitForRequests(run.Player);
            var token = "peer-token-" + Interlocked.Increment(ref tokens).ToString(System.Globalization.CultureInfo.InvariantCulture);
            File.WriteAllText(TokenFile, token + "\n");
            Peer.ExpectedToken = token;
        };
        return run;
    }

    int tokens;

    /// <summary>Frames until no cloud write is under way, and one more.</summary>
    public static void WaitForCloud(Player player)
    {
        player.WaitForCloudWrite();
        player.Step();
    }

    /// <summary>On this phone: the shop's rubies tab, the product's price, and the shop closed again.</summary>
    public static void BuyRubies(MoneyPlayer run, string product)
    {
        run.Player.Focus();
        run.Player.OpenShop("BtnTabRubies");
        run.Player.TapPrice(run.Player.PriceOf(product));
        run.Player.Step(2);
        run.Player.Back();
        run.Player.RunSeconds(0.3);
    }

    /// <summary>
    /// Frames until the phone's cloud write is answered, each after its own requests are: for when another phone's
    /// request is held at the service, so that the harness's wait would not tell them apart.
    /// </summary>
    public static void WaitForOwnRequests(MoneyPlayer run)
    {
        var database = (HttpRealtimeDatabase)run.Player.App.Ports.Database;
        for (int frame = 0; frame < 600 && DatabaseController.Instance is { IsWriting: true }; frame++)
        {
            Assert.True(SpinWait.SpinUntil(() => database.Outstanding == 0, TimeSpan.FromSeconds(20)), "The phone's cloud request got no answer");
            run.Player.Step();
        }

        Assert.False(DatabaseController.Instance!.IsWriting);
        run.Player.Step();
    }

    // Each of the App's requests has been answered or is held at the peer (a hanging service answers nothing).
    void WaitForRequests(Player player)
    {
        if (player.App.Ports.Database is not HttpRealtimeDatabase database) return;
        Assert.True(SpinWait.SpinUntil(() => database.Outstanding <= Peer.Held, TimeSpan.FromSeconds(20)), "The App's cloud requests got no answer");
    }

    /// <summary>Puts the peer into the state for the purchase.</summary>
    public void Enter(CloudState state, MoneyPlayer run)
    {
        switch (state)
        {
            case CloudState.Refusing:
                // Another phone, an hour later, won 30 coins and 100 rubies on the copy both agreed on.
                var other = JsonRecords.FromJson<DatabaseClient>(Peer.Get(Account)!);
                var save = other.GameData!;
                other.Lineage = [.. other.Lineage ?? [], CloudAgreedCopy.IdentityOf(save)];
                save.gold += OtherGold;
                save.ruby += OtherRubies;
                save.SaveTime += TimeSpan.FromHours(1).Ticks;
                save.SaveTimeUtc += TimeSpan.FromHours(1).Ticks;
                other.DateTime = save.SaveTime;
                Peer.Set(Account, JsonRecords.ToJson(other));
                break;
            case CloudState.Failing:
                Peer.Failing = true;
                break;
            case CloudState.Hanging:
                Peer.Slow = true;
                break;
            case CloudState.ReplyLost:
                Peer.LoseReplies = true;
                break;
        }
    }

    public const int OtherGold = 30, OtherRubies = 100;

    /// <summary>What the other phone added in this state.</summary>
    public static (int gold, int rubies) OtherGains(CloudState state) => state == CloudState.Refusing ? (OtherGold, OtherRubies) : (0, 0);

    /// <summary>The account's cloud copy now.</summary>
    public GameData CloudCopy() => JsonRecords.FromJson<DatabaseClient>(Peer.Get(Account)!).GameData!;

    public async ValueTask DisposeAsync()
    {
        await Peer.DisposeAsync();
        try
        {
            Directory.Delete(Path.GetDirectoryName(TokenFile)!, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
