using System.Numerics;
using TambleChef.Engine;
using TambleChef.Engine.Input;
using TambleChef.Engine.Objects;
using TambleChef.Engine.View;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Tutorials;

namespace TambleChef.Tests.Harness;

/// <summary>
/// How a player answers a scripted tutorial's hint: a tap on the object the hint points at, at a point of that
/// object's box on screen where the hit test hands the tap to the hint's button. Fails, naming both boxes, when no
/// point of the object reaches the button (the cut-out lies beside its target, or something covers it).
/// </summary>
public static class HintTap
{
    private const int Grid = 7;

    /// <summary>The scripted tutorial's hint on screen (a panel of the tutorials' layer whose highlight follows an object), or null.</summary>
    public static GameObject? Shown(World world) =>
        world.FindObjectsOfType<TutorialFocus>()
            .Where(f => f.IsActiveAndEnabled && f.Transform.Parent?.GameObject.GetComponent<Canvas>() is { SortOrder: TutorialPanelKit.SortOrder })
            .Select(f => f.Transform.Parent!.GameObject)
            .FirstOrDefault();

    /// <summary>The hinted object: what the hint's highlight follows.</summary>
    public static Transform TargetOf(GameObject hint) =>
        hint.GetComponentInChildren<TutorialFocus>()?.target
        ?? throw new Xunit.Sdk.XunitException($"Hint '{hint.Name}' points at nothing");

    /// <summary>The point of the 1920 x 1080 frame to tap the hint at.</summary>
    public static Vector2 PointFor(WorldView view, World world, GameObject hint)
    {
        var target = TargetOf(hint);
        var button = hint.GetComponentsInChildren<Button>().FirstOrDefault(b => b.IsActiveAndEnabled)
                     ?? throw new Xunit.Sdk.XunitException($"Hint '{hint.Name}' has no button to tap");
        var box = BoxOf(view, world, target.GameObject);
        var seen = box.W > 0 && box.H > 0 ? box.Intersect(new ViewBox(0, 0, ViewFrame.Width, ViewFrame.Height)) : box;
        bool Reaches(float x, float y) => ReferenceEquals(world.Input.HitInterface(view.FrameToScreen(x, y))?.GameObject, button.GameObject);

        if (Reaches(seen.X + seen.W / 2, seen.Y + seen.H / 2))
            return new Vector2(seen.X + seen.W / 2, seen.Y + seen.H / 2);
        for (var row = 1; row <= Grid; row++)
        {
            for (var col = 1; col <= Grid; col++)
            {
                var x = seen.X + seen.W * col / (Grid + 1);
                var y = seen.Y + seen.H * row / (Grid + 1);
                if (Reaches(x, y))
                    return new Vector2(x, y);
            }
        }

        throw new Xunit.Sdk.XunitException(
            $"Hint '{hint.Name}': no point of '{ScreenTap.Path(target.GameObject)}' at {Show(box)} reaches the hint's button at {Show(BoxOf(view, world, button.GameObject))}");
    }

    /// <summary>
    /// Where an object shows on screen, in frame pixels: its rect through its canvas, its collider, or what it
    /// draws; an object of none of these (a place marker) is the point it stands at.
    /// </summary>
    public static ViewBox BoxOf(WorldView view, World world, GameObject go)
    {
        if (go.GetComponent<UiRect>() is { } rect)
            return ScreenTap.FrameBoxOf(view, world, rect);

        var at = new Vector2(go.Transform.Position.X, go.Transform.Position.Y);
        var size = Vector2.Zero;
        if (go.GetComponentsInChildren<Collider2D>().FirstOrDefault(c => c.Enabled) is { } collider)
        {
            at = collider.WorldCenter;
            size = collider.WorldSize;
        }
        else if (go.GetComponent<IVisual>() is { } visual)
        {
            var scale = go.Transform.LossyScale;
            size = new Vector2(MathF.Abs(visual.Size.X * scale.X), MathF.Abs(visual.Size.Y * scale.Y));
        }

        var (x, y, w, h) = view.WorldBox(at, size);
        return new ViewBox(x, y, w, h);
    }

    /// <summary>Taps the hint on screen at its target and runs the press and release frames.</summary>
    public static void TapHint(this Player player, GameObject hint)
    {
        var at = PointFor(player.View, player.World, hint);
        player.TapAt(at.X, at.Y);
    }

    /// <summary>
    /// Follows a scripted tutorial as a player does: each hint that shows is handed to <paramref name="atHint"/> (false
    /// stops there, the hint untapped), then tapped at its target; an explanation on the way is tapped away. Ends when
    /// <paramref name="done"/> holds or the frames run out; returns whether a hint stopped it. <paramref name="afterTap"/>
    /// runs right after each hint's tap, in the gap before the next hint shows.
    /// </summary>
    public static bool FollowHints(this Player player, Func<GameObject, bool> atHint, Func<bool>? done = null, int maxFrames = 60 * 120,
        Action<GameObject>? afterTap = null)
    {
        for (var frame = 0; frame < maxFrames && done?.Invoke() != true; frame++)
        {
            if (Shown(player.World) is { } hint)
            {
                if (!atHint(hint))
                {
                    return true;
                }

                player.TapHint(hint);
                afterTap?.Invoke(hint);
                continue;
            }

            if (player.FindOnScreen("Button") is not null)
            {
                player.RunSeconds(0.6); // an explanation on the way
                if (player.FindOnScreen("Button") is not null)
                {
                    player.TapOnScreen("Button");
                }

                continue;
            }

            player.Step();
        }

        return false;
    }

    public static void TapHint(this TestWorld world, GameObject hint)
    {
        var at = PointFor(world.View, world.World, hint);
        world.View.Apply(new ViewInput(ViewInputKind.Tap, at.X, at.Y));
        world.Step(2);
    }

    private static string Show(ViewBox b) => $"({b.X:0},{b.Y:0} {b.W:0}x{b.H:0})";
}
