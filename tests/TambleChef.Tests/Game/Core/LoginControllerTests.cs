/*
 * Runs the login screen's Play button in a booted shell and checks what it stores. With no login
 * type saved, a tap records a guest under the device id; with one saved, the type stays and the
 * device id is not used. Both tests wait for the first tutorial level before reading the results.
 */
using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;

namespace TambleChef.Tests.Game.Core;

public class LoginControllerTests
{
    [Fact]
    public void First_play_makes_a_guest_with_the_device_id_and_a_second_tap_does_nothing()
    {
        using var game = new ShellGame().Boot();
        var login = game.Shell.World.FindObjectOfType<LoginController>()!;
        Assert.Equal("LoginOn", login.animator!.State);
        var play = game.Button(LoginScene.PlayButtonName);

        // Both clicks come before any wait for the scene switch, so the second lands while the
        // first is still being carried out.
        play.Click();
        play.Click();
        game.WaitForSwitch(SceneNames.FirstTutorialLevel);

        Assert.Equal(2, game.Shell.Fakes.Preferences.GetInt("LOGIN_TYPE"));
        Assert.Equal(game.Shell.Fakes.Device.UniqueId, DataController.Instance!.GetGameData().userID);

        // One load: the new record's save and the save before the switch, and no second switch asked for.
        game.Shell.RunSeconds(1);
        Assert.Equal(2, game.Files.WritesOf("data.dat"));
        Assert.DoesNotContain(game.Shell.LogTexts, t => t.Contains("ignored", StringComparison.Ordinal));
    }

    [Fact]
    public void Play_on_a_device_with_a_login_type_changes_neither_type_nor_user_id()
    {
        using var game = new ShellGame();
        // These are set before Boot so that startup already finds the saved type and account.
        game.Shell.Fakes.Preferences.SetInt("LOGIN_TYPE", 1);
        game.Shell.Fakes.Auth.CurrentUserId = "acc-kept";
        game.Boot();

        game.Button(LoginScene.PlayButtonName).Click();
        Assert.True(game.Shell.Fakes.WaitForWorkers());
        game.WaitForSwitch(SceneNames.FirstTutorialLevel);

        Assert.Equal(1, game.Shell.Fakes.Preferences.GetInt("LOGIN_TYPE"));
        Assert.NotEqual(game.Shell.Fakes.Device.UniqueId, DataController.Instance!.GetGameData().userID);
    }
}
