using TambleChef.Engine.Json;
using TambleChef.Engine.Ports;
using TambleChef.Engine.Ports.Local;
using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Game.LiveOps;
using TambleChef.Game.Shop;

namespace TambleChef.Tests.Harness;

/// <summary>
/// A player of the App on a data folder of its own, for the money path: a save that opens on the main menu,
/// the App's own local store, and kills at a chosen step of a purchase. A kill keeps the data folder exactly as
/// it was at that step (what a process killed there leaves on disk), drops the App and starts it again.
/// </summary>
public sealed class MoneyPlayer : IDisposable
{
    static readonly Lazy<string> MenuSaveJson = new(() =>
    {
        // A player who has been through the first launch: the next one opens on the main menu.
        using var first = Player.NewGame();
        first.PlayFromLogin(SceneNames.FirstTutorialLevel);
        first.RunSeconds(1);
        return JsonRecords.ToJson(first.Saved());
    });

    readonly DateTimeOffset start;
    Dictionary<string, byte[]>? snapshot;
    PurchaseStep? killAt;
    int killAfter;

    readonly Func<TambleChef.App.AppOptions, TambleChef.App.AppOptions>? configure;
    readonly Action<Player>? beforeFrame;

    MoneyPlayer(string folder, DateTimeOffset start, Func<TambleChef.App.AppOptions, TambleChef.App.AppOptions>? configure = null,
        Action<Player>? beforeFrame = null)
    {
        Folder = folder;
        this.start = start;
        this.configure = configure;
        this.beforeFrame = beforeFrame;
        Player = Launch(start);
        Hook();
    }

    /// <summary>Runs as the process dies at a kill point, after the data folder was taken as it is.</summary>
    public Action? Dying { get; set; }

    Player Launch(DateTimeOffset now)
    {
        var player = configure is null ? Player.OnFolder(Folder, now) : Player.OnFolder(Folder, now, configure);
        player.BeforeFrame = beforeFrame;
        return player;
    }

    /// <summary>The App on a folder laid down already (a save, preferences, a kept account), with settings of its own; not started past "Login".</summary>
    public static MoneyPlayer OnFolder(string folder, Func<TambleChef.App.AppOptions, TambleChef.App.AppOptions> configure, Action<Player>? beforeFrame = null,
        DateTimeOffset? now = null) =>
        new(folder, now ?? Noon, configure, beforeFrame);

    /// <summary>A folder holding a new save past the first launch, edited, with today's daily reward taken.</summary>
    public static string MenuFolder(Action<GameData>? edit = null, DateTimeOffset? now = null, IDictionary<string, object>? preferences = null)
    {
        var at = now ?? Noon;
        var save = MenuSave();
        edit?.Invoke(save);
        var folder = Directory.CreateTempSubdirectory("tamblechef-money-").FullName;
        Player.WriteSave(folder, save);
        var prefs = new Dictionary<string, object>(preferences ?? new Dictionary<string, object>())
        {
            [DailyRewardController.LastReceivedDateKey] = at.ToLocalTime().DayOfYear,
        };
        Player.WritePreferences(folder, prefs);
        return folder;
    }

    public string Folder { get; }

    public Player Player { get; private set; }

    /// <summary>How many kills were made.</summary>
    public int Kills { get; private set; }

    public ScriptedStore Store => (ScriptedStore)Player.App.Ports.Store;

    public PurchaseLedger Ledger => PurchaseLedger.Current;

    public static DateTimeOffset Noon => new(2026, 3, 14, 12, 0, 0, TimeSpan.Zero);

    /// <summary>A new save past the first launch, as the App wrote it.</summary>
    public static GameData MenuSave() => JsonRecords.FromJson<GameData>(MenuSaveJson.Value);

    /// <summary>The App on a folder holding this save; today's daily reward is taken so nothing opens over the menu.</summary>
    public static MoneyPlayer OnMenu(Action<GameData>? edit = null, DateTimeOffset? now = null, IDictionary<string, object>? preferences = null)
    {
        var at = now ?? Noon;
        var player = new MoneyPlayer(MenuFolder(edit, at, preferences), at);
        player.Player.PlayFromLogin(SceneNames.MainMenu);
        player.Player.RunSeconds(1);
        return player;
    }

