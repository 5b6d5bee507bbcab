using TambleChef.Game.Core;
using TambleChef.Game.Play.Scenes;
using TambleChef.Game.Tutorials;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Game.Tutorials;

/// <summary>The authored events: ids clear of the other tutorials, each kind on its own message, each with its panel.</summary>
public class TutorialEventsContentTests
{
    public static TheoryData<Type, CookingMessageType> Kinds => new()
    {
        { typeof(ConditionTutorial), CookingMessageType.OnGameStart },
        { typeof(TimeLimitTutorial), CookingMessageType.OnGameStart },
        { typeof(ConditionViolateTutorial), CookingMessageType.OnConditionViolate },
        { typeof(FoodTutorial), CookingMessageType.OnFoodOrder },
        { typeof(FoodTossTutorial), CookingMessageType.OnFoodBurned },
        { typeof(HeartGoalTutorial), CookingMessageType.HeartGoal },
        { typeof(PlayBtnTutorial), CookingMessageType.OnOpenLevelSelect },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_kind_listens_to_the_message_its_handler_reads(Type kind, CookingMessageType type)
    {
        using var world = new TestWorld();
        var events = TutorialEvents.Create().Where(e => e.GetType() == kind).ToList();
        Assert.NotEmpty(events);
        Assert.All(events, e => Assert.Equal(type, e.MessageType));
    }

    [Fact]
    public void Ids_and_names_are_unique_clear_of_the_other_tutorials_and_every_event_has_a_panel()
    {
        using var world = new TestWorld();
        var events = TutorialEvents.Create();
        Assert.Equal(events.Count, events.Select(e => e.id).Distinct().Count());
        Assert.Equal(events.Count, events.Select(e => e.ObjectName).Distinct().Count());
        Assert.All(events.Where(e => e is not PlayBtnTutorial), e => Assert.InRange(e.id, 300, 499));
        Assert.Equal(TutorialEvents.PlayButtonId, Assert.Single(events.OfType<PlayBtnTutorial>()).id);
        Assert.DoesNotContain(events, e => e is TimeLimitTutorial { limit: not 1 });
        Assert.All(events, e => Assert.NotNull(e.GetType().GetField("tutorialPanel")!.GetValue(e)));

        // Dishes the first tutorials introduce get no spotlight: a second overlay would stop time inside them.
        int[] introduced = [Restaurant1Scene.Coffee, Restaurant1Scene.Bread, Restaurant1Scene.Bread + Restaurant1Scene.Jam];
        Assert.DoesNotContain(events.OfType<FoodTutorial>(), e => introduced.Contains(e.foodId));
        Assert.All(events.OfType<FoodTutorial>(), e => Assert.Contains(Restaurant1Scene.Dishes, d => d.foodId == e.foodId));
    }
}
