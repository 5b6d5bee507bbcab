/*
 * Plays the level map of restaurant 1 with money for an upgrade and follows what Play does: the
 * helper's question appears first, and its buttons or the back key decide what comes next.
 * OnTheLevelMap builds the save and opens the map for every test. The scene name and the saved
 * energy tell the outcomes apart, since the level costs one energy when it starts and the helper
 * by itself costs none.
 */
using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Game.Menus;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Game.Menus;

/// <summary>Play with an upgrade affordable and no booster to suggest offers the upgrade first.</summary>
public class UpgradeHelperReachedTests
{
    /// <summary>Past level 1-7 with coins for upgrades, no boosters in stock, the level map of restaurant 1 open.</summary>
    private static Player OnTheLevelMap(bool machinesDone = false)
    {
        var save = MenuSteps.Save(clearedUpTo: 10, stages: 1, gold: 5000, tutorials: DetailPanelController.LevelSixTutorialId);
        if (machinesDone)
        {
            // Level 3 is the top level, so these appliances have no upgrade left to offer and the
            // choice has to fall on an ingredient.
            save.machineStates = [new MachineState(110, 3), new MachineState(100, 3), new MachineState(120, 3), new MachineState(130, 3)];
        }

        var player = MenuSteps.ToMenu(save);
        player.TapOnScreen("Restaurant1");
        player.RunSeconds(1.5);
        return player;
    }

    /// <summary>
    /// With the appliances not upgraded the tab opens on the toaster for 100 coins; with them
    /// finished it opens on the bread for 120.
    /// </summary>
    [Theory]
    [InlineData(false, "Toaster", "100")]
    [InlineData(true, "Bread", "120")]
    public void Play_shows_the_upgrade_helper_and_its_upgrade_opens_the_affordable_tab_without_starting_the_level(bool machinesDone, string item, string price)
    {
        // With every machine at its top level only the ingredients are left to upgrade.
        using var player = OnTheLevelMap(machinesDone);
        // Read before Play is tapped, so that the same number can show both that the detour was
        // free and that the level cost one.
        int energy = player.Saved().energy;

        player.TapOnScreen("BtnPlay");
        player.RunSeconds(1);
        // Still being in the menu proves that Play was held back by the helper.
        Assert.Equal(SceneNames.MainMenu, player.Scene);
        Assert.True(player.ShowsText("Upgrade your kitchen before you play?"));
        Assert.NotNull(player.FindOnScreen("BtnContinue"));

        player.TapOnScreen("BtnUpgrade");
        player.RunSeconds(1);
        Assert.False(player.ShowsText("Upgrade your kitchen before you play?"));
        Assert.Equal(item, player.TextOf("Name"));
        Assert.Equal(price, player.TextOf("Price"));
        Assert.Equal(SceneNames.MainMenu, player.Scene);
        Assert.Equal(energy, player.Saved().energy);

        // Back on the level map, the helper stays away for a while: Play goes straight to the level.
        player.TapOnScreen("BtnLevelSelect");
        player.RunSeconds(1);
        player.TapOnScreen("BtnPlay");
        // Waits for the scene to change instead of running a fixed time, so the test does not
        // depend on how long loading takes. Had the helper come up again, the scene would stay the
        // menu.
        player.StepUntil(() => player.Scene != SceneNames.MainMenu, what: "the level to load");
        Assert.Equal(energy - 1, player.Saved().energy);
    }

    [Fact]
    public void The_helpers_continue_plays_the_level()
    {
        using var player = OnTheLevelMap();
        int energy = player.Saved().energy;

        player.TapOnScreen("BtnPlay");
        player.RunSeconds(1);
        player.TapOnScreen("BtnContinue");
        player.StepUntil(() => player.Scene != SceneNames.MainMenu, what: "the level to load");

        // Exactly one energy is gone: passing through the helper must not charge twice.
        Assert.Equal(energy - 1, player.Saved().energy);
        Assert.False(player.ShowsText("Upgrade your kitchen before you play?"));
    }

    [Fact]
    public void The_back_key_dismisses_the_helper_and_then_closes_the_restaurant_pop_up()
    {
        using var player = OnTheLevelMap();
        player.TapOnScreen("BtnPlay");
        player.RunSeconds(1);
        Assert.True(player.ShowsText("Upgrade your kitchen before you play?"));

        player.Back();
        player.RunSeconds(1);
        Assert.False(player.ShowsText("Upgrade your kitchen before you play?"));
        // Finding Play again proves that the first Back removed the helper alone and left the
        // pop-up open for the second.
        Assert.NotNull(player.FindOnScreen("BtnPlay"));

        player.Back();
        player.RunSeconds(1);
        Assert.Null(player.FindOnScreen("BtnPlay"));
        Assert.Equal(SceneNames.MainMenu, player.Scene);
    }
}
