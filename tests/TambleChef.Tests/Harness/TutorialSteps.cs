using TambleChef.Engine.View;

namespace TambleChef.Tests.Harness;

/// <summary>
/// What a player does beside plain taps: drags across the screen (press, a move each frame, release) and taps that
/// insist the element is on screen, as a finger can only reach what is shown.
/// </summary>
public static class TutorialSteps
{
    /// <summary>Whether the element's centre lies inside the 1920 x 1080 frame.</summary>
    public static bool IsOnScreen(this ViewElement e) =>
        e.CenterX >= 0 && e.CenterX <= ViewFrame.Width && e.CenterY >= 0 && e.CenterY <= ViewFrame.Height;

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

    /// <summary>Taps the element, failing when it is not on screen.</summary>
    public static void TapOnScreen(this Player player, string name)
    {
        var e = player.FindOnScreen(name)
                ?? throw new Xunit.Sdk.XunitException($"'{name}' is not on screen in {player.Scene} (at {player.Find(name)?.CenterX}, {player.Find(name)?.CenterY}); on screen: {player.Describe()}");
        player.TapAt(e.CenterX, e.CenterY);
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
}
