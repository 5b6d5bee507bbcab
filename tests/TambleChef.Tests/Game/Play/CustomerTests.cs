/*
 * Covers a customer's life in a level: walking in, waiting while patience drains, being served or
 * leaving, and returning to the pool, and then tutorial starts and the pudding booster. Helpers
 * build a level with one seat and step until its customer is waiting, because patience and serving
 * matter only from then on. Tests often write remainTime directly to reach a threshold, then step
 * and read the totals on the controller, the lists on the customer factory or the recorded
 * messages.
 */
using TambleChef.Game.Core;
using TambleChef.Game.Play;

namespace TambleChef.Tests.Game.Play;

public class CustomerTests
{
    /// <summary>
    /// The wave argument is the first customer's order, one digit per dish, and the suffix adds two
    /// more customers. A 60 s interval and a single seat keep those two out of the way.
    /// </summary>
    private static LevelFixture OneCustomer(int objectiveType = 1, int wait = 20, string wave = "1")
        => new(LevelFixture.Level(objectiveType, 100, 1, 300, 0, new[] { wave + "_1_1", "1", "1" }, wait: wait, interval: 60),
            seats: 1);

    private static CustomerController Seated(LevelFixture f)
    {
        f.StepUntil(() => f.Customers.activeCustomers.Count == 1 && f.Customers.activeCustomers[0].isWaiting);
        return f.Customers.activeCustomers[0];
    }

    [Fact]
    public void Patience_runs_down_and_the_bar_changes_colour_at_one_half_and_one_fifth()
    {
        using var f = OneCustomer(wait: 10);
        var customer = Seated(f);
        var seat = customer.currentSeat!;
        Assert.InRange(customer.remainTime, 9.95f, 10f);

        // Patience is now 10 - 4 = 6 s, or 60%, which is above one half. The mask narrows to 0.6
        // in X only, so the bar shortens without getting thinner.
        f.T.AdvanceGameSeconds(4);
        Assert.InRange(customer.remainTime, 5.9f, 6.1f);
        Assert.Equal("bar_plenty", seat.frontBar!.Sprite!.Name);
        Assert.InRange(seat.spriteMask!.LocalScale.X, 0.59f, 0.61f);
        Assert.Equal(1f, seat.spriteMask.LocalScale.Y);

        // 4 s of 10 are left, or 40%, between one fifth and one half.
        f.T.AdvanceGameSeconds(2);
        Assert.Equal("bar_half", seat.frontBar.Sprite!.Name);

        // 1.5 s of 10 are left, or 15%, below one fifth.
        f.T.AdvanceGameSeconds(2.5);
        Assert.Equal("bar_little", seat.frontBar.Sprite!.Name);

        f.StepUntil(() => customer.isLeaving);
        Assert.Equal(1, f.Controller.totalUnservedCustomer);
        Assert.Equal(0, f.Controller.totalHeart);
    }

    /// <summary>
    /// Patience is 20 s, so 9 s leave 11, more than half, while 10 s leave exactly half, which no
    /// longer earns a heart.
    /// </summary>
    [Theory]
    [InlineData(9f, 1)]
    [InlineData(10f, 0)]
    public void Served_with_more_than_half_its_patience_a_customer_gives_a_heart(float servedAfter, int hearts)
    {
        using var f = OneCustomer(wait: 20);
        var customer = Seated(f);
        f.T.AdvanceGameSeconds(servedAfter - 1f / 60f * 0.5f);
        // Set exactly, because whole frames would leave the border case slightly off 10 s.
        customer.remainTime = 20f - servedAfter;
        Assert.NotNull(f.Serve(customer.foodOrders[0]));
        f.StepUntil(() => customer.isLeaving);
        Assert.Equal(hearts, f.Controller.totalHeart);
        Assert.Equal(0, f.Controller.totalUnservedCustomer);
        Assert.Single(f.Messages.Of(CookingMessageType.OnOrderCompleted));
        Assert.Equal(hearts, f.Messages.Of(CookingMessageType.OnHeartReceived).Count);
    }

    [Fact]
    public void On_a_hearts_stage_the_heart_goes_by_prop_and_the_icon_shows_only_above_half()
    {
        using var f = OneCustomer(objectiveType: 2, wait: 20);
        var customer = Seated(f);
        Assert.True(customer.heartIcon!.ActiveSelf);
        Assert.Single(f.Messages.Of(CookingMessageType.HeartGoal));
        // Half of 20 s is 10, so 9 hides the icon and 14 brings it back: the check is repeated
        // while the customer waits and is not a one-time switch.
        customer.remainTime = 9f;
        f.T.Step();
        Assert.False(customer.heartIcon.ActiveSelf);
        customer.remainTime = 14f;
        f.T.Step();
        Assert.True(customer.heartIcon.ActiveSelf);

        f.Serve(customer.foodOrders[0]);
        f.StepUntil(() => customer.isLeaving);
        Assert.Contains(f.Frame.Props.launched, p => p.Kind == "heart" && p.HasTarget);

        // The heart counts once its prop has landed on the objective icon.
        Assert.Equal(0, f.Controller.totalHeart);
        f.StepUntil(() => f.Controller.totalHeart == 1, maxFrames: 120);
    }

