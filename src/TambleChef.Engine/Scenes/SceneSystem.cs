using TambleChef.Engine.Objects;

namespace TambleChef.Engine.Scenes;

/// <summary>
/// Scenes of one world: builders registered by name, the loaded scenes in load order, the active scene,
/// the persistent set and the template space.
/// </summary>
public sealed class SceneSystem
{
    /// <summary>Name of the set kept across loads.</summary>
    public const string PersistentName = "DontDestroyOnLoad";

    internal readonly Scene persistent = new(PersistentName, SceneKind.Persistent) { isLoaded = true };
    internal readonly Scene templates = new("Templates", SceneKind.Templates) { isLoaded = true };
    internal readonly List<Scene> loaded = new();
    internal Scene activeScene;
    internal Scene? buildTarget;
    private readonly World world;
    private readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);
    private readonly List<SceneOperation> operations = new();

    internal SceneSystem(World world)
    {
        this.world = world;
        // The unnamed first scene: long-lived services are made here before any named scene loads.
        activeScene = new Scene("", SceneKind.Normal) { isLoaded = true };
        loaded.Add(activeScene);
    }

    public Scene ActiveScene => activeScene;

    public Scene Persistent => persistent;

    /// <summary>Loaded scenes in load order (a fresh list).</summary>
    public IReadOnlyList<Scene> LoadedScenes => loaded.ToArray();

    /// <summary>Loads and unloads not finished yet.</summary>
    public int PendingOperations => operations.Count;

    public void Register(string name, Action<Scene> build)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(build);
        builders[name] = build;
    }

    public bool IsRegistered(string name) => builders.ContainsKey(name);

    /// <summary>Forgets a scene's builder (a build that ships without that scene); loaded copies stay.</summary>
    public bool Unregister(string name) => builders.Remove(name);

    /// <summary>The names of the registered scenes, in ordinal order.</summary>
    public IReadOnlyList<string> RegisteredNames => builders.Keys.Order(StringComparer.Ordinal).ToArray();

    /// <summary>The template space: pop-ups and other objects kept to be copied.</summary>
    public Scene Templates => templates;

    /// <summary>The most recently loaded scene with this name, or null.</summary>
    public Scene? Get(string name)
    {
        for (var i = loaded.Count - 1; i >= 0; i--)
        {
            if (loaded[i].Name == name)
            {
                return loaded[i];
            }
        }

        return null;
    }

    public bool SetActive(string name)
    {
        var scene = Get(name);
        if (scene is null)
        {
            world.Log.Error($"Cannot make scene '{name}' active: it is not loaded");
            return false;
        }

        activeScene = scene;
        return true;
    }

    public bool SetActive(Scene scene)
    {
        if (!scene.isLoaded || scene.kind != SceneKind.Normal)
        {
            world.Log.Error($"Cannot make scene '{scene.Name}' active: it is not loaded");
            return false;
        }

        activeScene = scene;
        return true;
    }

    /// <summary>
    /// Loads a scene on top of the loaded ones over a fixed number of frames. Loading the active scene's
    /// name again unloads it when the fresh copy is built, and the copy becomes active.
    /// </summary>
    public SceneOperation LoadAdditive(string name)
    {
        var op = new SceneOperation(name, true, world.Clock.frameCount, null);
        if (!builders.ContainsKey(name))
        {
            world.Log.Error($"Scene '{name}' is not registered");
            op.Fail();
            return op;
        }

        operations.Add(op);
        return op;
    }

    public SceneOperation Unload(string name)
    {
        Scene? target = null;
        for (var i = loaded.Count - 1; i >= 0; i--)
        {
            if (loaded[i].Name == name && !IsBeingUnloaded(loaded[i]))
            {
                target = loaded[i];
                break;
            }
        }

        var op = new SceneOperation(name, false, world.Clock.frameCount, target);
        if (target is null)
        {
            world.Log.Error($"Cannot unload scene '{name}': it is not loaded");
            op.Fail();
            return op;
        }

        operations.Add(op);
        return op;
    }

    /// <summary>Builds a registered scene at once (boot, tests); Awake/OnEnable run before this returns.</summary>
    public Scene LoadNow(string name, bool makeActive = true)
    {
        if (!builders.TryGetValue(name, out var build))
        {
            throw new ArgumentException($"Scene '{name}' is not registered", nameof(name));
        }

        var scene = Build(name, build, out _);
        if (makeActive)
        {
            activeScene = scene;
        }

        return scene;
    }

    private bool IsBeingUnloaded(Scene scene)
    {
        for (var i = 0; i < operations.Count; i++)
        {
            if (!operations[i].IsLoad && operations[i].scene == scene)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Scene phase: every operation requested before this frame advances one step, in request order.</summary>
    internal void Advance()
    {
        if (operations.Count == 0)
        {
            return;
        }

        var frame = world.Clock.frameCount;
        var count = operations.Count;
        for (var i = 0; i < count; i++)
        {
            var op = operations[i];
            if (op.IsDone || op.requestedFrame >= frame)
            {
                continue;
            }

            op.stepsDone++;
            if (op.stepsDone < SceneOperation.Steps)
            {
                op.Progress = (float)op.stepsDone / SceneOperation.Steps;
                continue;
            }

            if (op.IsLoad)
            {
                CompleteLoad(op);
            }
            else
            {
                CompleteUnload(op.scene!);
            }

            op.Progress = 1f;
            op.IsDone = true;
        }

        operations.RemoveAll(static op => op.IsDone);
    }

    private void CompleteLoad(SceneOperation op)
    {
        var reload = activeScene.Name == op.Name && activeScene.isLoaded && activeScene.kind == SceneKind.Normal ? activeScene : null;
        if (reload is not null)
        {
            CompleteUnload(reload);
        }

        if (!builders.TryGetValue(op.Name, out var build))
        {
            world.Log.Error($"Scene '{op.Name}' is not registered");
            op.Succeeded = false;
            return;
        }

        op.scene = Build(op.Name, build, out var fault);
        // The half-built scene stays loaded for the caller to drop; the fault is in the log.
        op.Succeeded = fault is null;
        if (reload is not null)
        {
            activeScene = op.scene;
        }
    }

    private Scene Build(string name, Action<Scene> build, out Exception? fault)
    {
        fault = null;
        var scene = new Scene(name, SceneKind.Normal) { isLoaded = true };
        loaded.Add(scene);
        world.Objects.MarkOrderDirty();
        var previous = buildTarget;
        buildTarget = scene;
        using var ambient = world.EnterThread();
        world.Objects.Suspend();
        try
        {
            build(scene);
        }
        catch (Exception e) when (world.Swallow(e, null, "building scene '" + name + "'"))
        {
            fault = e;
        }
        finally
        {
            buildTarget = previous;
            world.Objects.Resume();
        }

        return scene;
    }

    private void CompleteUnload(Scene scene)
    {
        if (!scene.isLoaded)
        {
            return;
        }

        world.Objects.DestroyAll(scene);
        scene.isLoaded = false;
        loaded.Remove(scene);
        world.Objects.MarkOrderDirty();
        if (activeScene == scene)
        {
            if (loaded.Count == 0)
            {
                loaded.Add(new Scene("", SceneKind.Normal) { isLoaded = true });
            }

            activeScene = loaded[^1];
        }
    }

    /// <summary>Quit: every scene and the persistent set are destroyed.</summary>
    internal void DestroyEverything()
    {
        world.Objects.DestroyAll(persistent);
        for (var i = loaded.Count - 1; i >= 0; i--)
        {
            world.Objects.DestroyAll(loaded[i]);
        }

        operations.Clear();
    }
}
