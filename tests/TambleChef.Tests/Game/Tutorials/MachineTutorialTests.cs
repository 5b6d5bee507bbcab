/*
 * Builds restaurant 1 with one seated-to-be customer and a scripted machine tutorial, then follows
 * the hints like a slow reader. Build only registers the scene; loading it creates the kitchen,
 * and the test's loop answers each hint and notes the game time at which it appeared. The
 * differences between those times show how long each step waits and that reading costs no game
 * time.
 */
using System.Numerics;
using TambleChef.Engine.Objects;
using TambleChef.Game.Appliances;
using TambleChef.Game.Menus;
using TambleChef.Game.Play;
using TambleChef.Game.Play.Kit;
using TambleChef.Game.Tutorials;
using static TambleChef.Game.Play.Kit.KitchenIds;

namespace TambleChef.Tests.Game.Tutorials;

/// <summary>The holder-appliance-plate tutorial placed in restaurant 1's kitchen, with its toaster, basket and plate.</summary>
public class MachineTutorialTests
{
    /// <summary>
    /// Carries the scene's objects out of the callback that creates them. The fields are null until
    /// the scene is loaded, so they may be read only after LoadNow.
    /// </summary>
    private sealed class Level
    {
        public KitchenScene Restaurant = null!;
        public MachineTutorialController Tutorial = null!;
        public CustomerController Customer = null!;
        public int Dish;
    }

    private static Level Build(TutorialPlay play, bool withTopping)
    {
        var level = new Level();
        play.T.Register("MachineTutorialLevel", scene =>
        {
            var r = level.Restaurant = KitchenSceneBuilder.Build(scene, "Restaurant1");
            r.Frame.Controller.isTut = true;
            var customer = level.Customer = EngineObject.Instantiate(LevelSceneKit.BuildCustomerTemplate(2), r.Customers.Transform);
            customer.Transform.Position = new Vector3(-3.6f, 1.6f, 0f);
            customer.isTut = true;
            customer.seatTarget = r.Customers.seats[1];
            customer.exitTarget = r.Customers.spawnPos[0];
            // A dish with a topping has the sum of both ids as its own id, and the same number is
            // expected in servedFoods at the end.
            level.Dish = withTopping ? Restaurant1.Bread + Restaurant1.Jam : Restaurant1.Bread;
            customer.foodOrders = [level.Dish];

            var tutorial = level.Tutorial = new GameObject("MachineTutorial", r.Frame.Root.Transform).AddComponent<MachineTutorialController>();
            // The order of this array gives the hints their names: the holder tap belongs to
            // Hint1, the machine tap to Hint2 and the topping tap to Hint3.
            Action[] taps = [tutorial.OnClickOrderTut, tutorial.OnClickHolderTut, tutorial.OnClickMachineTut, tutorial.OnClickIngredientTut, tutorial.OnClickFoodTut];
            tutorial.tutorialPanels = taps.Select((tap, i) => (GameObject?)TutorialPanelKit.Hint("Hint" + i, tutorial.Transform, tutorial.Transform, "", tap)).ToArray();
            tutorial.ingredientHolder = r.Get<IngredientHolder>("BreadBasket");
            tutorial.machine = r.Units<BreadMachine>("Toaster")[0];
            tutorial.servePlate = r.Plates[0];
            // Without a jar the topping step has nothing to point at, and the script goes from
            // Hint2 straight to Hint4.
            if (withTopping)
            {
                tutorial.ingredientTopping = r.Jar(Restaurant1.Jam);
            }
        });
        return level;
    }

    /// <summary>Within the frame a routine's wait ends on.</summary>
    private static void Near(double expected, double actual) => Assert.InRange(actual, expected - 0.001, expected + 0.02);

    [Theory]
    [InlineData(false, false, 3.1)]
    [InlineData(false, true, 3.1)]
    [InlineData(true, false, 0.2)]
    public void Each_hint_waits_until_its_step_makes_sense_and_reading_it_costs_no_game_time(bool instantCook, bool withTopping, double applianceWait)
    {
        using var play = new TutorialPlay(load: false);
        play.T.Step();
        if (instantCook)
        {
            // The item is added before the scene loads, so the level starts with it; the wait for
            // the appliance then drops from 3.1 to 0.2 s.
            play.Levels.AddItem((int)ItemType.Instant_Cook);
        }

        var level = Build(play, withTopping);
        play.T.LoadNow("MachineTutorialLevel");
        var toaster = level.Restaurant.Units<BreadMachine>("Toaster")[0];

        var shown = new List<(string Name, double At)>();
        double? fed = null;
        for (var frame = 0; frame < 60 * 60 && EngineObject.Exists(level.Tutorial); frame++)
        {
            if (level.Tutorial.Steps.Shown is { } hint)
            {
                shown.Add((hint.Name, play.T.GameTime));
                // Neither the goals banner nor the level's explanation gives the back key back before the hand-over.
                Assert.False(play.CanBack, "the back key is on under " + hint.Name);

                if (hint.Name == "Hint2")
                {
                    Assert.Equal(MachineStates.Completed, toaster.state);
                }

                play.T.AdvanceRealSeconds(3); // a slow reader: the toast must not burn meanwhile
                // Keeps the game time at which the holder hint is tapped, the start of the
                // appliance's wait. Other hints leave it null, and once set it is not overwritten.
                fed ??= hint.Name == "Hint1" ? play.T.GameTime : null;
                play.TapHint(hint);
                // No extra step is taken here, so TapHint itself must take the hint down; one
                // still showing would be listed a second time and break the expected order.
                continue;
            }

            if (play.Panel<ConditionTutorialPanelController>() is not null)
            {
                // The level's time-limit explanation may open in a wait; it stops that wait too.
                play.T.AdvanceRealSeconds(1);
                play.TapView();
                continue;
            }

            play.T.Step();
        }

        string[] expected = withTopping ? ["Hint0", "Hint1", "Hint2", "Hint3", "Hint4"] : ["Hint0", "Hint1", "Hint2", "Hint4"];
        Assert.Equal(expected, shown.Select(s => s.Name));
        Assert.InRange(shown[0].At, 1.0, 1.1);
        Near(applianceWait, shown[2].At - fed!.Value);
        // Index 3 is a different hint in each case: Hint3 with a topping, 0.25 s after Hint2, and
        // Hint4 without one, 0.1 s after it.
        Near(withTopping ? 0.25 : 0.1, shown[3].At - shown[2].At);

        // The last tap served the toast and started the level loop.
        play.T.Step(2);
        Assert.Equal([level.Dish], level.Restaurant.Frame.Controller.servedFoods);
        Assert.True(play.CanBack);
        play.T.AdvanceGameSeconds(0.6);
        Assert.True(level.Restaurant.Frame.Controller.isPlaying);
    }
}
