/*
 * Checks appliances that put their finished food straight onto plates. Some refill themselves
 * whenever a plate is empty, some start on a tap, and the teapot moves from plate to plate and
 * brews for one at a time. CookCounter sets up one machine and its dish, Build creates the wanted
 * kind of appliance by reflection, and Take empties a plate as a serving would. Many waits are
 * tuned to the 5 second work time and the extra tenth before storing, so a change to either shifts
 * what the assertions see.
 */
using TambleChef.Game.Appliances;
using TambleChef.Game.Play;

namespace TambleChef.Tests.Game.Appliances;

/// <summary>Self-filling appliances and appliances started by a tap, which put a finished cook on every empty plate.</summary>
public class PlateCookTests
{
    private const int Id = 360, Dish = 3300;

    /// <summary>
    /// The default counts show two plates, so a third one stays hidden. An unlock of 99 keeps the
    /// appliance locked and hides its plates.
    /// </summary>
    private static Counter CookCounter(int[]? counts = null, int unlock = 1, int level = 1, float work = 5f) =>
        new Counter().Machine(Id, work, counts ?? [2, 2, 2], unlock, level).Ingredient(Dish).Dish(new(Dish, Dish));

    /// <summary>
    /// The appliance type arrives as test data, so the generic builder can only be closed at run
    /// time. The arguments must match the builder's parameters in order and number, which the
    /// compiler cannot check here, and an exception thrown inside the builder surfaces wrapped by
    /// the reflection call.
    /// </summary>
    private static PlateCookMachine Build(Counter c, Type kind, ServePlateController[] plates)
    {
        var build = typeof(ApplianceKit).GetMethod(nameof(ApplianceKit.BuildPlateCooker))!.MakeGenericMethod(kind);
        return (PlateCookMachine)build.Invoke(null, ["Cooker", c.Root, new System.Numerics.Vector3(0f, 0f, 0f), Id, Dish, c.K.Clock, plates])!;
    }

    /// <summary>
    /// Clears a plate without a customer or a tap. The plate must hold food.
    /// </summary>
    private static void Take(ServePlateController plate)
    {
        plate.activeFood!.DisposeFood();
        plate.activeFood = null;
    }

    [Theory]
    [InlineData(typeof(KachangMachine), "idle")]
    [InlineData(typeof(GreenTeaMachine), "idle")]
    [InlineData(typeof(SoupMachine), "idle")]
    public void One_cook_fills_every_empty_shown_plate_a_tenth_after_the_work_time_and_the_next_waits_for_an_empty_plate(Type kind, string stored)
    {
        using var c = CookCounter();
        var plates = c.Plates(3);
        var cooker = Build(c, kind, plates);
        c.Start();
        c.Step();
        Assert.Equal(new[] { true, true, false }, plates.Select(p => p.GameObject.ActiveSelf).ToArray());
        Assert.Equal(MachineStates.Working, cooker.state);

        // With the step above, this is about 5.04 seconds: past the work time, yet inside the
        // tenth before the food is stored.
        c.Seconds(5.02);
        Assert.Equal(MachineStates.Completed, cooker.state);
        Assert.All(plates, p => Assert.Null(p.activeFood));
        c.Seconds(0.1);
        Assert.Equal(new int?[] { Dish, Dish, null }, plates.Select(p => p.activeFood?.FoodId).ToArray());
        Assert.Equal(stored, cooker.AnimationController!.currentAnim);
        // Twice the work time passes with both plates full, and no new cook begins.
        c.Seconds(10);
        Assert.Equal(MachineStates.Standby, cooker.state);

        // A plate served while the next cook runs is filled by that same cook.
        Take(plates[0]);
        // Two frames are enough for the appliance to notice the empty plate and begin.
        c.Step(2);
        Assert.Equal(MachineStates.Working, cooker.state);
        c.Seconds(2);
        // The second plate is emptied about 2 seconds into the cook. The next 3.2 seconds complete
        // that same cook, and both plates are filled, so empty plates are picked when storing and
        // not when starting.
        Take(plates[1]);
        c.Seconds(3.2);
        Assert.Equal(new int?[] { Dish, Dish, null }, plates.Select(p => p.activeFood?.FoodId).ToArray());
        Assert.Equal(MachineStates.Standby, cooker.state);
        Assert.False(cooker.ServeFood());
    }

