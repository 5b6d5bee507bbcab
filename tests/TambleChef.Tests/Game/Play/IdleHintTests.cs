/*
 * Tests the idle hint at two depths. The Kitchen helper assembles customers, plates, jars,
 * appliances and holders that never run, and calls IdleHint.Find directly, so those tests show
 * which target wins and with which animation. The Level helper starts a real level with one
 * waiting customer and a plate already holding the order, and those tests check when the hand
 * appears, hides and stays away.
 */
using System.Numerics;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;
using TambleChef.Game.Appliances;
using TambleChef.Game.Core;
using TambleChef.Game.Play;
using TambleChef.Game.Tutorials;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Game.Play;

public class IdleHintTests
{
    /// <summary>Scene pieces made and never started, so the search alone decides.</summary>
    private sealed class Kitchen : IDisposable
    {
        public readonly TestWorld T = new();
        public readonly List<CustomerController> Customers = new();
        public readonly List<ServePlateController> Plates = new();
        public readonly List<ToppingIngredient> Toppings = new();
        public readonly List<Machine> Machines = new();
        public readonly List<IngredientHolder> Holders = new();
        public readonly HashSet<int> Wanted = new();
        /// <summary>
        /// Inactive parent of most pieces. They are created beneath it before their component is
        /// added, so they are never active in the hierarchy and their own logic cannot alter the
        /// state a test sets.
        /// </summary>
        private readonly GameObject still;

        public Kitchen()
        {
            still = T.Create("Still");
            still.SetActive(false);
        }

        /// <summary>
        /// Also records each order in Wanted, which Find hands to the search as its test for a
        /// wanted dish. A test that skips this method has no wanted dishes at all.
        /// </summary>
        public CustomerController Customer(params FoodBaseData[] orders)
        {
            var customer = T.Create("Customer", still.Transform).AddComponent<CustomerController>();
            foreach (var order in orders)
            {
                var product = T.Create("Order", still.Transform).AddComponent<Product>();
                product.foodBase = order;
                customer.activeProducts.Add(product);
                Wanted.Add(order.foodId);
            }

            Customers.Add(customer);
            return customer;
        }

        /// <summary>
        /// Without a dish the plate stays empty, which matters to the search: appliances and
        /// holders are pointed at only while there is room for their food.
        /// </summary>
        public ServePlateController Plate(FoodBaseData? dish = null)
        {
            var plate = T.Create("Plate" + Plates.Count, still.Transform).AddComponent<ServePlateController>();
            plate.Transform.Position = new Vector3(Plates.Count, -2f, 0f);
            if (dish is not null)
            {
                var food = T.Create("Dish", still.Transform).AddComponent<ComonFood>();
                food.foodBase = dish;
                plate.activeFood = food;
            }

            Plates.Add(plate);
            return plate;
        }

        public Machine Machine(int foodId, MachineStates state)
        {
            // BreadMachine serves as the concrete appliance for every case; the tests vary only
            // its foodId and state.
            var machine = T.Create("Machine" + Machines.Count, still.Transform).AddComponent<BreadMachine>();
            machine.foodId = foodId;
            machine.state = state;
            Machines.Add(machine);
            return machine;
        }

        public IngredientHolder Holder(int id, bool shown = true)
        {
            // Holders get a root of their own instead of the inactive parent, since the search
            // looks at whether a holder is shown. Disabling the component keeps its logic from
            // running while the object itself remains visible.
            var root = T.Create("HolderRoot");
            root.SetActive(shown);
            var holder = T.Create("Holder" + Holders.Count, root.Transform).AddComponent<IngredientHolder>();
            holder.Enabled = false;
            holder.id = id;
            Holders.Add(holder);
            return holder;
        }

        public ToppingIngredient Jar(int foodId)
        {
            var jar = T.Create("Jar" + Toppings.Count, still.Transform).AddComponent<ToppingIngredient>();
            jar.foodId = foodId;
            Toppings.Add(jar);
            return jar;
        }

