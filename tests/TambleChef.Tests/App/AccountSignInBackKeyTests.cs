using TambleChef.Engine.Json;
using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.App;

/// <summary>The back key while a sign-in from the settings waits on the identity service: it is not for what lies under the wait.</summary>
public sealed class AccountSignInBackKeyTests : AccountsOnServices
{
    const string QuitQuestion = "Do you want to leave the game?";

    // Drawn at all, covered or not.
    static bool Drawn(Player player, string name) => player.Look().Elements.Any(e => e.Name == name);

    // A guest on the main menu with some progress, the settings' "Log in" tapped and the e-mail and password typed.
    Player GuestInTheSettingsSignInForm()
    {
        var folder = Directory.CreateTempSubdirectory("tamblechef-account-").FullName;
        folders.Add(folder);
        var guestSave = MenuSteps.Save(clearedUpTo: 3, gold: 640, ruby: 35);
        guestSave.userID = "this-device";
        Player.WriteSave(folder, guestSave);
        Player.WritePreferences(folder, new Dictionary<string, object> { [DatabaseController.LOGIN_TYPE] = DatabaseController.GuestLoginType });
        var player = CloudPlayer.StartWithAccounts(folder, cloud.BaseUrl, identity);
        player.PlayFromLogin(SceneNames.MainMenu);
        player.RunSeconds(2);
        player.OpenSettings();
        player.Tap("BtnSignIn");
        player.Step();
        player.Type(SignInViews.EmailFieldName, Email);
        player.Type(SignInViews.PasswordFieldName, Password);
        return player;
    }

    [Fact]
    public void Back_pressed_while_a_sign_in_from_the_settings_waits_leaves_the_settings_and_the_form_and_the_sign_in_then_completes()
    {
        var uid = identity.AddAccount(Email, Password);
        using var player = GuestInTheSettingsSignInForm();
        identity.Slow = true;
        player.StopWaitingForServices();
        player.Tap(SignInViews.EmailSignInButtonName);
        Assert.True(identity.WaitForRequests(1, TimeSpan.FromSeconds(20)));
        player.RunSeconds(1);
        Assert.True(player.ShowsText("Loading..."));
        Assert.True(DatabaseController.Instance!.IsSigningIn);
        Assert.True(Drawn(player, "SettingPanelBody") && Drawn(player, SignInViews.EmailFieldName));

        for (int i = 0; i < 2; i++)
        {
            player.Back();
            player.RunSeconds(1);
            Assert.True(player.ShowsText("Loading..."));
            Assert.True(Drawn(player, "SettingPanelBody"), "the settings under the wait");
            Assert.True(Drawn(player, SignInViews.EmailFieldName), "the sign-in form under the wait");
            Assert.False(player.ShowsText(QuitQuestion));
        }

        identity.Slow = false;
        identity.ReleaseHeld();
        player.BeforeFrame = CloudPlayer.WaitForServices;
        player.StepUntil(() => DatabaseController.Instance is { IsSigningIn: false } && player.World.Ports.Auth.CurrentUserId is not null, what: "The sign-in");
        player.WaitForScene(SceneNames.MainMenu);
        player.RunSeconds(2);
        Assert.False(player.ShowsText("Loading..."));
        Assert.False(player.ShowsText(QuitQuestion));
        Assert.Equal(uid, player.World.Ports.Auth.CurrentUserId);
        Assert.Equal(DatabaseController.SignedInLoginType, player.World.Ports.Preferences.GetInt(DatabaseController.LOGIN_TYPE));
    }

    [Fact]
    public void Back_pressed_over_the_choice_between_device_and_cloud_progress_leaves_what_lies_under_it_and_the_choice_then_goes_on()
    {
        var uid = identity.AddAccount(Email, Password);
        // Another device's progress: more gold, fewer rubies, so neither copy is ahead.
        var elsewhere = MenuSteps.Save(clearedUpTo: 3, gold: 9000, ruby: 1);
        elsewhere.userID = uid;
        cloud.Set(uid, JsonRecords.ToJson(new DatabaseClient(uid, 1, elsewhere)));
        using var player = GuestInTheSettingsSignInForm();
        player.Tap(SignInViews.EmailSignInButtonName);
        player.StepUntil(() => player.Shows(SignInViews.LocalToggleName), what: "The choice of progress");
        player.RunSeconds(1);
        // The sign-in panel closed with the answer; the settings lie under the choice.
        Assert.True(Drawn(player, "SettingPanelBody"));

        for (int i = 0; i < 2; i++)
        {
            player.Back();
            player.RunSeconds(1);
            Assert.True(player.Shows(SignInViews.LocalToggleName), "the choice stays");
            Assert.True(Drawn(player, "SettingPanelBody"), "the settings under the choice");
            Assert.False(player.ShowsText(QuitQuestion));
        }

        player.Tap(SignInViews.CloudToggleName);
        player.Tap(SignInViews.ContinueButtonName);
        player.WaitForScene(SceneNames.MainMenu);
        player.StepUntil(() => DatabaseController.Instance is { IsSigningIn: false }, what: "The sign-in");
        player.RunSeconds(2);
        Assert.False(player.Shows(SignInViews.LocalToggleName));
        Assert.False(player.ShowsText(QuitQuestion));
        Assert.Equal(uid, player.World.Ports.Auth.CurrentUserId);
        Assert.Equal(9000, player.Saved().gold);
    }
}
