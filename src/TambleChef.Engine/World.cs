using System.Collections.Concurrent;
using System.Numerics;
using TambleChef.Engine.Animation;
using TambleChef.Engine.Input;
using TambleChef.Engine.Logging;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Ports;
using TambleChef.Engine.Scenes;
using TambleChef.Engine.Threading;
using TambleChef.Engine.Timing;
using TambleChef.Engine.Tweening;

namespace TambleChef.Engine;

/// <summary>
/// One running engine: objects, scenes, clocks, input, routines, tweens and services. Nothing is shared
/// between worlds; the static facades resolve through the ambient <see cref="Current"/>.
/// </summary>
public sealed class World
{
    private static readonly AsyncLocal<World?> current = new();

    // The world stepping on this thread. A frame never awaits, so inside one this is exact, and it is
    // far cheaper to read than the async-local that carries Current everywhere else.
    [ThreadStatic]
    private static World? stepping;

    private static int slotIds;

    private readonly ConcurrentQueue<AppEvent> appEvents = new();
    private readonly Action<Exception> mainThreadFault;
    private long objectIds;
    private bool inFrame;
    private readonly Lock slotsLock = new();
    private object?[] slots = [];

    public World(WorldOptions? options = null)
    {
        Options = options ?? new WorldOptions();
        Log = new Logger(Options.LogSink);
        Random = new RandomSource(Options.Seed);
        Clock = new WorldClock(Options.TimeProvider);
        Ports = Options.Ports ?? new PlatformPorts();
        // One queue per world: the ports post their completions where the frame drains them.
        MainThread = Ports.MainThread;
        Tweens = new TweenSystem();
        Animations = new AnimationSystem();
        Scenes = new SceneSystem(this);
        Objects = new Hierarchy(this);
        Routines = new RoutineRunner(this);
        DelayedCalls = new DelayedCalls(this);
        Input = new InputSystem(this);
        mainThreadFault = e => Swallow(e, null, "main-thread work");
    }

    /// <summary>The ambient world of this flow of execution; throws when none was entered.</summary>
    public static World Current => stepping ?? current.Value ?? throw new InvalidOperationException("No world is current; enter one with world.Enter().");

    public static World? CurrentOrNull => stepping ?? current.Value;

    public WorldOptions Options { get; }

    public WorldClock Clock { get; }

    public TweenSystem Tweens { get; }

    public AnimationSystem Animations { get; }

    public PlatformPorts Ports { get; }

    public MainThreadQueue MainThread { get; }

    public Logger Log { get; }

    public RandomSource Random { get; }

    public SceneSystem Scenes { get; }

    public InputSystem Input { get; }

    /// <summary>What the audio sources were asked, for a view that plays it.</summary>
    public TambleChef.Engine.Audio.AudioLog AudioLog { get; } = new();

    /// <summary>The phase the current frame is in; <see cref="FramePhase.None"/> between frames.</summary>
    public FramePhase Phase { get; private set; }

    /// <summary>True once quit ran: hooks were called and every object destroyed; further steps do nothing.</summary>
    public bool HasQuit { get; private set; }

    /// <summary>Running routines (tests and diagnostics).</summary>
    public int RoutineCount => Routines.Count;

    /// <summary>Pending delayed calls (tests and diagnostics).</summary>
    public int DelayedCallCount => DelayedCalls.Count;

    internal Hierarchy Objects { get; }

    internal RoutineRunner Routines { get; }

    internal DelayedCalls DelayedCalls { get; }

    /// <summary>Makes this world current until the returned scope is disposed, which restores the previous one.</summary>
    public IDisposable Enter()
    {
        var scope = new Scope(current.Value, stepping);
        current.Value = this;
        if (stepping is not null)
        {
            stepping = this; // entered from inside a frame: this world wins until the scope ends
        }

        return scope;
    }

    /// <summary>Makes this world current on this thread for synchronous work (scene builds); no allocation.</summary>
    internal ThreadScope EnterThread()
    {
        var scope = new ThreadScope(stepping);
        stepping = this;
        return scope;
    }

    // ---- per-world values (see WorldLocal) --------------------------------------------------------------------

    internal static int NewSlotId() => Interlocked.Increment(ref slotIds) - 1;

    internal object? GetSlot(int id)
    {
        var current = slots;
        return (uint)id < (uint)current.Length ? current[id] : null;
    }

    internal void SetSlot(int id, object? value)
    {
        lock (slotsLock)
        {
            if (id >= slots.Length)
            {
                var grown = new object?[Math.Max(id + 1, slots.Length * 2)];
                slots.CopyTo(grown, 0);
                slots = grown;
            }

            slots[id] = value;
        }
    }

    // ---- the frame -------------------------------------------------------------------------------------------

