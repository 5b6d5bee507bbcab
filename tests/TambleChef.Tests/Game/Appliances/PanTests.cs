/*
 * Drives the takoyaki pan and the yakitori grill on a simulated counter and checks where the
 * cooked food lands. PanCounter registers the machines, ingredients and dishes, and SkewerPlate
 * adds a plate for skewers. Appliances are built before Start and customers are added after it. A
 * cook begins through a holder or a direct fill, then Step and Seconds move the counter's time
 * until the food reaches the plates. From there it leaves by a tap, by auto-serve or into the bin.
 */
using TambleChef.Game.Appliances;
using TambleChef.Game.Play;

namespace TambleChef.Tests.Game.Appliances;

/// <summary>The takoyaki pan and the yakitori grill, fed by their holders, and the skewer plates.</summary>
public class PanTests
{
    private const int Takoyaki = 4300, TakoyakiPan = 440, Skewer = 4400, Grill = 450;

    /// <summary>
    /// The level goes to the grill only, so the pan keeps its default. Work times are 4 seconds for
    /// the pan and 5 for the grill. Both foods are dishes made of a single ingredient, so dish id
    /// and ingredient id are the same number.
    /// </summary>
    private static Counter PanCounter(int grillLevel = 1) => new Counter()
        .Machine(TakoyakiPan, 4f).Machine(Grill, 5f, level: grillLevel).Ingredient(Takoyaki).Ingredient(Skewer)
        .Dish(new(Takoyaki, Takoyaki)).Dish(new(Skewer, Skewer));

    /// <summary>
    /// The x position is also part of the name, which keeps two plates in one test apart.
    /// </summary>
    private static YakitoriServePlateController SkewerPlate(Counter c, float x = 0f, int foodId = Skewer) =>
        ApplianceKit.BuildSkewerPlate("Skewers" + x, c.Root, new(x, -2f, 0f), foodId, Grill, 400);

    [Fact]
    public void Takoyaki_lands_on_every_shown_plate_one_frame_after_the_cook_and_a_full_plate_is_passed_over()
    {
        using var c = PanCounter();
        var plates = c.Plates(3);
        var pan = ApplianceKit.BuildPan<TakoyakiMachineController>("Pan", c.Root, new(0f, 0f, 0f), TakoyakiPan, Takoyaki, c.K.Clock, plates);
        var holder = c.K.Holder(3f, Takoyaki, pan);
        c.Start();
        // One plate is filled and another hidden before the cook, so plate 0 is the only one that
        // can take the takoyaki.
        plates[1].StoreCookedFood(Skewer);
        plates[2].GameObject.SetActive(false);

        // Tapping the empty pan must not start it; the cook begins when the holder adds its
        // ingredient.
        c.Tap(pan);
        Assert.Equal(MachineStates.Standby, pan.state);
        holder.AddIngredient();
        Assert.Equal(MachineStates.Working, pan.state);
        Assert.False(pan.boxCollider2D!.Enabled);

        // Stepping until the state changes stops on the exact frame in which the cook ends. A
        // fixed wait could run past the single frame where the pan is Completed and the plates are
        // still empty.
        while (pan.state == MachineStates.Working)
        {
            c.Step();
        }

        Assert.Equal(MachineStates.Completed, pan.state);
        Assert.True(pan.boxCollider2D.Enabled);
        Assert.Null(plates[0].activeFood);
        c.Step();
        Assert.Equal(MachineStates.Standby, pan.state);
        Assert.Equal(new int?[] { Takoyaki, Skewer, null }, plates.Select(p => p.activeFood?.FoodId).ToArray());
        Assert.Equal("idle", pan.AnimationController!.currentAnim);
        Assert.Equal(-1, pan.activeClock!.currentActiveClock);
        // With the food handed over, there is nothing left to serve and the call returns false.
        Assert.False(pan.ServeFood());
    }

    [Theory]
    [InlineData(1, new[] { 2 })]
    [InlineData(2, new[] { 1, 3 })]
    [InlineData(3, new[] { 0, 2, 4 })]
    public void The_grill_puts_as_many_skewers_as_its_level_at_their_spawn_points_within_the_tutorial_wait(int level, int[] points)
    {
        // The level decides both how many skewers are cooked and where they hang. At level 2,
        // YakiFoods[0] sits at spawn point 1 and YakiFoods[1] at spawn point 3, so the slot index
        // and the spawn point index are not the same thing.
        using var c = PanCounter(level);
        var plate = SkewerPlate(c);
        var grill = ApplianceKit.BuildPan<YakitoriMachineController>("Grill", c.Root, new(0f, 0f, 0f), Grill, Skewer, c.K.Clock, [plate]);
        var holder = c.K.Holder(3f, Skewer, grill);
        c.Start();
        Assert.Equal(level, grill.machineLevel);
        Assert.Equal(level, grill.animationControllers.Count(s => s!.GameObject.ActiveSelf));

        holder.AddIngredient();
        Assert.All(grill.animationControllers.Take(level), s => Assert.Equal("lv1", s!.currentAnim));
        // The grill works for 5 seconds; the extra quarter second leaves room for the food to be
        // stored and the animations to return to idle.
        c.Seconds(5.25);
        Assert.Equal(points.Length, plate.YakiFoods.Count(f => f is not null));
        for (var i = 0; i < points.Length; i++)
        {
            Assert.Same(plate.spawnPosition[points[i]], plate.YakiFoods[i]!.Transform.Parent);
        }

        Assert.All(grill.animationControllers.Take(level), s => Assert.Equal("idle", s!.currentAnim));
        // A plate already holding its level's number of skewers refuses more and returns false.
        Assert.False(plate.StoreCookedFood(Skewer));
    }

