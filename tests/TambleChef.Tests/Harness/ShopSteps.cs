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

    MoneyPlayer(string folder, DateTimeOffset start)
    {
        Folder = folder;
        this.start = start;
        Player = Player.OnFolder(folder, start);
        Hook();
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
        var save = MenuSave();
        edit?.Invoke(save);
        var folder = Directory.CreateTempSubdirectory("tamblechef-money-").FullName;
        Player.WriteSave(folder, save);
        var prefs = new Dictionary<string, object>(preferences ?? new Dictionary<string, object>())
        {
            [DailyRewardController.LastReceivedDateKey] = at.ToLocalTime().DayOfYear,
        };
        Player.WritePreferences(folder, prefs);
        var player = new MoneyPlayer(folder, at);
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

    /// <summary>Starts the App again on what the killed process left on disk, and goes back to the main menu.</summary>
    public void Relaunch()
    {
        var now = Player.Clock.GetUtcNow();
        Player.Dispose();
        if (snapshot is { } files) Restore(files);
        snapshot = null;
        Player = Player.OnFolder(Folder, now);
        Hook();
        Player.PlayFromLogin(SceneNames.MainMenu);
        Player.RunSeconds(2);
    }

    /// <summary>Stops the App without a kill and starts it again on the same folder.</summary>
    public void Restart()
    {
        Player.Quit();
        var now = Player.Clock.GetUtcNow();
        Player = Player.OnFolder(Folder, now);
        Hook();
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
        Player.Dispose();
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
