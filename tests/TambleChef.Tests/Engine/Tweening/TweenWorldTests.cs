/*
 * Drives tweens through a World one 60th of a second at a time and checks how they end, when they
 * start and what a throwing callback does. Each test enters its own world first, because the
 * static Tweens calls take no world argument and so depend on the one entered. Nothing advances
 * between calls to Step, so the counts and values asserted follow from the number of steps alone.
 */
using System.Numerics;
using TambleChef.Engine;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Tweening;

namespace TambleChef.Tests.Engine.Tweening;

public class TweenWorldTests
{
    private const double Frame = 1.0 / 60;

    private sealed class Probe : Behaviour
    {
    }

    [Theory]
    [InlineData("destroy component")]
    [InlineData("destroy object")]
    [InlineData("destroy parent")]
    [InlineData("hide parent")]
    public void A_tween_whose_owner_is_gone_or_hidden_is_killed_silently(string how)
    {
        // With this option on, an exception in a hook should fail the test here instead of only
        // reaching the log.
        var world = new World(new WorldOptions { ThrowHookExceptions = true });
        using var _ = world.Enter();
        var parent = world.CreateObject("plate");
        var go = world.CreateObject("dish", parent.Transform);
        var probe = go.AddComponent<Probe>();
        var steps = 0;
        var done = false;
        var tween = Tweens.Vector("Product", Vector3.Zero, Vector3.One, 0.5f, Ease.InSine, _ => steps++, () => done = true, owner: probe);
        world.Step(Frame);
        // One step before the owner goes shows that the tween was live, so a count that stays at 1
        // later means it was stopped.
        Assert.Equal(1, steps);

        switch (how)
        {
            case "destroy component":
                EngineObject.Destroy(probe);
                break;
            case "destroy object":
                EngineObject.Destroy(go);
                break;
            case "destroy parent":
                EngineObject.Destroy(parent);
                break;
            default:
                parent.SetActive(false);
                break;
        }

        // 60 frames are one second, twice the tween's 0.5 seconds, so a tween still alive would
        // have stepped again and called its completion callback.
        for (var i = 0; i < 60; i++)
        {
            world.Step(Frame);
        }

        Assert.Equal(1, steps);
        Assert.False(done);
        Assert.False(tween.IsRunning);
        Assert.False(Tweens.IsRunning("Product"));
    }

    [Fact]
    public void A_tween_starts_at_the_clock_of_the_moment_it_is_started_inside_a_frame()
    {
        var world = new World(new WorldOptions { ThrowHookExceptions = true });
        using var _ = world.Enter();
        var starter = world.CreateObject("starter").AddComponent<StartsInUpdate>();
        for (var i = 0; i < 10; i++)
        {
            world.Step(Frame);
        }

        // Started in the Update of frame 1 (game time 1/60); 10 frames later it has run 9 frames.
        Assert.NotNull(starter.Tween);
        Assert.Equal(Frame, starter.Tween!.StartTime, 6);
        // The tween runs linearly from 0 to 1 in one second, so 9 frames give 9/60 = 0.15.
        Assert.Equal((float)(9 * Frame), starter.Last, 5);
    }

    [Fact]
    public void A_faulty_step_is_logged_by_the_world_and_other_tweens_go_on()
    {
        // The option to throw is left unset, since this test expects the exception in the world's
        // log.
        var world = new World();
        using var _ = world.Enter();
        // The faulty tween is started before the good one, and the good one must still move.
        Tweens.Float("bad", 0, 1, 1, Ease.Linear, _ => throw new InvalidOperationException("boom"));
        var good = 0f;
        Tweens.Float("good", 0, 1, 1, Ease.Linear, v => good = v);
        world.Step(Frame);
        world.Step(Frame);
        Assert.True(good > 0);
        Assert.False(Tweens.IsRunning("bad"));
        Assert.True(world.Log.Contains(TambleChef.Engine.Logging.LogLevel.Error, "boom"));
    }

    private sealed class StartsInUpdate : Behaviour
    {
        public Tween? Tween;
        public float Last = -1;

        protected override void Update()
        {
            // The null check starts the tween in the first Update only; later frames keep the same
            // one, so its start time stays that of frame 1.
            Tween ??= Tweens.Float("clock", 0, 1, 1, Ease.Linear, v => Last = v, owner: this);
        }
    }
}
