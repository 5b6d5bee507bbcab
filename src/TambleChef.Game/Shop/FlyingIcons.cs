using System.Numerics;
using TambleChef.Engine;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Tweening;

namespace TambleChef.Game.Shop;

/// <summary>
/// Icons that fly from a grant to a counter: out to a random point near the start, then to the target,
/// destroyed on arrival. Cosmetic only; nothing is granted by them.
/// </summary>
public static class FlyingIcons
{
    public readonly record struct Leg(float Seconds, float Step, Ease Ease)
    {
        public float For(int i) => Seconds + Step * i;
    }

    /// <summary>Flies <paramref name="count"/> copies of the template; returns the icons made.</summary>
    public static List<GameObject> Fly(GameObject? template, int count, Transform? parent, Vector3 from, float spread,
        Leg first, Leg second, Func<Vector3> target, Action? arrived = null)
    {
        var made = new List<GameObject>();
        if (template is null || count <= 0) return made;
        var start = from + new Vector3(0, 0, -0.1f);
        for (int i = 0; i < count; i++)
        {
            var icon = EngineObject.Instantiate(template, parent);
            icon.SetActive(true);
            icon.Transform.Position = start;
            var mid = start + new Vector3(Rng.Range(-spread, spread), Rng.Range(-spread, spread), 0);
            float secondSeconds = second.For(i);
            Tweens.Vector(null, start, mid, first.For(i), first.Ease, p => icon.Transform.Position = p, () =>
            {
                if (!icon.IsAlive) return;
                Tweens.Vector(null, mid, target(), secondSeconds, second.Ease, p => icon.Transform.Position = p, () =>
                {
                    EngineObject.Destroy(icon);
                    arrived?.Invoke();
                }, owner: icon);
            }, owner: icon);
            made.Add(icon);
        }
        return made;
    }

    /// <summary>The bump of a counter icon in the 0.2 s after an icon arrived.</summary>
    public static void Bump(Transform? icon, float sinceArrival)
    {
        if (icon is null || sinceArrival < 0) return;
        if (sinceArrival < 0.1f)
        {
            float s = 1.25f + (1f - 1.25f) * Math.Clamp(3.34f * MathF.Sqrt(sinceArrival), 0f, 1f);
            icon.LocalScale = new Vector3(s, s, 1);
        }
        else if (sinceArrival < 0.2f)
        {
            icon.LocalScale = Vector3.One;
        }
    }
}
