/*
 * Plays the event pizzeria from dough to customer on a simulated counter. The nested Pizzeria sets
 * up the event restaurant data, then the oven, plate, dough dispenser and jars, and starts the
 * counter. Dough and toppings turn the plate's food into the next dish, SlideIntoOven or a plate
 * tap hands it to the oven, and the oven moves from Standby through Working to Completed, then to
 * Burned if nobody takes the pizza. Tests read the outcome from the plate, the oven state, the
 * customers' orders and the recorded sounds.
 */
using TambleChef.Game.Appliances;
using TambleChef.Game.Core;
using TambleChef.Game.LiveOps;
using TambleChef.Game.Play;

namespace TambleChef.Tests.Game.Appliances;

/// <summary>The event pizzeria: a pizza built on its plate, slid into the oven by a plate tap, baked and served.</summary>
public class PizzaTests
{
    private const int Dough = 8100, Sauce = 71, Cheese = 72, Pepperoni = 74, Mushroom = 78;
    /// <summary>
    /// A dish id is the sum of its ingredient ids: 8100 + 71 = 8171 with sauce, + 72 = 8243 with
    /// cheese, and from there + 74 = 8317 or + 78 = 8321.
    /// </summary>
    private const int Sauced = 8171, Margherita = 8243, PepperoniPizza = 8317, MushroomPizza = 8321;
    private const int Oven = 5010, DoughDispenser = 5020, PlateId = 5000;

    /// <summary>
    /// Shared setup for the tests here. The counter is a field initializer, so its dishes are
    /// registered before the constructor body builds any appliance. Disposing the fixture disposes
    /// the counter.
    /// </summary>
    private sealed class Pizzeria : IDisposable
    {
        /// <summary>
        /// The half-built stages are dishes too, dough alone and dough with sauce, because the
        /// plate holds a food with its own id after each ingredient.
        /// </summary>
        public readonly Counter C = new Counter()
            .Dish(new(Dough, Dough)).Dish(new(Sauced, Dough, Sauce)).Dish(new(Margherita, Dough, Sauce, Cheese))
            .Dish(new(PepperoniPizza, Dough, Sauce, Cheese, Pepperoni)).Dish(new(MushroomPizza, Dough, Sauce, Cheese, Mushroom));

        public readonly PizzaMachine OvenUnit;
        public readonly PizzaPlate Plate;
        public readonly BunMachine DoughUnit;
        public readonly ToppingIngredient SauceJar, CheeseJar;

        public Pizzeria()
        {
            var events = C.K.Services.AddComponent<EventDataController>();
            var pizzeria = new RestaurantData
            {
                id = 51,
                levelProgressLock = [5, 10, 15],
                ingredients = new[] { Dough, Sauce, Cheese, Pepperoni, Mushroom }
                    .Select(i => new IngredientData { id = i, level = 1, unlock = 1, golds = [4, 5, 6] }).ToArray(),
                machines =
                [
                    new MachineData { id = Oven, unlock = 1, workTimes = [4f, 3f, 2f], machineCounts = [1, 1, 1] },
                    new MachineData { id = DoughDispenser, unlock = 1, workTimes = [0f, 0f, 0f], machineCounts = [1, 1, 1] },
                    new MachineData { id = PlateId, unlock = 1, workTimes = [0f, 0f, 0f], machineCounts = [2, 2, 2] },
                ],
            };
            // The same restaurant object goes into both places, and currentChapter has to match
            // its id of 51.
            events.eventRestaurantDatas = [pizzeria];
            events.gameData = new GameData(new ItemsData(), [pizzeria], []);
            events.currentChapter = 51;

            // The build order follows the references: the plate needs the oven, and the dispenser
            // and jars need the plate. The order of the pizza list matters as well, since a
            // pizza's place in it, counted from 1, becomes the oven's skin name.
            OvenUnit = ApplianceKit.BuildOven("Oven", C.Root, new(0f, 0f, 0f), Oven, [Margherita, PepperoniPizza, MushroomPizza], C.K.Clock);
            Plate = ApplianceKit.BuildPizzaPlate("PizzaPlate", C.Root, new(0f, -2f, 0f), PlateId, OvenUnit);
            DoughUnit = ApplianceKit.BuildBunDispenser("Dough", C.Root, new(-3f, -2f, 0f), DoughDispenser, Dough, [Plate], isEvent: true);
            SauceJar = ApplianceKit.BuildJar("Sauce", C.Root, new(-1.5f, 2f, 0f), Sauce, [Plate], isEvent: true);
            CheeseJar = ApplianceKit.BuildJar("Cheese", C.Root, new(1.5f, 2f, 0f), Cheese, [Plate], isEvent: true);
            C.K.Bin();
            // Start comes last, once the appliances and the bin are in place.
            C.Start();
        }

