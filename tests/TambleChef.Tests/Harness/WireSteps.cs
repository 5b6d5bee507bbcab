using TambleChef.Engine.View;

namespace TambleChef.Tests.Harness;

/// <summary>Steps on the restaurant pop-up's level column and on a button's press, as a player sees them.</summary>
public static class WireSteps
{
    /// <summary>The number label of a level's button in the restaurant pop-up's column, wherever it sits.</summary>
    public static ViewElement? LevelLabel(this Player player, int level) =>
        player.Look().Elements.LastOrDefault(e => e.Name == "LevelIndex" && e.Text == level.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>Whether the level's button lies whole inside the 1920 x 1080 frame, not cut by the column's window.</summary>
    public static bool LevelOnScreen(this Player player, int level) =>
        player.LevelLabel(level) is { Whole: null } e && e.Y >= 0 && e.Y + e.H <= ViewFrame.Height;

    /// <summary>Taps a level's button, failing when it is off the frame.</summary>
    public static void TapLevel(this Player player, int level)
    {
        Assert.True(player.LevelOnScreen(level), $"level {level}'s button is off the screen at {player.LevelLabel(level)?.CenterY}");
        var at = ScreenTap.PointFor(player.View, player.World, player.LevelLabel(level)!);
        player.TapAt(at.X, at.Y);
    }

    /// <summary>Out of the column's window, the level is brought in as a player does: the column dragged towards it, a row at a time.</summary>
    public static void DragColumnTo(this Player player, int level)
    {
        for (int i = 0; i < 8 && !player.LevelOnScreen(level); i++)
        {
            var shown = player.Look().Elements.Where(e => e.Name == "LevelIndex" && e.Whole is null && int.TryParse(e.Text, out _)).Select(e => int.Parse(e.Text!)).ToList();
            if (shown.Count == 0) return;
            player.DragColumn(level > shown.Max() ? -220 : 220);
        }
    }

    /// <summary>A slow finger drag up (negative) or down (positive) across the level column, then the settle.</summary>
    public static void DragColumn(this Player player, float dy)
    {
        // From inside the column's window, whatever its height.
        float half = TambleChef.Game.Menus.LevelSelectorController.WindowHeight / 2 - 30;
        var from = dy < 0 ? ViewFrame.Height / 2 + half : ViewFrame.Height / 2 - half;
        player.Drag(560, from, 560, from + dy, frames: 40);
        player.RunSeconds(1.5);
    }

    /// <summary>The width of the element on screen, frame after frame from a tap at its centre until it has settled.</summary>
    public static List<float> WidthsThroughTap(this Player player, string name, int frames = 12)
    {
        var e = player.Find(name) ?? throw new Xunit.Sdk.XunitException($"no '{name}' on screen: {player.Describe()}");
        var widths = new List<float> { e.W };
        var at = ScreenTap.PointFor(player.View, player.World, e);
        player.View.Apply(new ViewInput(ViewInputKind.Tap, at.X, at.Y));
        for (var i = 0; i < frames; i++)
        {
            player.Step();
            widths.Add(player.Find(name)?.W ?? float.NaN);
        }

        return widths;
    }
}

/// <summary>Plays of restaurant 1 from the main menu, whatever the menu opened on coming back.</summary>
public static class ReplaySteps
{
    /// <summary>To restaurant 1's level map (opening it, or switching its open pop-up to the map), the level, Play, on to the level.</summary>
    public static void LaunchRestaurant1Level(this Player player, int level)
    {
        player.RunSeconds(2.5);
        if (player.Shows("BtnLevelSelect"))
        {
            player.Tap("BtnLevelSelect");
        }
        else
        {
            player.TapOnScreen("Restaurant1");
        }

        player.RunSeconds(1);
        player.DragColumnTo(level);
        player.TapLevel(level);
        player.RunSeconds(0.5);
        player.Tap("BtnPlay");
        player.RunSeconds(0.3);
        // A helper that suggests an upgrade or a booster first is answered with Continue.
        if (player.Shows("BtnContinue"))
        {
            player.Tap("BtnContinue");
        }

        player.WaitForScene("Restaurant1");
    }

    /// <summary>Runs out the clock of the level, refuses what costs and goes back to the menu from the lose panel.</summary>
    public static void LoseAndGoHome(this Player player)
    {
        // The free sample is taken (it only adds time); the paid offers are refused.
        for (var offers = 0; !player.Shows(LevelSteps.Results.Replay); offers++)
        {
            Assert.True(offers < 5, "the level keeps offering more time");
            player.PlayUntilShown(300, LevelSteps.Offers.Gift, LevelSteps.Offers.Buy, LevelSteps.Offers.Use, LevelSteps.Results.Replay);
            if (player.Shows(LevelSteps.Offers.Gift)) player.Tap(LevelSteps.Offers.Gift);
            else if (!player.Shows(LevelSteps.Results.Replay)) player.Tap("BtnClose");
            player.RunSeconds(1);
        }

        player.Tap(LevelSteps.Results.MainMenu);
        player.WaitForScene(TambleChef.Game.Core.Scenes.SceneNames.MainMenu);
    }

    /// <summary>Launches the level, cooks it to a win and continues to the menu.</summary>
    public static void WinRestaurant1Level(this Player player, int level)
    {
        player.LaunchRestaurant1Level(level);
        player.CookInRestaurant1();
        player.PlayUntilShown(10, LevelSteps.Results.Continue);
        player.Tap(LevelSteps.Results.Continue);
        player.WaitForScene(TambleChef.Game.Core.Scenes.SceneNames.MainMenu);
    }

    /// <summary>The interstitials the levels have asked for since the App started, as its analytics file tells.</summary>
    public static int InterstitialRequests(this Player player) => player.Events("ad_inter_click").Count;
}
