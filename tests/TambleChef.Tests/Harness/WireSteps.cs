using TambleChef.Engine.View;

namespace TambleChef.Tests.Harness;

/// <summary>Steps on the restaurant pop-up's level column and on a button's press, as a player sees them.</summary>
public static class WireSteps
{
    /// <summary>The number label of a level's button in the restaurant pop-up's column, wherever it sits.</summary>
    public static ViewElement? LevelLabel(this Player player, int level) =>
        player.Look().Elements.LastOrDefault(e => e.Name == "LevelIndex" && e.Text == level.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>Whether the level's button lies whole inside the 1920 x 1080 frame.</summary>
    public static bool LevelOnScreen(this Player player, int level) =>
        player.LevelLabel(level) is { } e && e.Y >= 0 && e.Y + e.H <= ViewFrame.Height;

    /// <summary>Taps a level's button, failing when it is off the frame.</summary>
    public static void TapLevel(this Player player, int level)
    {
        Assert.True(player.LevelOnScreen(level), $"level {level}'s button is off the screen at {player.LevelLabel(level)?.CenterY}");
        var e = player.LevelLabel(level)!;
        player.TapAt(e.CenterX, e.CenterY);
    }

    /// <summary>A slow finger drag up (negative) or down (positive) across the level column, then the settle.</summary>
    public static void DragColumn(this Player player, float dy)
    {
        var from = dy < 0 ? 900f : 200f;
        player.Drag(560, from, 560, from + dy, frames: 40);
        player.RunSeconds(1.5);
    }

    /// <summary>The width of the element on screen, frame after frame from a tap at its centre until it has settled.</summary>
    public static List<float> WidthsThroughTap(this Player player, string name, int frames = 12)
    {
        var e = player.Find(name) ?? throw new Xunit.Sdk.XunitException($"no '{name}' on screen: {player.Describe()}");
        var widths = new List<float> { e.W };
        player.View.Apply(new ViewInput(ViewInputKind.Tap, e.CenterX, e.CenterY));
        for (var i = 0; i < frames; i++)
        {
            player.Step();
            widths.Add(player.Find(name)?.W ?? float.NaN);
        }

        return widths;
    }
}