    [Theory]
    [InlineData(typeof(GreenTeaMachine), "lv1")]
    [InlineData(typeof(SoupMachine), "lv4")]
    public void The_work_end_shows_the_family_animation_until_the_food_lands(Type kind, string atWorkEnd)
    {
        using var c = CookCounter();
        var cooker = Build(c, kind, c.Plates(1));
        c.Start();
        // Stops inside the tenth between the end of work and storing, the only time this animation
        // can be seen.
        c.Seconds(5.03);
        Assert.Equal(MachineStates.Completed, cooker.state);
        Assert.Equal(atWorkEnd, cooker.AnimationController!.currentAnim);
        Assert.Equal(-1, cooker.activeClock!.currentActiveClock);
    }

    [Fact]
    public void A_self_filling_appliance_with_every_plate_hidden_runs_one_cook_that_stores_nothing()
    {
        // The lock hides both plates, yet the appliance still starts once. After that cook finds
        // nowhere to store its food, ten more seconds bring no second one.
        using var c = CookCounter(unlock: 99);
        var plates = c.Plates(2);
        var cooker = Build(c, typeof(KachangMachine), plates);
        c.Start();
        Assert.All(plates, p => Assert.False(p.GameObject.ActiveSelf));
        c.Step(2);
        Assert.Equal(MachineStates.Working, cooker.state);
        c.Seconds(5.2);
        Assert.Equal(MachineStates.Standby, cooker.state);
        c.Seconds(10);
        Assert.Equal(MachineStates.Standby, cooker.state);
        Assert.All(plates, p => Assert.Null(p.activeFood));
    }

    [Fact]
    public void With_instant_cook_a_self_filling_cook_takes_six_hundredths_plus_the_tenth_before_storing()
    {
        using var c = CookCounter();
        // Added before Start, so the very first cook already uses the shortened time.
        c.K.Levels.items.Add(Machine.InstantCookId);
        var plate = c.Plates(1)[0];
        var cooker = Build(c, typeof(GreenTeaMachine), [plate]);
        c.Start();
        c.Step();
        Assert.Equal(CookBurnCycle.InstantCookTime, cooker.workDuration);
        // Work and storing take 0.06 + 0.1 = 0.16 seconds. About 0.12 have passed after this wait
        // and about 0.22 after the next, one on each side of that mark.
        c.Seconds(0.1);
        Assert.Null(plate.activeFood);
        c.Seconds(0.1);
        Assert.Equal(Dish, plate.activeFood!.FoodId);
    }

    [Fact]
    public void The_teapot_brews_on_the_first_empty_plate_at_its_level_speed_and_goes_back_to_its_spot_when_all_are_full()
    {
        // A work time of 9 at level 3 gives a duration of 3 seconds.
        using var c = CookCounter(level: 3, work: 9f);
        var plates = c.Plates(2);
        var tea = (KouchaMachineController)Build(c, typeof(KouchaMachineController), plates);
        c.Start();
        c.Step();
        Assert.Equal(3f, tea.workDuration);
        Assert.Equal(0, tea.plateIndex);
        Assert.Equal(plates[0].Transform.Position, tea.Transform.Position);

        // Enough for the 3 second brew and its tenth. Only the plate under the teapot is filled,
        // unlike the other appliances, which fill every empty shown plate at once.
        c.Seconds(3.15);
        Assert.Equal(Dish, plates[0].activeFood!.FoodId);
        Assert.Null(plates[1].activeFood);
        // The move to the next empty plate comes one frame after the tea is stored.
        c.Step();
        Assert.Equal(1, tea.plateIndex);
        Assert.Equal(plates[1].Transform.Position, tea.Transform.Position);
        c.Seconds(3.2);
        Assert.Equal(Dish, plates[1].activeFood!.FoodId);
        Assert.Equal(tea.defaultKouchaPos, tea.Transform.Position);
        // With no empty plate to brew on, a direct fill is refused and the teapot rests at its
        // default position.
        Assert.False(tea.FillIngredent());
        Assert.Equal(MachineStates.Standby, tea.state);
    }

