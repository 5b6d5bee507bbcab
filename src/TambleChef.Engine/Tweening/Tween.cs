using System.Numerics;
using TambleChef.Engine.Objects;

namespace TambleChef.Engine.Tweening;

/// <summary>
/// One running value tween. Its value is a pure function of its start time and its clock,
/// so frame slicing never changes where it is at a given moment.
/// </summary>
public sealed class Tween
{
    private readonly TweenSystem system;
    private readonly TweenValueKind kind;
    private readonly Vector3 from;
    private readonly Vector3 to;
    private Action<float>? floatStep;
    private Action<Vector2>? vector2Step;
    private Action<Vector3>? vector3Step;
    private Action? completed;

    internal Tween(
        TweenSystem system,
        string? key,
        TweenValueKind kind,
        Vector3 from,
        Vector3 to,
        double startTime,
        float duration,
        Ease ease,
        bool realTime,
        EngineObject? owner,
        Action<float>? floatStep,
        Action<Vector2>? vector2Step,
        Action<Vector3>? vector3Step,
        Action? completed)
    {
        this.system = system;
        Key = string.IsNullOrEmpty(key) ? null : key;
        this.kind = kind;
        this.from = from;
        this.to = to;
        StartTime = startTime;
        Duration = duration;
        Ease = ease;
        RealTime = realTime;
        Owner = owner;
        this.floatStep = floatStep;
        this.vector2Step = vector2Step;
        this.vector3Step = vector3Step;
        this.completed = completed;
        IsRunning = true;
    }

    /// <summary>The key it runs under; null for an unkeyed tween (which never replaces another).</summary>
    public string? Key { get; }

    /// <summary>True until it completes or is killed.</summary>
    public bool IsRunning { get; private set; }

    /// <summary>True once it has reached its end and its completion has been called.</summary>
    public bool IsCompleted { get; private set; }

    /// <summary>Clock reading (game or real seconds) at which it started.</summary>
    public double StartTime { get; }

    public float Duration { get; }

    public Ease Ease { get; }

    /// <summary>True when it runs on the real (unscaled) clock instead of game time.</summary>
    public bool RealTime { get; }

    /// <summary>
    /// The object it belongs to, if any: once that object is destroyed or its game object is inactive in the
    /// hierarchy, the tween is killed at its next advance.
    /// </summary>
    public EngineObject? Owner { get; private set; }

    /// <summary>Stops it where it is: no more steps, no completion, so no chained leg either.</summary>
    public void Kill() => system.Kill(this);

    /// <summary>Eased progress (0..1) at the given reading of its clock; 1 at and after its end.</summary>
    public float ProgressAt(double clock)
    {
        var linear = LinearProgress(clock);
        return (float)Ease.Evaluate(linear);
    }

    /// <summary>False once the owner is gone or hidden; a tween without owner always lives.</summary>
    internal bool OwnerAllows()
    {
        switch (Owner)
        {
            case null:
                return true;
            case GameObject go:
                return go.ActiveInHierarchy;
            case Component c:
                return c.IsAlive && c.GameObject.ActiveInHierarchy;
            default:
                return Owner.IsAlive;
        }
    }

    internal double LinearProgress(double clock)
    {
        // A zero, negative or NaN duration ends at its first advance.
        if (!(Duration > 0))
        {
            return 1;
        }

        var p = (clock - StartTime) / Duration;
        return p >= 1 ? 1 : (p > 0 ? p : 0);
    }

    /// <summary>Sends the value at this linear progress to the step callback.</summary>
    internal void Step(double linear)
    {
        Vector3 value;
        if (linear >= 1)
        {
            value = to;
        }
        else
        {
            var e = (float)Ease.Evaluate(linear);
            value = from + (to - from) * e;
        }

        switch (kind)
        {
            case TweenValueKind.Float:
                floatStep?.Invoke(value.X);
                break;
            case TweenValueKind.Vector2:
                vector2Step?.Invoke(new Vector2(value.X, value.Y));
                break;
            default:
                vector3Step?.Invoke(value);
                break;
        }
    }

    /// <summary>Marks it stopped and drops its callbacks; returns the completion to call, if it ended normally.</summary>
    internal Action? Finish(bool completedNormally)
    {
        IsRunning = false;
        IsCompleted = completedNormally;
        var done = completedNormally ? completed : null;
        floatStep = null;
        vector2Step = null;
        vector3Step = null;
        completed = null;
        Owner = null;
        return done;
    }
}
