/*
 * Builds a small game world on fakes and drives it frame by frame. The constructor joins the fakes
 * into one set of ports and registers the scenes; Boot loads the scene whose builder,
 * BuildServices, creates the services, and Loaded goes on to load the player's data. Services,
 * Overlay, Data and UI are not usable before Boot. From there a test adds buttons, moves time on,
 * and reads results from the save file, the log or the recorded requests.
 */
using TambleChef.Engine.Logging;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Ports;
using TambleChef.Engine.Ports.Fakes;
using TambleChef.Engine.Ports.Local;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;
using TambleChef.Game.LiveOps;
using TambleChef.Game.Shop;
using TambleChef.Game.Tutorials;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Game.Shop;

/// <summary>
/// One run of the game for the shop's tests: the first scene's services on fakes with the built-in
/// records, a store that sells what the test adds, and helpers to put purchase buttons and grants in the
/// scene. Preferences and files carry over to a second run when handed in.
/// </summary>
sealed class ShopRig : IDisposable
{
    public static readonly IResources BuiltIn = new EmbeddedResources(typeof(DataController).Assembly);

    public readonly FakePorts Fakes;
    public readonly FakeFiles Files;
    public readonly FakePreferences Preferences;
    public readonly TestWorld T;
    public GameObject Services = null!;
    public IAPTransactionStatus Overlay = null!;

    /// <summary>
    /// Only files and preferences can be handed in; the store and the other fakes start afresh with
    /// each rig.
    /// </summary>
    public ShopRig(FakeFiles? files = null, FakePreferences? preferences = null, DateTimeOffset? start = null,
        Action<FakePorts>? scriptStore = null)
    {
        Fakes = new FakePorts();
        Files = files ?? new FakeFiles();
        Preferences = preferences ?? new FakePreferences();
        var f = Fakes;
        var ports = new PlatformPorts
        {
            MainThread = f.MainThread, Files = Files, Preferences = Preferences, Resources = BuiltIn, Http = f.Http,
            Device = f.Device, Localization = f.Localization, RemoteConfig = f.RemoteConfig, Analytics = f.Analytics,
            Attribution = f.Attribution, Notifications = f.Notifications, Ads = f.Ads, Store = f.Store,
        };
        // Runs before the world exists, so what the test sets up in the store is there when the
        // services are built.
        scriptStore?.Invoke(f);
        T = new TestWorld(start: start ?? new DateTimeOffset(2025, 3, 3, 10, 0, 0, TimeSpan.Zero), ports: ports);
        // Empty builders let these scenes be loaded by name without putting anything in them.
        foreach (var scene in new[] { "Login", "MainMenu", "Restaurant1_1" })
            T.Register(scene, _ => { });
        T.Register("Boot", _ => BuildServices());
    }

    public FakeStore Store => Fakes.Store;

    void BuildServices()
    {
        Services = T.World.CreateObject("Services");
        Services.AddComponent<MessageManager>();
        Services.AddComponent<FirebaseServiceController>();
        Services.AddComponent<SceneController>();
        Services.AddComponent<DatabaseController>();
        Services.AddComponent<DataController>();
        Services.AddComponent<PushNotification>();
        Services.AddComponent<LevelDataController>();
        Services.AddComponent<PlayerClassifyController>();
        Services.AddComponent<AdsController>();
        Services.AddComponent<EventManager>();
        Services.AddComponent<EventDataController>();
        Services.AddComponent<IAPSilentProcesser>();
        T.World.CreateObject("UI").AddComponent<UIController>();
        T.World.CreateObject("API").AddComponent<APIController>().baseUrl = "https://log.test";
        var overlay = T.World.CreateObject("IAPStatus");
        Overlay = overlay.AddComponent<IAPTransactionStatus>();
        Overlay.panel = T.World.CreateObject("Panel", overlay.Transform);
        // The panel starts hidden. The two texts below hang beside it under the overlay, not
        // inside it, so hiding the panel does not hide them.
        Overlay.panel.SetActive(false);
        Overlay.transactionStatus = T.World.CreateObject("Status", overlay.Transform).AddComponent<Text>();
        Overlay.buyStatus = T.World.CreateObject("Detail", overlay.Transform).AddComponent<Text>();
    }

    /// <summary>Opens the first scene; the data is not loaded yet.</summary>
    public ShopRig Boot()
    {
        T.LoadNow("Boot");
        Run(0.5);
        return this;
    }

    /// <summary>Boots, loads the player's data as "Play" does, and lands on the main menu.</summary>
    public ShopRig Loaded()
    {
        Boot();
        Data.LoadData();
        Run(0.5);
        return this;
    }

    public DataController Data => DataController.Instance!;

    public UIController UI => UIController.Instance!;

    public IEnumerable<string> LogText => T.World.Log.Lines.Select(l => l.Text);

    public IEnumerable<string> Warnings => T.World.Log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text);

    public void Step(int frames = 1) => T.Step(frames);

    public void Run(double seconds)
    {
        // Steps whole frames, so it may end a little late, and runs none for 0 seconds. The 1e-9
        // absorbs rounding in the clock: a time 1e-10 short of the mark counts as reached and
        // costs no extra frame.
        double until = T.RealTime + seconds - 1e-9;
        while (T.RealTime < until) T.Step();
    }

    public void RunGame(double seconds) => T.AdvanceGameSeconds(seconds);

    public GameData? ReadSaveFile()
    {
        var path = Files.FullPath(DataController.SaveFileName);
        // Null until a save file exists. Reads the stored bytes, not the data in memory: the
        // container is unwrapped to its string, which is then parsed as JSON.
        return Files.Exists(path)
            ? TambleChef.Engine.Json.JsonRecords.FromJson<GameData>(NrbfStringContainer.Unwrap(Files.ReadAllBytes(path)))
            : null;
    }

    /// <summary>A purchase button for the product with a tappable button of its own.</summary>
    public CookingIAPButton BuyButton(string productId, Transform? parent = null)
    {
        var go = T.World.CreateObject("Buy " + productId, parent);
        // Kept inactive while its fields are filled, so code that runs on activation finds the
        // product id, button and price text in place.
        go.SetActive(false);
        var button = go.AddComponent<CookingIAPButton>();
        button.productId = productId;
        button.button = go.AddComponent<Button>();
        button.priceText = T.World.CreateObject("Price", go.Transform).AddComponent<Text>();
        go.SetActive(true);
        return button;
    }

    public double UtcStamp => DataController.ConvertToUnixTime(T.World.Clock.UtcNow);

    /// <summary>
    /// The text searched for has no closing quote, so it matches any value that begins with iap.
    /// The filter runs anew on each enumeration and so picks up later requests too.
    /// </summary>
    public IEnumerable<FakeHttpRequest> IapRecords => Fakes.Http.Requests.Where(r => r.Url.EndsWith("/api/user/event") && r.Body != null && r.Body.Contains("\"value\":\"iap"));

    public void Dispose() => T.Dispose();
}