    [Fact]
    public void A_tea_tap_serves_the_first_tea_to_a_customer_who_wants_it_and_starts_again_on_that_plate()
    {
        using var c = CookCounter(work: 4f);
        var plates = c.Plates(2);
        var tea = (KouchaMachineController)Build(c, typeof(KouchaMachineController), plates);
        c.Start();
        c.Seconds(4.2);
        Assert.Equal(Dish, plates[0].activeFood!.FoodId);
        // One second into the brew for the second plate, so the tap below has a running brew to
        // interrupt.
        c.Seconds(1);
        Assert.Equal(1, tea.plateIndex);

        // Nobody wants tea: the tap does nothing, even with tea on a plate.
        c.Tap(tea);
        Assert.Equal(Dish, plates[0].activeFood!.FoodId);
        Assert.Equal(1, tea.plateIndex);

        var customer = c.Customer(0.5f, Dish);
        c.Seat(customer);
        // Roughly 3 of the 4 seconds remain. More time left after the tap means that a new brew
        // began, since the old one could only count down.
        var left = tea.timeRemain;
        c.Tap(tea);
        Assert.Empty(customer.foodOrders);
        Assert.Null(plates[0].activeFood);
        Assert.Equal(0, tea.plateIndex);
        Assert.Equal(MachineStates.Working, tea.state);
        Assert.True(tea.timeRemain > left);
        Assert.Equal(plates[0].Transform.Position, tea.Transform.Position);
        c.Seconds(4.2);
        Assert.Equal(Dish, plates[0].activeFood!.FoodId);
        // The interrupted brew left nothing on the second plate.
        Assert.Null(plates[1].activeFood);
    }

    [Theory]
    [InlineData(typeof(IceCreamMachine), true)]
    [InlineData(typeof(CurryMachine), true)]
    [InlineData(typeof(FrenchFriedMachine), false)]
    public void A_tap_starts_one_cook_that_fills_both_empty_plates_and_a_tap_while_cooking_only_bounces(Type kind, bool waitsATenth)
    {
        // The flag tells whether the kind holds its food for a tenth after work ends. The French
        // fries appliance does not and is back in Standby at once.
        using var c = CookCounter();
        var plates = c.Plates(2);
        var cooker = (TapCookMachine)Build(c, kind, plates);
        c.Start();
        c.Seconds(1);
        Assert.Equal(MachineStates.Standby, cooker.state);

        c.Tap(cooker);
        Assert.Equal(MachineStates.Working, cooker.state);
        c.Seconds(2);
        var left = cooker.timeRemain;
        c.Tap(cooker);
        // Less time left shows that the second tap did not restart the cook; the larger scale is
        // its only visible effect.
        Assert.True(cooker.timeRemain < left);
        Assert.True(cooker.Transform.LocalScale.X > cooker.originScale.X);

        // The wait has to end just past the 5 seconds of work but before the extra tenth is over,
        // so two frames of a sixtieth are taken off.
        c.Seconds(3.0 - 2.0 / 60 + 0.02);
        Assert.Equal(waitsATenth ? MachineStates.Completed : MachineStates.Standby, cooker.state);
        Assert.Equal(waitsATenth ? null : Dish, plates[0].activeFood?.FoodId);
        c.Seconds(0.12);
        Assert.All(plates, p => Assert.Equal(Dish, p.activeFood?.FoodId));
        Assert.Equal(MachineStates.Standby, cooker.state);

        // Cooking again with both plates full: the food is lost and the appliance is ready for the next tap.
        cooker.FillIngredent();
        c.Seconds(5.2);
        Assert.Equal(MachineStates.Standby, cooker.state);
        Assert.All(plates, p => Assert.Equal(Dish, p.activeFood?.FoodId));
    }

    [Fact]
    public void A_locked_tap_appliance_hides_its_plates_ignores_taps_and_a_direct_fill_cooks_for_nothing()
    {
        using var c = CookCounter(unlock: 99);
        var plates = c.Plates(2);
        var cooker = (TapCookMachine)Build(c, typeof(IceCreamMachine), plates);
        c.Start();
        Assert.All(plates, p => Assert.False(p.GameObject.ActiveSelf));
        c.Tap(cooker);
        Assert.Equal(MachineStates.Standby, cooker.state);
        // An unchanged scale shows that a locked appliance does not even bounce.
        Assert.Equal(cooker.originScale, cooker.Transform.LocalScale);

        // The lock stops taps only. A direct fill is accepted and runs a full cook, whose food
        // finds no shown plate.
        Assert.True(cooker.FillIngredent());
        c.Seconds(5.2);
        Assert.Equal(MachineStates.Standby, cooker.state);
        Assert.All(plates, p => Assert.Null(p.activeFood));
    }

    [Fact]
    public void After_the_level_ends_a_tap_appliance_takes_no_tap_and_its_cook_stands_still()
    {
        using var c = CookCounter();
        var cooker = (TapCookMachine)Build(c, typeof(CurryMachine), c.Plates(1));
        c.Start();
        c.Tap(cooker);
        c.Seconds(1);
        c.EndLevel();
        // Read after the level has ended, so an exact comparison works: the timer must not move by
        // a single frame.
        var left = cooker.timeRemain;
        c.Seconds(10);
        Assert.Equal(left, cooker.timeRemain);
        Assert.Equal(MachineStates.Working, cooker.state);
        Assert.False(cooker.IsPlaying);
    }
}
