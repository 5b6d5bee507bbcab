using System.Numerics;
using TambleChef.Engine;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;

namespace TambleChef.Tests.Harness;

/// <summary>
/// The stack is the screen's order: the top panel of the stack is the topmost panel a tap reaches. A tap at its
/// close, and at its body, lands in it; what may hold the screen over it there is no other panel and not the scene,
/// but a lesson, a hold or a pop-up off the stack, a panel on its way out (it takes no press), or one made this frame
/// (it is on the stack before the next frame takes a tap). Checked before every frame a table steps.
/// </summary>
public static class StackOnTop
{
    /// <summary>Checks the rule before every frame the player steps from now on; <paramref name="fault"/> gets what broke it.</summary>
    public static void Watch(Player player, Action<string> fault) =>
        player.BeforeFrame += p =>
        {
            if (Fault(p.World) is { } what) fault(what);
        };

    /// <summary>Checks the rule at every frame, failing the test at the first frame it breaks.</summary>
    public static void Watch(Player player) =>
        Watch(player, what => throw new Xunit.Sdk.XunitException($"{what} [{player.World.Clock.FrameCount}] in {player.Scene}: {player.Describe()}"));

    /// <summary>What breaks the rule now, or null when it holds.</summary>
    public static string? Fault(World world)
    {
        if (UIController.Instance is not { } ui || ui.GetCurrentUi() is not { } top) return null;
        Dictionary<GameObject, object>? bodies = null;
        foreach (var (part, rect) in Points(top))
        {
            var canvas = rect.Canvas;
            if (canvas is null) continue;
            var screen = canvas.SpaceToScreen(rect.WorldCenter);
            if (screen.X < 0 || screen.Y < 0 || screen.X > world.Input.Screen.ScreenWidth || screen.Y > world.Input.Screen.ScreenHeight) continue;
            if (world.Input.HitInterface(screen) is not { } hit) continue;
            bodies ??= UIController.Bodies();
            var owner = UIController.OwnerOf(hit.GameObject, bodies);
            if (ReferenceEquals(owner, top)) continue;
            switch (owner)
            {
                // Made this frame, it goes on the stack at its start, before the next frame takes a tap.
                case UIView { StartPending: true }:
                    break;
                case UIView other when !ui.IsClosing(other):
                    return $"a tap at the {part} of {top.GameObject.Name}, the top of the stack, lands in the panel {other.GameObject.Name} ({ScreenTap.Path(hit.GameObject)})";
                case BackKeyScene:
                    return $"a tap at the {part} of {top.GameObject.Name}, the top of the stack, lands in the scene's own {ScreenTap.Path(hit.GameObject)}";
            }
        }

        return null;
    }

    // The panel's close (a button of what it shows of itself) and its body (the first thing of it that takes taps).
    static IEnumerable<(string Part, UiRect Rect)> Points(UIView top)
    {
        foreach (var part in top.Heading)
        {
            if (part is { IsAlive: true, ActiveInHierarchy: true } && part.GetComponent<Selectable>() is { IsActiveAndEnabled: true }
                && part.GetComponent<UiRect>() is { } close && Sized(close))
                yield return ("close", close);
        }

        var root = top.Body ?? top.GameObject;
        if (root is { IsAlive: true, ActiveInHierarchy: true } && First(root.Transform) is { } body)
            yield return ("body", body);
    }

    static UiRect? First(Transform t)
    {
        if (!t.GameObject.ActiveSelf) return null;
        if (t.GameObject.GetComponent<UiRect>() is { } rect && Sized(rect)
            && (rect.BlocksTaps || rect.GetComponent<Selectable>() is { IsActiveAndEnabled: true }))
            return rect;
        for (int i = 0; i < t.ChildCount; i++)
            if (First(t.GetChild(i)) is { } found) return found;
        return null;
    }

    // Grown enough to be tapped (not a pop-up's first frames of its appearance).
    static bool Sized(UiRect rect) => rect.WorldSize is { X: >= 20, Y: >= 20 };
}
