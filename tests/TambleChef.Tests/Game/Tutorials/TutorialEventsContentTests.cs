/*
 * Checks the list TutorialEvents.Create returns against the kitchens it is meant for. Some tests
 * look at the list alone: the message each kind listens to, its ids, names and panels. The others
 * open kitchens and tutorial scenes through KitchenAt, collect the dishes ordered there and
 * compare them with the dishes that have a spotlight. Together they require one introduction per
 * dish, by a tutorial scene or by a spotlight, and no spotlight for a dish that none of the listed
 * kitchens orders.
 */
using TambleChef.Game.Appliances;
using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Game.Menus;
using TambleChef.Game.Play;
using TambleChef.Tests.Game.Core;
using TambleChef.Game.Tutorials;
using TambleChef.Tests.Harness;
using TambleChef.Game.Play.Kit;
using static TambleChef.Game.Play.Kit.KitchenIds;

namespace TambleChef.Tests.Game.Tutorials;

/// <summary>The authored events: ids clear of the other tutorials, each kind on its own message, each with its panel.</summary>
public class TutorialEventsContentTests
{
    /// <summary>
    /// A kind missing from this table is not checked, so a new event type needs its own row.
    /// </summary>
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
        // Compares the exact type, so an event of a derived type does not count for its base.
        // NotEmpty is needed because Assert.All passes on an empty list.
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
        // Both ends count as inside, so 300 and 499 are allowed. The Play button's event keeps an
        // id of its own, checked on the next line.
        Assert.All(events.Where(e => e is not PlayBtnTutorial), e => Assert.InRange(e.id, 300, 499));
        Assert.Equal(TutorialEvents.PlayButtonId, Assert.Single(events.OfType<PlayBtnTutorial>()).id);
        Assert.DoesNotContain(events, e => e is TimeLimitTutorial { limit: not 1 });
        // Reads a public field by its name on each concrete type. Renaming it or turning it into a
        // property compiles, but GetField then returns null and this line throws.
        Assert.All(events, e => Assert.NotNull(e.GetType().GetField("tutorialPanel")!.GetValue(e)));

        // Dishes the first tutorials introduce get no spotlight: a second overlay would stop time inside them.
        int[] introduced = [Restaurant1.Coffee, Restaurant1.Bread, Restaurant1.Bread + Restaurant1.Jam];
        Assert.DoesNotContain(events.OfType<FoodTutorial>(), e => introduced.Contains(e.foodId));
        // Restaurant 1's spotlights keep the ids saves already hold.
        int[] first = [1115, 1130, 1165, 1200];
        // Position decides the id: 1115 has FoodIds + 0 and 1200 has FoodIds + 3. A new dish must
        // come after these four, or it shifts the ids that saves refer to.
        Assert.Equal(first.Select((d, i) => (d, TutorialEvents.FoodIds + i)),
            events.OfType<FoodTutorial>().Take(4).Select(e => (e.foodId, e.id)));
    }

    public static TheoryData<int> Kitchens => new(1, 2, 3, 4, 51, 52);

    /// <summary>The dishes a kitchen's orders can ask for, and whether a multi-cup drink appliance pours each.</summary>
    static (int Dish, bool Poured)[] OrdersOf(int chapter)
    {
        using var kitchen = new KitchenAt(chapter, 1);
        var poured = kitchen.All<MultiWaterMachine>().SelectMany(g => g.machines).Select(m => m!.foodId).ToHashSet();
        // Turned into an array before the kitchen is disposed, so nothing is read from a closed
        // scene later on.
        return kitchen.All<ProductFactory>().Single().productTemplates.Select(p => (p.foodBase.foodId, poured.Contains(p.foodBase.foodId))).ToArray();
    }

    /// <summary>The dishes a tutorial scene's customers order before its script hands the level over.</summary>
    static int[] IntroducedBy(int chapter, int level, string scene)
    {
        using var kitchen = new KitchenAt(chapter, level, sceneName: scene);
        return kitchen.All<CustomerController>().Where(c => c.isTut).SelectMany(c => c.foodOrders).ToArray();
    }

    [Theory]
    [MemberData(nameof(Kitchens))]
    public void Every_dish_of_a_kitchen_is_introduced_once_by_its_tutorial_scene_or_by_one_spotlight(int chapter)
    {
        using var world = new TestWorld();
        var spotlights = TutorialEvents.Create().OfType<FoodTutorial>().ToList();
        // The new player's first scene is added by hand as a row for chapter 1, and the second
        // filter drops it for other chapters. That filter also leaves out scenes whose level lies
        // beyond the last entry of the kitchen's levelProgressLock.
        var introduced = TutorialScenes.Rows.Where(r => r.Chapter == chapter)
            .Append(new TutorialScenes.Row(1, 1, DataController.FirstTutorialId, SceneNames.FirstTutorialLevel))
            .Where(r => r.Chapter == chapter && r.Level <= KitchenAt.Record(chapter).levelProgressLock[^1])
            .SelectMany(r => IntroducedBy(r.Chapter, r.Level, r.Scene)).ToHashSet();
        var problems = new List<string>();
        foreach (var (dish, poured) in OrdersOf(chapter))
        {
            var mine = spotlights.Where(e => e.foodId == dish).ToList();
            if (introduced.Contains(dish))
            {
                if (mine.Count > 0) problems.Add($"dish {dish}: its tutorial scene introduces it, and a spotlight would stop time inside the script");
                continue;
            }

            if (mine.Count != 1) { problems.Add($"dish {dish}: {mine.Count} spotlights"); continue; }
            // The drink spotlight pours through the scene's multi-cup drink appliance; any other dish gets the plain one.
            var panel = mine[0].tutorialPanel;
            // The type test binds tighter than the comparison, so this compares two booleans. It
            // reports a poured dish without the drink panel and an unpoured dish with it; a
            // missing panel counts as not being the drink panel.
            if (poured != panel is WaterFoodTutorialPanel)
                problems.Add($"dish {dish}: {panel?.GetType().Name} where {(poured ? "the drink panel" : "the plain panel")} belongs");
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void Every_spotlight_names_a_dish_some_kitchen_orders()
    {
        using var world = new TestWorld();
        var spotlights = TutorialEvents.Create().OfType<FoodTutorial>().ToList();
        // The same chapters as in Kitchens; a new kitchen has to be added in both places, or its
        // spotlights fail here as dishes nobody orders.
        var dishes = new[] { 1, 2, 3, 4, 51, 52 }.SelectMany(c => OrdersOf(c).Select(o => o.Dish)).ToHashSet();
        Assert.All(spotlights, e => Assert.Contains(e.foodId, dishes));
    }
}
