using TambleChef.Engine.Objects;
using TambleChef.Game.Appliances;
using TambleChef.Game.Play.Scenes;
using TambleChef.Game.Tutorials;
using TambleChef.Game.Tutorials.Scenes;
using TambleChef.Tests.Game.Play;

namespace TambleChef.Tests.Game.Tutorials;

/// <summary>The tutorials that bring in one appliance of restaurants 2 and 3, played hint by hint.</summary>
public class ApplianceTutorialLevelTests
{
    /// <summary>Answers each hint as it shows, after a short read; returns the hints in the order they showed.</summary>
    static List<string> Drive<TScene>(ChapterPlay<TScene> play, Behaviour tutorial, Func<HintSteps> steps,
        Dictionary<string, Action> answers) where TScene : class
    {
        var shown = new List<string>();
        for (var frame = 0; frame < 60 * 60 && EngineObject.Exists(tutorial); frame++)
        {
            if (steps().Shown is { } hint && (shown.Count == 0 || shown[^1] != hint.Name))
            {
                shown.Add(hint.Name);
                play.T.Step(30);
                answers[hint.Name]();
            }

            play.T.Step();
        }

        return shown;
    }

    [Fact]
    public void The_first_play_of_level_2_5_walks_through_one_lobster_and_then_hands_the_level_over()
    {
        using var play = new ChapterPlay<Restaurant8_2Scene>(2, 5, Restaurant8_2Scene.SceneName,
            (scenes, built) => Restaurant8_2Scene.Register(scenes, built));
        var scene = play.Scene;
        var tutorial = scene.Tutorial;
        var controller = scene.Restaurant.Frame.Controller;
        var pot = scene.Restaurant.LobsterPots[0];
        var plate = scene.Restaurant.LobsterPlates[0];
        play.T.Step();
        Assert.False(controller.isPlaying);
        Assert.True(pot.GameObject.ActiveSelf && plate.GameObject.ActiveSelf);

        var shown = Drive(play, tutorial, () => tutorial.Steps, new()
        {
            ["OrderTut"] = () => { Assert.True(scene.Customer.isWaiting); tutorial.OnClickOrderTut(); },
            ["HolderTut"] = tutorial.OnClickHolderTut,
            ["MachineTut"] = () => { Assert.Equal(MachineStates.Completed, pot.state); tutorial.OnClickMachineTut(); },
            ["FoodTut"] = () => { Assert.Equal(Restaurant8Scene.Lobster, plate.activeFood?.FoodId); tutorial.OnClickFoodTut(); },
        });

        Assert.Equal(new[] { "OrderTut", "HolderTut", "MachineTut", "FoodTut" }, shown);
        play.T.Step(30);
        Assert.Equal(new[] { Restaurant8Scene.Lobster }, controller.servedFoods);
        Assert.True(controller.isPlaying);
    }

    [Fact]
    public void The_first_play_of_level_3_8_walks_through_one_orange_juice_and_then_hands_the_level_over()
    {
        using var play = new ChapterPlay<Restaurant9_2Scene>(3, 8, Restaurant9_2Scene.SceneName,
            (scenes, built) => Restaurant9_2Scene.Register(scenes, built));
        var scene = play.Scene;
        var tutorial = scene.Tutorial;
        var controller = scene.Restaurant.Frame.Controller;
        var glass = scene.Restaurant.JuiceGlassesOfJuicer[0];
        play.T.Step();
        Assert.False(controller.isPlaying);
        Assert.True(glass.GameObject.ActiveSelf);

        var shown = Drive(play, tutorial, () => tutorial.Steps, new()
        {
            ["OrderTut"] = () => { Assert.True(scene.Customer.isWaiting); tutorial.OnClickOrderTut(); },
            ["MachineTut"] = tutorial.OnClickMachineTut,
            ["FoodTut"] = () => { Assert.Equal(Restaurant9Scene.OrangeJuice, glass.activeFood?.FoodId); tutorial.OnClickFoodTut(); },
        });

        Assert.Equal(new[] { "OrderTut", "MachineTut", "FoodTut" }, shown);
        play.T.Step(30);
        Assert.Equal(new[] { Restaurant9Scene.OrangeJuice }, controller.servedFoods);
        Assert.True(controller.isPlaying);
    }
}
