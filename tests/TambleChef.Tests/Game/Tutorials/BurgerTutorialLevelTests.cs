using TambleChef.Engine.Objects;
using TambleChef.Game.Play.Scenes;
using TambleChef.Game.Tutorials.Scenes;
using TambleChef.Tests.Game.Play;

namespace TambleChef.Tests.Game.Tutorials;

public class BurgerTutorialLevelTests
{
    [Fact]
    public void The_first_play_of_level_2_1_walks_through_one_burger_and_then_hands_the_level_over()
    {
        using var play = new ChapterPlay<Restaurant8_1Scene>(2, 1, Restaurant8_1Scene.SceneName,
            (scenes, built) => Restaurant8_1Scene.Register(scenes, built));
        var scene = play.Scene;
        var tutorial = scene.Tutorial;
        var controller = scene.Restaurant.Frame.Controller;
        var plate = scene.Restaurant.Plates[0];
        var grill = scene.Restaurant.SteakGrills[0];
        play.T.Step();
        Assert.False(controller.isPlaying);

        var shown = new List<string>();
        for (var frame = 0; frame < 60 * 60 && EngineObject.Exists(tutorial); frame++)
        {
            if (tutorial.Steps.Shown is { } hint && (shown.Count == 0 || shown[^1] != hint.Name))
            {
                shown.Add(hint.Name);
                play.T.Step(30);
                switch (hint.Name)
                {
                    case "OrderTut":
                        Assert.True(scene.Customer.isWaiting);
                        tutorial.OnClickOrderTut();
                        break;
                    case "BunTut":
                        tutorial.OnClickBunTut();
                        Assert.Equal(Restaurant8Scene.BurgerBun, plate.activeFood?.FoodId);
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
                        Assert.Equal(Restaurant8Scene.Burger, plate.activeFood?.FoodId);
                        tutorial.OnClickBurgerTut();
                        break;
                }
            }

            play.T.Step();
        }

        Assert.Equal(new[] { "OrderTut", "BunTut", "SteakTut", "SteakMachineTut", "BurgerTut" }, shown);
        play.T.Step(30);
        Assert.Equal(new[] { Restaurant8Scene.Burger }, controller.servedFoods);
        Assert.True(controller.isPlaying);
    }
}