    /// <summary>The next time a purchase reaches this step (after <paramref name="skip"/> earlier ones), the process dies there.</summary>
    public void KillAt(PurchaseStep step, int skip = 0)
    {
        killAt = step;
        killAfter = skip;
    }

    public bool Killed => snapshot is not null;

    bool dead;

    /// <summary>The killed process is gone: what it left on disk is all there is, and nothing of it runs any more.</summary>
    public void Die()
    {
        if (dead) return;
        dead = true;
        Player.Dispose();
        if (snapshot is { } files) Restore(files);
        snapshot = null;
    }

    /// <summary>Closes the App as the player does (quit hooks run); nothing runs afterwards.</summary>
    public void Quit()
    {
        if (dead) return;
        Player.Quit();
        dead = true;
    }

    /// <summary>Starts the App again on what the killed process left on disk, and goes back to the main menu.</summary>
    public void Relaunch()
    {
        var now = Player.Clock.GetUtcNow();
        Die();
        dead = false;
        Player = Launch(now);
        Hook();
        Player.PlayFromLogin(SceneNames.MainMenu);
        Player.RunSeconds(2);
    }

    /// <summary>Stops the App without a kill and starts it again on the same folder; with <paramref name="play"/>, Play to the main menu.</summary>
    public void Restart(bool play = true)
    {
        Player.Quit();
        var now = Player.Clock.GetUtcNow();
        Player = Launch(now);
        Hook();
        if (!play) return;
        Player.PlayFromLogin(SceneNames.MainMenu);
        Player.RunSeconds(2);
    }

    /// <summary>The store's completions seen by this App, in order.</summary>
    public List<StorePurchase> Reported { get; } = new();

    void Hook()
    {
        Ledger.StepReached = (step, _) =>
        {
            if (snapshot is not null) throw new SimulatedKill();
            if (killAt != step) return;
            if (killAfter-- > 0) return;
            killAt = null;
            snapshot = Capture();
            Kills++;
            Dying?.Invoke();
            throw new SimulatedKill();
        };
        Store.PurchaseCompleted += Reported.Add;
    }

    Dictionary<string, byte[]> Capture() =>
        Directory.GetFiles(Folder, "*", SearchOption.AllDirectories).ToDictionary(f => f, File.ReadAllBytes);

    void Restore(Dictionary<string, byte[]> files)
    {
        foreach (var f in Directory.GetFiles(Folder, "*", SearchOption.AllDirectories))
        {
            if (!files.ContainsKey(f)) File.Delete(f);
        }
        foreach (var (path, bytes) in files) File.WriteAllBytes(path, bytes);
    }

    public void Dispose()
    {
        if (!dead) Player.Dispose();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>What a kill looks like to the code that was running: it never gets further.</summary>
    public sealed class SimulatedKill : Exception
    {
        public SimulatedKill()
            : base("The process was killed here")
        {
        }
    }
}

/// <summary>The player's steps in the shop of the main menu.</summary>
public static class ShopSteps
{
    /// <summary>Opens the shop from the ruby counter's buy button and shows the tab asked for.</summary>
    public static void OpenShop(this Player player, string tab = "BtnTabPackages")
    {
        // The shop button itself lies under the achievements button; the counter's button opens the same shop.
        player.Tap("BtnBuyRuby");
        player.RunSeconds(0.3);
        player.Tap(tab);
        player.RunSeconds(0.2);
    }

    /// <summary>Taps the purchase button showing this store price.</summary>
    public static void TapPrice(this Player player, string price) => player.TapText(price);

    /// <summary>The store's price text of a product, as the store shows it.</summary>
    public static string PriceOf(this Player player, string productId) =>
        player.App.Ports.Store.GetProduct(productId)?.PriceText ?? throw new Xunit.Sdk.XunitException($"The store does not sell {productId}");
}