        /// <summary>
        /// Searches the lists as they are now, so a test can add a piece and call it again to see
        /// the target change.
        /// </summary>
        public (Transform Target, string Animation)? Find() =>
            IdleHint.Find(Customers, Wanted.Contains, Plates, Toppings, Machines, Holders);

        public void Dispose() => T.Dispose();
    }

    private static readonly FoodBaseData Bread = new(1001, 1001);
    /// <summary>
    /// The id is the sum of the ingredients, 1001 + 1002 = 2003, as the merge rule needs to
    /// recognise bread with jam added.
    /// </summary>
    private static readonly FoodBaseData BreadWithJam = new(2003, 1001, 1002);

    [Fact]
    public void A_plate_with_a_wanted_dish_comes_before_a_finished_appliance()
    {
        using var k = new Kitchen();
        k.Customer(Bread);
        k.Machine(1001, MachineStates.Completed);
        // The empty plate makes the finished appliance a possible target too, so the result shows
        // priority and not a lack of choice. It also stands before the full plate, which must
        // still be found.
        k.Plate();
        var plate = k.Plate(Bread);
        Assert.Equal((plate.Transform, "click"), k.Find());
    }

    [Fact]
    public void A_finished_appliance_of_a_holder_ingredient_is_skipped_by_the_serve_rule_but_found_for_an_empty_plate()
    {
        using var k = new Kitchen();
        k.Customer(Bread);
        var grill = k.Machine(1001, MachineStates.Completed);
        k.Holder(1001);
        // The dish 1002 is not ordered, so this plate can neither be served nor take the bread,
        // and nothing is left to point at.
        k.Plate(new FoodBaseData(1002, 1002));
        Assert.Null(k.Find());

        // An empty plate is the only change, and it alone turns the finished grill into a target.
        k.Plate();
        Assert.Equal((grill.Transform, "click"), k.Find());
    }

    [Fact]
    public void With_every_plate_full_of_unwanted_dishes_no_appliance_or_holder_is_pointed_at()
    {
        using var k = new Kitchen();
        k.Customer(BreadWithJam);
        k.Plate(new FoodBaseData(1002, 1002));
        // Standby and burned appliances would both give a hint if a plate were free, as the
        // empty-appliance test below shows.
        k.Machine(1001, MachineStates.Standby);
        k.Machine(1001, MachineStates.Burned);
        k.Holder(1001);
        Assert.Null(k.Find());
    }

    [Fact]
    public void A_topping_that_completes_an_order_points_at_its_jar()
    {
        using var k = new Kitchen();
        k.Customer(BreadWithJam);
        k.Plate(Bread);
        // Listed first to prove that jars are matched by result: 1001 + 1005 = 2006 is not
        // ordered, while 1001 + 1002 = 2003 is.
        var wrong = k.Jar(1005);
        var jam = k.Jar(1002);
        Assert.Equal((jam.Transform, "click"), k.Find());
    }

    [Fact]
    public void An_empty_appliance_points_at_the_first_shown_holder_and_a_burned_one_plays_click_2()
    {
        using var k = new Kitchen();
        k.Customer(BreadWithJam);
        k.Plate();
        var burned = k.Machine(1001, MachineStates.Burned);
        Assert.Equal((burned.Transform, "click_2"), k.Find());

        // The burned appliance is still there and comes first in the list, yet the hint moves to
        // the holder: filling an empty appliance ranks above clearing a burned one.
        k.Machine(1001, MachineStates.Standby);
        // The hidden holder has the right id and comes first, so returning the second proves that
        // hidden ones are passed over.
        k.Holder(1001, shown: false);
        var shown = k.Holder(1001);
        Assert.Equal((shown.Transform, "click"), k.Find());
    }

    // ---- in a running level ----

