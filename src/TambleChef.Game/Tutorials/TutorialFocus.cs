using System.Numerics;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Widgets;

namespace TambleChef.Game.Tutorials;

/// <summary>
/// Keeps a tutorial overlay's cut-out, and what hangs on it, over the control it points at, as that control moves
/// with a scrolling strip or an opening pop-up. The control is found when the overlay shows and again while it
/// is missing; a control scrolled out of its window is brought into it first.
/// </summary>
public sealed class TutorialFocus : Behaviour
{
    /// <summary>The control's object name, when <see cref="locate"/> is unset.</summary>
    public string targetName = "";

    /// <summary>Finds the control; wins over <see cref="targetName"/>.</summary>
    public Func<Transform?>? locate;

    public Transform? target;

    protected override void OnEnable() => Follow();

    protected override void Update() => Follow();

    private void Follow()
    {
        if (target is null || !target.IsAlive || !target.GameObject.ActiveInHierarchy)
        {
            target = locate is not null ? locate() : targetName.Length > 0 ? GameObject.Find(targetName)?.Transform : null;
            if (target is not null)
            {
                BringIntoView(target);
            }
        }

        if (target is null)
        {
            return;
        }

        // Through the screen, so a highlight in the level's world sits on a button of an overlay and back.
        var p = FromScreen(ToScreen(target));
        Transform.Position = new Vector3(p.X, p.Y, Transform.Position.Z);
    }

    // A control on a strip scrolled off the screen comes into sight first, so the cut-out never points off it.
    private static void BringIntoView(Transform control)
    {
        var rect = control.GameObject.GetComponent<UiRect>();
        for (var t = control.Parent; t is not null && rect is not null; t = t.Parent)
        {
            t.GameObject.GetComponent<ScrollView>()?.BringIntoView(rect);
        }
    }

    private Vector2 ToScreen(Transform t)
    {
        var rect = t.GameObject.GetComponent<UiRect>();
        var at = rect?.WorldCenter ?? new Vector2(t.Position.X, t.Position.Y);
        var canvas = rect?.Canvas ?? t.GameObject.GetComponentInParent<Canvas>();
        return canvas?.SpaceToScreen(at) ?? World.Input.Screen.WorldToScreen(at);
    }

    private Vector2 FromScreen(Vector2 screen)
    {
        var canvas = GameObject.GetComponentInParent<Canvas>();
        return canvas?.ScreenToSpace(screen) ?? World.Input.Screen.ScreenToWorld(screen);
    }
}
