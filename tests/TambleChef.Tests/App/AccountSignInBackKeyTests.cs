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

    [Fact]
    public void Back_pressed_while_a_sign_in_from_the_settings_waits_leaves_the_settings_and_the_form_and_the_sign_in_then_completes()
    {
        var folder = Directory.CreateTempSubdirectory("tamblechef-account-").FullName;
        folders.Add(folder);
        var guestSave = MenuSteps.Save(clearedUpTo: 3, gold: 640, ruby: 35);
        guestSave.userID = "this-device";
        Player.WriteSave(folder, guestSave);
        Player.WritePreferences(folder, new Dictionary<string, object> { [DatabaseController.LOGIN_TYPE] = DatabaseController.GuestLoginType });
        var uid = identity.AddAccount(Email, Password);
        using var player = CloudPlayer.StartWithAccounts(folder, cloud.BaseUrl, identity);
        player.PlayFromLogin(SceneNames.MainMenu);
        player.RunSeconds(2);

        player.OpenSettings();
        player.Tap("BtnSignIn");
        player.Step();
        player.Type(SignInViews.EmailFieldName, Email);
        player.Type(SignInViews.PasswordFieldName, Password);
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
}
