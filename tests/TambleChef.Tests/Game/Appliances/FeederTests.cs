/*
 * Checks how grills, topping jars and the bun dispenser hand food to plates, and what the player
 * sees and feels when no plate accepts it. Each test builds a counter, adds plates and appliances,
 * calls Start, stocks the plates and then taps or calls the appliance directly. Plates are tried
 * in the order they were passed, so a plate's index matters in the checks. Vibrations are a
 * running total, which is why tests note Haptics.Count first and compare the difference, while
 * hops are read from plate positions a few frames later.
 */
using TambleChef.Engine.Audio;
using TambleChef.Engine.Input;
using TambleChef.Game.Appliances;
using TambleChef.Game.Core;
using TambleChef.Game.Play;

namespace TambleChef.Tests.Game.Appliances;

/// <summary>Grills that merge onto dishes, topping jars and the bun dispenser, on a burger counter.</summary>
public class FeederTests
{
    /// <summary>
    /// A bare bun is both an ingredient and a dish made of itself, so one id serves in both roles.
    /// </summary>
    private const int Bun = 2100, Steak = 6, Lettuce = 7, Cheese = 8, Burger = 2106, LettuceBurger = 2113, CheeseBurger = 2114;
    private const int HotDogBun = 2200, Sausage = 31, HotDog = 2231;

    /// <summary>
    /// A topping joins only when the plate's ingredients plus the new one make a listed dish. Bun
    /// and steak give Burger, but bun and lettuce, or hot dog bun and steak, match nothing and are
    /// refused. Cheese has unlock 5, which keeps it locked on this counter.
    /// </summary>
    private static Counter BurgerCounter() => new Counter()
        .Machine(210, 0f).Machine(220, 4f, counts: [1, 2, 2]).Machine(240, 3f)
        .Ingredient(Bun).Ingredient(Steak).Ingredient(Lettuce).Ingredient(Cheese, unlock: 5).Ingredient(HotDogBun).Ingredient(Sausage)
        .Dish(new(Bun, Bun)).Dish(new(Burger, Bun, Steak)).Dish(new(LettuceBurger, Bun, Steak, Lettuce))
        .Dish(new(CheeseBurger, Bun, Steak, Cheese)).Dish(new(HotDogBun, HotDogBun)).Dish(new(HotDog, HotDogBun, Sausage));

    private static T Grill<T>(Counter c, int id, int foodId, params ServePlateController[] plates) where T : MergingMachine, new() =>
        ApplianceKit.BuildGrill<T>("Grill" + id, c.Root, new(0f, 0f, 0f), id, foodId, c.K.Clock, plates);

    /// <summary>
    /// A pulse moves the plate over several frames, so step the world a little after the refusal
    /// before asking. The 0.01 margin keeps rounding from counting as a hop.
    /// </summary>
    private static bool Hopping(ServePlateController plate) => plate.Transform.LocalPosition.Y > plate.RestPosition.Y + 0.01f;

    [Fact]
    public void Finished_steak_goes_onto_the_bun_of_the_second_plate_and_the_empty_first_plate_stays_still()
    {
        using var c = BurgerCounter();
        var plates = c.Plates(2);
        var grill = Grill<GrillPorkMachine>(c, 220, Steak, plates);
        c.Start();
        // Only the second plate gets a bun, so the steak has to pass over an empty plate to reach
        // it.
        Assert.True(plates[1].StoreCookedFood(Bun));
        Assert.Equal(4f, grill.workDuration);

        Assert.True(grill.FillIngredent());
        // The grill holds one steak at a time, so a second fill is refused until the first has
        // been served or thrown away.
        Assert.False(grill.FillIngredent());
        // Tapping a grill that is still cooking changes nothing; the steak stays on it.
        c.Tap(grill);
        Assert.Equal(MachineStates.Working, grill.state);
        // Work takes 4 seconds; the extra 0.05 carries the clock past the end without nearing the
        // burn time.
        c.Seconds(4.05);
        Assert.Equal(MachineStates.Completed, grill.state);
        Assert.True(grill._collider2D!.Enabled);

        var shakes = Haptics.Count;
        c.Tap(grill);
        Assert.Equal(MachineStates.Standby, grill.state);
        Assert.Equal("idle", grill.AnimationController!.currentAnim);
        Assert.Equal(Burger, plates[1].activeFood!.FoodId);
        Assert.Null(plates[0].activeFood);
        Assert.False(grill._collider2D.Enabled);
        // Serving resets the whole grill: state, animation, tap collider and the clock, whose
        // index goes back to -1.
        Assert.Equal(-1, grill.activeClock!.currentActiveClock);
        c.Step(3);
        Assert.False(Hopping(plates[0]));
        Assert.Equal(shakes, Haptics.Count);
    }

