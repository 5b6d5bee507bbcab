using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Game.Core;

/// <summary>
/// The back key while the "Loading" overlay still fades out over the screen just loaded: the overlay holds the
/// screen until it is gone, so the key asks nothing under it, and the screen comes as it comes without the key.
/// </summary>
public sealed class LoadingOverlayBackKeyTests
{
    static bool Covered(Player player) => BackKeyTop.Describe(player.World).Contains("LoadingCanvas", StringComparison.Ordinal);

    static Player AtPlay()
    {
        var player = Player.FromSave(MenuSteps.Save(clearedUpTo: 2, tutorials: 62), MenuSteps.Noon, MenuSteps.Prefs(MenuSteps.QuietLaunch(MenuSteps.Noon)));
        player.WaitForLogin();
        player.Tap(LoginScene.PlayButtonName);
        return player;
    }

    [Fact]
    public void The_back_key_at_each_frame_the_loading_overlay_covers_the_menu_asks_nothing()
    {
        // The frames from Play to the menu's switch done, by taps alone.
        int frames;
        using (var player = AtPlay()) frames = player.StepUntil(() => player.Scene == SceneNames.MainMenu && SceneController.Instance is { IsSwitching: false });

        int pressed = 0;
        for (int frame = Math.Max(0, frames - 30); frame <= frames + 2; frame++)
        {
            using var player = AtPlay();
            player.Step(frame);
            if (player.Scene != SceneNames.MainMenu || !Covered(player)) continue;
            pressed++;
            player.Back();
            player.WaitForScene(SceneNames.MainMenu);
            player.RunSeconds(1);
            Assert.False(player.Shows("QuitPanelBody"), $"the back key at frame {frame - frames} from the switch's end asked to leave under the loading overlay");

            // The menu is the player's now: the key asks to leave, and the question takes taps.
            player.Back();
            player.RunSeconds(0.5);
            player.AssertTappableOnScreen("BtnStay");
        }

        Assert.True(pressed > 0, "the loading overlay never covered the menu");
    }
}
