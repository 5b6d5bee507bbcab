using System.Numerics;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Widgets;

namespace TambleChef.Game.Tutorials;

/// <summary>
/// Keeps a tutorial panel's words clear of its cut-out, wherever the cut-out moves to: above it when the cut-out
/// lies in the lower half of the view, else below it (below the customers' row for a cut-out in the header), and
/// inside the view.
/// </summary>
public sealed class TutorialMessagePlacement : Behaviour
{
    /// <summary>The cut-out the words keep clear of.</summary>
    public Transform? cutOut;

    /// <summary>The view's half height, in the panel's units.</summary>
    public float halfView = 5.4f;

    /// <summary>Room between the cut-out's ring and the words.</summary>
    public float gap = 0.25f;

    /// <summary>
    /// The customers' row, in the panel's units: their bodies, order boards and served ticks, and the coins they
    /// pay on their way up. Words below a cut-out above it (the level's header) go below the row, clear of them.
    /// </summary>
    public float rowTop = 3.9f, rowBottom = 1.0f;

    // Looked up once: the words' box and the cut-out's mask stay the same objects while the panel lives.
    private UiRect? rect;
    private SpriteMask? mask;

    protected override void OnEnable() => Place();

    protected override void Update() => Place();

    private void Place()
    {
        if (cutOut is null || !cutOut.IsAlive || Transform.Parent is not { } panel)
        {
            return;
        }

        rect ??= GameObject.GetComponent<UiRect>();
        mask ??= cutOut.GameObject.GetComponent<SpriteMask>();
        var half = (rect?.Size.Y ?? 1.6f) / 2;
        var at = cutOut.Position - panel.Position;
        var size = mask?.Size ?? Vector2.One;
        // The page rings the cut-out a little outside its box.
        var reach = MathF.Max(size.X, size.Y) / 2 + 0.1f + gap;
        var y = at.Y < 0 ? at.Y + reach + half : at.Y - reach - half;
        if (at.Y >= rowTop && y - half < rowTop && y + half > rowBottom)
            y = rowBottom - gap - half;
        y = Math.Clamp(y, -halfView + half, halfView - half);
        Transform.LocalPosition = new Vector3(Transform.LocalPosition.X, y, Transform.LocalPosition.Z);
    }
}
