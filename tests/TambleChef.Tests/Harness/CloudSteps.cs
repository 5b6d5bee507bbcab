using Microsoft.Extensions.Time.Testing;
using TambleChef.App;
using TambleChef.Engine;
using TambleChef.Engine.Json;
using TambleChef.Engine.Ports.Local;
using TambleChef.Engine.View;
using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Game.Appliances;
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

    /// <summary>The App on this folder with "--cloud-url" and "--auth-url" set: players sign in with an e-mail and a password.</summary>
    public static CloudPlayer StartWithAccounts(string folder, string cloudUrl, string authUrl)
    {
        var parsed = AppOptions.Parse(
            [AppOptions.DataOption, folder, AppOptions.CloudUrlOption, cloudUrl, AppOptions.AuthUrlOption, authUrl, AppOptions.PortOption, "0"],
            _ => null);
        return new CloudPlayer(parsed with { NetworkReachable = true });
    }

    /// <summary>Makes this App's world the ambient one again, after another App in the same test was driven.</summary>
    public void Focus() => scope = World.Enter();

    /// <summary>Whether each frame first waits for the App's requests to the hosted services (off for a service that holds its replies).</summary>
    public bool WaitsForServices { get; set; } = true;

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
            if (WaitsForServices && App.Ports.Auth is HttpIdentityAuth identity)
            {
                Assert.True(identity.WaitForRequests(TimeSpan.FromSeconds(20)));
            }

            if (WaitsForServices && App.Ports.Database is HttpRealtimeDatabase cloud)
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

        throw new Xunit.Sdk.XunitException($"{what} not reached within {maxFrames} frames; in {Scene}: "
            + string.Join(", ", View.Capture().Elements.Where(e => e.Interactable).Select(e => e.Name)));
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
        var e = Find(name) ?? throw new Xunit.Sdk.XunitException($"Nothing named '{name}' on screen in {Scene}: "
            + string.Join(", ", View.Capture().Elements.Where(x => x.Interactable).Select(x => x.Name)));
        View.Apply(new ViewInput(ViewInputKind.Tap, e.CenterX, e.CenterY));
        Step(2);
    }

    /// <summary>Types into a text field as a player does: a tap on it gives it the keyboard, then the characters go through the view's input.</summary>
    public void Type(string field, string text)
    {
        Tap(field);
        var keys = System.Globalization.StringInfo.GetTextElementEnumerator(text);
        while (keys.MoveNext())
        {
            View.Apply(new ViewInput(ViewInputKind.Text, Text: keys.GetTextElement()));
        }

        Step();
    }

    /// <summary>
    /// From the Login scene: "Sign in", then the e-mail and the password typed into the sign-in panel's form, then its
    /// sign-in (or new-account) button; stepped until the sign-in is over.
    /// </summary>
    public void SignInByEmail(string email, string password, bool createAccount)
    {
        WaitForScene(SceneNames.Login);
        RunSeconds(3);
        Tap(LoginScene.FacebookButtonName);
        Step();
        TypeIntoForm(email, password, createAccount);
    }

    /// <summary>On an open sign-in panel: the e-mail, the password, and its sign-in (or new-account) button, stepped until the sign-in is over.</summary>
    public void TypeIntoForm(string email, string password, bool createAccount)
    {
        Type(SignInViews.EmailFieldName, email);
        Type(SignInViews.PasswordFieldName, password);
        Tap(createAccount ? SignInViews.EmailSignUpButtonName : SignInViews.EmailSignInButtonName);
        StepUntil(() => DatabaseController.Instance is { IsSigningIn: false }, "The sign-in");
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

    /// <summary>
    /// From the main menu: restaurant 1, its first level on the level map, Play, the level played on screen to its
    /// win panel (shown to <paramref name="won"/>), Continue, and back on the main menu until the win is banked and its cloud write answered.
    /// </summary>
    public void WinFirstLevelOfRestaurant1(Action<WinPanelController>? won = null)
    {
        WaitForScene(SceneNames.MainMenu);
        RunSeconds(3);
        // A tutorial that points at something on the menu waits for its target to be tapped.
        for (var i = 0; i < 5 && Shows("BtnTutorial"); i++)
        {
            Tap("BtnTutorial");
            RunSeconds(2);
        }

        Tap("Restaurant1");
        RunSeconds(3);
        // The map's first row starts with level 1.
        var first = View.Capture().Elements.First(e => e.Name == "Level0");
        View.Apply(new ViewInput(ViewInputKind.Tap, first.CenterX, first.CenterY));
        RunSeconds(1);
        // The play-button tutorial points at Play with a button of its own over it.
        if (Shows("PlayFocus"))
        {
            Tap("PlayFocus");
            RunSeconds(1);
        }

        if (Scene == SceneNames.MainMenu && SceneController.Instance is { IsSwitching: false })
        {
            Tap("BtnPlay");
        }

        // Restaurant 1's own scene, or one of its tutorial scenes ("Restaurant1_" and a number).
        StepUntil(() => Scene.StartsWith("Restaurant1", StringComparison.Ordinal) && SceneController.Instance is { IsSwitching: false }, "The level");
        var level = PlayRestaurant1ToResult();
        Assert.True(level.winPanel!.shown, "The level was lost");
        won?.Invoke(level.winPanel);
        RunSeconds(3);
        Tap("ContinueBtn");
        WaitForScene(SceneNames.MainMenu);
        // The menu banks the win a moment after it opens, then saves with the cloud copy.
        RunSeconds(3);
        StepUntil(() => DatabaseController.Instance is { IsWriting: false }, "The cloud write");
    }

    /// <summary>
    /// Plays restaurant 1's level on screen as a player does until its result panel opens: serves what is wanted,
    /// pours wanted coffee, spreads a wanted topping, takes finished toast, starts missing toast; refuses continue offers.
    /// </summary>
    public GameController PlayRestaurant1ToResult(int maxFrames = 60 * 400)
    {
        int refused = 0;
        for (var frame = 0; frame < maxFrames; frame++)
        {
            var controller = World.FindObjectOfType<GameController>() ?? throw new Xunit.Sdk.XunitException("No level is running in " + Scene);
            var offers = controller.itemPanel!.offers;
            if (offers.Count > refused)
            {
                refused = offers.Count;
                controller.OnPlayerCancelItemPanel();
            }

            if (controller.result is not null && (controller.winPanel!.shown || controller.losePanel!.shown))
            {
                return controller;
            }

            // A pop-up that explains the stage's condition stops the kitchen until it is read and tapped away.
            if (World.FindObjectOfType<TambleChef.Game.Tutorials.ConditionTutorialPanelController>() is { } explained && explained.GameObject.IsAlive)
            {
                RunSeconds(TambleChef.Game.Tutorials.ConditionTutorialPanelController.TapDelay + 0.1);
                View.Apply(new ViewInput(ViewInputKind.Tap, 960, 540));
                Step(2);
                continue;
            }

            // A tutorial's hint stops the kitchen until it is read and its highlighted place tapped.
            if (World.Clock.Scale == 0f && View.Capture().Elements.LastOrDefault(e => e.Interactable && (e.Name.StartsWith("TapArea", StringComparison.Ordinal) || e.Name == "Button")) is { } hint)
            {
                RunSeconds(2);
                View.Apply(new ViewInput(ViewInputKind.Tap, hint.CenterX, hint.CenterY));
                Step(2);
                continue;
            }

            if (controller.isPlaying && Restaurant1Cook.NextTap() is { } target)
            {
                TapObject(target);
                continue;
            }

            Step(5);
        }

        throw new Xunit.Sdk.XunitException($"No result after {maxFrames} frames in {Scene}; on screen: "
            + string.Join(", ", View.Capture().Elements.Where(e => e.Interactable).Select(e => e.Name)));
    }

    /// <summary>Taps the view where this kitchen object is drawn: the centre of its collider.</summary>
    public void TapObject(TambleChef.Engine.Objects.GameObject target)
    {
        var collider = target.GetComponentInChildren<TambleChef.Engine.Input.Collider2D>()
            ?? throw new Xunit.Sdk.XunitException($"'{target.Name}' has nothing to tap");
        var at = View.ScreenToFrame(World.Input.Screen.WorldToScreen(collider.WorldCenter));
        View.Apply(new ViewInput(ViewInputKind.Tap, at.X, at.Y));
        Step(2);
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