    [Fact]
    public void A_skewer_plate_with_one_empty_slot_gets_one_skewer_and_a_locked_plate_is_hidden()
    {
        // Ingredient 4401 unlocks at 99, which is what makes its plate hide itself at Start.
        using var c = PanCounter(2).Ingredient(4401, unlock: 99);
        var plate = SkewerPlate(c);
        var locked = SkewerPlate(c, 3f, foodId: 4401);
        c.Start();
        Assert.False(locked.GameObject.ActiveSelf);
        Assert.True(plate.StoreCookedFood(Skewer));
        var kept = plate.YakiFoods[1];
        // The food is disposed and the slot cleared by hand. The plate sees a free slot by its
        // null entry, so both steps belong together.
        plate.YakiFoods[0]!.DisposeFood();
        plate.YakiFoods[0] = null;

        // The grill level is 2, so slots 0 and 1 are in use. Storing again tops up slot 0, keeps
        // the same object in slot 1 and leaves slot 2 empty.
        Assert.True(plate.StoreCookedFood(Skewer));
        Assert.NotNull(plate.YakiFoods[0]);
        Assert.Same(kept, plate.YakiFoods[1]);
        Assert.Null(plate.YakiFoods[2]);
    }

    [Fact]
    public void A_tap_serves_the_first_skewer_to_a_waiting_customer_and_unwanted_skewers_go_to_the_bin_on_a_quick_second_tap()
    {
        using var c = PanCounter(3);
        var plate = SkewerPlate(c);
        c.K.Bin();
        c.Start();
        plate.StoreCookedFood(Skewer);
        var first = plate.YakiFoods[0];
        var customer = c.Customer(0.5f, Skewer);
        c.Seat(customer);

        c.Tap(plate);
        Assert.Null(plate.YakiFoods[0]);
        // A served order is removed from foodOrders, so an empty list means the customer got
        // everything.
        Assert.Empty(customer.foodOrders);
        Assert.Contains("food_serve", LevelServices.Current.sfx);
        Assert.False(first!.GameObject.ActiveSelf);

        // The pause separates the serving tap from the next one, which would otherwise count as
        // the second of a quick pair. The following tap alone then leaves skewer 1 in place, and
        // the one 0.2 seconds later bins it.
        c.Seconds(1);
        c.Tap(plate);
        Assert.NotNull(plate.YakiFoods[1]);
        c.Seconds(0.2);
        c.Tap(plate);
        Assert.Null(plate.YakiFoods[1]);
        Assert.NotNull(plate.YakiFoods[2]);
        Assert.Contains("bin_open", LevelServices.Current.sfx);
    }

    [Fact]
    public void With_auto_serve_three_skewers_for_three_customers_leave_over_three_frames()
    {
        using var c = PanCounter(3);
        // The auto-serve item is added before Start and no tap follows, so the skewers can leave
        // only by themselves.
        c.K.Levels.items.Add(ServePlateController.AutoServeId);
        var plate = SkewerPlate(c);
        c.Start();
        var customers = new[] { c.Customer(0.9f, Skewer), c.Customer(0.5f, Skewer), c.Customer(0.7f, Skewer) };
        c.Seat(customers);
        plate.StoreCookedFood(Skewer);

        // One skewer goes per frame, to the customer with the lowest value first: 0.5, then 0.7,
        // then 0.9. The order in which the customers were created plays no part.
        c.Step();
        Assert.Equal(2, plate.YakiFoods.Count(f => f is not null));
        Assert.Empty(customers[1].foodOrders);
        c.Step();
        Assert.Equal(1, plate.YakiFoods.Count(f => f is not null));
        Assert.Empty(customers[2].foodOrders);
        c.Step();
        Assert.All(plate.YakiFoods, f => Assert.Null(f));
        Assert.All(customers, cu => Assert.Empty(cu.foodOrders));
    }

    [Fact]
    public void After_the_level_ends_the_grill_slots_pause_and_the_cook_stands_still()
    {
        using var c = PanCounter(2);
        var plate = SkewerPlate(c);
        var grill = ApplianceKit.BuildPan<YakitoriMachineController>("Grill", c.Root, new(0f, 0f, 0f), Grill, Skewer, c.K.Clock, [plate]);
        c.Start();
        grill.FillIngredent();
        c.Seconds(1);
        c.EndLevel();
        // About 4 of the 5 seconds of work remain when the level ends. Ten more seconds would
        // finish the cook if its timer still ran, so Working shows that it stopped.
        c.Seconds(10);
        Assert.Equal(MachineStates.Working, grill.state);
        Assert.All(plate.YakiFoods, f => Assert.Null(f));
        Assert.False(grill.IsPlaying);
    }
}
