/*
 * Plays the two-dish tutorial from its first hint to the hand-over, in a scene put together in
 * code. The scene callback builds restaurant 1's kitchen, two customers and the tutorial
 * component, and leaves them in captured locals for the rest of the test. The loop then steps the
 * game and taps whichever hint or condition panel is showing until the tutorial object is gone,
 * checking the state of the kitchen at two of the second dish's hints. The asserts after the loop
 * cover the order of the hints, the dishes served and the level loop.
 */
using System.Numerics;
using TambleChef.Engine.Input;
using TambleChef.Engine.Objects;
using TambleChef.Game.Play;
using TambleChef.Game.Play.Kit;
using TambleChef.Game.Tutorials;
using static TambleChef.Game.Play.Kit.KitchenIds;
using TambleChef.Game.Appliances;

namespace TambleChef.Tests.Game.Tutorials;

/// <summary>The two-dish tutorial in restaurant 1's kitchen: the toaster stands in for the mousse appliance.</summary>
public class SecondDishTutorialTests
{
    [Fact]
    public void The_level_is_handed_over_only_after_the_second_customer_is_served()
    {
        using var play = new TutorialPlay(load: false);
        play.T.Step();
        // The scene callback fills these three, so they can be read only once LoadNow has
        // returned.
        KitchenScene r = null!;
        MachineTutorialRestaurant6 tutorial = null!;
        CustomerController second = null!;
        play.T.Register("SecondDishLevel", scene =>
        {
            r = KitchenSceneBuilder.Build(scene, "Restaurant1");
            r.Frame.Controller.isTut = true;
            CustomerController Customer(int id, int seat, bool active)
            {
                var c = EngineObject.Instantiate(LevelSceneKit.BuildCustomerTemplate(id), r.Customers.Transform);
                c.Transform.Position = r.Customers.seats[seat].Position - new Vector3(1.5f, 0f, 0f);
                c.isTut = true;
                c.seatTarget = r.Customers.seats[seat];
                c.exitTarget = r.Customers.spawnPos[0];
                c.foodOrders = [Restaurant1.Bread];
                c.GameObject.SetActive(active);
                return c;
            }

            Customer(1, 1, true);
            // Starts inactive and is handed to the tutorial as customerController; the check at
            // Second0 expects it to be active by then.
            second = Customer(2, 2, false);
            tutorial = new GameObject("Tutorial", r.Frame.Root.Transform).AddComponent<MachineTutorialRestaurant6>();
            Action[] first = [tutorial.OnClickOrderTut, tutorial.OnClickHolderTut, tutorial.OnClickMachineTut, tutorial.OnClickIngredientTut, tutorial.OnClickFoodTut];
            Action[] then = [tutorial.OnClickOrderTut_2, tutorial.OnClickMachineTut_2, tutorial.OnClickFoodTut_2];
            // The index gives each panel its name and its tap handler, so reordering these arrays
            // changes what the names in the final assert stand for: First2 is the machine tap,
            // Second2 the second food tap.
            tutorial.tutorialPanels = first.Select((tap, i) => (GameObject?)TutorialPanelKit.Hint("First" + i, tutorial.Transform, tutorial.Transform, "", tap)).ToArray();
            tutorial.tutorialPanels_2 = then.Select((tap, i) => (GameObject?)TutorialPanelKit.Hint("Second" + i, tutorial.Transform, tutorial.Transform, "", tap)).ToArray();
            tutorial.ingredientHolder = r.Get<IngredientHolder>("BreadBasket");
            tutorial.machine = r.Units<BreadMachine>("Toaster")[0];
            tutorial.servePlate = r.Plates[0];
            tutorial.mousseMachine = r.Units<BreadMachine>("Toaster")[0];
            tutorial.mouseServePlate = r.Plates[0];
            tutorial.customerController = second;
        });
        play.T.LoadNow("SecondDishLevel");

        var shown = new List<string>();
        var holderCollider = r.Get<IngredientHolder>("BreadBasket").GetComponent<BoxCollider2D>();
        // The bound of 3600 passes ends a tutorial that gets stuck; the asserts below then fail
        // instead of the test hanging.
        for (var frame = 0; frame < 60 * 60 && EngineObject.Exists(tutorial); frame++)
        {
            if (tutorial.Steps.Shown is { } hint)
            {
                shown.Add(hint.Name);
                if (hint.Name == "Second0")
                {
                    // One dish served, the second customer in, the loop still waiting; the holder ignores taps.
                    Assert.Single(r.Frame.Controller.servedFoods);
                    Assert.True(second.GameObject.ActiveSelf);
                    Assert.False(r.Frame.Controller.isPlaying);
                    Assert.False(holderCollider?.Enabled ?? false);
                }

                if (hint.Name == "Second2")
                {
                    // A mousse appliance puts its food on its plate itself; the toaster needs a hand.
                    Assert.Equal(TambleChef.Game.Appliances.MachineStates.Completed, r.Units<BreadMachine>("Toaster")[0].state);
                    r.Units<BreadMachine>("Toaster")[0].ServeFood();
                }

                play.T.AdvanceRealSeconds(1);
                play.TapHint(hint);
                continue;
            }

            if (play.Panel<ConditionTutorialPanelController>() is not null)
            {
                play.T.AdvanceRealSeconds(1);
                play.TapView();
                continue;
            }

            play.T.Step();
        }

        // First3, the ingredient tap, is missing on purpose: in this kitchen the hints go from the
        // machine straight to the food.
        Assert.Equal(["First0", "First1", "First2", "First4", "Second0", "Second1", "Second2"], shown);
        Assert.Equal(2, r.Frame.Controller.servedFoods.Count);
        Assert.True(holderCollider?.Enabled ?? true);
        play.T.AdvanceGameSeconds(0.6);
        Assert.True(r.Frame.Controller.isPlaying);
    }
}
