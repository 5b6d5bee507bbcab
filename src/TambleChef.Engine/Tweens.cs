using System.Numerics;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Tweening;

namespace TambleChef.Engine;

/// <summary>The current world's tweens, in the familiar static style.</summary>
public static class Tweens
{
    /// <summary>
    /// Tweens a float over <paramref name="duration"/> seconds of game time (or real time when asked), feeding each
    /// frame's value to <paramref name="step"/>. A running tween under the same non-empty key is killed first.
    /// </summary>
    public static Tween Float(string? key, float from, float to, float duration, Ease ease, Action<float> step,
        Action? completed = null, EngineObject? owner = null, bool realTime = false)
        => World.Current.Tweens.Float(key, from, to, duration, ease, step, completed, owner, realTime);

    /// <inheritdoc cref="Float"/>
    public static Tween Vector(string? key, Vector2 from, Vector2 to, float duration, Ease ease, Action<Vector2> step,
        Action? completed = null, EngineObject? owner = null, bool realTime = false)
        => World.Current.Tweens.Vector(key, from, to, duration, ease, step, completed, owner, realTime);

    /// <inheritdoc cref="Float"/>
    public static Tween Vector(string? key, Vector3 from, Vector3 to, float duration, Ease ease, Action<Vector3> step,
        Action? completed = null, EngineObject? owner = null, bool realTime = false)
        => World.Current.Tweens.Vector(key, from, to, duration, ease, step, completed, owner, realTime);

    public static bool IsRunning(string key) => World.Current.Tweens.IsRunning(key);

    public static void Kill(string key) => World.Current.Tweens.Kill(key);

    public static float Evaluate(Ease ease, float t) => ease.Evaluate(t);
}
