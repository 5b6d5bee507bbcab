/*
 * Walks a new player through the scripted first level, from the opening hint to a won level, and
 * checks the rules around it. Hints stop game time while they are shown, and a tap handler has an
 * effect only while its own hint is up. Other tests cover the analytics properties that are sent
 * once, and which tutorial behaviour belongs to which scene. The long test alternates between
 * hints, the time-limit panel and plain frames until the tutorial object is gone, then plays the
 * level to its result.
 */
using TambleChef.Engine.Objects;
using TambleChef.Engine.Ports;
using TambleChef.Game.Appliances;
using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Game.Tutorials;
using TambleChef.Game.Play.Kit;
using static TambleChef.Game.Play.Kit.KitchenIds;

namespace TambleChef.Tests.Game.Tutorials;

public class FirstTutorialLevelTests
{
    /// <summary>
    /// Bread and Jam ids added together give the id of the finished sandwich on the plate and in
    /// servedFoods.
    /// </summary>
    private const int JamToast = Restaurant1.Bread + Restaurant1.Jam;

    [Fact]
    public void A_new_player_is_walked_through_the_first_toast_and_then_wins_the_level()
    {
        using var play = new TutorialPlay();
        play.T.Step();
        var controller = play.Controller;
        var toaster = play.Scene.Units<BreadMachine>("Toaster")[0];
        var plate = play.Scene.Plates[0];

        // The level waits for the tutorial: no loop, back key off, nothing shown yet.
        Assert.False(controller.isPlaying);
        // The back key stays off until the lesson hands the level over; the same property is
        // checked to be true after the last tap.
        Assert.False(play.CanBack);
        Assert.Null(play.Hint);

        // The first hint comes after half a second of game time, and showing it sets the time
        // scale to 0.
        play.T.AdvanceGameSeconds(0.5);
        Assert.Equal("CharacterTut", play.Hint?.Name);
        Assert.Equal(0f, play.TimeScale);
        Assert.Contains(play.Analytics.Events, e => e.Standard == StandardEvent.TutorialBegin);
        Assert.Contains(new KeyValuePair<string, string>("Level", "0.0"), play.Analytics.UserProperties);

        // Reading a hint for a long time moves nothing in the level.
        var gameTime = play.T.GameTime;
        var customerAt = play.Scene.PlacedCustomers[0].Transform.Position;
        // Twenty real seconds at scale 0: neither the game clock nor the walking customer may
        // move, and the hint must not go away by itself.
        play.T.AdvanceRealSeconds(20);
        Assert.Equal(gameTime, play.T.GameTime, 6);
        Assert.Equal(customerAt, play.Scene.PlacedCustomers[0].Transform.Position);
        Assert.Equal("CharacterTut", play.Hint?.Name);

        // These flags are gathered with |= during the loop, so each stays true once its hint has
        // been seen with the kitchen in the right state.
        var seenToast = false;
        var seenOnPlate = false;
        var seenJam = false;
        // The first hint was shown before the loop, so it is entered by hand to keep the list
        // complete.
        var shown = new List<string> { "CharacterTut" };
        play.TapHint(play.Hint!);
        Assert.Equal(1f, play.TimeScale);
        // Ends when the tutorial object is gone, or after 3600 rounds if the lesson gets stuck.
        for (var frame = 0; frame < 60 * 60 && EngineObject.Exists(play.Scene.TutorialAs<FirstPlayTutorial>()); frame++)
        {
            if (play.Hint is { } hint)
            {
                shown.Add(hint.Name);
                Assert.Equal(0f, play.TimeScale);
                // A hint and the kitchen state must agree at the same moment: for instance,
                // BreadMachineTut counts only if the toaster is Completed when it shows.
                seenToast |= hint.Name == "BreadMachineTut" && toaster.state == MachineStates.Completed;
                seenOnPlate |= hint.Name == "JamTut" && plate.activeFood?.FoodId == Restaurant1.Bread;
                seenJam |= hint.Name == "SandwichJamTut" && plate.activeFood?.FoodId == JamToast;
                if (hint.Name == "OrderTut")
                {
                    Assert.True(play.Scene.PlacedCustomers[0].isWaiting); // the customer has sat down and ordered
                }

                play.T.AdvanceRealSeconds(1.5);
                play.TapHint(hint);
                continue;
            }

            if (play.Panel<ConditionTutorialPanelController>() is not null)
            {
                // The time-limit explanation opens when the goals banner closes, in the middle of the bread wait.
                play.T.AdvanceRealSeconds(0.6);
                // This panel is not one of the tutorial's own hints, so it is closed by a tap on
                // the view and is not added to the shown list.
                play.TapView();
                continue;
            }

            play.T.Step();
        }

        // Order and number both matter: a hint shown twice or skipped makes the lists differ.
        Assert.Equal(["CharacterTut", "OrderTut", "BreadTut", "BreadMachineTut", "JamTut", "SandwichJamTut"], shown);
        Assert.True(seenToast, "the toast was ready when its hint showed");
        Assert.True(seenOnPlate, "the toast stood on the plate when the jam hint showed");
        Assert.True(seenJam, "the jam toast stood on the plate when the serve hint showed");
        Assert.Contains(TutorialEvents.TimeLimitId, play.Data.GetTutorialData());

        // The last tap served the customer and handed the level over.
        play.T.Step(2);
        Assert.False(EngineObject.Exists(play.Scene.TutorialAs<FirstPlayTutorial>()));
        // Exactly one dish has been served, so the lesson fed no one else by mistake.
        Assert.Equal([JamToast], controller.servedFoods);
        Assert.Equal(1f, play.TimeScale);
        Assert.True(play.CanBack);
        var firstFood = Assert.Single(play.Analytics.Named("tut_level_1"));
        Assert.Equal(1, firstFood.Find("first_food")?.Number);
        // The play loop does not start on the last tap itself but within the next 0.6 s of game
        // time.
        play.T.AdvanceGameSeconds(0.6);
        Assert.True(controller.isPlaying);

        // Plays on from the handed-over level, which shows that the lesson leaves the kitchen in a
        // state that can still be won.
        play.PlayToResult();
        Assert.True(controller.result);
        Assert.True(controller.winPanel!.shown);
        Assert.Empty(controller.burnedFoods);
    }

