/*
 * Checks drinks that go from the appliance to a waiting customer without a plate, on a Counter
 * that supplies the records, the dishes and the seats. A test builds a water group or a glass
 * pourer, starts the kitchen, seats customers with chosen patience and orders, and serves by tap,
 * by a direct call or through the auto-serve item. Units and pourer begin working at Start with no
 * fill, and begin again after a serve.
 */
using TambleChef.Game.Appliances;
using TambleChef.Game.Play;

namespace TambleChef.Tests.Game.Appliances;

/// <summary>Drink units in their groups and the glass pourer, which hand drinks straight to waiting customers.</summary>
public class DrinkTests
{
    private const int Coffee = 1000, Toast = 1100, GroupId = 125, Shake = 3000, Pourer = 350;

    /// <summary>
    /// Work times are 5 s for the group and 4 s for the pourer, which is why the tests wait 5.1 and
    /// 4.1 s. The pourer is at level 3 throughout and so has three glasses, while the group's level
    /// and unit counts can vary. The records must be in place before Start.
    /// </summary>
    private static Counter DrinkCounter(int[]? counts = null, int level = 1) => new Counter()
        .Machine(GroupId, 5f, counts ?? [1, 2, 3], level: level).Machine(Pourer, 4f, level: 3)
        .Ingredient(Shake).Dish(new(Coffee, Coffee), drink: true).Dish(new(Shake, Shake));

    private static MultiWaterMachine Group(Counter c) =>
        ApplianceKit.BuildWaterGroup("Coffee", c.Root, new(0f, 0f, 0f), GroupId, Coffee, c.K.Clock);

    private static WaterMachine Unit(MultiWaterMachine group, int i) => (WaterMachine)group.machines[i];

    [Fact]
    public void A_group_at_level_two_shows_the_units_of_its_count_and_a_tap_asks_only_units_zero_and_one()
    {
        // A count of 3 at level 2 makes units and bodies disagree on purpose: all three units are
        // active, but only the body and collider at index 1 are.
        using var c = DrinkCounter(counts: [3, 3, 3], level: 2);
        var group = Group(c);
        c.Start();
        Assert.All(group.machines, m => Assert.True(m.GameObject.ActiveSelf));
        Assert.Equal(new[] { false, true, false }, group.machineBodies.Select(b => b!.ActiveSelf).ToArray());
        Assert.Equal(new[] { false, true, false }, group.machineColliders.Select(b => b!.ActiveSelf).ToArray());
        var customers = new[] { c.Customer(0.5f, Coffee), c.Customer(0.6f, Coffee), c.Customer(0.7f, Coffee) };
        c.Seat(customers);
        c.Seconds(5.1);
        Assert.All(group.machines, m => Assert.Equal(MachineStates.Completed, m.state));

        // The first two taps empty units 0 and 1, which start again at once. The third finds both
        // working and does not go on to unit 2, although that drink is ready, so the third
        // customer keeps the order.
        c.Tap(group);
        c.Tap(group);
        c.Tap(group);
        Assert.Equal(new[] { MachineStates.Working, MachineStates.Working, MachineStates.Completed },
            group.machines.Select(m => m.state).ToArray());
        Assert.Empty(customers[0].foodOrders);
        Assert.Empty(customers[1].foodOrders);
        Assert.Single(customers[2].foodOrders);
    }

    [Fact]
    public void A_tap_hands_the_first_ready_drink_to_the_least_patient_customer_who_wants_it_and_that_unit_restarts()
    {
        using var c = DrinkCounter(level: 2);
        var group = Group(c);
        c.Start();
        Assert.Equal(new[] { true, true, false }, group.machines.Select(m => m.GameObject.ActiveSelf).ToArray());
        var patient = c.Customer(0.9f, Coffee);
        var hurried = c.Customer(0.3f, Coffee);
        // This customer has the least patience of all but wants toast, which shows that the order
        // is matched before patience is compared.
        var toastOnly = c.Customer(0.1f, Toast);
        c.Seat(patient, hurried, toastOnly);
        c.Seconds(5.1);

        c.Tap(group);
        Assert.Empty(hurried.foodOrders);
        Assert.Single(patient.foodOrders);
        Assert.Single(toastOnly.foodOrders);
        Assert.Equal(MachineStates.Working, Unit(group, 0).state);
        // More than 4.9 of the 5 s remain, so the unit restarted as part of the serve.
        Assert.True(Unit(group, 0).timeRemain > 4.9f);
        Assert.Equal(MachineStates.Completed, Unit(group, 1).state);
        // The serve sound, then the next drink's sound right after it on the same source.
        Assert.Same(Unit(group, 0).processSfx, Unit(group, 0).audioSource!.Clip);
        Assert.Equal("lv1", Unit(group, 0).AnimationController!.currentAnim);
        Assert.Equal("lv4", Unit(group, 1).AnimationController!.currentAnim);
    }

