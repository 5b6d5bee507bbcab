using TambleChef.Engine.Objects;
using TambleChef.Engine.Ports;
using TambleChef.Engine.Ports.Fakes;
using TambleChef.Engine.Ports.Local;
using TambleChef.Game.Core;
using TambleChef.Game.LiveOps;
using TambleChef.Game.Shop;
using TambleChef.Game.Tutorials;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Game.Core;

/// <summary>
/// One run of the app for the core's tests: a test world on a fake clock, fake services with the
/// game's built-in records, and a first scene holding the long-lived services. Files and
/// preferences can be handed to the next run to play a second launch.
/// </summary>
sealed class CoreGame : IDisposable
{
    public static readonly IResources BuiltIn = new EmbeddedResources(typeof(DataController).Assembly);

    public readonly FakePorts Fakes;
    public readonly FakeFiles Files;
    public readonly FakePreferences Preferences;
    public readonly TestWorld T;
    public GameObject Services = null!;

    public CoreGame(FakeFiles? files = null, FakePreferences? preferences = null, DateTimeOffset? start = null, IResources? resources = null)
    {
        Fakes = new FakePorts();
        Files = files ?? new FakeFiles();
        Preferences = preferences ?? new FakePreferences();
        var ports = new PlatformPorts
        {
            MainThread = Fakes.MainThread,
            Files = Files,
            Preferences = Preferences,
            Resources = resources ?? BuiltIn,
            Device = Fakes.Device,
            Localization = Fakes.Localization,
            RemoteConfig = Fakes.RemoteConfig,
            Notifications = Fakes.Notifications,
        };
        T = new TestWorld(start: start ?? new DateTimeOffset(2024, 3, 1, 9, 30, 0, TimeSpan.Zero), ports: ports);
        foreach (var scene in new[] { "Login", "MainMenu", "Restaurant1_1" })
            T.Register(scene, _ => { });
        T.Register("Boot", _ => BuildServices());
    }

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
    }

    /// <summary>Opens the first scene and runs until the remote configuration has been fetched and "Login" is up.</summary>
    public CoreGame Boot(Action? beforeFirstFrame = null)
    {
        T.LoadNow("Boot");
        beforeFirstFrame?.Invoke();
        Run(0.5);
        return this;
    }

    public DataController Data => DataController.Instance!;

    public string ActiveScene => T.World.Scenes.ActiveScene.Name;

    public string SavePath => Files.FullPath("data.dat");

    public IEnumerable<string> Errors => T.World.Log.Lines.Where(l => l.Level == TambleChef.Engine.Logging.LogLevel.Error).Select(l => l.Text);

    public IEnumerable<string> LogText => T.World.Log.Lines.Select(l => l.Text);

    /// <summary>One frame; the services' completions are delivered at the frame boundary.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            T.Step();
        }
    }

    /// <summary>Runs frames for this many seconds of real time.</summary>
    public void Run(double seconds)
    {
        double until = T.RealTime + seconds - 1e-9;
        while (T.RealTime < until) Step();
    }

    public GameData? ReadSaveFile() =>
        Files.Exists(SavePath)
            ? TambleChef.Engine.Json.JsonRecords.FromJson<GameData>(NrbfStringContainer.Unwrap(Files.ReadAllBytes(SavePath)))
            : null;

    public void Dispose() => T.Dispose();
}
