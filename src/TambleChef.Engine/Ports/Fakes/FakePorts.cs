using TambleChef.Engine.Ports.Local;
using TambleChef.Engine.Threading;

namespace TambleChef.Engine.Ports.Fakes;

/// <summary>
/// A full set of fakes, typed so a test can script and read them, and the <see cref="PlatformPorts"/>
/// bag built from them for the world. Nothing touches the disk, the network or the wall clock.
/// </summary>
public sealed class FakePorts
{
    private PlatformPorts? ports;

    /// <param name="queue">The queue the world drains; a new one when null.</param>
    /// <param name="appleSignIn">Whether the platform offers Sign in with Apple (not on Linux).</param>
    public FakePorts(MainThreadQueue? queue = null, bool appleSignIn = false)
    {
        MainThread = queue ?? new MainThreadQueue();
        Http = new FakeHttp(MainThread);
        RemoteConfig = new FakeRemoteConfig(MainThread);
        Auth = new FakeAuth(MainThread);
        Database = new FakeRealtimeDatabase(MainThread);
        Social = new FakeSocialLogin(MainThread);
        Apple = appleSignIn ? new FakeAppleSignIn() : null;
        Consent = new FakeTrackingConsent(MainThread);
        Ads = new ScriptedAdMediation(MainThread);
        Store = new FakeStore(MainThread);
    }

    public MainThreadQueue MainThread { get; }
    public FakeFiles Files { get; } = new();
    public FakePreferences Preferences { get; } = new();
    public FakeResources Resources { get; } = new();
    public FakeHttp Http { get; }
    public FakeDevice Device { get; } = new();
    public FakeLocalization Localization { get; } = new();
    public FakeRemoteConfig RemoteConfig { get; }
    public FakeAuth Auth { get; }
    public FakeRealtimeDatabase Database { get; }
    public FakeSocialLogin Social { get; }
    public FakeAppleSignIn? Apple { get; }
    public FakeAnalytics Analytics { get; } = new();
    public FakeAttribution Attribution { get; } = new();
    public FakeTrackingConsent Consent { get; }
    public RecordingNotifications Notifications { get; } = new();
    public ScriptedAdMediation Ads { get; }
    public FakeStore Store { get; }

    public PlatformPorts Ports => ports ??= new PlatformPorts(
        MainThread, Files, Preferences, Resources, Http, Device, Localization, RemoteConfig,
        Auth, Database, Social, Apple, Analytics, Attribution, Consent, Notifications, Ads) { Store = Store };

    /// <summary>Waits until the fakes' worker-thread jobs have posted their results; false on time-out.</summary>
    public bool WaitForWorkers(TimeSpan? timeout = null) => Database.WaitForWorkers(timeout) & Auth.WaitForWorkers(timeout);
}
