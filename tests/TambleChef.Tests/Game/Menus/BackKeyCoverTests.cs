/*
 * Drives a saved player from the menu into the free boost roulette, then presses back twice to
 * check that neither press reaches the level map or the quit question beneath it.
 */
using TambleChef.Game.Core;
using TambleChef.Game.Menus;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Game.Menus;

/// <summary>Pop-ups of the menu that are not panels of the stack, and the back key over them.</summary>
public class BackKeyCoverTests
{
    [Fact]
    public void While_the_free_boost_roulette_spins_the_back_key_leaves_the_level_map_under_it()
    {
        var floats = new Dictionary<string, float> { [LevelSelectHelper.HELPER_TIMESTAMP] = (float)DataController.ConvertToUnixTime(MenuSteps.Noon.UtcDateTime) };
        using var player = MenuSteps.ToMenu(MenuSteps.Save(clearedUpTo: 3), floats: floats);
        player.Tap("Restaurant1");
        player.RunSeconds(1);
        // With levels cleared up to 3, level 4 is the next to play.
        player.TapLevelButton(4);
        player.RunSeconds(0.5);
        player.Tap("BtnPlayWithAds");
        player.StepUntil(() => player.World.FindObjectOfType<FreeBoostPanelController>() is { IsActiveAndEnabled: true }, 60 * 5, "the roulette");

        // Read before the key, so a failure names what was on top when it was pressed.
        var top = BackKeyTop.Describe(player.World);
        player.Back();
        player.RunSeconds(0.5);
        // Leaving the menu scene also passes, since the map's button is then gone without the key
        // having closed it.
        Assert.True(player.Shows("BtnPlayWithAds") || player.Scene != TambleChef.Game.Core.Scenes.SceneNames.MainMenu, "the back key closed the level map under the roulette " + top);
        player.Back();
        player.RunSeconds(0.5);
        Assert.False(player.Shows("QuitPanelBody"), "the back key asked to quit under the roulette");
    }
}
