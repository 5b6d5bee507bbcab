using System.Globalization;
using System.Numerics;
using TambleChef.Engine.Objects;
using TambleChef.Engine.View;
using TambleChef.Engine.Widgets;
using TambleChef.Tests.App.Page;

namespace TambleChef.Tests.Harness;

/// <summary>Where the restaurant pop-up's level buttons lie, drawn or not, and which one is selected.</summary>
public static class ScrollWindowSteps
{
    /// <summary>The frame rectangle of a level's button in the world's layout, whether or not the column's window shows it.</summary>
    public static ViewBox WhereLevelSits(this Player player, int level)
    {
        var label = LevelLabels(player).Single(t => t.Value == level.ToString(CultureInfo.InvariantCulture));
        var rect = label.Transform.Parent!.GameObject.GetComponent<UiRect>()!;
        var canvas = rect.Canvas!;
        var half = rect.WorldSize / 2;
        var topLeft = player.View.ScreenToFrame(canvas.SpaceToScreen(rect.WorldCenter + new Vector2(-half.X, half.Y)));
        var bottomRight = player.View.ScreenToFrame(canvas.SpaceToScreen(rect.WorldCenter + new Vector2(half.X, -half.Y)));
        return new ViewBox(topLeft.X, topLeft.Y, bottomRight.X - topLeft.X, bottomRight.Y - topLeft.Y);
    }

    /// <summary>The levels of the column, in row order.</summary>
    public static IEnumerable<int> ColumnLevels(this Player player) =>
        LevelLabels(player).Select(t => int.TryParse(t.Value, CultureInfo.InvariantCulture, out var n) ? n : 0).Where(n => n > 0);

    /// <summary>The level whose button shows the focus frame (drawn or scrolled out of the window), or 0.</summary>
    public static int SelectedLevel(this Player player) =>
        LevelLabels(player).Where(t => t.Transform.Parent?.Find("FocusFrame") is { } frame && frame.GameObject.ActiveSelf)
            .Select(t => int.Parse(t.Value, CultureInfo.InvariantCulture)).SingleOrDefault();

    private static IEnumerable<Text> LevelLabels(Player player) =>
        SceneTour.AllObjects(player.World.Scenes)
            .Where(go => !go.IsTemplate && go.ActiveInHierarchy && go.Name == "LevelIndex")
            .Select(go => go.GetComponent<Text>()!)
            .Where(t => t is not null && t.Value.Length > 0);
}
