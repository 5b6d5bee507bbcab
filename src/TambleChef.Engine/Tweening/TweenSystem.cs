using System.Numerics;
using TambleChef.Engine.Objects;

namespace TambleChef.Engine.Tweening;

/// <summary>All running tweens of one world; advanced once a frame by the world.</summary>
public sealed class TweenSystem
{
    private readonly List<Tween> tweens = new();
    private readonly List<Tween> finishing = new();
    private readonly Dictionary<string, Tween> byKey = new(StringComparer.Ordinal);
    private Func<double>? gameClock;
    private Func<double>? realClock;
    private double lastGameTime;
    private double lastRealTime;
    private bool advancing;

    public TweenSystem()
    {
    }

    /// <summary>A system that stamps new tweens with the given clocks (seconds since the world started).</summary>
    public TweenSystem(Func<double> gameClock, Func<double> realClock)
    {
        UseClocks(gameClock, realClock);
    }

    /// <summary>Number of tweens still running.</summary>
    public int RunningCount { get; private set; }

    /// <summary>
    /// Sets where new tweens read their start time. Without clocks a tween reads the clocks of the world that owns
    /// this system when it is current, else the clocks of the last advance.
    /// </summary>
    public void UseClocks(Func<double> gameClock, Func<double> realClock)
    {
        ArgumentNullException.ThrowIfNull(gameClock);
        ArgumentNullException.ThrowIfNull(realClock);
        this.gameClock = gameClock;
        this.realClock = realClock;
    }

    /// <summary>Receives exceptions thrown by step and completion callbacks; the failing tween is killed and the rest go on.</summary>
    public Action<Exception>? OnCallbackError { get; set; }

    /// <summary>Current game clock as new tweens see it.</summary>
    public double GameTime => gameClock?.Invoke() ?? OwnWorld()?.Clock.GameTime ?? lastGameTime;

    /// <summary>Current real clock as new tweens see it.</summary>
    public double RealTime => realClock?.Invoke() ?? OwnWorld()?.Clock.RealTime ?? lastRealTime;

    // Between frames the clocks of the last advance are the world's clocks; inside a frame the world is current.
    private World? OwnWorld() => World.CurrentOrNull is { } w && ReferenceEquals(w.Tweens, this) ? w : null;

    /// <summary>Tweens a float from one value to another.</summary>
    public Tween Float(string? key, float from, float to, float duration, Ease ease, Action<float> step,
        Action? completed = null, EngineObject? owner = null, bool realTime = false)
    {
        ArgumentNullException.ThrowIfNull(step);
        return Start(key, TweenValueKind.Float, new Vector3(from, 0, 0), new Vector3(to, 0, 0), duration, ease, realTime, owner,
            step, null, null, completed);
    }

    /// <summary>Tweens a 2D value from one value to another.</summary>
    public Tween Vector(string? key, Vector2 from, Vector2 to, float duration, Ease ease, Action<Vector2> step,
        Action? completed = null, EngineObject? owner = null, bool realTime = false)
    {
        ArgumentNullException.ThrowIfNull(step);
        return Start(key, TweenValueKind.Vector2, new Vector3(from, 0), new Vector3(to, 0), duration, ease, realTime, owner,
            null, step, null, completed);
    }

    /// <summary>Tweens a 3D value from one value to another.</summary>
    public Tween Vector(string? key, Vector3 from, Vector3 to, float duration, Ease ease, Action<Vector3> step,
        Action? completed = null, EngineObject? owner = null, bool realTime = false)
    {
        ArgumentNullException.ThrowIfNull(step);
        return Start(key, TweenValueKind.Vector3, from, to, duration, ease, realTime, owner, null, null, step, completed);
    }

    /// <summary>True while a tween runs under this key.</summary>
    public bool IsRunning(string key) => !string.IsNullOrEmpty(key) && byKey.ContainsKey(key);

