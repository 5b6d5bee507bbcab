/*
 * Checks which animation a customer plays on arriving, waiting, losing patience and being served.
 * Seated builds a level with one seat and steps until its customer is waiting; each test then sets
 * remainTime or serves a dish and steps until currentAnim changes. The waiting animation is chosen
 * again only when a cycle ends, so these tests wait for a change and do not expect it on the next
 * frame.
 */
using TambleChef.Game.Play;

namespace TambleChef.Tests.Game.Play;

public class CustomerAnimationTests
{
    /// <summary>
    /// The caller owns the returned fixture and must dispose it. With one seat and 60 s between
    /// arrivals, no second customer interferes.
    /// </summary>
    private static (LevelFixture F, CustomerController Customer) Seated(int seed = 11)
    {
        var f = new LevelFixture(LevelFixture.Level(1, 100, 1, 300, 0, new[] { "1_1", "1", "1" }, wait: 20, interval: 60),
            seed: seed, seats: 1);
        f.StepUntil(() => f.Customers.activeCustomers.Count == 1 && f.Customers.activeCustomers[0].isWaiting);
        return (f, f.Customers.activeCustomers[0]);
    }

    [Fact]
    public void Walks_in_mirrored_by_its_exit_side_then_idles_at_a_tenth_faster()
    {
        var (f, customer) = Seated();
        using var _ = f;
        var anim = customer.animationController!;
        var entry = anim.animationState!.GetCurrent(0)!;
        Assert.Equal("idle", entry.Animation);
        Assert.True(entry.Loop);
        Assert.Equal(1.1f, entry.TimeScale);
        Assert.Equal(customer.exitTarget!.Position.X < 0f ? -1f : 1f, anim.skeleton!.ScaleX);
    }

    [Fact]
    public void The_waiting_animation_follows_patience_once_a_cycle_has_completed()
    {
        var (f, customer) = Seated();
        using var _ = f;
        var anim = customer.animationController!;

        // Patience at 40% calls for discomfort, but the idle cycle in progress has to finish
        // first, so one step later idle is still playing.
        customer.remainTime = 0.4f * customer.waitTime;
        f.T.Step();
        Assert.Equal("idle", anim.currentAnim);

        // idle lasts 2 s and runs at 1.1: its first cycle completes after about 1.82 s.
        f.StepUntil(() => anim.currentAnim == "discomfort", 60 * 3);
        customer.remainTime = 0.2f * customer.waitTime;
        f.StepUntil(() => anim.currentAnim == "frustrating", 60 * 3);
        customer.remainTime = 0.9f * customer.waitTime;
        f.StepUntil(() => anim.currentAnim == "idle", 60 * 3);
    }

    [Fact]
    public void A_quarter_of_idle_cycles_vary_once_with_idle_nor_and_idle_comes_back()
    {
        var varied = false;
        // The variation is random, so several seeds are tried. Twenty seconds hold about 11 idle
        // cycles of 1.82 s, so six seeds give some 66 chances at one in four.
        for (var seed = 1; seed <= 6 && !varied; seed++)
        {
            var (f, customer) = Seated(seed);
            using var _ = f;
            var anim = customer.animationController!;
            for (var i = 0; i < 60 * 20 && !varied; i++)
            {
                // Topping patience up on each frame keeps the mood at idle and stops the customer
                // from walking out during the 20 s.
                customer.remainTime = customer.waitTime;
                f.T.Step();
                if (anim.currentAnim == "idle_nor")
                {
                    varied = true;
                    f.StepUntil(() => anim.currentAnim == "idle", 60 * 4);
                }
            }
        }

        Assert.True(varied);
    }

    [Fact]
    public void Served_it_plays_happy_and_leaves_with_happy_out()
    {
        var (f, customer) = Seated();
        using var _ = f;
        f.Serve(customer.foodOrders[0]);
        f.StepUntil(() => customer.animationController!.currentAnim == "happy", 60);
        f.StepUntil(() => customer.animationController!.currentAnim == "happy_out", 60 * 3);
        Assert.False(customer.orderBoard!.ActiveSelf);
        Assert.True(customer.tickIcon!.ActiveSelf);
    }
}
