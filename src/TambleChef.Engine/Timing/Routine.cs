using System.Collections;
using TambleChef.Engine.Objects;

namespace TambleChef.Engine.Timing;

/// <summary>A running routine of a behaviour. Yield it from another routine to wait until it ends.</summary>
public sealed class Routine
{
    internal readonly Behaviour? owner;
    internal readonly IEnumerator? body;
    internal readonly long startOrder;
    internal bool running;
    internal WaitKind kind;
    internal double due;
    internal object? waitOn;
    internal long yieldFrame;
    internal List<Routine>? waiters;

    internal Routine(Behaviour? owner, IEnumerator? body, long startOrder)
    {
        this.owner = owner;
        this.body = body;
        this.startOrder = startOrder;
    }

    /// <summary>False once the routine has ended, was stopped, or was refused.</summary>
    public bool IsRunning => running;

    public Behaviour? Owner => owner;
}

internal enum WaitKind
{
    NextFrame,
    GameSeconds,
    RealSeconds,
    Until,
    While,
    Routine,
    Custom,
}
