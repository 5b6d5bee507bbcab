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

        player.Restart();
        player.PlayFromLogin(SceneNames.MainMenu);
        Assert.Equal(SceneNames.MainMenu, player.Scene);
    }
}
