using Microsoft.Extensions.Time.Testing;
using TambleChef.App;
using TambleChef.Engine;
using TambleChef.Engine.Json;
using TambleChef.Engine.Ports.Local;
using TambleChef.Engine.View;
using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Game.Play;

namespace TambleChef.Tests.Harness;

/// <summary>
/// The App as a signed-in player meets it with the cloud copy in a hosted database: started with the cloud
/// settings on a data folder, stepped frame by frame on a fake clock (each frame first waits for the App's
/// cloud requests, so their answers land in a known frame), driven by taps at what is on screen.
/// </summary>
public sealed class CloudPlayer : IDisposable
{
    public const double FrameSeconds = 1.0 / 60.0;

    private readonly AppOptions options;
    private IDisposable? scope;

    private CloudPlayer(AppOptions options)
    {
        this.options = options;
        App = Launch();
    }

    public FakeTimeProvider Clock { get; } = new(new DateTimeOffset(2026, 3, 14, 10, 0, 0, TimeSpan.Zero));

    public GameApp App { get; private set; }

    public World World => App.World;

    public WorldView View { get; private set; } = null!;

    /// <summary>Everything the App wrote to its console, all runs.</summary>
    public StringWriter Console { get; } = new();

    public string Scene => App.ActiveScene;

    public string DataFolder => options.DataFolder;

    /// <summary>The App on this folder with "--cloud-url" and "--cloud-token-file" set, parsed as the command line is.</summary>
    public static CloudPlayer Start(string folder, string cloudUrl, string tokenFile)
    {
        var parsed = AppOptions.Parse(
            [AppOptions.DataOption, folder, AppOptions.CloudUrlOption, cloudUrl, AppOptions.CloudTokenFileOption, tokenFile, AppOptions.PortOption, "0"],
            _ => null);
        return new CloudPlayer(parsed with { NetworkReachable = true });
    }

    public GameData Saved() =>
        JsonRecords.FromJson<GameData>(NrbfStringContainer.Unwrap(File.ReadAllBytes(Path.Combine(DataFolder, DataController.SaveFileName))));

    /// <summary>Closes the App (quit hooks run) and starts it again on the same folder, the clock going on.</summary>
    public void Restart()
    {
        World.Quit();
        Step();
        scope?.Dispose();
        App.Dispose();
        App = Launch();
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            if (App.Ports.Database is HttpRealtimeDatabase cloud)
            {
                Assert.True(cloud.WaitForRequests(TimeSpan.FromSeconds(20)));
            }

            Clock.Advance(TimeSpan.FromSeconds(FrameSeconds));
            World.Step(FrameSeconds);
        }
    }

    public void RunSeconds(double seconds) => Step((int)Math.Ceiling(seconds / FrameSeconds - 1e-6));

    public void StepUntil(Func<bool> condition, string what, int maxFrames = 3000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return;
            }

            Step();
        }

        throw new Xunit.Sdk.XunitException($"{what} not reached within {maxFrames} frames; in {Scene}");
    }

    public void WaitForScene(string scene) =>
        StepUntil(() => Scene == scene && SceneController.Instance is { IsSwitching: false } && DatabaseController.Instance is { IsSigningIn: false },
            "Scene " + scene);

    public ViewElement? Find(string name)
    {
        var elements = View.Capture().Elements;
        for (var i = elements.Count - 1; i >= 0; i--)
        {
            if (elements[i].Name == name || elements[i].Label == name)
            {
                return elements[i];
            }
        }

        return null;
    }

    public bool Shows(string name) => Find(name) is not null;

    public void Tap(string name)
    {
        var e = Find(name) ?? throw new Xunit.Sdk.XunitException($"Nothing named '{name}' on screen in {Scene}");
        View.Apply(new ViewInput(ViewInputKind.Tap, e.CenterX, e.CenterY));
        Step(2);
    }

    /// <summary>From the Login scene: the social button, then the sign-in panel's log-in button.</summary>
    public void SignInFromLogin()
    {
        WaitForScene(SceneNames.Login);
        RunSeconds(3);
        Tap(LoginScene.FacebookButtonName);
        Step();
        Tap(SignInViews.LogInButtonName);
    }

    public void PlayFromLogin(string expectedScene)
    {
        WaitForScene(SceneNames.Login);
        RunSeconds(3);
        Tap(LoginScene.PlayButtonName);
        WaitForScene(expectedScene);
    }

    /// <summary>Back on the main menu from a won stage of this level with these coins, as the win panel hands it over.</summary>
    public void WinLevel(int chapter, int levelId, int gold)
    {
        LevelServices.SetPassedLevel(LevelDataController.Instance!.GetLevelData(chapter, levelId), gold);
        SceneController.Instance!.LoadScene(SceneNames.MainMenu, true);
        WaitForScene(SceneNames.MainMenu);
        // The menu banks the win a moment after it opens, then saves with the cloud copy.
        RunSeconds(3);
        StepUntil(() => DatabaseController.Instance is { IsWriting: false }, "The cloud write");
    }

    public void Dispose()
    {
        scope?.Dispose();
        scope = null;
        App.Dispose();
    }

    private GameApp Launch()
    {
        var app = GameApp.Start(options, Clock, Console);
        View = new WorldView(app.World);
        scope = app.World.Enter();
        return app;
    }
}