    [Fact]
    public void A_serve_pays_tops_patience_up_and_moves_the_other_icons()
    {
        using var f = OneCustomer(wait: 20, wave: "111");
        var customer = Seated(f);
        Assert.Equal(3, customer.activeProducts.Count);
        customer.remainTime = 10f;
        var middle = customer.foodOrders[1];
        f.Serve(middle, value: 7);
        Assert.Equal(7, f.Controller.totalGold);
        Assert.Single(f.Controller.servedFoods);
        f.T.AdvanceGameSeconds(0.3);
        // Serving adds about 4 s: 10 plus 4, less the 0.3 s just played, is roughly 13.7.
        Assert.InRange(customer.remainTime, 13.5f, 14f);
        Assert.Equal(2, customer.activeProducts.Count);
        // Two remaining dishes use slots 1 and 3 of productsPos, so the icons are laid out again
        // for the new count.
        Assert.Same(customer.productsPos[1], customer.activeProducts[0].Transform.Parent);
        Assert.Same(customer.productsPos[3], customer.activeProducts[1].Transform.Parent);
        Assert.Contains(f.Frame.Props.launched, p => p.Kind == "coin" && p.Value == 7 && p.HasTarget);
    }

    [Fact]
    public void Double_coin_doubles_what_a_dish_pays()
    {
        using var f = OneCustomer();
        f.Levels.AddItem(110000);
        var customer = Seated(f);
        f.Serve(customer.foodOrders[0], value: 7);
        Assert.Equal(14, f.Controller.totalGold);
    }

    [Fact]
    public void A_dish_goes_to_the_least_patient_waiting_customer_who_wants_it()
    {
        // The percents string makes 1001 the dish of all three customers, so patience alone
        // decides who is served.
        using var f = new LevelFixture(LevelFixture.Level(1, 100, 1, 300, 0, new[] { "1_1_1", "1", "1" }, interval: 2,
            percents: "1001_100"), seats: 3);
        f.StepUntil(() => f.Customers.activeCustomers.Count(c => c.isWaiting) == 3);
        var a = f.Customers.activeCustomers[0];
        var b = f.Customers.activeCustomers[1];
        var c = f.Customers.activeCustomers[2];
        // b and c tie at 6 s, and the one earlier in the active list wins.
        a.remainTime = 9f;
        b.remainTime = 6f;
        c.remainTime = 6f;
        Assert.Same(b, f.Serve(1001));

        // With b served, a at 5 s is now less patient than c at 6 s. Nobody ordered 2003, so that
        // serve returns null.
        a.remainTime = 5f;
        Assert.Same(a, f.Serve(1001));
        Assert.Null(f.Serve(2003));
    }

    [Fact]
    public void A_customer_still_walking_in_takes_no_dish()
    {
        using var f = OneCustomer();
        // Waits only for the customer to exist, which catches it while still walking. It is
        // refused both by the check and by the serve itself.
        f.StepUntil(() => f.Customers.activeCustomers.Count == 1);
        var customer = f.Customers.activeCustomers[0];
        Assert.False(customer.isWaiting);
        Assert.False(f.Customers.CheckFood(customer.foodOrders[0]));
        Assert.Null(f.Serve(customer.foodOrders[0]));
    }

    [Fact]
    public void The_first_levels_of_the_first_restaurant_never_let_a_customer_leave_before_their_first_win()
    {
        using var f = new LevelFixture(LevelFixture.Level(1, 100, 1, 300, 0, new[] { "1", "1", "1" }, chapter: 1, id: 3, wait: 5),
            seats: 1);
        var customer = Seated(f);
        // Four times the 5 s of patience passes, and remainTime is held at 0.1 instead of reaching
        // zero.
        f.T.AdvanceGameSeconds(20);
        Assert.True(customer.isWaiting);
        Assert.InRange(customer.remainTime, 0.1f, 0.1f);
    }

    [Fact]
    public void Walked_out_customers_are_pooled_and_reused()
    {
        using var f = new LevelFixture(LevelFixture.Level(1, 100, 1, 300, 0, new[] { "1_1_1_1_1", "1", "1" }, wait: 3, interval: 3),
            seats: 1);
        f.StepUntil(() => f.Customers.customersPool.Count == 1);
        var pooled = f.Customers.customersPool[0];
        Assert.False(pooled.GameObject.ActiveSelf);
        Assert.Equal(1, f.Controller.totalCustomerVisited);
        // Stops when the pooled customer is active again or four visits have been counted. Pooled
        // and active customers together must then number four at most.
        f.StepUntil(() => f.Customers.activeCustomers.Contains(pooled) || f.Controller.totalCustomerVisited >= 4);
        Assert.True(f.Customers.customersPool.Count + f.Customers.activeCustomers.Count <= 4);
    }
}

