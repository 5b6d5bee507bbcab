/*
 * Plays two appliance tutorials from the first hint to the moment the level is handed over. Each
 * test builds its kitchen scene, checks that the level is on hold, and gives Drive a table from
 * hint name to answer. Drive steps the game, answers each new hint and returns the names in order.
 * The checks on customers, machines and plates sit inside the answers, so they run while the hint
 * is showing.
 */
using TambleChef.Engine.Objects;
using TambleChef.Game.Appliances;
using TambleChef.Game.Tutorials;
using TambleChef.Tests.Game.Play;
using TambleChef.Game.Play.Kit;
using static TambleChef.Game.Play.Kit.KitchenIds;
using TambleChef.Game.Play;

namespace TambleChef.Tests.Game.Tutorials;

/// <summary>The tutorials that bring in one appliance of restaurants 2 and 3, played hint by hint.</summary>
public class ApplianceTutorialLevelTests
{
    /// <summary>Answers each hint as it shows, after a short read; returns the hints in the order they showed.</summary>
    static List<string> Drive<TScene>(ChapterPlay<TScene> play, Behaviour tutorial, Func<HintSteps> steps,
        Dictionary<string, Action> answers) where TScene : class
    {
        // Both the result and the guard against answering a hint twice: its last entry is the hint
        // handled most recently.
        var shown = new List<string>();
        // Ends when the tutorial object is gone, or after 3600 rounds so that a stuck tutorial
        // cannot hang the run; the list then comes back short and the caller's comparison fails.
        for (var frame = 0; frame < 60 * 60 && EngineObject.Exists(tutorial); frame++)
        {
            // A hint stays up over many frames and is answered only when its name differs from the
            // last one. It would be listed again if it came back after another hint.
            if (steps().Shown is { } hint && (shown.Count == 0 || shown[^1] != hint.Name))
            {
                shown.Add(hint.Name);
                play.T.Step(30);
                // A hint without an entry in the table throws here and fails the test.
                answers[hint.Name]();
            }

            play.T.Step();
        }

        return shown;
    }

    [Fact]
    public void The_first_play_of_level_2_5_walks_through_one_lobster_and_then_hands_the_level_over()
    {
        using var play = new ChapterPlay<KitchenScene>(2, 5, "Restaurant8_2",
            (scenes, built) => KitchenSceneBuilder.Register(scenes, "Restaurant8_2", built));
        var scene = play.Scene;
        var tutorial = scene.TutorialAs<FoieGrasMachineTutorialController>();
        var controller = scene.Frame.Controller;
        var pot = scene.Units<LobsterMachine>("LobsterPot")[0];
        var plate = scene.Units<ServePlateController>("Plates270")[0];
        play.T.Step();
        Assert.False(controller.isPlaying);
        Assert.True(pot.GameObject.ActiveSelf && plate.GameObject.ActiveSelf);

        // The pot must be done before MachineTut is answered, and the lobster must be on the plate
        // before FoodTut is.
        var shown = Drive(play, tutorial, () => tutorial.Steps, new()
        {
            ["OrderTut"] = () => { Assert.True(scene.PlacedCustomers[0].isWaiting); tutorial.OnClickOrderTut(); },
            ["HolderTut"] = tutorial.OnClickHolderTut,
            ["MachineTut"] = () => { Assert.Equal(MachineStates.Completed, pot.state); tutorial.OnClickMachineTut(); },
            ["FoodTut"] = () => { Assert.Equal(Restaurant8.Lobster, plate.activeFood?.FoodId); tutorial.OnClickFoodTut(); },
        });

        Assert.Equal(new[] { "OrderTut", "HolderTut", "MachineTut", "FoodTut" }, shown);
        // Gives the serving time to finish before the result is read.
        play.T.Step(30);
        // Compares the whole list, so a second dish would fail as well as a missing one.
        Assert.Equal(new[] { Restaurant8.Lobster }, controller.servedFoods);
        Assert.True(controller.isPlaying);
    }

    [Fact]
    public void The_first_play_of_level_3_8_walks_through_one_orange_juice_and_then_hands_the_level_over()
    {
        using var play = new ChapterPlay<KitchenScene>(3, 8, "Restaurant9_2",
            (scenes, built) => KitchenSceneBuilder.Register(scenes, "Restaurant9_2", built));
        var scene = play.Scene;
        var tutorial = scene.TutorialAs<OrangeMachineTutorial>();
        var controller = scene.Frame.Controller;
        var glass = scene.Units<OrangePlate>("JuiceGlass")[0];
        play.T.Step();
        Assert.False(controller.isPlaying);
        Assert.True(glass.GameObject.ActiveSelf);

        // One hint fewer than the lobster: there is no HolderTut, and the juice must be in the
        // glass by the time FoodTut shows.
        var shown = Drive(play, tutorial, () => tutorial.Steps, new()
        {
            ["OrderTut"] = () => { Assert.True(scene.PlacedCustomers[0].isWaiting); tutorial.OnClickOrderTut(); },
            ["MachineTut"] = tutorial.OnClickMachineTut,
            ["FoodTut"] = () => { Assert.Equal(Restaurant9.OrangeJuice, glass.activeFood?.FoodId); tutorial.OnClickFoodTut(); },
        });

        Assert.Equal(new[] { "OrderTut", "MachineTut", "FoodTut" }, shown);
        play.T.Step(30);
        Assert.Equal(new[] { Restaurant9.OrangeJuice }, controller.servedFoods);
        Assert.True(controller.isPlaying);
    }
}
