/*
 * Plays the first visit to level 3-1 frame by frame, calls the click handler of each hint as it
 * appears, and checks the order of the hints and the hand-over to the normal level. The tutorial
 * object disappears when its script is done, which ends the loop.
 */
using TambleChef.Engine.Objects;
using TambleChef.Tests.Game.Play;
using TambleChef.Game.Play.Kit;
using static TambleChef.Game.Play.Kit.KitchenIds;
using TambleChef.Game.Appliances;
using TambleChef.Game.Play;
using TambleChef.Game.Tutorials;

namespace TambleChef.Tests.Game.Tutorials;

public class IceCreamTutorialLevelTests
{
    [Fact]
    public void The_first_play_of_level_3_1_walks_through_one_ice_cream_and_then_hands_the_level_over()
    {
        using var play = new ChapterPlay<KitchenScene>(3, 1, "Restaurant9_1",
            (scenes, built) => KitchenSceneBuilder.Register(scenes, "Restaurant9_1", built));
        var scene = play.Scene;
        var tutorial = scene.TutorialAs<IceCreamTutorialController>();
        var controller = scene.Frame.Controller;
        var cup = scene.Units<ServePlateController>("IceCreamCup")[0];
        play.T.Step();
        Assert.False(controller.isPlaying);

        var shown = new List<string>();
        // The limit of 60 * 60 = 3600 frames keeps a script that hangs from running forever; the
        // checks after the loop then fail.
        for (var frame = 0; frame < 60 * 60 && EngineObject.Exists(tutorial); frame++)
        {
            // The last entry of shown is the hint answered most recently, so a hint that stays up
            // for some frames after its click is not answered twice.
            if (tutorial.Steps.Shown is { } hint && (shown.Count == 0 || shown[^1] != hint.Name))
            {
                shown.Add(hint.Name);
                play.T.Step(30);
                switch (hint.Name)
                {
                    case "OrderTut":
                        Assert.True(scene.PlacedCustomers[0].isWaiting);
                        tutorial.OnClickOrderTut();
                        break;
                    case "IceCreamMachineTut":
                        tutorial.OnClickIceCreamMachineTut();
                        break;
                    case "IceCreamTut":
                        // The hint waits for the ice cream to stand in its cup.
                        Assert.Equal(Restaurant9.IceCream, cup.activeFood?.FoodId);
                        tutorial.OnClickIceCreamTut();
                        break;
                }
            }

            play.T.Step();
        }

        Assert.Equal(new[] { "OrderTut", "IceCreamMachineTut", "IceCreamTut" }, shown);
        Assert.False(EngineObject.Exists(tutorial));
        play.T.Step(30);
        Assert.Equal(new[] { Restaurant9.IceCream }, controller.servedFoods);
        Assert.True(controller.isPlaying);
    }
}
