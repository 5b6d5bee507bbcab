using TambleChef.Game.Core.Scenes;
using TambleChef.Game.Menus;
using TambleChef.Engine.View;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Game.Menus;

/// <summary>The restaurant pop-up's level column shows and takes taps only inside its window.</summary>
public class LevelColumnWindowTests
{
    [Theory]
    [InlineData(0)] // as it opens, rows below the window
    [InlineData(-600)] // dragged up, rows past the window's top over the restaurant's name
    public void A_level_scrolled_out_of_the_column_window_is_not_drawn_and_a_tap_where_it_lies_does_not_select_it(float drag)
    {
        var save = MenuSteps.Save(clearedUpTo: 15, stages: 1, tutorials: DetailPanelController.LevelSixTutorialId);
        using var player = MenuSteps.ToMenu(save);
        player.TapOnScreen("Restaurant1");
        player.RunSeconds(1.5);
        if (drag != 0)
            player.DragColumn(drag);

        var shown = player.ColumnLevels().Where(n => player.LevelLabel(n) is not null).ToArray();
        Assert.NotEmpty(shown);
        // Buttons laid out with a part on the frame outside the column's window (centred on the frame), and that part's middle.
        var window = new ViewBox(0, (ViewFrame.Height - LevelSelectorController.WindowHeight) / 2, 1920, LevelSelectorController.WindowHeight);
        var outside = new List<(int Level, float X, float Y, bool Whole)>();
        foreach (var level in player.ColumnLevels())
        {
            var at = player.WhereLevelSits(level);
            var top = (From: MathF.Max(0, at.Y), To: MathF.Min(window.Y, at.Y + at.H));
            var bottom = (From: MathF.Max(window.Y + window.H, at.Y), To: MathF.Min(1080, at.Y + at.H));
            var part = top.To > top.From ? top : bottom.To > bottom.From ? bottom : default;
            if (part.To > part.From)
                outside.Add((level, at.X + at.W / 2, (part.From + part.To) / 2, !at.Overlaps(window)));
        }

        Assert.Contains(outside, l => l.Whole);
        var selected = player.SelectedLevel();
        Assert.NotEqual(0, selected);
        foreach (var (level, x, y, whole) in outside)
        {
            if (whole)
            {
                Assert.Null(player.LevelLabel(level));
                Assert.False(player.LevelOnScreen(level));
            }

            player.TapAt(x, y);
            player.RunSeconds(0.5);
            Assert.Equal(SceneNames.MainMenu, player.Scene);
            Assert.NotEqual(level, player.SelectedLevel());
        }

        Assert.Equal(selected, player.SelectedLevel());
        Assert.Equal("Breakfast Cafe", player.TextOf("RestaurantName"));
    }
}