    /// <summary>The tween running under this key, if any.</summary>
    public Tween? Get(string key) => !string.IsNullOrEmpty(key) && byKey.TryGetValue(key, out var t) ? t : null;

    /// <summary>Kills the tween running under this key, if any (no more steps, no completion).</summary>
    public void Kill(string key)
    {
        if (!string.IsNullOrEmpty(key) && byKey.TryGetValue(key, out var t))
        {
            Kill(t);
        }
    }

    /// <summary>Kills every running tween.</summary>
    public void KillAll()
    {
        foreach (var t in tweens)
        {
            Kill(t);
        }
    }

    internal void Kill(Tween tween)
    {
        if (!tween.IsRunning)
        {
            return;
        }

        Release(tween);
        tween.Finish(completedNormally: false);
    }

    /// <summary>Advances every tween to the given clocks (seconds since the world started).</summary>
    public void Advance(double gameTime, double realTime)
    {
        lastGameTime = gameTime;
        lastRealTime = realTime;
        if (advancing)
        {
            // A callback stepping the system again would see a half-done pass; the outer pass covers it.
            return;
        }

        advancing = true;
        try
        {
            // Tweens started by callbacks of this pass are appended past n and first advance next frame.
            var n = tweens.Count;
            for (var i = 0; i < n; i++)
            {
                var t = tweens[i];
                if (!t.IsRunning)
                {
                    continue;
                }

                if (!t.OwnerAllows())
                {
                    Kill(t);
                    continue;
                }

                var linear = t.LinearProgress(t.RealTime ? realTime : gameTime);
                try
                {
                    t.Step(linear);
                }
                catch (Exception e)
                {
                    Kill(t);
                    if (!Report(e))
                    {
                        throw;
                    }

                    continue;
                }

                if (linear >= 1 && t.IsRunning)
                {
                    finishing.Add(t);
                }
            }

            // Completions after every step; one that was killed meanwhile (for instance replaced under its key) never completes.
            for (var i = 0; i < finishing.Count; i++)
            {
                var t = finishing[i];
                if (!t.IsRunning)
                {
                    continue;
                }

                Release(t);
                var done = t.Finish(completedNormally: true);
                try
                {
                    done?.Invoke();
                }
                catch (Exception e) when (Report(e))
                {
                }
            }
        }
        finally
        {
            finishing.Clear();
            Compact();
            advancing = false;
        }
    }

    private Tween Start(string? key, TweenValueKind kind, Vector3 from, Vector3 to, float duration, Ease ease, bool realTime,
        EngineObject? owner, Action<float>? floatStep, Action<Vector2>? vector2Step, Action<Vector3>? vector3Step, Action? completed)
    {
        var start = realTime ? RealTime : GameTime;
        var tween = new Tween(this, key, kind, from, to, start, duration, ease, realTime, owner, floatStep, vector2Step, vector3Step,
            completed);
        if (tween.Key is { } k)
        {
            if (byKey.TryGetValue(k, out var running))
            {
                Kill(running);
            }

            byKey[k] = tween;
        }

        tweens.Add(tween);
        RunningCount++;
        return tween;
    }

    private void Release(Tween tween)
    {
        RunningCount--;
        if (tween.Key is { } k && byKey.TryGetValue(k, out var mapped) && ReferenceEquals(mapped, tween))
        {
            byKey.Remove(k);
        }
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < tweens.Count; read++)
        {
            var t = tweens[read];
            if (t.IsRunning)
            {
                tweens[write++] = t;
            }
        }

        if (write < tweens.Count)
        {
            tweens.RemoveRange(write, tweens.Count - write);
        }
    }

    /// <summary>Hands a callback fault to the sink or the owning world's log; false lets it escape.</summary>
    private bool Report(Exception e)
    {
        if (OnCallbackError is { } sink)
        {
            sink(e);
            return true;
        }

        return OwnWorld() is { } w && w.Swallow(e, null, "tween callback");
    }
}