public class TutorialAndBoosterTests
{
    [Fact]
    public void A_tutorial_level_stays_idle_with_the_back_key_off_until_the_tutorial_starts_it()
    {
        using var f = new LevelFixture(LevelFixture.Level(1, 10, 1, 30, 0, new[] { "1_1", "1", "1" }), tutorial: true);
        f.T.AdvanceGameSeconds(1);
        Assert.False(UIController.Instance!.CanBack);
        // Once started by hand the level is playing within 0.6 s, so five idle seconds rule out a
        // start that is merely late.
        f.T.AdvanceGameSeconds(4);
        Assert.False(f.Controller.isPlaying);
        Assert.Empty(f.Customers.activeCustomers);
        Assert.False(f.Customers.isWorking);

        f.Controller.ManualStartGameLoop();
        // The back key returns at once, while play itself begins a moment later.
        Assert.True(UIController.Instance.CanBack);
        f.T.AdvanceGameSeconds(0.6);
        Assert.True(f.Controller.isPlaying);
        Assert.True(f.Customers.isWorking);
    }

    [Fact]
    public void A_hand_placed_customer_seats_itself_and_joins_the_factory_a_frame_later()
    {
        CustomerController? byHand = null;
        using var f = new LevelFixture(LevelFixture.Level(1, 10, 1, 30, 0, new[] { "1", "1", "1" }), tutorial: true,
            extra: fixture =>
            {
                // Cloned from the factory's own template and configured before the first step,
                // since the customer uses these fields to find its seat and register itself.
                var template = fixture.Customers.customerTemplates[0];
                byHand = TambleChef.Engine.Objects.EngineObject.Instantiate(template, fixture.Customers.Transform);
                byHand.isTut = true;
                byHand.waitTimePercent = 0.5f;
                byHand.seatTarget = fixture.Customers.seats[1];
                byHand.exitTarget = fixture.Customers.spawnPos[0];
                byHand.foodOrders = new List<int> { 1001 };
                byHand.Transform.Position = new System.Numerics.Vector3(-10f, 0f, 0f);
            });
        f.T.Step(3);
        Assert.Contains(byHand!, f.Customers.activeCustomers);
        // The seat must leave the free list, or the factory could send another customer to it.
        Assert.DoesNotContain(f.Customers.seats[1], f.Customers.freeSeats);
        Assert.Equal(2.75f, byHand!.speed);
        f.StepUntil(() => byHand.isWaiting);
        Assert.InRange(byHand.remainTime, 14.9f, 15f);
        Assert.Same(byHand, f.Serve(1001));
    }

    [Fact]
    public void Pudding_freezes_patience_for_seated_and_newly_seated_customers()
    {
        using var f = new LevelFixture(LevelFixture.Level(1, 10, 1, 300, 0, new[] { "1_1", "1", "1" }, wait: 10, interval: 8),
            seats: 2);
        f.StepUntil(() => f.Customers.activeCustomers.Count == 1 && f.Customers.activeCustomers[0].isWaiting);
        var first = f.Customers.activeCustomers[0];
        f.T.AdvanceGameSeconds(3);
        f.Customers.OnPuddingActive();
        // Activating the pudding refills patience, here from about 7 s to the full 10, and then
        // holds it there.
        Assert.Equal(10f, first.remainTime);
        Assert.NotNull(first.puddingEffect);
        f.T.AdvanceGameSeconds(4);
        Assert.Equal(10f, first.remainTime);
        // The second customer arrives while the effect is on and must pick it up when it sits
        // down.
        f.StepUntil(() => f.Customers.activeCustomers.Count == 2 && f.Customers.activeCustomers[1].isWaiting);
        Assert.True(f.Customers.activeCustomers[1].isUnderPuddingEffect);

        f.Customers.OnPuddingDeactive();
        f.T.AdvanceGameSeconds(1);
        Assert.InRange(first.remainTime, 8.9f, 9.1f);
        // The pattern accepts either outcome, a cleared reference or an effect object that has
        // been destroyed.
        Assert.False(first.puddingEffect is { IsAlive: true });
    }

    [Fact]
    public void An_unserved_violation_is_posted_once_unless_the_pudding_came_in_between()
    {
        using var f = new LevelFixture(LevelFixture.Level(1, 10, 1, 300, 0, new[] { "1", "1", "1" }));
        f.T.Step();
        f.Customers.SendMessageOnCondition3Violate(System.Numerics.Vector3.Zero);
        f.Customers.SendMessageOnCondition3Violate(System.Numerics.Vector3.Zero);
        Assert.Single(f.Messages.Of(CookingMessageType.OnConditionViolate));
        f.Customers.OnPuddingActive();
        f.Customers.SendMessageOnCondition3Violate(System.Numerics.Vector3.Zero);
        // Three calls give two messages: the second is swallowed, and the pudding rearms the post
        // for the third.
        Assert.Equal(2, f.Messages.Of(CookingMessageType.OnConditionViolate).Count);
    }
}
