/*
 * Plays the combo lesson of restaurant 1's level 2 to its end, once on a kitchen scene assembled
 * by hand and once on the registered Restaurant1_2 scene. Both tests drive it with the same loop:
 * a shown hint gets one real second and a tap, an open condition panel gets a tap on the view, and
 * otherwise one frame is stepped. The loop stops when the tutorial object no longer exists. The
 * hint names gathered on the way, with their game times in the first test, are then checked
 * against the expected order, and servedFoods against the three dishes.
 */
using System.Numerics;
using TambleChef.Engine.Objects;
using TambleChef.Game.Appliances;
using TambleChef.Game.Play;
using TambleChef.Game.Play.Kit;
using TambleChef.Game.Tutorials;
using static TambleChef.Game.Play.Kit.KitchenIds;


namespace TambleChef.Tests.Game.Tutorials;

/// <summary>The combo tutorial in restaurant 1's level 2: coffee brewing from the start and two dishes set out.</summary>
public class ComboTutorialTests
{
    /// <summary>
    /// A dish's id is the sum of its parts' ids, so toast with jam is Bread + Jam; the same number
    /// serves as an order, as plate content and as a served food.
    /// </summary>
    private const int JamToast = Restaurant1.Bread + Restaurant1.Jam;

    [Fact]
    public void Three_quick_serves_of_coffee_toast_and_jam_toast_make_the_first_combo()
    {
        // With load: false no level scene is opened yet, which leaves time to register the
        // hand-made one before LoadNow asks for it.
        using var play = new TutorialPlay(load: false, level: l => l.id = 2);
        play.T.Step();
        KitchenScene r = null!;
        ComboTutorialController tutorial = null!;
        play.T.Register("ComboLevel", scene =>
        {
            r = KitchenSceneBuilder.Build(scene, "Restaurant1");
            // Marks the level as a tutorial one; the play loop is expected to run only after the
            // lesson has ended, as the last assertion checks.
            r.Frame.Controller.isTut = true;
            int[] orders = [Restaurant1.Coffee, Restaurant1.Bread, JamToast];
            for (var i = 0; i < orders.Length; i++)
            {
                var c = EngineObject.Instantiate(LevelSceneKit.BuildCustomerTemplate(i + 1), r.Customers.Transform);
                // Customers start one unit to the left of their seats, so they still have to walk
                // to seatTarget.
                c.Transform.Position = r.Customers.seats[i].Position - new Vector3(1f, 0f, 0f);
                c.isTut = true;
                c.seatTarget = r.Customers.seats[i];
                c.exitTarget = r.Customers.spawnPos[0];
                // One dish per customer, in the order the lesson serves them: seat 0 coffee, seat
                // 1 toast, seat 2 jam toast.
                c.foodOrders = [orders[i]];
            }

            tutorial = new GameObject("ComboTutorial", r.Frame.Root.Transform).AddComponent<ComboTutorialController>();
            var hints = tutorial.Transform;
            // The first argument becomes the hint's name, which the loop records, and the last is
            // the handler its tap runs. A renamed hint or a swapped handler therefore breaks the
            // expected sequence below.
            tutorial.characterTutorial = TutorialPanelKit.Hint("Character", hints, hints, "", tutorial.OnClickCharacterTut);
            tutorial.coffeTutorial = TutorialPanelKit.Hint("Coffee", hints, hints, "", tutorial.OnClickCoffeCup);
            tutorial.breadTutorial = TutorialPanelKit.Hint("Bread", hints, hints, "", tutorial.OnClickBread);
            tutorial.jamTutorial = TutorialPanelKit.Hint("Jam", hints, hints, "", tutorial.OnClickBreadJam);
            tutorial.comboTutorial = TutorialPanelKit.Hint("Combo", hints, hints, "", tutorial.OnClickComboTut);
            tutorial.breadPlate = r.Plates[0];
            tutorial.jamPlate = r.Plates[1];
        });
        play.T.LoadNow("ComboLevel");
        play.T.Step(2);

        // The scene sets out the two dishes on plates that stand outside the station's level.
        r.Plates[1].GameObject.SetActive(true);
        // The dishes must be on the plates before the loop starts, because the Bread and Jam taps
        // serve from breadPlate and jamPlate.
        Assert.True(r.Plates[0].StoreCookedFood(Restaurant1.Bread));
        Assert.True(r.Plates[1].StoreCookedFood(JamToast));

        var shown = new List<(string Name, double At)>();
        // The limit of 3600 frames keeps a stuck lesson from hanging the run; the list of shown
        // hints would then come out short and fail.
        for (var frame = 0; frame < 60 * 60 && EngineObject.Exists(tutorial); frame++)
        {
            if (tutorial.Steps.Shown is { } hint)
            {
                shown.Add((hint.Name, play.T.GameTime));
                // The coffee hint may only appear once a cup can be served, so at that moment an
                // active machine has to be in the Completed state.
                if (hint.Name == "Coffee")
                {
                    Assert.Contains(r.Get<MultiWaterMachine>("CoffeeMachine").machines, m => m.GameObject.ActiveSelf && m.state == MachineStates.Completed);
                }

                // The real second spent reading is not part of game time: the hints below lie 0.25
                // s apart although a full second passes here before each tap.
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

        Assert.Equal(["Character", "Coffee", "Bread", "Jam", "Combo"], shown.Select(s => s.Name));
        // Game time between the first tap and the finished coffee; the narrow upper bound only
        // leaves room for frame steps.
        Assert.InRange(shown[1].At - shown[0].At, 5.5, 5.55);
        Assert.Equal([Restaurant1.Coffee, Restaurant1.Bread, JamToast], r.Frame.Controller.servedFoods);
        // The three serves come a quarter second of game time apart, within a combo's window.
        Assert.InRange(shown[2].At - shown[1].At, 0.25, 0.27);
        Assert.InRange(shown[3].At - shown[2].At, 0.25, 0.27);
        // The last gap is twice as long: the combo explanation waits half a second after the jam
        // toast is served.
        Assert.InRange(shown[4].At - shown[3].At, 0.5, 0.52);
        Assert.Single(play.Analytics.Named("tut_first_combo"));
        play.T.AdvanceGameSeconds(0.6);
        Assert.True(r.Frame.Controller.isPlaying);
    }

    [Fact]
    public void The_level_2_tutorial_scene_sets_out_its_dishes_and_a_player_gets_through_it()
    {
        using var play = new TutorialPlay(load: false, level: l => l.id = 2);
        // The callback hands over the scene object as the builder creates it, so the test can look
        // up plates and customers by name.
        KitchenScene scene = null!;
        KitchenSceneBuilder.Register(play.T.World.Scenes, "Restaurant1_2", s => scene = s);
        play.T.LoadNow("Restaurant1_2");
        play.T.Step(3);
        // Here nothing is stored by the test: after three frames the scene itself must have put
        // both dishes on its tutorial plates.
        Assert.Equal(Restaurant1.Bread, scene.Get<ServePlateController>("TutorialBreadPlate").activeFood?.FoodId);
        Assert.Equal(Restaurant1.JamToast, scene.Get<ServePlateController>("TutorialJamPlate").activeFood?.FoodId);
        Assert.True(scene.Frame.Controller.isTut);

        var shown = new List<string>();
        for (var frame = 0; frame < 60 * 60 && EngineObject.Exists(scene.TutorialAs<ComboTutorialController>()); frame++)
        {
            if (scene.TutorialAs<ComboTutorialController>().Steps.Shown is { } hint)
            {
                shown.Add(hint.Name);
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

        // These names are the ones the scene gives its hints, so they differ from the short ones
        // made by hand in the other test.
        Assert.Equal(["CharacterTutorial", "CoffeTutorial", "BreadTutorial", "JamTutorial", "ComboTutorial"], shown);
        var controller = scene.Frame.Controller;
        Assert.Equal([Restaurant1.Coffee, Restaurant1.Bread, Restaurant1.JamToast], controller.servedFoods);
        // A customer who was missed would still be waiting here, even if the number of served
        // dishes were right.
        Assert.All(scene.PlacedCustomers, c => Assert.False(c.isWaiting));
        play.T.AdvanceGameSeconds(0.6);
        Assert.True(controller.isPlaying);
    }
}