        /// <summary>
        /// Makes a pizza without taps, so it adds nothing to the tap timing under test. Toppings
        /// must be given in recipe order, and each step is asserted so that a refused ingredient
        /// fails here and not in a later check. A test that reuses the plate empties it first.
        /// </summary>
        public void Build(params int[] toppings)
        {
            Assert.True(DoughUnit.ServeFood());
            foreach (var t in toppings)
            {
                Assert.True(Plate.AddIngredient(t));
            }
        }

        public void Dispose() => C.Dispose();
    }

    [Fact]
    public void A_pizza_built_on_its_plate_is_slid_in_by_a_plate_tap_baked_and_served_to_the_customer_who_ordered_it()
    {
        using var p = new Pizzeria();
        var c = p.C;
        // 4 is the first entry of the oven's work times 4, 3, 2.
        Assert.Equal(4f, p.OvenUnit.workDuration);
        c.Tap(p.DoughUnit);
        c.Tap(p.SauceJar);
        c.Tap(p.CheeseJar);
        Assert.Equal(Margherita, p.Plate.activeFood!.FoodId);

        c.Tap(p.Plate);
        Assert.Null(p.Plate.activeFood);
        Assert.Equal(MachineStates.Working, p.OvenUnit.state);
        Assert.Equal(Margherita, p.OvenUnit.activeFoodId);
        Assert.Equal("1", p.OvenUnit.AnimationController!.skeletonAnimation!.Skeleton.Skin);
        Assert.Contains("process_" + Oven, LevelServices.Current.sfx);

        // Just past the 4 seconds of baking and far short of the time a finished pizza takes to
        // burn.
        c.Seconds(4.1);
        Assert.Equal(MachineStates.Completed, p.OvenUnit.state);
        // Nobody wants it yet: taps leave the pizza in the oven.
        c.Tap(p.OvenUnit);
        Assert.Equal(MachineStates.Completed, p.OvenUnit.state);

        // The lowest value belongs to a customer who ordered another pizza. The oven must skip
        // that one and serve 0.4 before 0.9 among those who want a Margherita.
        var other = c.Customer(0.2f, PepperoniPizza);
        var patient = c.Customer(0.9f, Margherita);
        var hurried = c.Customer(0.4f, Margherita);
        c.Seat(other, patient, hurried);
        c.Tap(p.OvenUnit);
        Assert.Equal(MachineStates.Standby, p.OvenUnit.state);
        Assert.Equal(0, p.OvenUnit.activeFoodId);
        Assert.Empty(hurried.foodOrders);
        Assert.Single(patient.foodOrders);
        Assert.Single(other.foodOrders);
        Assert.Equal("idle", p.OvenUnit.AnimationController.currentAnim);
    }

