namespace TambleChef.Engine.Tweening;

/// <summary>Evaluation of the easing curves on a progress in [0, 1].</summary>
public static class Easing
{
    /// <summary>
    /// The eased progress for a linear progress <paramref name="t"/>. The progress is clamped to [0, 1],
    /// and the ends are pinned so that every curve starts at exactly 0 and ends at exactly 1.
    /// </summary>
    public static float Evaluate(this Ease ease, float t) => (float)Evaluate(ease, (double)t);

    /// <inheritdoc cref="Evaluate(Ease, float)"/>
    public static double Evaluate(this Ease ease, double t)
    {
        // NaN compares false everywhere, so it lands on the start like a negative progress.
        if (!(t > 0))
        {
            return 0;
        }

        if (t >= 1)
        {
            return 1;
        }

        switch (ease)
        {
            case Ease.Linear:
                return t;
            case Ease.InQuad:
                return t * t;
            case Ease.OutQuad:
                return -t * (t - 2);
            case Ease.OutCubic:
            {
                var u = t - 1;
                return u * u * u + 1;
            }
            case Ease.InQuint:
                return t * t * t * t * t;
            case Ease.OutQuint:
            {
                var u = t - 1;
                return u * u * u * u * u + 1;
            }
            case Ease.InOutQuint:
            {
                var s = t * 2;
                if (s < 1)
                {
                    return 0.5 * s * s * s * s * s;
                }

                s -= 2;
                return 0.5 * (s * s * s * s * s + 2);
            }
            case Ease.InSine:
                return 1 - Math.Cos(t * (Math.PI / 2));
            default:
                throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown easing.");
        }
    }
}
