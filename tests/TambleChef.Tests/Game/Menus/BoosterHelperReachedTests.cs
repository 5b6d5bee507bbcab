/*
 * Plays through the booster helper as a player meets it: Play on a level that recommends a booster
 * in stock brings up a suggestion before the level starts. The tests share one starting point, the
 * level map with a single double-coin booster, and then part ways: dismissing the suggestion,
 * accepting it, or picking the booster beforehand. BtnEquip on screen is the sign that the helper
 * is open, and the saved stock tells whether the booster was spent.
 */
using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Game.Menus;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Game.Menus;

/// <summary>Play on a level that asks for a booster the player holds suggests it first.</summary>
public class BoosterHelperReachedTests
{
    /// <summary>
    /// The caller owns the player returned and disposes it through its using declaration.
    /// </summary>
    private static Player OnTheLevelMap()
    {
        // No coins for upgrades, a double-coin booster in stock: the helper can only suggest the booster.
        var save = MenuSteps.Save(clearedUpTo: 10, stages: 3, gold: 0, ruby: 0, tutorials: DetailPanelController.LevelSixTutorialId);
        // A stock of exactly one makes the outcome plain: 1 means the booster was kept, 0 that the
        // launch took it.
        save.itemStates = [new ItemState((int)ItemType.Double_Coin, 1)];
        var player = MenuSteps.ToMenu(save);
        player.TapOnScreen("Restaurant1");
        player.RunSeconds(1.5);
        return player;
    }

    [Fact]
    public void The_back_key_dismisses_the_booster_helper_first_and_then_the_restaurant_pop_up()
    {
        using var player = OnTheLevelMap();
        player.TapOnScreen("BtnPlay");
        player.RunSeconds(1);
        Assert.NotNull(player.FindOnScreen("BtnEquip"));

        player.Back();
        player.RunSeconds(1);
        Assert.Null(player.FindOnScreen("BtnEquip"));
        Assert.NotNull(player.FindOnScreen("BtnPlay"));
        // Turning the suggestion down costs nothing, and the restaurant pop-up beneath is still
        // there for the second press.
        Assert.Equal(1, player.Saved().GetItemQuantity((int)ItemType.Double_Coin));

        player.Back();
        player.RunSeconds(1);
        Assert.Null(player.FindOnScreen("BtnPlay"));
        Assert.Equal(SceneNames.MainMenu, player.Scene);
    }

    [Fact]
    public void Use_it_chooses_the_booster_and_plays_with_it()
    {
        using var player = OnTheLevelMap();
        player.TapOnScreen("BtnPlay");
        player.RunSeconds(1);

        player.TapOnScreen("BtnEquip");
        player.RunSeconds(1);
        Assert.Null(player.FindOnScreen("BtnEquip"));
        // Accepting only chooses the booster, so Play has to be tapped again to start the level.
        player.TapOnScreen("BtnPlay");
        player.StepUntil(() => player.Scene != SceneNames.MainMenu, what: "the level to load");

        // Read only after the scene has changed, because the launch is what takes the booster from
        // stock.
        Assert.Equal(0, player.Saved().GetItemQuantity((int)ItemType.Double_Coin));
    }

    [Fact]
    public void With_the_booster_already_picked_on_its_toggle_play_starts_the_level_without_suggesting_it()
    {
        using var player = OnTheLevelMap();
        // The money bag's toggle, the second of the row: picked, its tick shows.
        var toggle = player.Look().Elements.Where(e => e.Name == "Toggle" && e.IsOnScreen()).ElementAt(1);
        player.TapAt(toggle.CenterX, toggle.CenterY);
        player.RunSeconds(1);
        Assert.True(player.Shows("Tick"));

        player.TapOnScreen("BtnPlay");
        player.RunSeconds(0.3);
        // Checked shortly after the tap, when the helper would have been up, and before waiting
        // for the level to load.
        Assert.Null(player.FindOnScreen("BtnEquip"));
        Assert.False(player.ShowsText("Try a booster"));
        player.StepUntil(() => player.Scene != SceneNames.MainMenu, what: "the level to load");
        Assert.Equal(0, player.Saved().GetItemQuantity((int)ItemType.Double_Coin));
    }
}