    private static LevelFixture Level(bool on = true, bool tutorial = false)
    {
        // Assigned inside the extra callback while the fixture is set up, and used after the
        // customer has arrived.
        ServePlateController? plate = null;
        // An objective of 1000 and limits of 600 lie far beyond the seconds played here, so the
        // level does not end while the hand is being timed.
        var f = new LevelFixture(LevelFixture.Level(1, 1000, 1, 600, 0, new[] { "1", "1", "1" }, wait: 600), seats: 1,
            tutorial: tutorial,
            setUp: _ => GamePorts.Preferences.SetString("ABtesting_data", on ? "1" : "0"),
            extra: fx =>
            {
                KitchenKit.BuildFoodFactory(fx.Frame.Root.Transform, LevelFixture.Dishes);
                plate = KitchenKit.BuildPlate("Plate", fx.Frame.Root.Transform, new Vector3(2f, -3f, 0f), 1);
            });
        // A tutorial level waits for its loop to be started by hand; without this no customer
        // would come and the wait below would not finish.
        if (tutorial)
        {
            f.Controller.ManualStartGameLoop();
        }

        // The order is known only once the customer is seated and waiting. Storing that same dish
        // on the plate gives the hint a certain target, so a missing hand in a test cannot be due
        // to having nothing to show.
        f.StepUntil(() => f.Customers.activeCustomers.Count == 1 && f.Customers.activeCustomers[0].isWaiting);
        plate!.StoreCookedFood(f.Customers.activeCustomers[0].foodOrders[0]);
        return f;
    }

    private static InstructionController Hand(LevelFixture f) => f.Controller.instructionController!;

    [Fact]
    public void After_8_s_idle_the_hand_points_at_the_plate_and_a_tap_hides_it_and_restarts_the_wait()
    {
        using var f = Level();
        var hand = Hand(f);
        var plate = f.Controller.plates.Single();
        f.StepUntil(() => hand.handState == HandState.TurnOn);
        // The hand appears in the first frame at or after 8 s, so 0.05 s is allowed for the frame
        // length.
        Assert.InRange(Time.GameTime - f.Controller.instructionTime, 8f, 8.05f);
        // The hand copies the plate's x and y but has a fixed z of -0.5.
        Assert.Equal(new Vector3(plate.Transform.Position.X, plate.Transform.Position.Y, -0.5f), hand.Transform.Position);
        Assert.Equal("click", hand.animationName);
        Assert.True(hand.GameObject.ActiveSelf);

        // Paused game time does not count as idle.
        f.T.TapScreen(new Vector2(1f, 1f));
        Assert.Equal(HandState.TurnOff, hand.handState);
        Assert.False(hand.GameObject.ActiveSelf);
        // The tap has reset instructionTime, so this is the start of the second wait.
        var tapped = f.Controller.instructionTime;
        Time.Scale = 0f;
        f.T.AdvanceRealSeconds(20);
        Time.Scale = 1f;
        // 7.5 s of play is short of 8, so the hand must still be off. Had the 20 paused seconds
        // counted, it would be showing by now.
        f.T.AdvanceGameSeconds(7.5);
        Assert.Equal(HandState.TurnOff, hand.handState);
        // About half a second remains, and 60 frames is the most the test will wait for it.
        f.StepUntil(() => hand.handState == HandState.TurnOn, maxFrames: 60);
        Assert.InRange(Time.GameTime - tapped, 8f, 8.05f);
    }

    /// <summary>
    /// The first case turns the feature off on an ordinary level; the second leaves it on but plays
    /// a tutorial level. Either one is enough to keep the hand away.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void No_hand_when_the_feature_is_off_or_on_a_tutorial_level(bool on, bool tutorial)
    {
        using var f = Level(on, tutorial);
        // 12 s is well past the 8 s wait, and the plate holds a wanted dish, so an active hint
        // would have appeared.
        f.T.AdvanceGameSeconds(12);
        Assert.Equal(HandState.TurnOff, Hand(f).handState);
        Assert.False(Hand(f).GameObject.ActiveSelf);
    }
}
