using System.Text.Json;
using TambleChef.App;
using TambleChef.Engine.Json;
using TambleChef.Engine.Ports.Local;
using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Tests.Harness;

namespace TambleChef.Interop;

/// <summary>
/// Two Apps on two data folders against an identity service and a realtime database given by address (the emulator
/// and the npm server bench/interop.sh starts): sign-up on the first, sign-in on the second, a win on each, a renewal
/// forced by an expired token, then the first App started without the token service's base, so its renewal goes to
/// the accounts' base. Each App is played through the tests' player harness (taps and typing on its screen, frames on
/// its own clock); its requests are real. Prints what each step got; exits 1 when a step did not get what it should.
/// </summary>
public static class Program
{
    const string Email = "interop-chef@example.com";
    const string Password = "interop-secret-42";

    static string authUrl = "", tokenUrl = "", cloudUrl = "";
    static int failures;
    static readonly HashSet<string> Secrets = new(StringComparer.Ordinal) { Password };
    static readonly HttpClient Http = new();

    public static int Main(string[] args)
    {
        string work = Path.Combine(Path.GetTempPath(), "tamblechef-interop");
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--auth-url": authUrl = args[i + 1]; break;
                case "--token-url": tokenUrl = args[i + 1]; break;
                case "--cloud-url": cloudUrl = args[i + 1]; break;
                case "--work": work = args[i + 1]; break;
                default: Console.Error.WriteLine("unknown option " + args[i]); return 2;
            }
        }

        if (authUrl.Length == 0 || tokenUrl.Length == 0 || cloudUrl.Length == 0)
        {
            Console.Error.WriteLine("usage: --auth-url URL --token-url URL --cloud-url URL [--work DIR]");
            return 2;
        }

        var folderA = Directory.CreateDirectory(Path.Combine(work, "device-a")).FullName;
        var folderB = Directory.CreateDirectory(Path.Combine(work, "device-b")).FullName;
        try
        {
            Run(folderA, folderB);
        }
        catch (Exception e)
        {
            failures++;
            Console.WriteLine("STOPPED: " + e.Message);
        }

        Console.WriteLine(failures == 0 ? "interop: every step got what it should" : $"interop: {failures} step(s) did not");
        return failures == 0 ? 0 : 1;
    }

    static void Run(string folderA, string folderB)
    {
        // 1. Sign-up on the first App, then its first tutorial and a restart onto the main menu.
        var a = Start(folderA, withTokenService: true, null);
        a.SignInByEmail(Email, Password, createAccount: true);
        a.WaitForScene(SceneNames.FirstTutorialLevel);
        var uid = a.World.Ports.Auth.CurrentUserId;
        Keep(folderA);
        Say("1 sign-up on A", $"uid {uid}, scene {a.Scene}, save's user id is the uid: {a.Saved().userID == uid}, "
            + $"token file mode {Mode(folderA)}");
        Check(uid is { Length: > 0 } && a.Saved().userID == uid, "A signed up and its save took the uid");
        a.Restart();
        a.PlayFromLogin(SceneNames.MainMenu);

        // 2. A win on the first App goes up.
        int wonA1 = Win(a);
        Say("2 win on A", $"won {wonA1} coins; device {Show(Progress(a.Saved()))}; cloud {Show(Cloud(uid!))}");
        Check(Progress(a.Saved()) == Cloud(uid!), "the cloud record holds A's win");

        // 3. Sign-in on the second App, on its own folder: it gets the account's progress.
        var b = Start(folderB, withTokenService: true, null);
        b.SignInByEmail(Email, Password, createAccount: false);
        b.WaitForScene(SceneNames.MainMenu);
        Keep(folderB);
        Say("3 sign-in on B", $"uid {b.World.Ports.Auth.CurrentUserId}; device {Show(Progress(b.Saved()))}; cloud {Show(Cloud(uid!))}");
        Check(b.World.Ports.Auth.CurrentUserId == uid && Progress(b.Saved()) == Cloud(uid!), "B signed in to the same account and took its progress");

        // 4. A win on the second App.
        int wonB = Win(b);
        Say("4 win on B", $"won {wonB} coins; device {Show(Progress(b.Saved()))}; cloud {Show(Cloud(uid!))}");
        Check(Progress(b.Saved()) == Cloud(uid!), "the cloud record holds B's win");

        // 5. The first App two hours on: its ID token has expired, the next write renews it on the token service.
        a.Focus();
        var identityA = (HttpIdentityAuth)a.World.Ports.Auth;
        var tokenBefore = TokenOf(folderA);
        a.Clock.Advance(TimeSpan.FromHours(2));
        Say("5 renewal on A", $"clock +2 h: ID token expired {identityA.IdTokenExpiry < a.Clock.GetUtcNow()}");
        var goldBefore = a.Saved().gold;
        int wonA2 = Win(a);
        Keep(folderA);
        var renewed = TokenOf(folderA) != tokenBefore && identityA.IdTokenExpiry > a.Clock.GetUtcNow();
        var cloudNow = Cloud(uid!);
        Say("5 renewal on A", $"won {wonA2} coins; ID token renewed {renewed} (good for {(identityA.IdTokenExpiry - a.Clock.GetUtcNow())?.TotalMinutes:0} min); "
            + $"cloud paused {DatabaseController.Instance!.IsCloudPaused}; device {Show(Progress(a.Saved()))}; cloud {Show(cloudNow)}");
        Say("5 renewal on A", $"coins: A's copy {goldBefore} + B's win {wonB} + A's win {wonA2} = {goldBefore + wonB + wonA2}; cloud {cloudNow.Gold}");
        Check(renewed && !DatabaseController.Instance.IsCloudPaused && Progress(a.Saved()) == cloudNow, "A's token was renewed and its win merged with B's went up");
        Check(cloudNow.Gold == goldBefore + wonB + wonA2, "each device's coins counted once");

        // 6. The second App's next start reads the merged copy.
        b.Focus();
        b.Restart();
        b.PlayFromLogin(SceneNames.MainMenu);
        b.WaitForCloudWrite();
        Say("6 restart of B", $"device {Show(Progress(b.Saved()))}; cloud {Show(Cloud(uid!))}");
        Check(Progress(b.Saved()) == Cloud(uid!), "B holds the merged progress");
        b.Dispose();

        // 7. The first App started without the token service's base, two hours on: the refresh goes to the accounts'
        // base, which does not serve it. The cloud copy pauses and says so; signing in again takes the win up.
        a.Focus();
        var later = a.Clock.GetUtcNow() + TimeSpan.FromHours(2);
        a.Dispose();
        var c = Start(folderA, withTokenService: false, later);
        c.PlayFromLogin(SceneNames.MainMenu);
        c.RunSeconds(2);
        var notFound = c.Console.ToString().Split('\n').FirstOrDefault(l => l.Contains("not renewed", StringComparison.Ordinal))?.Trim();
        Say("7 A without --token-url", $"cloud paused {DatabaseController.Instance!.IsCloudPaused}; said on screen {c.ShowsText(SignInViews.CloudPausedText)}; log: {notFound}");
        Check(DatabaseController.Instance.IsCloudPaused && c.ShowsText(SignInViews.CloudPausedText) && notFound?.Contains("(Not Found)") == true,
            "a refresh at the wrong base pauses the cloud copy on screen, the service's code whole in the log");
        // Closed for now, the cloud is tried again after growing waits (each try a refresh at the same wrong base).
        c.Tap(SignInViews.CloseButtonName);
        c.RunSeconds(1);
        var cloudCopy = DatabaseController.Instance;
        var waits = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            int tries = cloudCopy.RenewalFailures;
            double left = cloudCopy.RenewalRetryAt - c.World.Clock.RealTime;
            c.RunSeconds(left + 0.2);
            waits.Add($"try {tries + 1} after {left:0} s: {(cloudCopy.RenewalFailures > tries ? "failed" : "not made")}");
        }

        Say("7 retries on A", $"{string.Join("; ", waits)}; next in {cloudCopy.RenewalRetryAt - c.World.Clock.RealTime:0} s; still paused {cloudCopy.IsCloudPaused}");
        Check(cloudCopy.IsCloudPaused && cloudCopy.RenewalFailures >= 4, "tried again with growing waits, still paused");

        // The settings offer signing in again in the account's place.
        c.OpenSettings();
        c.Tap("BtnSignIn");
        c.Step();
        c.TypeIntoForm(Email, Password, createAccount: false);
        c.WaitForScene(SceneNames.MainMenu);
        c.RunSeconds(2);
        c.WaitForCloudWrite();
        Keep(folderA);
        Say("7 A signs in again", $"cloud paused {DatabaseController.Instance.IsCloudPaused}; device {Show(Progress(c.Saved()))}; cloud {Show(Cloud(uid!))}");
        Check(!DatabaseController.Instance.IsCloudPaused && Progress(c.Saved()) == Cloud(uid!), "signing in again resumed the cloud copy");

        // 8. No token and no password in any log or file but the token file.
        var leaks = Leaks(a, folderA).Concat(Leaks(b, folderB)).Concat(Leaks(c, folderA)).Distinct().ToList();
        Say("8 secrets", $"{Secrets.Count} checked (password and every token kept), found in logs or files: {(leaks.Count == 0 ? "none" : string.Join(", ", leaks))}");
        Check(leaks.Count == 0, "no secret in a log or a file");
        c.Dispose();
    }

    static Player Start(string folder, bool withTokenService, DateTimeOffset? now)
    {
        List<string> args = [AppOptions.DataOption, folder, AppOptions.CloudUrlOption, cloudUrl, AppOptions.AuthUrlOption, authUrl,
            AppOptions.AuthKeyOption, "interop-key", AppOptions.PortOption, "0"];
        if (withTokenService) args.AddRange([AppOptions.TokenUrlOption, tokenUrl]);
        var parsed = AppOptions.Parse(args, _ => null);
        var player = Player.OnFolder(folder, now, _ => parsed);
        player.BeforeFrame = CloudPlayer.WaitForServices;
        return player;
    }

    static int Win(Player player)
    {
        int shown = 0;
        player.WinFirstLevelOfRestaurant1(panel => shown = panel.gold);
        return shown;
    }

    record struct Measures(int Gold, int Ruby, int Xp, int Stars);

    static Measures Progress(GameData save) => new(save.gold, save.ruby, save.xp, save.levelStates.Sum(s => s.level));

    static string Show(Measures m) => $"coins {m.Gold}, rubies {m.Ruby}, xp {m.Xp}, stars {m.Stars}";

    // The account's record as the database serves it to anyone asking on this machine.
    static Measures Cloud(string uid)
    {
        var json = Http.GetStringAsync(cloudUrl.TrimEnd('/') + "/" + Uri.EscapeDataString(uid) + ".json").GetAwaiter().GetResult();
        var record = JsonRecords.FromJson<DatabaseClient>(json);
        return Progress(record.GameData!);
    }

    static string TokenOf(string folder) =>
        JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, HttpIdentityAuth.TokenFileName))).RootElement.GetProperty("idToken").GetString()!;

    // The tokens held now, remembered for the final check.
    static void Keep(string folder)
    {
        var path = Path.Combine(folder, HttpIdentityAuth.TokenFileName);
        if (!File.Exists(path)) return;
        var root = JsonDocument.Parse(File.ReadAllText(path)).RootElement;
        Secrets.Add(root.GetProperty("idToken").GetString()!);
        Secrets.Add(root.GetProperty("refreshToken").GetString()!);
    }

    static string Mode(string folder) => OperatingSystem.IsWindows() ? "n/a" :
        Convert.ToString((int)File.GetUnixFileMode(Path.Combine(folder, HttpIdentityAuth.TokenFileName)), 8);

    static IEnumerable<string> Leaks(Player player, string folder)
    {
        var console = player.Console.ToString();
        foreach (var secret in Secrets.Where(s => console.Contains(s, StringComparison.Ordinal)))
            yield return "console of " + Path.GetFileName(folder) + " holds " + (secret == Password ? "the password" : "a token");
        foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Where(f => Path.GetFileName(f) != HttpIdentityAuth.TokenFileName))
        {
            var text = File.ReadAllText(file);
            if (Secrets.Any(s => text.Contains(s, StringComparison.Ordinal)))
                yield return Path.GetRelativePath(folder, file);
        }
    }

    static void Say(string step, string got) => Console.WriteLine($"[{step}] {got}");

    static void Check(bool held, string what)
    {
        Console.WriteLine((held ? "  ok: " : "  FAILED: ") + what);
        if (!held) failures++;
    }
}
