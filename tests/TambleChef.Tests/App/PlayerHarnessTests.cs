/*
 * Plays the app through the Player harness, starting each run at the login screen. One test
 * carries a save across a restart; the other starts from a ready save with preferences and reads
 * them back through the app's port.
 */
using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.App;

public sealed class PlayerHarnessTests
{
    [Fact]
    public void A_new_player_taps_play_at_login_and_a_restart_brings_the_main_menu()
    {
        using var player = Player.NewGame();
        player.PlayFromLogin(SceneNames.FirstTutorialLevel);
        player.RunSeconds(1);
        Assert.Contains(DataController.FirstTutorialId, player.Saved().completedTutorials);

        // The tutorial is in the save by now, so the same tap on play must lead to the menu
        // instead of the tutorial level.
        player.Restart();
        player.PlayFromLogin(SceneNames.MainMenu);
        Assert.Equal(SceneNames.MainMenu, player.Scene);
    }

    [Fact]
    public void Preferences_given_with_a_save_are_read_by_the_app()
    {
        using var player = Player.FromSave(new GameData(), preferences: new Dictionary<string, object> { ["language"] = "French", ["LOGIN_TYPE"] = 2 });
        player.WaitForScene(SceneNames.Login);
        Assert.Equal("French", player.App.Ports.Preferences.GetString("language", ""));
        Assert.Equal(2, player.App.Ports.Preferences.GetInt("LOGIN_TYPE", 0));
        Assert.False(File.Exists(Path.Combine(player.DataFolder, "prefs.json.bad")));
    }
}
