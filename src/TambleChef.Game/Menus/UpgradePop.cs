using System.Numerics;
using TambleChef.Engine;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;
using TambleChef.Engine.Tweening;

namespace TambleChef.Game.Menus;

/// <summary>The Upgrade button's pop: up to 1.2, down to 0.95, back to 1, a tenth of a second each.</summary>
internal static class UpgradePop
{
    public static void Play(Transform target, EngineObject owner)
    {
        Tweens.Float("upgrade_pop" + Time.GameTime, 0f, 3f, 0.3f, Ease.Linear, t =>
        {
            if (!target.GameObject.IsAlive) return;
            float s = t < 1f ? 1f + 0.2f * Ease.OutQuint.Evaluate(t)
                : t < 2f ? 1.2f - 0.25f * Ease.InOutQuint.Evaluate(t - 1f)
                : 0.95f + 0.05f * Ease.InQuint.Evaluate(Math.Min(1f, t - 2f));
            target.LocalScale = new Vector3(s, s, 1f);
        }, owner: owner);
    }

    /// <summary>A short-lived effect one unit towards the viewer of <paramref name="at"/>, under its parent.</summary>
    public static void Effect(GameObject? template, Transform at, float life)
    {
        if (template is null) return;
        var fx = EngineObject.Instantiate(template, at.Parent ?? at);
        fx.Transform.Position = at.Position + new Vector3(0, 0, -1);
        EngineObject.Destroy(fx, life);
    }
}
