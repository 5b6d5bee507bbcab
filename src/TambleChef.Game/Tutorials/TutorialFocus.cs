using System.Numerics;
using TambleChef.Engine.Objects;

namespace TambleChef.Game.Tutorials;

/// <summary>
/// Keeps a tutorial overlay's cut-out, and what hangs on it, over the control it points at, as that control moves
/// with a scrolling strip or an opening pop-up. The control is found when the overlay shows and again while it
/// is missing.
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
        }

        if (target is null)
        {
            return;
        }

        var p = target.Position;
        Transform.Position = new Vector3(p.X, p.Y, Transform.Position.Z);
    }
}
