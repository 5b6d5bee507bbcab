using TambleChef.Engine.Ports.Local;
using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Tests.Harness;
using Xunit.Abstractions;
using static TambleChef.Tests.App.DataFolderDamageTableTests;

namespace TambleChef.Tests.App;

/// <summary>What the data folder's damage tables share: the rows of each kept file, a start to the menu, and a row's figures.</summary>
static class DataFolderRows
{
    internal const string Ruby2 = "tamblechef.ruby.2"; // 200 rubies

    // The agreed copy and the sign-in are kept only of a signed-in player.
    internal static bool SignedInOnly(string file) => file is CloudAgreedCopy.FileName or LocalAuth.SessionFileName or LocalSocialLogin.SessionFileName;

    /// <summary>Each file as a guest and signed in, or only signed in where a guest keeps none.</summary>
    internal static IEnumerable<(string File, bool SignedIn)> Modes(IEnumerable<string> files)
    {
        foreach (var file in files)
        {
            if (!SignedInOnly(file)) yield return (file, false);
            yield return (file, true);
        }
    }

    internal static string Mode(bool signedIn) => signedIn ? "signed in" : "guest";

    internal static Template TemplateOf(bool signedIn) => signedIn ? SignedInFolder.Value : GuestFolder.Value;

    /// <summary>Of a template's player: on to the menu, signed in or as a guest, and 200 rubies bought in the shop.</summary>
    internal static void BuyRubiesOnTheMenu(this Player player, bool signedIn)
    {
        if (signedIn) player.SignInToMenu();
        else player.PlayFromLogin(SceneNames.MainMenu);
        // Whatever opens by itself (the day's reward among them) is closed first, as a player would.
        player.ClearMenu();
        player.OpenShop("BtnTabRubies");
        player.TapPrice(player.PriceOf(Ruby2));
        player.RunSeconds(3);
    }

    /// <summary>On the menu: the quests panel opened, and every claim it offers taken, as a player would.</summary>
    internal static void TakeQuestClaims(this Player player)
    {
        if (player.Scene == SceneNames.MainMenu) player.ClearMenu();
        player.Tap("BtnQuest");
        player.RunSeconds(1);
        for (int i = 0; i < 3 && player.FindOnScreen("BtnClaim") is { Interactable: true } claim; i++)
        {
            player.TapAt(claim.CenterX, claim.CenterY);
            player.RunSeconds(2);
        }
    }

    /// <summary>
    /// From the login screen's Play to the menu, or to the first lesson of a player the App starts anew, once no scene
    /// is switching and no sign-in is on its way.
    /// </summary>
    internal static void PlayToMenu(this Player player, string what)
    {
        player.WaitForLogin();
        player.Tap(LoginScene.PlayButtonName);
        player.StepUntil(() => player.Scene is SceneNames.MainMenu or SceneNames.FirstTutorialLevel
                               && SceneController.Instance is { IsSwitching: false } && DatabaseController.Instance is not { IsSigningIn: true },
            what: $"{what}: the menu");
        player.RunSeconds(2);
    }
}

/// <summary>A copy of a template's data folder, with the cloud's stand-in holding its account's copy once started; both gone when disposed.</summary>
sealed class FolderCopy : IDisposable
{
    readonly Template template;

    public FolderCopy(Template template, string prefix)
    {
        this.template = template;
        Folder = Directory.CreateTempSubdirectory(prefix).FullName;
        CopyFolder(template.Folder, Folder);
    }

    public string Folder { get; }

    public CloudPeer? Peer { get; private set; }

    /// <summary>A new stand-in of the cloud, as the template's sign-in left it; one started before is stopped.</summary>
    public CloudPeer StartCloud()
    {
        StopCloud();
        Peer = CloudPeer.StartAsync().GetAwaiter().GetResult();
        Peer.Set(template.CloudKey!, template.CloudRecord!);
        return Peer;
    }

    void StopCloud()
    {
        Peer?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Peer = null;
    }

    public void Dispose()
    {
        StopCloud();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>What the rows of one theory of a damage table counted, and the faults they found.</summary>
sealed class Figures
{
    public int Damages, Starts, Menus, Minted, Lost, NotKept;
    public long PeakBytes;
    public readonly List<string> Faults = new();

    /// <summary>
    /// Of what the player had before and has after, a rise is minted unless <paramref name="mayRise"/> allows it, a fall
    /// lost unless <paramref name="mayFall"/> does.
    /// </summary>
    public void Compare(Holdings before, Holdings after, string what, Func<string, bool> mayRise, Func<string, bool> mayFall)
    {
        foreach (var ((name, was), (_, now)) in before.Each().Zip(after.Each()))
        {
            if (now > was && !mayRise(name))
            {
                Minted += now - was;
                Faults.Add($"{what}: {name} {was} became {now}");
            }
            else if (now < was && !mayFall(name))
            {
                Lost += was - now;
                Faults.Add($"{what}: {name} {was} became {now}");
            }
        }
    }

    /// <summary>Prints the figures and every fault; a fault fails the theory.</summary>
    public void Report(ITestOutputHelper output, string figures)
    {
        output.WriteLine(figures);
        foreach (var fault in Faults) output.WriteLine("  " + fault);
        Assert.Empty(Faults);
    }
}