    [Fact]
    public void Refused_steak_pulses_the_first_plate_without_a_dish_even_a_hidden_one_and_keeps_burning()
    {
        using var c = BurgerCounter();
        var plates = c.Plates(3);
        var grill = Grill<GrillPorkMachine>(c, 220, Steak, plates);
        c.Start();
        // Neither dish can take steak: the burger already has one and no dish joins it with a hot
        // dog bun. That leaves the hidden third plate as the only one without a dish.
        plates[0].StoreCookedFood(Burger);
        plates[1].StoreCookedFood(HotDogBun);
        plates[2].GameObject.SetActive(false);
        grill.FillIngredent();
        c.Seconds(4.05);

        var shakes = Haptics.Count;
        Assert.False(grill.ServeFood());
        Assert.False(grill.canAddIngredient);
        Assert.Equal(MachineStates.Completed, grill.state);
        c.Step(3);
        // The hop is read from the hidden plate's transform, which shows that the search for a
        // plate to pulse ignores visibility.
        Assert.True(Hopping(plates[2]));
        Assert.False(Hopping(plates[0]) || Hopping(plates[1]));
        Assert.Equal(shakes + 1, Haptics.Count);

        // A refused serve does not restart the burn countdown, so 15 more seconds are enough to
        // burn the steak.
        c.Seconds(15);
        Assert.Equal(MachineStates.Burned, grill.state);
        Assert.Equal("lv3", grill.AnimationController!.currentAnim);
    }

    /// <summary>
    /// The two grill types differ here: with all plates hidden the pork grill refuses silently,
    /// while the sausage grill still vibrates once.
    /// </summary>
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void With_no_plate_shown_only_the_sausage_grill_pulses(bool sausage, int pulses)
    {
        using var c = BurgerCounter();
        var plates = c.Plates(2);
        MergingMachine grill = sausage ? Grill<SausageMachine>(c, 240, Sausage, plates) : Grill<GrillPorkMachine>(c, 220, Steak, plates);
        c.Start();
        foreach (var p in plates)
        {
            p.GameObject.SetActive(false);
        }

        grill.FillIngredent();
        // Long enough for either grill, since steak needs 4 seconds and the sausage 3.
        c.Seconds(4.05);
        var shakes = Haptics.Count;
        Assert.False(grill.ServeFood());
        Assert.Equal(shakes + pulses, Haptics.Count);
    }

    [Fact]
    public void The_sausage_shows_from_the_fill_until_it_joins_the_hot_dog_bun()
    {
        using var c = BurgerCounter();
        var plate = c.Plate(0);
        var grill = Grill<SausageMachine>(c, 240, Sausage, plate);
        c.Start();
        // The sausage is the grill's first child, shown on filling and hidden again only after a
        // successful serve.
        var sausage = grill.Transform.GetChild(0).GameObject;
        Assert.False(sausage.ActiveSelf);
        grill.FillIngredent();
        Assert.True(sausage.ActiveSelf);
        c.Seconds(3.05);

        // No bun yet: the sausage stays and the empty plate hops.
        var shakes = Haptics.Count;
        Assert.False(grill.ServeFood());
        Assert.Equal(shakes + 1, Haptics.Count);
        plate.StoreCookedFood(HotDogBun);
        Assert.True(grill.ServeFood());
        Assert.Equal(HotDog, plate.activeFood!.FoodId);
        Assert.False(sausage.ActiveSelf);
    }

    /// <summary>
    /// The gaps sit on either side of the half-second limit: 0.4 throws the steak away, 0.6 leaves
    /// it burned on the grill.
    /// </summary>
    [Theory]
    [InlineData(0.4, true)]
    [InlineData(0.6, false)]
    public void Burned_steak_goes_to_the_bin_only_on_a_second_tap_within_half_a_second(double gap, bool thrown)
    {
        using var c = BurgerCounter();
        var grill = Grill<GrillPorkMachine>(c, 220, Steak, c.Plate(0));
        c.K.Bin();
        c.Start();
        grill.FillIngredent();
        // The 4 seconds of cooking are followed by 15 of burning, each with 0.05 to spare.
        c.Seconds(4.05 + 15.05);
        Assert.Equal(MachineStates.Burned, grill.state);

        // The first attempt throws nothing and returns false; it only opens the half-second window
        // for the next one.
        Assert.False(grill.ServeFood());
        c.Seconds(gap);
        Assert.Equal(thrown, grill.ServeFood());
        Assert.Equal(thrown ? MachineStates.Standby : MachineStates.Burned, grill.state);
        Assert.Equal(thrown, LevelServices.Current.sfx.Contains("bin_open"));
    }

