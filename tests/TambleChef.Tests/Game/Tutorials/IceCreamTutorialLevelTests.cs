using TambleChef.Engine.Objects;
using TambleChef.Game.Play.Scenes;
using TambleChef.Game.Tutorials.Scenes;
using TambleChef.Tests.Game.Play;

namespace TambleChef.Tests.Game.Tutorials;

public class IceCreamTutorialLevelTests
{
    [Fact]
    public void The_first_play_of_level_3_1_walks_through_one_ice_cream_and_then_hands_the_level_over()
    {
        using var play = new ChapterPlay<Restaurant9_1Scene>(3, 1, Restaurant9_1Scene.SceneName,
            (scenes, built) => Restaurant9_1Scene.Register(scenes, built));
        var scene = play.Scene;
        var tutorial = scene.Tutorial;
        var controller = scene.Restaurant.Frame.Controller;
        var cup = scene.Restaurant.IceCreamCupsOfMachine[0];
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
                    case "IceCreamMachineTut":
                        tutorial.OnClickIceCreamMachineTut();
                        break;
                    case "IceCreamTut":
                        // The hint waits for the ice cream to stand in its cup.
                        Assert.Equal(Restaurant9Scene.IceCream, cup.activeFood?.FoodId);
                        tutorial.OnClickIceCreamTut();
                        break;
                }
            }

            play.T.Step();
        }

        Assert.Equal(new[] { "OrderTut", "IceCreamMachineTut", "IceCreamTut" }, shown);
        Assert.False(EngineObject.Exists(tutorial));
        play.T.Step(30);
        Assert.Equal(new[] { Restaurant9Scene.IceCream }, controller.servedFoods);
        Assert.True(controller.isPlaying);
    }
}
