using TambleChef.Engine.Input;
using TambleChef.Engine.Objects;
using TambleChef.Engine.View;
using TambleChef.Game.Appliances;
using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Game.Play;
using TambleChef.Game.Tutorials;

namespace TambleChef.Tests.Harness;

/// <summary>
/// What a player does beside plain taps: drags across the screen (press, a move each frame, release) and taps that
/// insist the element is on screen, as a finger can only reach what is shown.
/// </summary>
public static class TutorialSteps
{
    /// <summary>Whether the element's centre lies inside the 1920 x 1080 frame (of its whole rectangle, when a scroll window cuts it).</summary>
    public static bool IsOnScreen(this ViewElement e)
    {
        var (x, y) = e.Whole is { } whole ? (whole.X + whole.W / 2, whole.Y + whole.H / 2) : (e.CenterX, e.CenterY);
        return x >= 0 && x <= ViewFrame.Width && y >= 0 && y <= ViewFrame.Height;
    }

    /// <summary>The topmost element of that name whose centre is on screen, or null.</summary>
    public static ViewElement? FindOnScreen(this Player player, string name)
    {
        var elements = player.Look().Elements;
        for (var i = elements.Count - 1; i >= 0; i--)
        {
            var e = elements[i];
            if ((e.Name == name || e.Label == name) && e.IsOnScreen())
            {
                return e;
            }
        }

        return null;
    }

    /// <summary>Taps the element, failing when it is not on screen or something covers it.</summary>
    public static void TapOnScreen(this Player player, string name)
    {
        var e = player.FindOnScreen(name)
                ?? throw new Xunit.Sdk.XunitException($"'{name}' is not on screen in {player.Scene} (at {player.Find(name)?.CenterX}, {player.Find(name)?.CenterY}); on screen: {player.Describe()}");
        var at = ScreenTap.PointFor(player.View, player.World, e);
        player.TapAt(at.X, at.Y);
    }

    /// <summary>A finger drag in the frame: down, <paramref name="frames"/> even moves one a frame, up, then one frame more.</summary>
    public static void Drag(this Player player, float fromX, float fromY, float toX, float toY, int frames = 20)
    {
        player.View.Apply(new ViewInput(ViewInputKind.Press, fromX, fromY));
        player.Step();
        for (var i = 1; i <= frames; i++)
        {
            var t = (float)i / frames;
            player.View.Apply(new ViewInput(ViewInputKind.Move, fromX + (toX - fromX) * t, fromY + (toY - fromY) * t));
            player.Step();
        }

        player.View.Apply(new ViewInput(ViewInputKind.Release, toX, toY));
        player.Step();
    }

    /// <summary>
    /// Drags horizontally by <paramref name="dx"/> (positive to the right) at height <paramref name="y"/>, slowly
    /// enough that the content hardly glides on, and lets it settle.
    /// </summary>
    public static void DragBy(this Player player, float dx, float y = 540, float fromX = 960)
    {
        player.Drag(fromX, y, fromX + dx, y, frames: 40);
        player.RunSeconds(1.5);
    }

    /// <summary>Taps a world object where it shows on screen, uncovered (the centre of its collider when free), through the hit test.</summary>
    public static void TapObject(this Player player, GameObject go)
    {
        var at = ScreenTap.PointFor(player.View, player.World, go);
        player.TapAt(at.X, at.Y);
    }

    /// <summary>From the Login screen: the first level won as a new player plays it, and on to the menu from its win panel.</summary>
    public static void WinTheFirstLevelToMenu(this Player player)
    {
        player.PlayFromLogin(SceneNames.FirstTutorialLevel);
        Assert.True(player.PlayRestaurant1Level());
        player.RunSeconds(3);
        if (player.FindOnScreen("ContinueBtn") is not null)
        {
            player.TapOnScreen("ContinueBtn");
            player.RunSeconds(2);
        }

        if (player.Scene != SceneNames.MainMenu && SceneController.Instance is { IsSwitching: false })
        {
            player.Back(); // the back key closes the win panel as its button does
        }

        player.WaitForScene(SceneNames.MainMenu);
    }

    /// <summary>
    /// The first level, as a new player plays it: reads each hint of the scripted tutorial and taps what it points
    /// at, taps each explanation away, then cooks what the waiting customers order in restaurant 1 until the level ends.
    /// Returns whether it was won.
    /// </summary>
    public static bool PlayRestaurant1Level(this Player player, int maxFrames = 60 * 400)
    {
        for (var frame = 0; frame < maxFrames; frame++)
        {
            var controller = EngineObject.FindObjectOfType<GameController>();
            if (controller?.result is { } won && (controller.winPanel?.shown == true || controller.losePanel?.shown == true))
            {
                return won;
            }

            if ((EngineObject.FindObjectOfType<FirstPlayTutorial>() is { } tutorial ? tutorial.Steps.Shown
                    : EngineObject.FindObjectOfType<ComboTutorialController>()?.Steps.Shown) is { } hint)
            {
                player.RunSeconds(1);
                player.TapHint(hint);
                continue;
            }

            if (EngineObject.FindObjectOfType<ConditionTutorialPanelController>() is not null)
            {
                player.RunSeconds(0.6);
                player.TapAt(960, 540);
                continue;
            }

            if (controller is { isPlaying: true } && player.CookOneMove())
            {
                continue;
            }

            player.Step(5);
        }

        throw new Xunit.Sdk.XunitException("The level did not end within " + maxFrames + " frames");
    }
}
