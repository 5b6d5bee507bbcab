/*
 * Runs customer spawning in a small level and checks seat use, departure times, the choice of wave
 * text and the handling of a text that cannot be read. In a wave text the underscores part the
 * customers and each digit is one dish, so 1_12_123 means three customers with one, two and three
 * orders. Most tests sample activeCustomers, freeSeats or the served count while StepUntil moves
 * the level on. Times are on the game clock, where spawning begins at about 0.5 seconds.
 */
using TambleChef.Game.Core;
using TambleChef.Game.Play;

namespace TambleChef.Tests.Game.Play;

public class SpawningTests
{
    [Fact]
    public void Seats_are_taken_only_when_free()
    {
        // Four customers come every 2 seconds and wait up to 8 for two seats, so the seats run out
        // and later customers have to be held back.
        using var f = new LevelFixture(LevelFixture.Level(1, 100, 1, 120, 0, new[] { "1_1_1_1", "1", "1" }, wait: 8, interval: 2),
            seats: 2);
        var maxSeated = 0;
        f.StepUntil(() =>
        {
            // A leaving customer no longer holds a seat, and the next one may already have it as a
            // target.
            var seated = f.Customers.activeCustomers.Where(c => !c.isLeaving).ToList();
            maxSeated = Math.Max(maxSeated, seated.Count);
            Assert.Equal(seated.Count, seated.Select(c => c.seatTarget).Distinct().Count());
            // The sum may fall below the seat count, because a seat reserved for a customer who
            // has not set off yet is in neither group.
            Assert.True(seated.Count + f.Customers.freeSeats.Count <= f.Customers.seats.Length);
            return f.Controller.totalServerCustomer >= 4;
        });
        Assert.Equal(2, maxSeated);
    }

    [Fact]
    public void One_customer_sets_off_per_interval_timed_to_arrive_as_it_ends()
    {
        // Every seat sits 10 units from both sides: a walk of 2 s against an interval of 5 s.
        using var f = new LevelFixture(LevelFixture.Level(1, 100, 1, 120, 0, new[] { "1_1_1", "1", "1" }, interval: 5),
            seats: 3, seatSpread: 0f);
        var setOff = new List<double>();
        f.StepUntil(() =>
        {
            // The list grows by one at each departure. Three departures are seen only if the first
            // two customers are still there, which holds for these intervals.
            if (f.Customers.activeCustomers.Count > setOff.Count)
            {
                setOff.Add(f.T.GameTime);
            }

            return setOff.Count == 3;
        });

        // Spawning starts at 0.5 s and the spawner waits 5 - 2 = 3 s so that the walk ends with
        // the interval: 0.5 + 3 = 3.5. The next departures follow 5 s apart.
        Assert.InRange(setOff[0], 3.5, 3.55);
        Assert.InRange(setOff[1] - setOff[0], 4.98, 5.04);
        Assert.InRange(setOff[2] - setOff[1], 4.98, 5.04);
    }

    [Fact]
    public void A_long_walk_sets_off_at_the_start_of_each_interval()
    {
        // Ten units at 10/6 units per second take 6 s, longer than the 4 s interval, so no wait is
        // left and the first customer goes at 0.5 s.
        using var f = new LevelFixture(LevelFixture.Level(1, 100, 1, 120, 0, new[] { "1_1_1", "1", "1" }, interval: 4, speed: 10f / 6f),
            seats: 3, seatSpread: 0f);
        var setOff = new List<double>();
        f.StepUntil(() =>
        {
            if (f.Customers.activeCustomers.Count > setOff.Count)
            {
                setOff.Add(f.T.GameTime);
            }

            return setOff.Count == 3;
        });

        Assert.InRange(setOff[0], 0.5, 0.55);
        Assert.InRange(setOff[1] - setOff[0], 3.98, 4.04);
    }

    /// <summary>
    /// At highest level 11 the first three texts apply and the customer orders one dish; at 12 the
    /// second three apply, and 22 gives two dishes.
    /// </summary>
    [Theory]
    [InlineData(11, 1)]
    [InlineData(12, 2)]
    public void A_six_text_level_plays_its_second_set_once_level_twelve_has_a_cleared_stage(int highest, int dishes)
    {
        using var f = new LevelFixture(
            LevelFixture.Level(1, 100, 1, 120, 0, new[] { "1", "1", "1", "22", "22", "22" }),
            setUp: d => d.SetLevelState(2, highest, 1));
        f.StepUntil(() => f.Customers.activeCustomers.Count == 1);
        var orders = f.Customers.activeCustomers[0].foodOrders;
        Assert.Equal(dishes, orders.Count);
        Assert.All(orders, id => Assert.Equal(dishes == 2 ? 2003 : id, id));
    }

