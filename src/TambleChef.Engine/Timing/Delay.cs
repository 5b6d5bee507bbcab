using TambleChef.Engine.Objects;

namespace TambleChef.Engine.Timing;

/// <summary>Calls after a delay, on game time (default) or real time; an owner's destruction drops the call.</summary>
public static class Delay
{
    public static DelayHandle Call(float seconds, Action action, bool realTime = false, EngineObject? owner = null)
        => World.Current.Delay(seconds, action, realTime, owner);
}
