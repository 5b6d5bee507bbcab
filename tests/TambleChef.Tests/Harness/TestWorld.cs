using System.Numerics;
using Microsoft.Extensions.Time.Testing;
using TambleChef.Engine;
using TambleChef.Engine.Input;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Ports;
using TambleChef.Engine.Scenes;
using TambleChef.Engine.View;

namespace TambleChef.Tests.Harness;

/// <summary>
/// A world on a fake wall clock, made current for the test's lifetime. Frames are 1/60 s; the fake clock moves
/// with every frame. Input helpers queue their event and run the frames it takes (a tap: press frame and release frame).
/// </summary>
public sealed class TestWorld : IDisposable
{
    public const double FrameSeconds = 1.0 / 60.0;

    private readonly IDisposable scope;
    private long framesStepped;
    private WorldView? view;

    public TestWorld(int seed = 1, DateTimeOffset? start = null, PlatformPorts? ports = null, bool throwHookExceptions = false)
    {
        Clock = new FakeTimeProvider(start ?? new DateTimeOffset(2024, 1, 1, 12, 0, 0, TimeSpan.Zero));
        World = new World(new WorldOptions
        {
            Seed = seed,
            TimeProvider = Clock,
            Ports = ports ?? new PlatformPorts(),
            ThrowHookExceptions = throwHookExceptions,
        });
        scope = World.Enter();
    }

    public World World { get; }

    public FakeTimeProvider Clock { get; }

    public InputSystem Input => World.Input;

    public double GameTime => World.Clock.GameTime;

    public double RealTime => World.Clock.RealTime;

    public long Frame => World.Clock.FrameCount;

    public GameObject Create(string name, Transform? parent = null) => World.CreateObject(name, parent);

    public T Create<T>(string name, Transform? parent = null) where T : Component, new()
        => World.CreateObject(name, parent).AddComponent<T>();

    public void Register(string scene, Action<Scene> build) => World.Scenes.Register(scene, build);

    /// <summary>Builds a registered scene now and makes it active.</summary>
    public Scene LoadNow(string scene) => World.Scenes.LoadNow(scene);

    /// <summary>Runs frames of 1/60 s, moving the fake wall clock along.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            // Whole ticks per frame, without drift: frame n ends at round(n * 10^7 / 60) ticks.
            var before = (long)Math.Round(framesStepped * TimeSpan.TicksPerSecond * FrameSeconds);
            framesStepped++;
            var after = (long)Math.Round(framesStepped * TimeSpan.TicksPerSecond * FrameSeconds);
            Clock.Advance(TimeSpan.FromTicks(after - before));
            World.Step(FrameSeconds);
        }
    }

    /// <summary>Steps until game time has moved by at least the given seconds; throws when game time stands still.</summary>
    public void AdvanceGameSeconds(double seconds, int maxFrames = 1_000_000)
    {
        var target = World.Clock.GameTime + seconds - 1e-9;
        for (var i = 0; World.Clock.GameTime < target; i++)
        {
            if (i >= maxFrames)
            {
                throw new InvalidOperationException("Game time does not advance (time scale 0?).");
            }

            Step();
        }
    }

    /// <summary>Steps until real time has moved by at least the given seconds.</summary>
    public void AdvanceRealSeconds(double seconds)
    {
        var target = World.Clock.RealTime + seconds - 1e-9;
        while (World.Clock.RealTime < target)
        {
            Step();
        }
    }

    /// <summary>Taps the object through the centre of its first enabled collider (so whatever covers it gets the tap).</summary>
    public void Tap(GameObject target)
    {
        var collider = target.GetComponentInChildren<Collider2D>()
            ?? throw new InvalidOperationException($"'{target.Name}' has no active collider to tap.");
        TapWorld(collider.WorldCenter);
    }

    /// <summary>
    /// Taps the object where it shows on screen, through the hit test (an interface element at its rect, a world
    /// object at its collider); fails when a player could not tap it there.
    /// </summary>
    public void TapOnScreen(GameObject target)
    {
        ScreenTap.Queue(View, World, target);
        Step(2);
    }

    /// <summary>The world as the view draws it: the 1920 x 1080 frame a player sees and taps.</summary>
    public WorldView View => view ??= new WorldView(World);

    /// <summary>The topmost element named (or labelled) so, whose centre lies on screen, or null.</summary>
    public ViewElement? Find(string name) => View.Capture().Topmost(name, onScreen: true);

    public bool Shows(string name) => Find(name) is not null;

    /// <summary>Taps the element on screen where a player could, through the view's hit test, and runs the press and release frames.</summary>
    public void Tap(string name)
    {
        var e = Find(name) ?? throw new Xunit.Sdk.XunitException($"Nothing named '{name}' on screen: {Describe()}");
        var at = ScreenTap.PointFor(View, World, e);
        View.Apply(new ViewInput(ViewInputKind.Tap, at.X, at.Y));
        Step(2);
    }

    /// <summary>Names of the interactable elements on screen, for failure messages.</summary>
    public string Describe() => View.Capture().Interactables();

    public void TapWorld(Vector2 worldPoint)
    {
        Input.QueueTapWorld(worldPoint);
        Step(2);
    }

    public void TapScreen(Vector2 screenPoint)
    {
        Input.QueueTap(screenPoint);
        Step(2);
    }

    public void PressBack()
    {
        Input.QueueBack();
        Step();
    }

    public void Pause()
    {
        World.Pause();
        Step();
    }

    public void Resume()
    {
        World.Resume();
        Step();
    }

    public void Quit()
    {
        World.Quit();
        Step();
    }

    public void Dispose() => scope.Dispose();
}
