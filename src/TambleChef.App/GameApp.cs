using TambleChef.Engine;
using TambleChef.Engine.Hosting;
using TambleChef.Engine.Json;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Ports;
using TambleChef.Engine.Ports.Local;
using TambleChef.Game.Shop;
using TambleChef.Engine.Threading;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Game.Play.Kit;

namespace TambleChef.App;

/// <summary>
/// The runnable game: a world on the local ports (files, preferences, analytics lines and the remote
/// configuration in the data folder, HTTP to the logging host, the cloud copy in the hosted database when
/// its address is set, else in the data folder; sign-in on the hosted identity service when its address is set,
/// else offline), the game's scenes, and the first scene booted.
/// </summary>
public sealed class GameApp : IDisposable
{
    private readonly AppOptions options;
    private readonly TextWriter? console;

    private GameApp(AppOptions options, TimeProvider time, TextWriter? console)
    {
        this.options = options;
        this.console = console;
        // The records the boot reads and writes are made ready beside it; the boot meets them done or half done.
        _ = JsonRecords.PrepareAsync(StartRecords.Types);
        var portsQueue = new MainThreadQueue();
        Ports = PlatformPorts.CreateLocal(
            new LocalPortSettings
            {
                DataFolder = options.DataFolder,
                HttpHost = options.LoggingBaseUrl.Length > 0 ? new Uri(options.LoggingBaseUrl) : null,
                CloudDatabaseUrl = options.CloudUrl.Length > 0 ? new Uri(options.CloudUrl) : null,
                CloudToken = options.CloudUrl.Length > 0 && options.AuthUrl.Length == 0 ? options.ReadCloudToken() : null,
                IdentityServiceUrl = options.AuthUrl.Length > 0 ? new Uri(options.AuthUrl) : null,
                IdentityServiceKey = options.AuthKey.Length > 0 ? options.AuthKey : null,
                TokenServiceUrl = options.AuthUrl.Length > 0 && options.TokenUrl.Length > 0 ? new Uri(options.TokenUrl) : null,
                ResourceAssembly = typeof(DataController).Assembly,
                ResourceFolder = options.ContentFolder.Length > 0 ? options.ContentFolder : null,
                StoreProducts = CatalogueProducts(),
                NetworkReachable = options.NetworkReachable,
                NetworkInterfacesUp = options.NetworkInterfacesUp,
                DataFiles = options.DataFiles,
                PreferencesKeptWith = DataController.SaveFileName,
                Diagnostics = console is null ? null : line => console.WriteLine("[ports] " + line),
            },
            portsQueue,
            time);
        // A preference that did not read takes what it stands for before anything reads it.
        UnreadPreferences.Apply(Ports.Preferences, Ports.Auth, time.GetUtcNow().UtcDateTime, time.GetLocalNow().DateTime);
        World = new World(new WorldOptions { TimeProvider = time, Ports = Ports, LogSink = console });
        Host = new EngineHost(World);
        // The built-in kitchens are indexed once per process; a content folder makes a set of its own.
        Kitchens = options.ContentFolder.Length > 0
            ? new KitchenFiles(Ports.Resources.LoadAll(KitchenFiles.Folder).Select(r => (r.Path + ".json", r.Text)))
            : KitchenFiles.BuiltIn;
        GameScenes.Register(World.Scenes, new ServiceSettings
        {
            LoggingBaseUrl = options.LoggingBaseUrl,
            ApplicationKey = options.ApplicationKey,
            AttributionDevKey = options.AttributionDevKey,
            CrossPromotionBaseUrl = options.CrossPromotionBaseUrl,
            AdMediationAppKey = options.AdMediationAppKey,
            SubscriptionBaseUrl = options.SubscriptionBaseUrl,
            MakerSiteBaseUrl = options.MakerSiteBaseUrl,
            SupportAddress = options.SupportAddress,
        }, Kitchens);
    }

    // The built-in catalogue, read from the ports' resources when the store first looks a product up.
    private IEnumerable<StoreProduct> CatalogueProducts()
    {
        foreach (var product in IAPPackHelper.StoreProducts(Ports.Resources))
            yield return product;
    }

    public World World { get; }

    public PlatformPorts Ports { get; }

    public EngineHost Host { get; }

    /// <summary>The kitchen and variant files the App's scenes are built from.</summary>
    public KitchenFiles Kitchens { get; }

    public AppOptions Options => options;

    public string ActiveScene => World.Scenes.ActiveScene.Name;

    /// <summary>Builds the world and boots the first scene; nothing has stepped yet.</summary>
    public static GameApp Start(AppOptions options, TimeProvider? time = null, TextWriter? console = null)
    {
        var app = Create(options, time, console);
        app.Boot();
        return app;
    }

    /// <summary>
    /// Builds the world on its ports with the game's scenes registered, and boots nothing yet: what needs only the
    /// world (the player's view) can start while <see cref="Boot"/> runs.
    /// </summary>
    public static GameApp Create(AppOptions options, TimeProvider? time = null, TextWriter? console = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        return new GameApp(options, time ?? TimeProvider.System, console);
    }

    /// <summary>Boots the first scene, with the App's monitor kept across loads; once, before the first frame.</summary>
    public void Boot()
    {
        Host.Boot(SceneNames.Boot);
        using (World.Enter())
        {
            var monitor = new GameObject(nameof(AppMonitor));
            monitor.AddComponent<AppMonitor>().Init(this, console);
            GameObject.DontDestroyOnLoad(monitor);
        }
    }

    /// <summary>
    /// Reads every kitchen, variant and level file of the App's content; each that does not read as "file: fault".
    /// Safe beside the boot: it only reads.
    /// </summary>
    public IReadOnlyList<string> ContentFaults() => Game.Core.ContentFaults.Find(Ports.Resources, Kitchens);

    /// <summary>
    /// Taps the sign-in screen's Play button where it is on the screen, at the next frame; safe from any thread.
    /// Logs when no Play button is shown.
    /// </summary>
    public void TapPlay() => World.MainThread.Post(() =>
    {
        var play = World.FindObjectsOfType<Button>().FirstOrDefault(b => b.Name == LoginScene.PlayButtonName && b.IsInteractable);
        if (play?.Rect is { Canvas: { } canvas } rect)
        {
            World.Input.QueueTap(canvas.SpaceToScreen(rect.WorldCenter));
        }
        else
        {
            World.Log.Info("No Play button on screen");
        }
    });

    public void Dispose() => Ports.Dispose();
}
