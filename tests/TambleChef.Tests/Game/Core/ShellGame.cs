using TambleChef.Engine.Ports;
using TambleChef.Engine.Ports.Fakes;
using TambleChef.Engine.Ports.Local;
using TambleChef.Engine.Threading;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;

namespace TambleChef.Tests.Game.Core;

/// <summary>The game's scenes on fake ports with the built-in records: boot, then frames until "Login" is up.</summary>
internal sealed class ShellGame : IDisposable
{
    private static readonly IResources BuiltIn = new EmbeddedResources(typeof(DataController).Assembly);

    public ShellGame(ServiceSettings? settings = null, Func<MainThreadQueue, TimeProvider, IHttp>? http = null, bool appleSignIn = false,
        IRealtimeDatabase? database = null, Func<MainThreadQueue, TimeProvider, IRealtimeDatabase>? cloud = null)
    {
        Files = new CountingFiles(new FakeFiles());
        Shell = new ShellWorld(http, files: Files, resources: BuiltIn, appleSignIn: appleSignIn, database: database, cloud: cloud);
        GameScenes.Register(Shell.World.Scenes, settings ?? new ServiceSettings());
    }

    public ShellWorld Shell { get; }

    public CountingFiles Files { get; }

    public string ActiveScene => Shell.World.Scenes.ActiveScene.Name;

    /// <summary>Loaded scenes by name, without the engine's empty first scene.</summary>
    public IEnumerable<string> LoadedScenes => Shell.World.Scenes.LoadedScenes.Select(s => s.Name).Where(n => n.Length > 0);

    public ShellGame Boot()
    {
        Shell.World.Scenes.LoadNow(SceneNames.Boot);
        WaitForSwitch(SceneNames.Login);
        return this;
    }

    /// <summary>Steps until the named scene is active and no switch runs.</summary>
    public int WaitForSwitch(string scene, int maxFrames = 600) =>
        Shell.StepUntil(() => ActiveScene == scene && SceneController.Instance is { IsSwitching: false }, maxFrames);

    public Button Button(string name) =>
        Shell.World.FindObjectsOfType<Button>().Single(b => b.Name == name);

    public void Dispose() => Shell.Dispose();
}
