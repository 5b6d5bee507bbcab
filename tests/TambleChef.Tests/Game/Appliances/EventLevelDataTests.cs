/*
 * Builds a throwaway world holding an event data controller with one hand-made chapter, then
 * checks what it answers about unlocks, upgrade levels and values. Build marks the listed levels
 * in the event save before it hands over the world and the controller, and each test disposes the
 * world through its using block. The unlock tests pass the level being played, which decides while
 * nothing is won; once levels are won, the saved progress decides.
 */
using TambleChef.Engine.Objects;
using TambleChef.Engine.Ports.Fakes;
using TambleChef.Game.Core;
using TambleChef.Game.LiveOps;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Game.Appliances;

/// <summary>The questions the objects of an event level ask the event data.</summary>
public class EventLevelDataTests
{
    private static (TestWorld World, EventDataController Events) Build(params (int Level, int State)[] won)
    {
        var world = new TestWorld(ports: new FakePorts().Ports);
        var events = world.Create("Events").AddComponent<EventDataController>();
        // The unlock levels straddle the chapter's last level, 15: the ingredient with unlock 16
        // can open only when a finished chapter counts as level 16.
        var pizzeria = new RestaurantData
        {
            id = 51,
            levelProgressLock = [5, 10, 15],
            ingredients =
            [
                new IngredientData { id = 8100, unlock = 1, golds = [4, 5, 6] },
                new IngredientData { id = 71, unlock = 3, golds = [2, 3, 4] },
                new IngredientData { id = 78, unlock = 16, golds = [3, 3, 3] },
            ],
            machines = [new MachineData { id = 5010, unlock = 6, workTimes = [4f, 3f, 2f], machineCounts = [2, 2, 2] }],
        };
        events.eventRestaurantDatas = [pizzeria];
        events.gameData = new GameData(new ItemsData(), [pizzeria], []);
        events.currentChapter = 51;
        foreach (var (level, state) in won)
        {
            events.gameData.SetLevelState(51, level, state);
        }

        return (world, events);
    }

    [Theory]
    [InlineData(71, 2, false)]
    [InlineData(71, 3, true)]
    [InlineData(8100, 1, true)]
    public void Unlock_follows_the_level_played_when_nothing_is_won(int ingredient, int level, bool unlocked)
    {
        var (world, events) = Build();
        using (world)
        {
            Assert.Equal(unlocked, events.IsIngredientUnlocked(ingredient, level));
        }
    }

    [Fact]
    public void Progress_unlocks_by_the_highest_won_level_and_a_finished_chapter_as_the_level_after_its_last()
    {
        // Both questions pass level 1, so only the seven wins can open the machine with unlock 6,
        // while unlock 16 stays shut. Winning up to 15 then opens that one too.
        var (world, events) = Build((1, 1), (2, 1), (3, 1), (4, 1), (5, 1), (6, 1), (7, 1));
        using (world)
        {
            Assert.True(events.IsMachineUnlocked(5010, 1));
            Assert.False(events.IsIngredientUnlocked(78, 1));
            for (var level = 1; level <= 15; level++)
            {
                events.gameData!.SetLevelState(51, level, 1);
            }

            Assert.True(events.IsIngredientUnlocked(78, 1));
        }
    }

    [Fact]
    public void Levels_come_from_the_event_save_and_values_from_the_chapter_record()
    {
        var (world, events) = Build();
        using (world)
        {
            // Nothing is saved yet, so levels start at 1, even for id 999, which has no record.
            Assert.Equal(1, events.GetMachineLevel(5010));
            Assert.Equal(1, events.GetIngredientLevel(999));
            Assert.Equal(4f, events.GetMachineWorkTime(5010, false));
            Assert.Equal(2, events.GetMachineCount(5010));

            var dish = GameObject.CreateTemplate("Pizza").AddComponent<TambleChef.Game.Play.ComonFood>();
            dish.foodBase = new TambleChef.Game.Play.FoodBaseData(8171, 8100, 71);
            // The dish is worth the sum of its ingredients' golds at level 1: 4 for 8100 plus 2
            // for 71.
            Assert.Equal(6, events.GetFoodValue(dish));
        }
    }
}
