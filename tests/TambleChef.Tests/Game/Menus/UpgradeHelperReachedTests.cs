using TambleChef.Game.Core.Scenes;
using TambleChef.Game.Menus;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Game.Menus;

/// <summary>Play with an upgrade affordable and no booster to suggest offers the upgrade first.</summary>
public class UpgradeHelperReachedTests
{
    /// <summary>Past level 1-7 with coins for the toaster, no boosters in stock, the level map of restaurant 1 open.</summary>
    private static Player OnTheLevelMap()
    {
        var player = MenuSteps.ToMenu(MenuSteps.Save(clearedUpTo: 10, stages: 1, gold: 5000, tutorials: DetailPanelController.LevelSixTutorialId));
        player.TapOnScreen("Restaurant1");
        player.RunSeconds(1.5);
        return player;
    }

    [Fact]
    public void Play_shows_the_upgrade_helper_and_its_upgrade_opens_the_machine_tab_without_starting_the_level()
    {
        using var player = OnTheLevelMap();
        int energy = player.Saved().energy;

        player.TapOnScreen("BtnPlay");
        player.RunSeconds(1);
        Assert.Equal(SceneNames.MainMenu, player.Scene);
        Assert.True(player.ShowsText("Upgrade your kitchen before you play?"));
        Assert.NotNull(player.FindOnScreen("BtnContinue"));

        player.TapOnScreen("BtnUpgrade");
        player.RunSeconds(1);
        Assert.False(player.ShowsText("Upgrade your kitchen before you play?"));
        Assert.Equal("Toaster", player.TextOf("Name"));
        Assert.Equal("100", player.TextOf("Price"));
        Assert.Equal(SceneNames.MainMenu, player.Scene);
        Assert.Equal(energy, player.Saved().energy);

        // Back on the level map, the helper stays away for a while: Play goes straight to the level.
        player.TapOnScreen("BtnLevelSelect");
        player.RunSeconds(1);
        player.TapOnScreen("BtnPlay");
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

        Assert.Equal(energy - 1, player.Saved().energy);
        Assert.False(player.ShowsText("Upgrade your kitchen before you play?"));
    }
}
