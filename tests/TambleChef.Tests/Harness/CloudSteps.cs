using TambleChef.App;
using TambleChef.Engine.Ports.Local;
using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Game.Play;

namespace TambleChef.Tests.Harness;

/// <summary>
/// The App as a signed-in player meets it with the cloud copy in a hosted database: a <see cref="Player"/> started
/// with the cloud settings on a data folder, whose frames each first wait for the App's requests to the hosted
/// services, so their answers land in a known frame.
/// </summary>
public static class CloudPlayer
{
    /// <summary>The App on this folder with "--cloud-url" and "--cloud-token-file" set, parsed as the command line is.</summary>
    public static Player Start(string folder, string cloudUrl, string tokenFile) =>
        OnServices(folder, [AppOptions.CloudUrlOption, cloudUrl, AppOptions.CloudTokenFileOption, tokenFile]);

    /// <summary>The App on this folder with "--cloud-url", "--auth-url" and "--token-url" set: players sign in with an e-mail and a password.</summary>
    public static Player StartWithAccounts(string folder, string cloudUrl, IdentityPeer identity) =>
        OnServices(folder, [AppOptions.CloudUrlOption, cloudUrl, AppOptions.AuthUrlOption, identity.BaseUrl, AppOptions.TokenUrlOption, identity.TokenBaseUrl]);

    /// <summary>Before a frame: every request of the App to the identity service and the database has its answer.</summary>
    public static void WaitForServices(Player player)
    {
        if (player.App.Ports.Auth is HttpIdentityAuth identity)
        {
            Assert.True(identity.WaitForRequests(TimeSpan.FromSeconds(20)));
        }

        if (player.App.Ports.Database is HttpRealtimeDatabase cloud)
        {
            Assert.True(cloud.WaitForRequests(TimeSpan.FromSeconds(20)));
        }
    }

    /// <summary>From now on frames go on without waiting for the services (for a service that holds its replies).</summary>
    public static void StopWaitingForServices(this Player player) => player.BeforeFrame = null;

    static Player OnServices(string folder, string[] services)
    {
        var parsed = AppOptions.Parse([AppOptions.DataOption, folder, .. services, AppOptions.PortOption, "0"], _ => null);
        var player = Player.OnFolder(folder, null, _ => parsed with { NetworkReachable = true });
        player.BeforeFrame = WaitForServices;
        return player;
    }
}

/// <summary>A player's steps with an account: the sign-in panel and its form, a win that goes up to the cloud copy.</summary>
public static class CloudSteps
{
    /// <summary>From the Login scene: "Sign in", which opens the sign-in panel.</summary>
    public static void OpenSignInPanel(this Player player)
    {
        player.WaitForLogin();
        player.Tap(LoginScene.FacebookButtonName);
        player.Step();
    }

    /// <summary>
    /// From the Login scene: "Sign in", then the e-mail and the password typed into the sign-in panel's form, then its
    /// sign-in (or new-account) button; stepped until the sign-in is over.
    /// </summary>
    public static void SignInByEmail(this Player player, string email, string password, bool createAccount)
    {
        player.OpenSignInPanel();
        player.TypeIntoForm(email, password, createAccount);
    }

    /// <summary>On an open sign-in panel: the e-mail, the password, and its sign-in (or new-account) button, stepped until the sign-in is over.</summary>
    public static void TypeIntoForm(this Player player, string email, string password, bool createAccount)
    {
        player.Type(SignInViews.EmailFieldName, email);
        player.Type(SignInViews.PasswordFieldName, password);
        player.Tap(createAccount ? SignInViews.EmailSignUpButtonName : SignInViews.EmailSignInButtonName);
        player.StepUntil(() => DatabaseController.Instance is { IsSigningIn: false }, what: "The sign-in");
    }

    /// <summary>From the Login scene: the social button, then the sign-in panel's log-in button.</summary>
    public static void SignInFromLogin(this Player player)
    {
        player.OpenSignInPanel();
        player.Tap(SignInViews.LogInButtonName);
    }

    /// <summary>From the Login scene: the social button and the sign-in panel's log-in, then the main menu.</summary>
    public static void SignInToMenu(this Player player)
    {
        player.SignInFromLogin();
        player.WaitForScene(SceneNames.MainMenu);
        player.RunSeconds(1);
    }

    /// <summary>Frames until no cloud write is under way.</summary>
    public static void WaitForCloudWrite(this Player player) =>
        player.StepUntil(() => DatabaseController.Instance is { IsWriting: false }, what: "The cloud write");