    [Theory]
    [InlineData(0.5, false)]
    [InlineData(0.2, true)]
    public void A_plate_tap_while_the_oven_bakes_keeps_the_oven_s_pizza_and_a_quick_second_tap_throws_the_plate_s_away(double gap, bool thrown)
    {
        using var p = new Pizzeria();
        var c = p.C;
        p.Build(Sauce, Cheese);
        p.Plate.SlideIntoOven();
        c.Seconds(1);
        p.Build(Sauce, Cheese, Pepperoni);

        // The oven is busy, so this tap moves nothing, but it counts as the first of a possible
        // pair. A second tap 0.2 seconds later throws the plate's pizza away, while after 0.5
        // seconds it is again a lone tap.
        c.Tap(p.Plate);
        Assert.Equal(PepperoniPizza, p.Plate.activeFood?.FoodId);
        Assert.Equal(Margherita, p.OvenUnit.activeFoodId);
        c.Seconds(gap);
        c.Tap(p.Plate);
        Assert.Equal(thrown ? null : PepperoniPizza, p.Plate.activeFood?.FoodId);
        // Only the plate's pizza is at stake; the one in the oven bakes on in both cases.
        Assert.Equal(Margherita, p.OvenUnit.activeFoodId);
        Assert.Equal(MachineStates.Working, p.OvenUnit.state);
        Assert.Equal(thrown, LevelServices.Current.sfx.Contains("bin_open"));
    }

    [Fact]
    public void A_dish_that_is_not_one_of_the_oven_s_pizzas_never_goes_in_and_the_skin_names_the_pizza_s_place()
    {
        using var p = new Pizzeria();
        p.Build(Sauce);
        // Dough with sauce is a known dish but not in the oven's list, so the plate keeps it and
        // the oven stays in Standby.
        p.Plate.SlideIntoOven();
        Assert.Equal(Sauced, p.Plate.activeFood?.FoodId);
        Assert.Equal(MachineStates.Standby, p.OvenUnit.state);
        Assert.Equal(0, p.OvenUnit.activeFoodId);

        // The refused food still occupies the plate and has to go before a new pizza can be built.
        p.Plate.activeFood!.DisposeFood();
        p.Plate.activeFood = null;
        p.Build(Sauce, Cheese, Mushroom);
        p.Plate.SlideIntoOven();
        Assert.Equal(MachineStates.Working, p.OvenUnit.state);
        // The mushroom pizza is third in the oven's list, hence skin 3.
        Assert.Equal("3", p.OvenUnit.AnimationController!.skeletonAnimation!.Skeleton.Skin);
    }

    [Fact]
    public void A_baked_pizza_nobody_wants_burns_after_its_window_and_two_quick_taps_throw_it_away()
    {
        using var p = new Pizzeria();
        var c = p.C;
        // Listening starts before the bake so that the burn message is caught.
        var burned = c.K.Listen(CookingMessageType.OnFoodBurned);
        p.Build(Sauce, Cheese);
        p.Plate.SlideIntoOven();
        // The first part covers the 4 second bake and the second lets the finished pizza's window
        // run out, each with a tenth to spare.
        c.Seconds(4.1 + 15.1);
        Assert.Equal(MachineStates.Burned, p.OvenUnit.state);
        // Exactly one burn message is expected, and the third entry of its data is the oven
        // itself.
        Assert.Same(p.OvenUnit, Assert.Single(burned).data![2]);

        // A single tap leaves the burned pizza where it is; the second, 0.3 seconds later, is
        // still quick enough to bin it.
        c.Tap(p.OvenUnit);
        Assert.Equal(MachineStates.Burned, p.OvenUnit.state);
        c.Seconds(0.3);
        c.Tap(p.OvenUnit);
        Assert.Equal(MachineStates.Standby, p.OvenUnit.state);
        Assert.Contains("bin_open", LevelServices.Current.sfx);
    }

    [Fact]
    public void With_auto_serve_a_wanted_pizza_leaves_in_the_frame_its_bake_completes()
    {
        using var p = new Pizzeria();
        var c = p.C;
        // The item is added after Start here, so auto-serve has to be looked up later than that.
        c.K.Levels.items.Add(ServePlateController.AutoServeId);
        var customer = c.Customer(0.5f, Margherita);
        c.Seat(customer);
        p.Build(Sauce, Cheese);
        p.Plate.SlideIntoOven();
        // The loop ends on the first frame that is no longer Working. Finding Standby there, and
        // not Completed, proves that baking and serving happened in the same frame.
        while (p.OvenUnit.state == MachineStates.Working)
        {
            c.Step();
        }

        Assert.Equal(MachineStates.Standby, p.OvenUnit.state);
        Assert.Empty(customer.foodOrders);
    }
}