    [Fact]
    public void A_jar_adds_its_topping_to_the_first_plate_that_takes_it()
    {
        using var c = BurgerCounter();
        var plates = c.Plates(3);
        var jar = ApplianceKit.BuildJar("Lettuce", c.Root, new(0f, 2f, 0f), Lettuce, plates);
        c.Start();
        // The bare bun refuses lettuce, so the jar moves on to the second plate. The third would
        // accept it too, but one tap adds one topping and stops at the first plate that takes it.
        plates[0].StoreCookedFood(Bun);
        plates[1].StoreCookedFood(Burger);
        plates[2].StoreCookedFood(Burger);

        c.Tap(jar);
        Assert.True(jar.canAddIngredient);
        Assert.Equal(Bun, plates[0].activeFood!.FoodId);
        Assert.Equal(LettuceBurger, plates[1].activeFood!.FoodId);
        Assert.Equal(Burger, plates[2].activeFood!.FoodId);
        Assert.Contains("add_ingredient", LevelServices.Current.sfx);
    }

    [Fact]
    public void A_refused_topping_hops_each_priority_jar_with_its_own_vibration_and_pulses_no_plate()
    {
        using var c = BurgerCounter();
        var plates = c.Plates(2);
        var lettuce = ApplianceKit.BuildJar("Lettuce", c.Root, new(-2f, 2f, 0f), Lettuce, plates);
        var ketchup = ApplianceKit.BuildJar("Ketchup", c.Root, new(0f, 2f, 0f), Steak, plates);
        var mustard = ApplianceKit.BuildJar("Mustard", c.Root, new(2f, 2f, 0f), Lettuce, plates);
        // With priority jars set, a refusal is shown on those jars instead of on a plate.
        mustard.priorityIngredient = [lettuce, ketchup];
        c.Start();
        plates[0].StoreCookedFood(HotDogBun);
        // This burger already has lettuce and the hot dog bun accepts none, so the mustard jar,
        // which carries lettuce here, is refused by both plates.
        plates[1].StoreCookedFood(LettuceBurger);

        var shakes = Haptics.Count;
        mustard.AddIngredient();
        Assert.False(mustard.canAddIngredient);
        Assert.Equal(HotDogBun, plates[0].activeFood!.FoodId);
        Assert.Equal(LettuceBurger, plates[1].activeFood!.FoodId);
        // Two priority jars hop, and each adds a vibration of its own.
        Assert.Equal(shakes + 2, Haptics.Count);
        c.Step(3);
        Assert.True(lettuce.Transform.LocalPosition.Y > lettuce.originPosition.Y + 0.01f);
        Assert.True(ketchup.Transform.LocalPosition.Y > ketchup.originPosition.Y + 0.01f);
        Assert.DoesNotContain(plates, Hopping);
    }

    [Fact]
    public void Without_priority_jars_a_refused_topping_pulses_the_first_empty_plate_even_hidden_and_none_when_all_hold_dishes()
    {
        using var c = BurgerCounter();
        var plates = c.Plates(3);
        var jar = ApplianceKit.BuildJar("Lettuce", c.Root, new(0f, 2f, 0f), Lettuce, plates);
        c.Start();
        // Both visible plates hold dishes that refuse lettuce, leaving the hidden middle plate as
        // the first empty one.
        plates[0].StoreCookedFood(Bun);
        plates[1].GameObject.SetActive(false);
        plates[2].StoreCookedFood(HotDogBun);

        var shakes = Haptics.Count;
        jar.AddIngredient();
        Assert.Equal(shakes + 1, Haptics.Count);
        c.Step(3);
        Assert.True(Hopping(plates[1]));

        plates[1].GameObject.SetActive(true);
        plates[1].StoreCookedFood(Bun);
        jar.AddIngredient();
        // The total is still one above the starting count, so the second refusal, with every plate
        // holding a dish, added no vibration.
        Assert.Equal(shakes + 1, Haptics.Count);
    }

    [Fact]
    public void A_locked_jar_hides_its_contents_and_ignores_taps_and_a_jar_with_every_plate_hidden_only_bounces()
    {
        using var c = BurgerCounter();
        var plates = c.Plates(1);
        var locked = ApplianceKit.BuildJar("Cheese", c.Root, new(-2f, 2f, 0f), Cheese, plates);
        // This jar gets an empty plate list, so there is nowhere to put the topping and no plate
        // to refuse it.
        var hidden = ApplianceKit.BuildJar("Lettuce", c.Root, new(2f, 2f, 0f), Lettuce, []);
        c.Start();
        // A burger would accept cheese, so if it stays a plain burger, the lock is what stopped
        // the jar.
        plates[0].StoreCookedFood(Burger);

        Assert.False(locked.isIngredientUnlocked);
        Assert.False(locked.Transform.GetChild(0).GameObject.ActiveSelf);
        locked.AddIngredient();
        c.Step(2);
        Assert.Equal(locked.originScale, locked.Transform.LocalScale);
        Assert.Equal(Burger, plates[0].activeFood!.FoodId);

        var shakes = Haptics.Count;
        hidden.AddIngredient();
        c.Step(2);
        // With no plate to try, canAddIngredient stays true and the jar only grows for its bounce,
        // without vibrating.
        Assert.True(hidden.canAddIngredient);
        Assert.True(hidden.Transform.LocalScale.X > hidden.originScale.X);
        Assert.Equal(shakes, Haptics.Count);
    }