    [Fact]
    public void Order_icons_sit_in_the_slots_for_one_two_and_three_orders()
    {
        using var f = new LevelFixture(LevelFixture.Level(1, 100, 1, 120, 0, new[] { "1_12_123", "1", "1" }, interval: 2), seats: 3);
        f.StepUntil(() => f.Customers.activeCustomers.Count(c => c.isWaiting) == 3);
        // Maps the number of orders to slot indexes among the five icon places, so that one, two
        // or three icons stay centred.
        var expected = new Dictionary<int, int[]> { [1] = new[] { 2 }, [2] = new[] { 1, 3 }, [3] = new[] { 0, 2, 4 } };
        foreach (var customer in f.Customers.activeCustomers)
        {
            var n = customer.activeProducts.Count;
            for (var i = 0; i < n; i++)
            {
                Assert.Same(customer.productsPos[expected[n][i]], customer.activeProducts[i].Transform.Parent);
                Assert.Equal(customer.foodOrders[i], customer.activeProducts[i].FoodId);
            }

            Assert.Equal("Appear", customer.currentSeat!.orderAnimator!.State);
        }

        var orders = f.Messages.Of(CookingMessageType.OnFoodOrder);
        // One message for each dish: 1 + 2 + 3 = 6.
        Assert.Equal(6, orders.Count);
        Assert.Equal(new[] { 1, 2, 3 }, f.Customers.activeCustomers.Select(c => c.activeProducts.Count).Order());
    }

    [Fact]
    public void A_bad_wave_text_ends_spawning_cleanly_and_is_logged_once()
    {
        // The 9 cannot be turned into a dish, which makes the whole wave unusable.
        using var f = new LevelFixture(LevelFixture.Level(1, 100, 1, 10, 0, new[] { "1_9", "1", "1" }));
        f.PlayToResult();
        Assert.False(f.Customers.isWorking);
        Assert.True(f.Customers.hasNoMoreWaves);
        Assert.Empty(f.Customers.activeCustomers);
        // A single line shows that the spawner gives up after the failure and does not try again
        // on later frames.
        Assert.Single(f.T.World.Log.Lines, l => l.Text.StartsWith("Cant build the customer wave", StringComparison.Ordinal));
        Assert.False(f.Controller.result);
    }

    [Fact]
    public void A_stage_limited_by_customers_whose_waves_cannot_be_read_ends_when_nobody_is_left()
    {
        // Limit type 2 counts served customers and has no clock. Five can never be served here, so
        // the stage has to end because no waves and no customers are left.
        using var f = new LevelFixture(LevelFixture.Level(1, 100, 2, 5, 0, new[] { "1_9", "1", "1" }));
        f.PlayToResult(); // fails if the stage plays for ever
        Assert.True(f.Customers.hasNoMoreWaves);
        Assert.Empty(f.Customers.activeCustomers);
        Assert.False(f.Controller.result);
    }

    [Fact]
    public void A_time_stage_gets_a_new_wave_whenever_the_last_one_is_done()
    {
        // Each text holds one customer, so five arrivals in 30 seconds need the wave to be renewed
        // several times.
        using var f = new LevelFixture(LevelFixture.Level(1, 100, 1, 40, 0, new[] { "1", "1", "1" }, interval: 3, wait: 4), seats: 3);
        var arrivals = 0;
        var before = 0;
        f.StepUntil(() =>
        {
            // Served plus present customers: someone passing from one count to the other in the
            // same step leaves the sum unchanged and is not taken for an arrival.
            var now = f.Controller.totalServerCustomer + f.Customers.activeCustomers.Count;
            if (now > before)
            {
                arrivals += now - before;
            }

            before = now;
            return f.Controller.playTime >= 30f;
        });
        Assert.True(arrivals >= 5, "arrivals " + arrivals);
    }

    [Fact]
    public void Stopping_during_the_wait_gives_the_reserved_seat_back()
    {
        using var f = new LevelFixture(LevelFixture.Level(1, 100, 2, 3, 0, new[] { "1_1_1", "1", "1" }, interval: 30), seats: 2);
        f.T.AdvanceGameSeconds(2);
        // Two seconds into a 30 second interval nobody has set off, yet one of the two seats is
        // already reserved. StopSpawn has to return it, or the seat would be lost.
        Assert.Single(f.Customers.freeSeats);
        f.Customers.StopSpawn();
        Assert.Equal(2, f.Customers.freeSeats.Count);
        Assert.False(f.Customers.isWorking);
    }

    [Fact]
    public void An_added_wave_brings_exactly_its_customers()
    {
        using var f = new LevelFixture(LevelFixture.Level(1, 100, 2, 10, 0, new[] { "1_1_1_1_1", "1", "1" }, interval: 1), seats: 5);
        f.T.AdvanceGameSeconds(0.6);
        var before = f.Customers.activeCustomers.Count;
        f.Customers.SpawnAdditionWave(1);
        f.T.AdvanceGameSeconds(20);
        // Pooled customers are added so that one who left during the 20 seconds still counts.
        Assert.Equal(before + 1, f.Customers.activeCustomers.Count + f.Customers.customersPool.Count);
    }
}