    /// <summary>Runs one frame in its fixed phases.</summary>
    public void Step(double realDelta)
    {
        if (HasQuit)
        {
            return;
        }

        if (inFrame)
        {
            throw new InvalidOperationException("A frame cannot be stepped from inside a frame.");
        }

        // Setting the async-local allocates, so only when it changes (the host enters its world once).
        var previous = current.Value;
        if (previous != this)
        {
            current.Value = this;
        }

        var previousStepping = stepping;
        stepping = this;
        inFrame = true;
        try
        {
            Phase = FramePhase.Clocks;
            Clock.Advance(realDelta);

            Phase = FramePhase.MainThread;
            if (MainThread.Count > 0)
            {
                MainThread.Drain(mainThreadFault);
            }

            Phase = FramePhase.AppEvents;
            if (!appEvents.IsEmpty && RunAppEvents())
            {
                return;
            }

            Phase = FramePhase.SceneOperations;
            Scenes.Advance();

            Phase = FramePhase.Start;
            Objects.RunStarts();

            Phase = FramePhase.Input;
            Input.Process();

            Phase = FramePhase.Update;
            Objects.RunUpdates();

            Phase = FramePhase.Routines;
            Routines.ResumeDue();

            Phase = FramePhase.DelayedCalls;
            DelayedCalls.RunDue();

            Phase = FramePhase.Tweens;
            Tweens.Advance(Clock.gameTime, Clock.realTime);

            Phase = FramePhase.Animation;
            Animations.Advance(Clock.deltaTime);

            Phase = FramePhase.EndOfFrame;
            Objects.FinishDestroys();
            Input.EndFrame();
        }
        finally
        {
            Phase = FramePhase.None;
            inFrame = false;
            stepping = previousStepping;
            if (previous != this)
            {
                current.Value = previous;
            }
        }
    }

    // ---- app events (queued by the host, delivered in phase 3) -----------------------------------------------

    public void Pause() => appEvents.Enqueue(AppEvent.Pause);

    public void Resume() => appEvents.Enqueue(AppEvent.Resume);

    public void Quit() => appEvents.Enqueue(AppEvent.Quit);

    private bool RunAppEvents()
    {
        while (appEvents.TryDequeue(out var e))
        {
            var behaviours = Objects.CollectActiveBehaviours();
            if (e == AppEvent.Quit)
            {
                foreach (var b in behaviours)
                {
                    if (b.alive)
                    {
                        try
                        {
                            b.InvokeApplicationQuit();
                        }
                        catch (Exception ex) when (Swallow(ex, b, "OnApplicationQuit"))
                        {
                        }
                    }
                }

                Scenes.DestroyEverything();
                Phase = FramePhase.EndOfFrame;
                Objects.FinishDestroys();
                HasQuit = true;
                return true;
            }

            foreach (var b in behaviours)
            {
                if (b.alive)
                {
                    try
                    {
                        b.InvokeApplicationPause(e == AppEvent.Pause);
                    }
                    catch (Exception ex) when (Swallow(ex, b, "OnApplicationPause"))
                    {
                    }
                }
            }
        }

        return false;
    }

    // ---- objects ---------------------------------------------------------------------------------------------

    /// <summary>A new object under <paramref name="parent"/>, or at the root of the scene new objects go to.</summary>
    public GameObject CreateObject(string name, Transform? parent = null) => new(this, name, parent, null);

    /// <summary>A template root in the inert space: never updated, never found, only copied.</summary>
    public GameObject CreateTemplate(string name) => new(this, name, null, Scenes.templates);

    public T Instantiate<T>(T original, Transform? parent = null) where T : EngineObject
        => InstantiateCore(original, parent, null, null);

    public T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : EngineObject
        => InstantiateCore(original, parent, position, rotation);

    private T InstantiateCore<T>(T original, Transform? parent, Vector3? position, Quaternion? rotation) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (!original.alive)
        {
            throw new ArgumentException("Cannot copy a destroyed object.", nameof(original));
        }

        var sourceObject = original as GameObject ?? ((Component)(object)original).gameObject;
        var root = ObjectCopier.Copy(this, sourceObject, parent, position, rotation, out var map);
        if (original is GameObject)
        {
            return (T)(object)root;
        }

        return (T)map[original];
    }

    public void Destroy(EngineObject obj, float delaySeconds = 0f) => Objects.Destroy(obj, delaySeconds);

    public void DontDestroyOnLoad(EngineObject obj) => Objects.MoveToPersistent(obj);

    /// <summary>First component of the type on an active object, hierarchy order (persistent set first, then scenes in load order).</summary>
    public T? FindObjectOfType<T>() where T : class => Objects.FindObjectOfType<T>();

    /// <summary>Components of the type on active objects, hierarchy order, enabled or not.</summary>
    public IReadOnlyList<T> FindObjectsOfType<T>() where T : class => Objects.FindObjectsOfType<T>();

    /// <summary>First active object with this name, hierarchy order.</summary>
    public GameObject? Find(string name) => Objects.Find(name);

    // ---- timing ----------------------------------------------------------------------------------------------

    public DelayHandle Delay(float seconds, Action action, bool realTime = false, EngineObject? owner = null)
        => DelayedCalls.Schedule(seconds, action, realTime, owner);

    // ---- internals -------------------------------------------------------------------------------------------

    internal long NextObjectId() => ++objectIds;

    /// <summary>Logs a fault from game code; answers false (let it escape) when the options ask for that.</summary>
    internal bool Swallow(Exception e, EngineObject? source, string where)
    {
        var context = source is null ? where : $"{where} of '{source.Name}' ({source.GetType().Name})";
        Log.Exception(e, context);
        return !Options.ThrowHookExceptions;
    }

    private enum AppEvent
    {
        Pause,
        Resume,
        Quit,
    }

    private sealed class Scope(World? previous, World? previousStepping) : IDisposable
    {
        private bool disposed;

        public void Dispose()
        {
            if (disposed)
            {
                return;
            }

            disposed = true;
            current.Value = previous;
            if (previousStepping is not null)
            {
                stepping = previousStepping;
            }
        }
    }

    internal readonly struct ThreadScope(World? previous) : IDisposable
    {
        public void Dispose() => stepping = previous;
    }
}
