/*
 * Builds a small world on fake ports with the game's services on one object, so live-ops features
 * can be tested without the real first scene. The constructor wires the ports, registers the
 * scenes, adds the services and only then loads the save and runs the first frames. From there a
 * test moves time through Step or Run, which also deliver the work queued for the main thread.
 * Results are read back from the services, the log and the fake analytics.
 */
using Microsoft.Extensions.Time.Testing;
using TambleChef.Engine.Logging;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Ports;
using TambleChef.Engine.Ports.Fakes;
using TambleChef.Game.Core;
using TambleChef.Game.Shop;
using TambleChef.Tests.Game.Core;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Game.LiveOps;

/// <summary>
/// A main-menu run for the live-ops features: fakes from one set (HTTP answers land on the queue the rig
/// drains), the built-in records, a loaded player save, the panel stack, the ad rules with the mediation
/// wrapper and the gift-code service on a fake host.
/// </summary>
internal sealed class LiveOpsRig : IDisposable
{
    public const string GiftHost = "https://gift.test";

    public readonly FakePorts Fakes = new();
    public readonly TestWorld T;
    public GameObject Services = null!;

    /// <summary>
    /// Without arguments the run starts on 2 June 2025 at 10:00 UTC with the built-in records and
    /// ads on. Pass a start or zone for tests that hang on the local day, and resources to replace
    /// the records.
    /// </summary>
    public LiveOpsRig(DateTimeOffset? start = null, TimeZoneInfo? zone = null, IResources? resources = null, bool ads = true)
    {
        var f = Fakes;
        var ports = new PlatformPorts
        {
            MainThread = f.MainThread, Files = f.Files, Preferences = f.Preferences, Resources = resources ?? CoreGame.BuiltIn,
            Http = f.Http, Device = f.Device, Localization = f.Localization, RemoteConfig = f.RemoteConfig,
            Auth = f.Auth, Database = f.Database, Social = f.Social, Apple = f.Apple, Analytics = f.Analytics,
            Attribution = f.Attribution, Consent = f.Consent, Notifications = f.Notifications, Ads = f.Ads,
        };
        T = new TestWorld(start: start ?? new DateTimeOffset(2025, 6, 2, 10, 0, 0, TimeSpan.Zero), ports: ports);
        if (zone is not null) T.Clock.SetLocalTimeZone(zone);
        // These scenes are registered with an empty builder, so a change to one of them succeeds
        // but brings no objects with it.
        foreach (var scene in new[] { "MainMenu", "Restaurant51", "Restaurant52" })
            T.Register(scene, _ => { });
        Services = T.Create("Services");
        Services.AddComponent<MessageManager>();
        Services.AddComponent<UIController>();
        Services.AddComponent<DataController>();
        Services.AddComponent<LevelDataController>();
        Services.AddComponent<SceneController>();
        Services.AddComponent<TambleChef.Game.LiveOps.EventDataController>();
        var api = Services.AddComponent<APIController>();
        api.baseUrl = GiftHost;
        api.appKey = "0123456789abcdef01234567";
        // With ads false neither ad component is added here, so a test that turns them off must
        // not rely on Ads.
        if (ads)
        {
            Services.AddComponent<IronsourceAdsController>().appKey = "1a2b3c4d";
            Services.AddComponent<AdsController>();
        }

        // Comes after the services are added, since Data reads the DataController instance created
        // above.
        Data.LoadLocalData();
        Step();
        Run(0.3);
    }

    public DataController Data => DataController.Instance!;

    public UIController Stack => UIController.Instance!;

    public AdsController Ads => AdsController.Instance!;

    public FakeTimeProvider Clock => T.Clock;

    public IEnumerable<string> Errors => T.World.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);

    public IEnumerable<string> LogText => T.World.Log.Lines.Select(l => l.Text);

    /// <summary>
    /// The placement is null for an event logged without that parameter, so a missing one can be
    /// asserted too.
    /// </summary>
    public IEnumerable<(string Name, string? Placement)> AdEvents =>
        Fakes.Analytics.Events.Where(e => e.Name.StartsWith("ads_reward"))
            .Select(e => (e.Name, e.Parameters.Where(p => p.Name == "placement").Select(p => p.Text).FirstOrDefault()));

    /// <summary>The menu's reward pop-up, bare: its claim and video buttons only.</summary>
    public TambleChef.Game.LiveOps.RewardPanelController AddRewardPanel()
    {
        var root = T.Create("RewardPanel");
        var panel = root.AddComponent<TambleChef.Game.LiveOps.RewardPanelController>();
        panel.claimBtn = T.Create<TambleChef.Engine.Widgets.Button>("Claim", root.Transform);
        panel.claim1Btn = T.Create<TambleChef.Engine.Widgets.Button>("Claim1", root.Transform);
        panel.videoRewardBtn = T.Create<TambleChef.Engine.Widgets.Button>("Video", root.Transform);
        Step();
        return panel;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            // Drained before the frame, so an HTTP answer queued since the last step is seen by
            // this frame's updates. A failure inside queued work is rethrown and fails the test.
            Fakes.MainThread.Drain(e => throw e);
            T.Step();
        }
    }

    public void Run(double realSeconds)
    {
        // The small allowance absorbs rounding in the summed frame times: a clock at 0.2999999999
        // counts as having reached 0.3, where a bare comparison would run one frame too many.
        double until = T.RealTime + realSeconds - 1e-9;
        while (T.RealTime < until) Step();
    }

    public void Dispose() => T.Dispose();
}
