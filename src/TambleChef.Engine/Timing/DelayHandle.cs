using TambleChef.Engine.Objects;

namespace TambleChef.Engine.Timing;

/// <summary>A scheduled delayed call; cancel it to drop it.</summary>
public sealed class DelayHandle
{
    internal Action? action;
    internal double due;
    internal bool realTime;
    internal EngineObject? owner;
    internal long sequence;
    internal long scheduledFrame;
    internal bool pending;

    internal DelayHandle()
    {
    }

    /// <summary>True until the call ran, was cancelled, or its owner was destroyed.</summary>
    public bool IsPending => pending && (owner is null || owner.alive);

    public bool RealTime => realTime;

    public void Cancel()
    {
        pending = false;
        action = null;
    }
}