    [Fact]
    public void A_ready_drink_nobody_wants_stays_and_with_auto_serve_goes_the_first_frame_a_customer_wants_it()
    {
        using var c = DrinkCounter();
        var group = Group(c);
        c.Start();
        c.Seconds(5.1);
        // With no customer present the tap must not use up the drink.
        c.Tap(group);
        Assert.Equal(MachineStates.Completed, Unit(group, 0).state);

        // The item is added while the level runs and still takes effect. During the next 2 s
        // nobody wants coffee, so the drink has to wait.
        c.K.Levels.items.Add(ServePlateController.AutoServeId);
        c.Seconds(2);
        Assert.Equal(MachineStates.Completed, Unit(group, 0).state);
        var customer = c.Customer(0.5f, Coffee);
        c.Seat(customer);
        c.Step();
        Assert.Empty(customer.foodOrders);
        Assert.Equal(MachineStates.Working, Unit(group, 0).state);
    }

    [Fact]
    public void With_instant_cook_the_first_drink_is_ready_in_six_hundredths_and_after_the_end_nothing_is_served()
    {
        using var c = DrinkCounter();
        // Added before Start, because the first drink begins there without a fill.
        c.K.Levels.items.Add(Machine.InstantCookId);
        var group = Group(c);
        c.Start();
        c.Step(7);
        Assert.Equal(MachineStates.Completed, Unit(group, 0).state);
        Assert.Equal(CookBurnCycle.InstantCookTime, Unit(group, 0).workDuration);

        var customer = c.Customer(0.5f, Coffee);
        // The customer is seated and waiting before the level ends, so only the end can be the
        // reason that nothing is served.
        c.Seat(customer);
        c.EndLevel();
        group.ServeFood();
        Assert.Single(customer.foodOrders);
        Assert.Equal(MachineStates.Completed, Unit(group, 0).state);
    }

    [Fact]
    public void The_pourer_keeps_three_glasses_and_each_serve_restarts_the_pour_while_the_others_stay_servable()
    {
        using var c = DrinkCounter();
        var wine = ApplianceKit.BuildGlassPourer("Shakes", c.Root, new(0f, 0f, 0f), Pourer, Shake, c.K.Clock);
        c.Start();
        // The places stay empty during the first pour, and its completion fills all three
        // together.
        Assert.All(wine.foods, f => Assert.Null(f));
        c.Seconds(4.1);
        Assert.Equal(3, wine.machineLevel);
        Assert.All(wine.foods, f => Assert.Equal(Shake, f!.FoodId));
        Assert.Same(wine.foodSpawnPos[2], wine.foods[2]!.Transform.Parent);

        var customers = new[] { c.Customer(0.5f, Shake), c.Customer(0.6f, Shake) };
        c.Seat(customers);
        c.Tap(wine);
        Assert.Null(wine.foods[0]);
        Assert.Equal(MachineStates.Working, wine.state);
        Assert.Empty(customers[0].foodOrders);
        // Half of the 4 s pour passes before the second serve. About 2 s are left then, and the
        // serve puts the time back to about 4 s, hence the margin of 1.5. The third glass stays in
        // place meanwhile.
        c.Seconds(2);
        var left = wine.timeRemain;
        Assert.True(wine.ServeFood());
        Assert.Null(wine.foods[1]);
        Assert.NotNull(wine.foods[2]);
        Assert.True(wine.timeRemain > left + 1.5f);
        Assert.Empty(customers[1].foodOrders);

        // Nobody wants a shake now: the tap does nothing, and the places refill only when a pour completes.
        Assert.False(wine.ServeFood());
        c.Seconds(4.1);
        Assert.All(wine.foods, f => Assert.NotNull(f));
    }

    [Fact]
    public void With_auto_serve_three_waiting_customers_get_all_three_glasses_in_one_frame()
    {
        using var c = DrinkCounter();
        var wine = ApplianceKit.BuildGlassPourer("Shakes", c.Root, new(0f, 0f, 0f), Pourer, Shake, c.K.Clock);
        c.Start();
        var customers = new[] { c.Customer(0.5f, Shake), c.Customer(0.6f, Shake), c.Customer(0.7f, Shake) };
        c.Seat(customers);
        c.K.Levels.items.Add(ServePlateController.AutoServeId);
        // Steps one frame at a time to stop exactly where the pour completes, so that the single
        // step below can be checked alone.
        while (wine.state != MachineStates.Completed)
        {
            c.Step();
        }

        // The frame after the pour completes puts the glasses out and serves every one of them.
        Assert.All(customers, cu => Assert.Single(cu.foodOrders));
        c.Step();
        Assert.All(wine.foods, f => Assert.Null(f));
        Assert.All(customers, cu => Assert.Empty(cu.foodOrders));
        // With the last glass gone the pourer is no longer ready, and the next pour is already
        // running in that same frame.
        Assert.False(wine.isReady);
        Assert.Equal(MachineStates.Working, wine.state);
    }
}
