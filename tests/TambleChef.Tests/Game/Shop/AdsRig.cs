/*
 * Builds a TestWorld on fake platform ports for the ad tests and drives it frame by frame. The
 * constructor wires the ports, Step delivers waiting completions and then runs a frame, and
 * RunReal and RunGame repeat Step until the wanted time has passed. Log lines are read straight
 * from the world, so LogText and Errors reflect the current state at each call.
 */
using TambleChef.Engine.Logging;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Ports;
using TambleChef.Engine.Ports.Fakes;
using TambleChef.Game.Shop;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Game.Shop;

/// <summary>
/// A test world on fakes for the ad services: the fakes' completions are delivered before each frame.
/// Files can be handed in to play a second launch; any port can be replaced.
/// </summary>
internal sealed class AdsRig : IDisposable
{
    public readonly FakePorts Fakes;
    public readonly TestWorld T;

    /// <summary>
    /// An http factory receives the rig's own main-thread queue, because Step drains only that one;
    /// results posted to another queue would never arrive.
    /// </summary>
    public AdsRig(FakeFiles? files = null, Func<TambleChef.Engine.Threading.MainThreadQueue, IHttp>? http = null, DateTimeOffset? start = null)
    {
        Fakes = new FakePorts();
        Files = files ?? new FakeFiles();
        var f = Fakes;
        var ports = new PlatformPorts
        {
            MainThread = f.MainThread, Files = Files, Preferences = f.Preferences, Resources = f.Resources,
            Http = http?.Invoke(f.MainThread) ?? f.Http, Device = f.Device, Localization = f.Localization, RemoteConfig = f.RemoteConfig,
            Auth = f.Auth, Database = f.Database, Social = f.Social, Apple = f.Apple, Analytics = f.Analytics,
            Attribution = f.Attribution, Consent = f.Consent, Notifications = f.Notifications, Ads = f.Ads,
        };
        T = new TestWorld(start: start ?? new DateTimeOffset(2025, 6, 2, 8, 0, 0, TimeSpan.Zero), ports: ports);
    }

    public FakeFiles Files { get; }

    public IEnumerable<string> LogText => T.World.Log.Lines.Select(l => l.Text);

    public IEnumerable<string> Errors => T.World.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            // Rethrowing makes an exception inside a completion fail the test at the step that
            // delivered it.
            Fakes.MainThread.Drain(e => throw e);
            T.Step();
        }
    }

    public void RunReal(double seconds)
    {
        // The small tolerance avoids an extra frame when summed frame times end a rounding error
        // short of the target.
        double until = T.RealTime + seconds - 1e-9;
        while (T.RealTime < until) Step();
    }

    public void RunGame(double seconds)
    {
        // Game time has to advance for this to end: at a time scale of 0 the loop would run
        // forever.
        double until = T.GameTime + seconds - 1e-9;
        while (T.GameTime < until) Step();
    }

    public IronsourceAdsController Mediation(string key = "1a2b3c4d")
    {
        var wrapper = T.Create<IronsourceAdsController>("Ironsource");
        // The key is in place before the next frame runs.
        wrapper.appKey = key;
        return wrapper;
    }

    public void Dispose() => T.Dispose();
}