    /// <summary>
    /// From the main menu: restaurant 1, its first level on the level map, Play, the level played on screen to its
    /// win panel (shown to <paramref name="won"/>), Continue, and back on the main menu until the win is shown and its cloud write answered.
    /// </summary>
    public static void WinFirstLevelOfRestaurant1(this Player player, Action<WinPanelController>? won = null)
    {
        player.WaitForScene(SceneNames.MainMenu);
        player.RunSeconds(3);
        // A tutorial that points at something on the menu waits for its target to be tapped.
        for (var i = 0; i < 5 && player.Shows("BtnTutorial"); i++)
        {
            player.Tap("BtnTutorial");
            player.RunSeconds(2);
        }

        // The play-button tutorial dims the menu over restaurant 1's open map, with level 1 chosen, and points at
        // Play a moment later.
        bool PointerUp() => player.World.FindObjectOfType<TambleChef.Game.Tutorials.PlayBtnTutorialPanel>() is not null;
        // The map may be open already (the lesson on the way there, or a pointer a copy met in the cloud took away).
        if (!PointerUp() && player.FindOnScreen("BtnPlay") is null)
        {
            player.Tap("Restaurant1");
            player.RunSeconds(3);
        }

        if (!PointerUp())
        {
            // The map's first row starts with level 1.
            var first = player.Look().Elements.First(e => e.Name == "Level0");
            var at = ScreenTap.PointFor(player.View, player.World, first);
            player.TapAt(at.X, at.Y);
            player.RunSeconds(1);
        }

        if (PointerUp())
        {
            player.StepUntil(() => player.Shows("PlayFocus"), what: "The pointer at Play");
            player.Tap("PlayFocus");
            player.RunSeconds(1);
        }

        if (player.Scene == SceneNames.MainMenu && SceneController.Instance is { IsSwitching: false })
        {
            player.Tap("BtnPlay");
        }

        // Restaurant 1's own scene, or one of its tutorial scenes ("Restaurant1_" and a number).
        player.StepUntil(() => player.Scene.StartsWith("Restaurant1", StringComparison.Ordinal) && SceneController.Instance is { IsSwitching: false },
            what: "The level");
        var level = player.PlayRestaurant1ToResult();
        Assert.True(level.winPanel!.shown, "The level was lost");
        won?.Invoke(level.winPanel);
        player.RunSeconds(3);
        player.Tap("ContinueBtn");
        player.WaitForScene(SceneNames.MainMenu);
        // The win went into the save (and up to the cloud) as it was won; the menu shows it and saves with the cloud copy again.
        player.RunSeconds(3);
        player.WaitForCloudWrite();
    }

    /// <summary>
    /// Plays restaurant 1's level on screen as a player does until its result panel opens: serves what is wanted,
    /// pours wanted coffee, spreads a wanted topping, takes finished toast, starts missing toast; refuses continue
    /// offers. A tutorial's hint is read for two seconds and its highlighted place tapped.
    /// </summary>
    public static GameController PlayRestaurant1ToResult(this Player player, int maxFrames = 60 * 400)
    {
        int refused = 0;
        for (var frame = 0; frame < maxFrames; frame++)
        {
            var controller = player.World.FindObjectOfType<GameController>() ?? throw new Xunit.Sdk.XunitException("No level is running in " + player.Scene);
            var offers = controller.itemPanel!.offers;
            if (offers.Count > refused)
            {
                player.RefuseOffer();
                refused = offers.Count;
            }

            if (controller.result is not null && (controller.winPanel!.shown || controller.losePanel!.shown))
            {
                return controller;
            }

            // A pop-up that explains the stage's condition stops the kitchen until it is read and tapped away.
            if (player.World.FindObjectOfType<TambleChef.Game.Tutorials.ConditionTutorialPanelController>() is { } explained && explained.GameObject.IsAlive)
            {
                player.RunSeconds(TambleChef.Game.Tutorials.ConditionTutorialPanelController.TapDelay + 0.1);
                player.TapAt(960, 540);
                continue;
            }

            // A tutorial's hint stops the kitchen until it is read and what it points at tapped.
            if (player.World.Clock.Scale == 0f && HintTap.Shown(player.World) is { } shownHint)
            {
                player.RunSeconds(2);
                player.TapHint(shownHint);
                continue;
            }

            // A dish's spotlight covers the kitchen from the frame it opens, before the clock stops, until its
            // highlighted place is tapped.
            if ((player.World.Clock.Scale == 0f || player.World.FindObjectOfType<TambleChef.Game.Tutorials.FoodTutorialPanel>() is not null)
                && player.Look().Elements.LastOrDefault(e => e.Interactable && (e.Name.StartsWith("TapArea", StringComparison.Ordinal) || e.Name == "Button")) is { } hint)
            {
                player.RunSeconds(2);
                player.TapAt(hint.CenterX, hint.CenterY);
                continue;
            }

            if (controller.isPlaying && player.CookOneMove())
            {
                continue;
            }

            player.Step(5);
        }

        throw new Xunit.Sdk.XunitException($"No result after {maxFrames} frames in {player.Scene}; on screen: {player.Describe()}");
    }
}
