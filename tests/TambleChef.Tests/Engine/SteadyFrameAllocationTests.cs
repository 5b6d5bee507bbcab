/*
 * Measures that a steady frame of 200 tweens and 200 animation states allocates no managed memory.
 * Setup and warm-up come first, then four windows of 200 frames are measured on the current
 * thread, and the smallest result must be zero.
 */
using System.Numerics;
using TambleChef.Engine.Animation;
using TambleChef.Engine.Tweening;

namespace TambleChef.Tests.Engine;

public class SteadyFrameAllocationTests
{
    [Fact]
    public void Advancing_running_tweens_and_skeletons_allocates_nothing()
    {
        double game = 0, real = 0;
        var tweens = new TweenSystem(() => game, () => real);
        var sink = Vector3.Zero;
        var f = 0f;
        for (var i = 0; i < 200; i++)
        {
            // Gives 100 vector tweens, half of them on real time, and 100 float tweens on game
            // time. The 900 frames cover 15 s of the 1000 s duration, so no tween completes and
            // drops out.
            if (i % 2 == 0)
            {
                tweens.Vector("t" + i, Vector3.Zero, Vector3.One, 1000, Ease.OutQuint, v => sink = v, realTime: i % 4 == 0);
            }
            else
            {
                tweens.Float("t" + i, 0, 1, 1000, Ease.InOutQuint, v => f = v);
            }
        }

        var animations = new AnimationSystem();
        var data = new SkeletonData("customer").WithAnimation("idle", 0.5f);
        for (var i = 0; i < 200; i++)
        {
            var state = new AnimationState(data);
            state.SetAnimation(0, "idle", true);
            animations.Register(state);
        }

        void Frame()
        {
            game += 1.0 / 60;
            real += 1.0 / 60;
            tweens.Advance(game, real);
            animations.Advance(1f / 60);
        }

        // Lets first-use work, such as compiling methods and growing buffers, happen before
        // measuring.
        for (var i = 0; i < 100; i++)
        {
            Frame();
        }

        // A per-frame allocation shows in every window; the runtime's own one-off work (tiering a method
        // up mid-run) shows in one at most, so the quietest window is the frame's true cost.
        var quietest = long.MaxValue;
        for (var window = 0; window < 4; window++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 200; i++)
            {
                Frame();
            }

            quietest = Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, quietest);
        Assert.Equal(200, tweens.RunningCount);
        // Proves the callbacks really ran; a system that skipped its tweens would allocate nothing
        // either.
        Assert.True(sink.X > 0 && f > 0);
    }
}
