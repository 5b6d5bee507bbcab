using System.Collections;
using System.Numerics;
using TambleChef.Engine;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;

namespace TambleChef.Game.Play;

/// <summary>
/// A prop shown at a customer that flies along a curve to the objective icon, runs its landing callback there
/// and goes back to its pool. Without a target it stays where it was shown for 1 s.
/// </summary>
public abstract class FlyingProp : Behaviour
{
    /// <summary>Close enough to the target to count as landed.</summary>
    public const float LandingDistance = 0.3f;

    private Routine? flight;

    /// <summary>Curve parameter step per second of game time is speed × 3.</summary>
    public abstract float Speed { get; }

    /// <summary>The int the prop carries: coins paid, heart value or dish id.</summary>
    public abstract int Payload { get; }

    public bool IsFlying { get; private set; }

    /// <summary>The flight reached its target (its landing callback ran).</summary>
    public bool Landed { get; private set; }

    protected PropFactory? Factory => PropFactory.Instance;

    /// <summary>Shows the prop at the start, keeps its value and starts its flight (or its 1 s stay without a target).</summary>
    public void Init(int value, Vector3 position, Transform? target, Action? onLanded)
    {
        GameObject.SetActive(true);
        Keep(value, position);
        Transform.Position = position;
        Landed = false;
        IsFlying = true;
        if (flight is not null)
        {
            StopRoutine(flight);
        }

        if (target is null)
        {
            Delay.Call(1f, Dispose, owner: this);
            return;
        }

        var p = target.Position;
        flight = StartRoutine(IMove(GameObject, new Vector2(p.X, p.Y), Speed, onLanded));
    }

    protected abstract void Keep(int value, Vector3 position);

    public IEnumerator IMove(GameObject prop, Vector2 target, float speed, Action? onLanded)
    {
        var t = 0f;
        var here = prop.Transform.Position;
        var start = new Vector2(here.X, here.Y);
        var r = Rng.Range(-6f, 0f);
        var middle = new Vector2(r + (start.X + target.X) / 2f, (start.Y + target.Y) / 3f);
        var p0 = new Vector3(start, 0f);
        var p1 = new Vector3(middle, 0f);
        var p2 = new Vector3(target, 0f);

        yield return Wait.Seconds(0.2f);
        while (true)
        {
            var now = prop.Transform.Position;
            if (Vector2.Distance(new Vector2(now.X, now.Y), target) <= LandingDistance)
            {
                break;
            }

            prop.Transform.Position = CalculateQuadraticBezierPoint(t, p0, p1, p2);

            // The parameter stops at 1, where the curve ends on the target: a big frame step cannot overshoot it.
            if (t >= 1f)
            {
                break;
            }

            t = MathF.Min(1f, t + Time.DeltaTime * speed * 3f);
            yield return null;
        }

        flight = null;
        Landed = true;
        onLanded?.Invoke();
        Delay.Call(0.05f, Dispose, realTime: true, owner: this);
    }

    public static Vector3 CalculateQuadraticBezierPoint(float t, Vector3 p0, Vector3 p1, Vector3 p2)
    {
        var u = 1f - t;
        return u * u * p0 + 2f * u * t * p1 + t * t * p2;
    }

    /// <summary>Ends the prop, hands it to its pool and hides it.</summary>
    public virtual void Dispose()
    {
        if (!IsFlying)
        {
            return;
        }

        IsFlying = false;
        OnDisposed();
        GameObject.SetActive(false);
    }

    protected abstract void OnDisposed();
}