    [Fact]
    public void Taps_before_a_hint_shows_or_on_a_hint_already_taken_do_nothing()
    {
        using var play = new TutorialPlay();
        var tutorial = play.Scene.TutorialAs<FirstPlayTutorial>();
        play.T.Step();

        // A handler called early (a stray tap while waiting) neither skips nor feeds.
        tutorial.OnClickBreadTut();
        // No hint is up yet, so the bread handler must leave the toasters in Standby.
        Assert.All(play.Scene.Units<BreadMachine>("Toaster"), t => Assert.Equal(MachineStates.Standby, t.state));

        play.T.AdvanceGameSeconds(0.5);
        // The first call takes the hint and starts the wait for the next one; the second must not
        // cut that wait short, so Steps is still Waiting.
        tutorial.OnClickCharacterPanel();
        tutorial.OnClickCharacterPanel();
        Assert.True(tutorial.Steps.Waiting);
        play.T.AdvanceGameSeconds(1);
        Assert.Equal("OrderTut", play.Hint?.Name);
        tutorial.OnClickOrderTut();
        // The bread hint needs this quarter second to appear; called earlier, the handler would do
        // nothing, as above.
        play.T.AdvanceGameSeconds(0.25);
        tutorial.OnClickBreadTut();
        tutorial.OnClickBreadTut(); // the second call finds its hint gone: one bread only
        // Looks across the toasters, because a second bread could have gone into another one.
        Assert.Single(play.Scene.Units<BreadMachine>("Toaster"), t => t.state == MachineStates.Working);
    }

    [Fact]
    public void The_first_tutorial_sets_the_user_properties_only_once()
    {
        using var play = new TutorialPlay(load: false);
        // The preference must be set before the scene loads, so that the tutorial finds it already
        // at 1 when it starts.
        play.Fakes.Preferences.SetInt(FirstPlayTutorial.UserPropertyKey, 1);
        play.T.LoadNow("Restaurant1_1");
        play.T.Step();
        play.T.AdvanceGameSeconds(0.5);
        Assert.Equal("CharacterTut", play.Hint?.Name);
        // Only the user properties depend on the preference; the begin event is still sent.
        Assert.Contains(play.Analytics.Events, e => e.Standard == StandardEvent.TutorialBegin);
        Assert.Empty(play.Analytics.UserProperties);
    }

    [Theory]
    [InlineData(SceneNames.FirstTutorialLevel, typeof(FirstPlayTutorial))]
    [InlineData("Restaurant1_2", typeof(ComboTutorialController))]
    [InlineData("Restaurant1", null)]
    public void The_game_registers_the_tutorial_levels_beside_the_restaurant_scene(string scene, Type? tutorial)
    {
        using var play = new TutorialPlay(load: false);
        // Registers scenes the way the game does, so a level missing from that list fails at
        // LoadNow.
        GameScenes.Register(play.T.World.Scenes, new ServiceSettings());
        play.T.LoadNow(scene);
        play.T.Step();
        // Searches by namespace and by "Tutorial" in the type name instead of for the expected
        // type, so a wrong or additional tutorial behaviour is found too.
        var scripted = play.T.World.FindObjectsOfType<TambleChef.Engine.Objects.Behaviour>()
            .Where(b => b.GetType().Namespace == typeof(FirstPlayTutorial).Namespace && b.GetType().Name.Contains("Tutorial"))
            .Select(b => b.GetType())
            .ToList();
        // For plain Restaurant1 the expected type is null and the list must be empty.
        Assert.Equal(tutorial is null ? [] : [tutorial], scripted);
        var controller = play.T.World.FindObjectOfType<TambleChef.Game.Play.GameController>();
        Assert.NotNull(controller);
        Assert.Equal(tutorial is not null, controller.isTut);
    }
}
