/*
 * Plays the burger tutorial of level 2-1 hint by hint, until the tutorial object is gone and the
 * level runs. The loop answers each new hint once through the tutorial's click handlers and checks
 * the plate or grill on the way.
 */
using TambleChef.Engine.Objects;
using TambleChef.Tests.Game.Play;
using TambleChef.Game.Play.Kit;
using static TambleChef.Game.Play.Kit.KitchenIds;
using TambleChef.Game.Appliances;
using TambleChef.Game.Tutorials;

namespace TambleChef.Tests.Game.Tutorials;

public class BurgerTutorialLevelTests
{
    [Fact]
    public void The_first_play_of_level_2_1_walks_through_one_burger_and_then_hands_the_level_over()
    {
        using var play = new ChapterPlay<KitchenScene>(2, 1, "Restaurant8_1",
            (scenes, built) => KitchenSceneBuilder.Register(scenes, "Restaurant8_1", built));
        var scene = play.Scene;
        var tutorial = scene.TutorialAs<BurgerTutorialController>();
        var controller = scene.Frame.Controller;
        var plate = scene.Plates[0];
        var grill = scene.Units<GrillPorkMachine>("SteakGrill")[0];
        play.T.Step();
        Assert.False(controller.isPlaying);

        var shown = new List<string>();
        // The cap of 3600 rounds stops a tutorial that never ends; the hint list or the isPlaying
        // check then fails.
        for (var frame = 0; frame < 60 * 60 && EngineObject.Exists(tutorial); frame++)
        {
            if (tutorial.Steps.Shown is { } hint && (shown.Count == 0 || shown[^1] != hint.Name))
            {
                shown.Add(hint.Name);
                play.T.Step(30);
                // A hint with no case gets no answer, but its name is already in the list, so the
                // comparison after the loop fails.
                switch (hint.Name)
                {
                    case "OrderTut":
                        Assert.True(scene.PlacedCustomers[0].isWaiting);
                        tutorial.OnClickOrderTut();
                        break;
                    case "BunTut":
                        tutorial.OnClickBunTut();
                        // Checked without a step in between: the bun is on the plate as soon as
                        // the handler returns.
                        Assert.Equal(Restaurant8.BurgerBun, plate.activeFood?.FoodId);
                        break;
                    case "SteakTut":
                        tutorial.OnClickSteakTut();
                        break;
                    case "SteakMachineTut":
                        // The hint waits for the steak to be done.
                        Assert.Equal(TambleChef.Game.Appliances.MachineStates.Completed, grill.state);
                        tutorial.OnClickSteakMachineTut();
                        break;
                    case "BurgerTut":
                        // The plate that held only a bun must now hold a finished burger, before
                        // it is served.
                        Assert.Equal(Restaurant8.Burger, plate.activeFood?.FoodId);
                        tutorial.OnClickBurgerTut();
                        break;
                }
            }

            play.T.Step();
        }

        Assert.Equal(new[] { "OrderTut", "BunTut", "SteakTut", "SteakMachineTut", "BurgerTut" }, shown);
        // Half a second at 60 frames a second for the serving to be counted.
        play.T.Step(30);
        Assert.Equal(new[] { Restaurant8.Burger }, controller.servedFoods);
        Assert.True(controller.isPlaying);
    }
}
