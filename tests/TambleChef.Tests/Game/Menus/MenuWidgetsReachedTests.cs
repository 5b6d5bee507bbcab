/*
 * Drives the main menu through a simulated player to check the button squeeze, the restaurant
 * strip's arrows and the draggable level column. Each test builds a save, reaches the menu, acts
 * by taps or drags, then reads positions, widths or saved data back from what is drawn. The column
 * cases differ in where the column opens, which decides the direction of the drag.
 */
using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Game.Menus;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Game.Menus;

/// <summary>The press effect, the strip's arrows and the scrolling level column, reached by taps and drags.</summary>
public class MenuWidgetsReachedTests
{
    [Theory]
    [InlineData("BtnScrollRight")]
    [InlineData("BtnShop")]
    [InlineData("BtnSandwich")]
    public void A_tap_on_a_menu_button_squeezes_it_and_lets_it_back_to_its_size(string button)
    {
        using var player = MenuSteps.ToMenu(MenuSteps.Save());
        var widths = player.WidthsThroughTap(button);

        // The first sample is the resting width and the yardstick for the rest: a 200 wide button
        // must shrink to between 168 and 174, then end at 200 again.
        float size = widths[0];
        Assert.InRange(widths.Min(), size * 0.84f, size * 0.87f);
        Assert.True(widths.IndexOf(widths.Min()) is > 0 and < 6, "the squeeze comes within the first frames: " + string.Join(", ", widths));
        Assert.Equal(size, widths[^1], 2);
    }

    [Fact]
    public void The_strip_arrows_move_it_a_whole_page_and_bring_the_first_restaurant_back_to_tap()
    {
        using var player = Player.FromSave(RestaurantStripTests.Veteran());
        player.PlayFromLogin(SceneNames.MainMenu);
        player.RunSeconds(2);
        // The day's reward can open by itself over the menu and would take the taps meant for the
        // arrows, so it is closed when present.
        if (player.Shows("DailyDay"))
        {
            player.Back();
            player.RunSeconds(1);
        }

        player.AssertTappableOnScreen("BtnScrollLeft");
        player.AssertTappableOnScreen("BtnScrollRight");
        // The strip need not open at its left end. After both arrows, Restaurant1 must sit further
        // right than this, which proves a return to the end and not merely to the opening
        // position.
        float start = player.Find("Restaurant1")!.CenterX;

        player.Tap("BtnScrollRight");
        player.RunSeconds(0.5);
        Assert.Null(player.FindOnScreen("Restaurant1"));
        Assert.True(player.Find("Restaurant4")!.X + player.Find("Restaurant4")!.W <= 1920, "the last restaurant shows whole at the right end");

        player.Tap("BtnScrollLeft");
        player.RunSeconds(0.5);
        var first = player.Find("Restaurant1")!;
        Assert.True(first.X >= 0 && first.CenterX > start, $"the strip is back at its left end: {first.X}");
        player.TapOnScreen("Restaurant1");
        player.RunSeconds(1);
        Assert.Equal("Breakfast Cafe", player.TextOf("RestaurantName"));
    }

    public static TheoryData<string, int, int, float> Columns => new()
    {
        // A second round of restaurant 1 opens the column at its top: level 15 lies below the frame.
        { "first round done", 1, 15, -600 },
        // Back to restaurant 2 near its gate: the column opens at its end and level 1 lies above the frame.
        { "near the gate", 2, 1, 700 },
    };

    [Theory]
    [MemberData(nameof(Columns))]
    public void A_drag_on_the_level_column_brings_an_off_screen_level_on_screen_and_a_tap_selects_it(string _, int restaurant, int level, float drag)
    {
        // The save decides where the column opens: restaurant 1 has its first stage cleared
        // through level 15, while restaurant 2 has 14 levels cleared once.
        var save = restaurant == 1
            ? MenuSteps.Save(clearedUpTo: 15, stages: 1, tutorials: DetailPanelController.LevelSixTutorialId)
            : MenuSteps.Save(clearedUpTo: 15, stages: 3).Cleared(2, 14, 1);
        // The upgrade helper has just been shown, so Play goes straight to the level.
        var helperShown = new Dictionary<string, float> { [LevelSelectHelper.HELPER_TIMESTAMP] = (float)DataController.ConvertToUnixTime(MenuSteps.Noon.UtcDateTime) };
        using var player = MenuSteps.ToMenu(save, floats: helperShown);
        player.TapOnScreen("Restaurant" + restaurant);
        player.RunSeconds(1.5);
        Assert.Null(player.LevelLabel(level)); // scrolled out of the column's window: not drawn at all
        Assert.False(player.LevelOnScreen(level), $"level {level} starts off the screen");

        // A negative drag brings up lower levels such as 15, a positive one higher levels such as
        // 1.
        player.DragColumn(drag);
        player.TapLevel(level);
        player.RunSeconds(0.5);

        // The focus frame centred on the label shows that the tap selected this level and not a
        // neighbour.
        var label = player.LevelLabel(level)!;
        var frame = player.Look().Elements.Last(e => e.Name == "FocusFrame");
        Assert.Equal(label.CenterX, frame.CenterX, 1);
        Assert.Equal(label.CenterY, frame.CenterY, 1);

        // Energy is read just before Play, so a drop of exactly one shows that the level was
        // really launched and paid for.
        int energy = player.Saved().energy;
        player.Tap("BtnPlay");
        player.StepUntil(() => player.Scene != SceneNames.MainMenu, what: "the level to load");
        Assert.Equal(energy - 1, player.Saved().energy);
    }
}
