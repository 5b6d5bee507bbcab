using Microsoft.Extensions.Time.Testing;
using TambleChef.Engine;
using TambleChef.Engine.Logging;
using TambleChef.Engine.Ports;
using TambleChef.Engine.Ports.Fakes;
using TambleChef.Engine.Threading;
using TambleChef.Engine.View;

namespace TambleChef.Tests.Game.Core;

/// <summary>A world on fake ports and a fake wall clock, entered for the test's lifetime, stepped at 1/60 s.</summary>
internal sealed class ShellWorld : IDisposable
{
    public const double Frame = 1.0 / 60.0;

    private readonly IDisposable scope;
    private WorldView? view;

    public ShellWorld(
        Func<MainThreadQueue, TimeProvider, IHttp>? http = null,
        Action<FakePorts>? setUp = null,
        IDataFiles? files = null,
        IResources? resources = null,
        IPreferences? preferences = null,
        bool appleSignIn = false,
        IRealtimeDatabase? database = null,
        Func<MainThreadQueue, TimeProvider, IRealtimeDatabase>? cloud = null)
    {
        Clock = new FakeTimeProvider(new DateTimeOffset(2026, 3, 14, 10, 0, 0, TimeSpan.Zero));
        Fakes = new FakePorts(appleSignIn: appleSignIn);
        setUp?.Invoke(Fakes);
        var f = Fakes;
        Ports = new PlatformPorts
        {
            MainThread = f.MainThread, Files = files ?? f.Files, Preferences = preferences ?? f.Preferences, Resources = resources ?? f.Resources,
            Http = http?.Invoke(f.MainThread, Clock) ?? f.Http, Device = f.Device, Localization = f.Localization, RemoteConfig = f.RemoteConfig,
            Auth = f.Auth, Database = database ?? cloud?.Invoke(f.MainThread, Clock) ?? f.Database, Social = f.Social, Apple = f.Apple, Analytics = f.Analytics,
            Attribution = f.Attribution, Consent = f.Consent, Notifications = f.Notifications, Ads = f.Ads, Store = f.Store,
        };
        World = new World(new WorldOptions { TimeProvider = Clock, Ports = Ports, ThrowHookExceptions = true });
        scope = World.Enter();
    }

    public FakeTimeProvider Clock { get; }

    public FakePorts Fakes { get; }

    public PlatformPorts Ports { get; }

    public World World { get; }

    /// <summary>The world as the view draws it: the 1920 x 1080 frame a player sees and taps.</summary>
    public WorldView View => view ??= new WorldView(World);

    /// <summary>A tap where the object shows on screen, through the hit test: press frame and release frame.</summary>
    public void Tap(TambleChef.Engine.Objects.GameObject target)
    {
        TambleChef.Tests.Harness.ScreenTap.Queue(View, World, target);
        Step(2);
    }

    public IReadOnlyList<LogLine> LogLines => World.Log.Lines;

    public IEnumerable<string> LogTexts => World.Log.Lines.Select(l => l.Text);

    /// <summary>Steps frames of 1/60 s, the wall clock moving along.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            StepOnce(Frame);
        }
    }

    /// <summary>Steps whole frames until at least this much real time has passed.</summary>
    public void RunSeconds(double seconds)
    {
        var frames = (int)Math.Ceiling(seconds / Frame - 1e-6);
        Step(frames);
    }

    /// <summary>Steps until the condition holds; fails after the frame budget.</summary>
    public int StepUntil(Func<bool> condition, int maxFrames = 2000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return i;
            }

            Step();
        }

        throw new Xunit.Sdk.XunitException($"Condition not met within {maxFrames} frames");
    }

    public void Dispose()
    {
        scope.Dispose();
        Ports.Dispose();
    }

    private void StepOnce(double dt)
    {
        Clock.Advance(TimeSpan.FromSeconds(dt));
        World.Step(dt);
    }
}
