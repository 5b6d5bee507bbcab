using TambleChef.Engine;
using TambleChef.Engine.Tweening;

namespace TambleChef.Bench;

/// <summary>The running tweens of the frame benchmark.</summary>
internal static class TweenLoad
{
    /// <summary>Starts long tweens (none ends while measuring), half keyed, half on real time.</summary>
    internal static void Start(World world, int count)
    {
        var sink = new float[count];
        for (var i = 0; i < count; i++)
        {
            var slot = i;
            world.Tweens.Float(
                i % 2 == 0 ? "bench" + i : null,
                0f,
                1f,
                1e7f,
                i % 3 == 0 ? Ease.OutQuint : Ease.InQuad,
                value => sink[slot] = value,
                realTime: i % 4 == 0);
        }
    }
}
