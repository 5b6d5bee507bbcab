/*
 * Checks what a FrameAnimator keeps when plays reach it while its object is hidden, and how it
 * treats a state it was not given. The nested Dish issues plays from its own enable and disable
 * hooks, so the history under test mixes hook plays with the test's direct ones.
 */
using TambleChef.Engine;
using TambleChef.Engine.Animation;
using TambleChef.Engine.Logging;
using TambleChef.Engine.Objects;

namespace TambleChef.Tests.Engine.Animation;

public class FrameAnimatorTests
{
    /// <summary>A dish: takes its animator when enabled and plays "FoodAppear"; plays "Idle" while being hidden.</summary>
    private sealed class Dish : Behaviour
    {
        protected override void OnEnable() => GetComponent<FrameAnimator>()!.Play("FoodAppear");

        protected override void OnDisable() => GetComponent<FrameAnimator>()!.Play("Idle");
    }

    [Fact]
    public void Plays_are_accepted_while_the_object_is_hidden_and_kept_for_its_return()
    {
        var world = new World(new WorldOptions { ThrowHookExceptions = true });
        using var _ = world.Enter();
        var template = world.CreateTemplate("dish");
        template.AddComponent<FrameAnimator>().WithStates("FoodAppear", "Idle", "scroll");
        template.AddComponent<Dish>();

        var dish = world.Instantiate(template);
        var animator = dish.GetComponent<FrameAnimator>()!;
        dish.SetActive(false);
        Assert.Equal("Idle", animator.State);
        animator.Play("scroll", 0.4f);
        animator.Speed = 0;
        dish.SetActive(true);

        // In order: the enable during Instantiate, the disable in SetActive(false), the direct
        // call while hidden, and the enable on return, which the zero speed does not hold back.
        Assert.Equal(new[] { "FoodAppear", "Idle", "scroll", "FoodAppear" }, animator.History);
        Assert.Empty(template.GetComponent<FrameAnimator>()!.History);

        // "Dance" is not among the names given to WithStates, so the play is refused and the
        // current state stays.
        animator.Play("Dance");
        Assert.Equal("FoodAppear", animator.State);
        Assert.True(world.Log.Contains(LogLevel.Warning, "Dance"));
    }
}
