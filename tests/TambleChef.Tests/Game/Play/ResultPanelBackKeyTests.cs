using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Game.Play;
using TambleChef.Tests.Harness;
using static TambleChef.Tests.Harness.LevelSteps;

namespace TambleChef.Tests.Game.Play;

/// <summary>
/// Every result panel with the back key pressed at every frame from the moment it shows: the key leaves nothing
/// unseen (the coins, the bank's fill, the goal missed, the event's segment) and goes only once the panel's own way
/// out is there; the coins and the bank's rubies are paid once.
/// </summary>
public sealed class ResultPanelBackKeyTests
{
    public enum Panel { RestaurantWin, RestaurantWinWithPiggyBank, EventWin, RestaurantLose, EventLose, FirstLessonWin }

    static bool Won(Panel panel) => panel is Panel.RestaurantWin or Panel.RestaurantWinWithPiggyBank or Panel.EventWin or Panel.FirstLessonWin;

    // The player on the level of that panel, at the first frame its result panel is shown.
    static Player ToThePanel(Panel panel)
    {
        Player player;
        bool Shown() => player.Level() is { } level && (level.winPanel?.shown == true || level.losePanel?.shown == true);
        switch (panel)
        {
            case Panel.FirstLessonWin:
                player = Player.NewGame(Start);
                player.PlayFromLogin(SceneNames.FirstTutorialLevel);
                Assert.True(player.PlayRestaurant1Level());
                return player;
            case Panel.RestaurantWinWithPiggyBank:
                var save = MenuSteps.Save(clearedUpTo: 6, stages: 2, tutorials: 62);
                save.pbRuby = 10;
                save.pbTimeDuration = 86400;
                save.pbTimeStamp = DataController.ConvertToUnixTime(MenuSteps.Noon.UtcDateTime);
                player = MenuSteps.ToMenu(save);
                player.PlayLevel(1, 7, Restaurant1);
                player.CookInRestaurant1Until(Shown);
                return player;
            case Panel.EventWin or Panel.EventLose:
                player = Launch(SaveBeforeLevel3());
                player.PlayEvent();
                if (panel == Panel.EventWin) player.CookInRestaurant51Until(Shown);
                else LoseByTimeUntilShown(player, Shown);
                return player;
            default:
                player = Launch(SaveBeforeLevel3());
                player.PlayRestaurant1();
                if (panel == Panel.RestaurantWin) player.CookInRestaurant1Until(Shown);
                else LoseByTimeUntilShown(player, Shown);
                return player;
        }
    }

    static void LoseByTimeUntilShown(Player player, Func<bool> shown)
    {
        player.WaitOutTheTimer();
        player.RefuseOffer();
        player.StepUntil(shown, 60 * 5, "the lose panel");
    }

    // What the panel shows of the result, as the player reads it.
    static string? ResultOnScreen(Player player, Panel panel, WinPanelController? win)
    {
        if (!Won(panel)) return player.Shows(Results.MainMenu) && player.Shows("Goal") | panel == Panel.EventLose ? "lost" : null;
        if (!player.Shows(Results.Continue)) return null;
        if (panel == Panel.EventWin) return player.Shows("Tick") ? "won" : null;
        return player.TextOf("GoldText") == win!.gold.ToString(System.Globalization.CultureInfo.InvariantCulture) ? "won" : null;
    }

    [Theory]
    [InlineData(Panel.RestaurantWin)]
    [InlineData(Panel.RestaurantWinWithPiggyBank)]
    [InlineData(Panel.EventWin)]
    [InlineData(Panel.RestaurantLose)]
    [InlineData(Panel.EventLose)]
    [InlineData(Panel.FirstLessonWin)]
    public void The_back_key_from_a_result_panel_s_first_frame_leaves_only_once_the_panel_has_shown_the_result(Panel panel)
    {
        using var player = ToThePanel(panel);
        var level = player.Level()!;
        var scene = player.Scene;
        var win = Won(panel) ? level.winPanel : null;
        int piggy = win?.piggyBonus ?? 0;
        GameData? atResult = null;
        string? seen = null;
        bool piggySeen = false;
        var presses = 0;
        for (var frame = 0; frame < 60 * 10 && player.Scene == scene && SceneController.Instance is not { IsSwitching: true }; frame++)
        {
            if (seen is null && ResultOnScreen(player, panel, win) is { } result)
            {
                seen = result;
                atResult = player.Saved();
            }

            piggySeen |= piggy > 0 && player.TextOf("PiggyBonus") == "+" + piggy;
            player.Back();
            presses++;
        }

        Assert.True(seen is not null, $"{panel}: the key left the panel after {presses} presses ({presses / 60.0:0.00} s) before it showed the result");
        if (piggy > 0) Assert.True(piggySeen, $"{panel}: the key left before the bank's fill showed +{piggy}");

        player.WaitForScene(SceneNames.MainMenu, 60 * 10);
        player.RunSeconds(1);
        // What the panel showed was in the save as it showed, and the way out paid nothing again.
        var after = player.Saved();
        Assert.Equal((atResult!.gold, atResult.ruby, atResult.pbRuby), (after.gold, after.ruby, after.pbRuby));
    }
}
