using TambleChef.Engine;

namespace TambleChef.Bench;

/// <summary>The running tweens of the frame benchmark.</summary>
internal static class TweenLoad
{
    // The tween system on main only exposes its per-frame advance so far; once it can start tweens, start
    // the requested number here (long durations, so none ends while measuring).
    internal static void Start(World world, int count)
    {
        _ = world.Tweens;
        _ = count;
    }
}