    [Fact]
    public void An_asparagus_jar_hides_itself_when_locked_and_a_refused_one_only_bounces()
    {
        using var c = BurgerCounter();
        var plates = c.Plates(1);
        // Built by hand, with the food id and plates set before Start, because the locked check
        // has already taken effect after the first frame.
        AsparagusIngredientPlate Sprinkles(int foodId, float x)
        {
            var go = new TambleChef.Engine.Objects.GameObject("Sprinkles" + foodId, c.Root);
            go.Transform.Position = new(x, 2f, 0f);
            go.AddComponent<BoxCollider2D>();
            var jar = go.AddComponent<AsparagusIngredientPlate>();
            jar.foodId = foodId;
            jar.plates = plates;
            return jar;
        }

        var locked = Sprinkles(Cheese, -2f);
        var open = Sprinkles(Lettuce, 2f);
        c.Start();
        // Unlike an ordinary locked jar, which hides only its contents, this one switches off its
        // whole object.
        Assert.False(locked.GameObject.ActiveSelf);

        plates[0].StoreCookedFood(HotDogBun);
        var shakes = Haptics.Count;
        open.AddIngredient();
        Assert.False(open.canAddIngredient);
        Assert.Equal(shakes, Haptics.Count);
        plates[0].activeFood!.DisposeFood();
        // Disposing the dish and clearing the plate's reference are separate steps here; with both
        // done the plate is empty and can store the burger.
        plates[0].activeFood = null;
        plates[0].StoreCookedFood(Burger);
        open.AddIngredient();
        Assert.Equal(LettuceBurger, plates[0].activeFood!.FoodId);
    }

    [Fact]
    public void The_bun_dispenser_puts_one_new_bun_per_tap_and_pulses_its_first_plate_when_all_are_full()
    {
        using var c = BurgerCounter();
        var plates = c.Plates(3);
        var bun = ApplianceKit.BuildBunDispenser("Buns", c.Root, new(0f, 2f, 0f), 210, Bun, plates);
        c.Start();
        plates[0].GameObject.SetActive(false);
        // The dispenser takes no filling and always returns to handing out buns, so this is false
        // even though its ingredient is unlocked.
        Assert.False(bun.FillIngredent());
        Assert.True(bun.isIngredientUnlocked);

        c.Tap(bun);
        Assert.Null(plates[0].activeFood);
        Assert.Equal(Bun, plates[1].activeFood!.FoodId);
        Assert.Null(plates[2].activeFood);
        Assert.Contains("bun_click", LevelServices.Current.sfx);
        Assert.Equal(TambleChef.Engine.Widgets.Color.White, bun.ingredientSprite!.Color);

        // The hidden plate is skipped again, so the second bun lands on the third plate.
        Assert.True(bun.ServeFood());
        Assert.Equal(Bun, plates[2].activeFood!.FoodId);

        var shakes = Haptics.Count;
        Assert.False(bun.ServeFood());
        Assert.Equal(shakes + 1, Haptics.Count);
        c.Step(3);
        // Both visible plates are full, so the refusal pulses the first plate in the list,
        // although it is hidden and empty.
        Assert.True(Hopping(plates[0]));
        Assert.Equal(MachineStates.Standby, bun.state);
    }

    [Fact]
    public void After_the_level_ends_a_bun_tap_does_nothing_but_a_direct_serve_still_stores()
    {
        using var c = BurgerCounter();
        var plate = c.Plate(0);
        var bun = ApplianceKit.BuildBunDispenser("Buns", c.Root, new(0f, 2f, 0f), 210, Bun, [plate]);
        var holder = c.K.Holder(3f, Bun, bun);
        c.Start();
        // Filling from a holder must not put a bun on the plate; only a tap or a direct serve does
        // that.
        holder.AddIngredient();
        Assert.Null(plate.activeFood);

        c.EndLevel();
        c.Tap(bun);
        Assert.Null(plate.activeFood);
        // The end of the level is enforced on the tap, not inside ServeFood, so code that calls it
        // directly still stores a bun.
        Assert.True(bun.ServeFood());
        Assert.Equal(Bun, plate.activeFood!.FoodId);
    }
}
