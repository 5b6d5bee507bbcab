using TambleChef.Game.LiveOps;
using TambleChef.Tests.Game.Menus;

namespace TambleChef.Tests.Game.LiveOps;

/// <summary>The key box on the menu's real level map.</summary>
public class KeyBoxMenuTests
{
    [Fact]
    public void The_win_of_the_gate_level_fills_the_box_whose_opening_pays_and_grows_the_map()
    {
        using var game = new MenuGame().Loaded();
        game.Cleared(1, 1, 2, 3, 4);
        // Level 5's first stage won (booked with the win) and already shown by an earlier visit of the menu.
        game.Won(1, 5, 0);
        game.Levels.passedLevelShown = true;
        var menu = game.OpenMenu();
        game.Run(1);
        game.Data.currentChapter = 1;
        game.Levels.lastestPassedLevel = game.Levels.GetLevelData(1, 5);
        game.Detail.OpenDetailPanel(1);
        game.Run(0.4);
        var box = game.All<KeyBoxBtnController>().Single();
        Assert.True(box.isCollectingKey);
        game.Run(3);
        Assert.Equal((5, 5), (box.totalKeys, box.totalLevels));
        Assert.False(box.isCollectingKey);

        int ruby = game.Data.Ruby;
        int rows = game.Map.activeLvlContainer.Count;
        box.OnClickBox();
        game.Run(1.5);
        Assert.Equal(ruby + KeyBoxBtnController.BoxRubies, game.Data.Ruby); // paid as the reward pop-up shows it
        game.All<RewardPanelController>().Single().OnClickClaim();
        game.Run(0.5);
        Assert.Equal(ruby + KeyBoxBtnController.BoxRubies, game.Data.Ruby);
        Assert.True(game.Map.activeLvlContainer.Count > rows);
    }
}
