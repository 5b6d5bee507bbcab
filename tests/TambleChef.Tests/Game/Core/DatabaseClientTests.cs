/*
 * Pins how a cloud save is compared with the device's save and how the cloud record is serialised.
 * CompareData returns 1 when the cloud wins, -1 when the device is kept and 0 when neither is
 * clearly ahead.
 */
using TambleChef.Engine.Json;
using TambleChef.Game.Core;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Game.Core;

public class DatabaseClientTests
{
    /// <summary>
    /// Builds a save with one entry per list, so each parameter sets one measure alone. The cloud
    /// side uses the defaults, and a test changes only the measures it is about on the device side.
    /// </summary>
    static GameData Save(int xp = 10, int gold = 100, int ruby = 5, int items = 2, int stars = 3, int ingredients = 4, int machines = 4) => new()
    {
        xp = xp,
        gold = gold,
        ruby = ruby,
        itemStates = [new ItemState(100100, items)],
        levelStates = [new LevelState(1, 1) { level = stars }],
        ingredientStates = [new IngredientState(1, ingredients)],
        machineStates = [new MachineState(1, machines)],
    };

    /// <summary>
    /// A mixed result is undecided: the cloud's 100 coins beat 50, but its 3 stars lose to 4,
    /// giving 0. A tie on all seven measures gives -1.
    /// </summary>
    public static TheoryData<string, GameData, int> Comparisons => new()
    {
        { "equal saves keep the device", Save(), -1 },
        { "cloud ahead everywhere", Save(xp: 5, gold: 50, ruby: 1, items: 0, stars: 1, ingredients: 3, machines: 3), 1 },
        { "cloud behind everywhere", Save(xp: 50, gold: 500, ruby: 9, items: 9, stars: 9, ingredients: 9, machines: 9), -1 },
        { "more coins on the cloud, more stars on the device", Save(gold: 50, stars: 4), 0 },
        { "only the machines differ, device ahead", Save(machines: 5), -1 },
        { "only the boosters differ, cloud ahead", Save(items: 1), 1 },
    };

    [Theory]
    [MemberData(nameof(Comparisons))]
    public void The_cloud_save_wins_only_when_it_is_at_least_the_device_on_all_seven_measures(string why, GameData local, int expected)
    {
        // The text only labels the row in test output; the discard marks it as deliberately
        // unused.
        _ = why;
        using var world = new TestWorld();
        var cloud = new DatabaseClient("acc", 1, Save());
        Assert.Equal(expected, cloud.CompareData(local));
        Assert.False(cloud.isNull);
    }

    [Theory]
    [InlineData("levels", "Total star=null")]
    [InlineData("ingredients", "Total ingredient level =null")]
    [InlineData("machines", "Total machine level =null")]
    public void A_missing_entry_makes_the_comparison_undecided(string where, string line)
    {
        using var world = new TestWorld();
        // With 1 coin against 100 and the rest equal, the cloud would win with 1. The 0 below
        // therefore comes from the null entry.
        var local = Save(gold: 1);
        switch (where)
        {
            case "levels": local.levelStates = [null!]; break;
            case "ingredients": local.ingredientStates = [null!]; break;
            case "machines": local.machineStates = [null!]; break;
        }

        var cloud = new DatabaseClient("acc", 1, Save());
        Assert.Equal(0, cloud.CompareData(local));
        Assert.True(cloud.isNull);
        Assert.Contains(line, world.World.Log.Lines.Select(l => l.Text));
    }

    [Fact]
    public void The_record_is_stored_as_id_time_and_save_in_that_order()
    {
        var json = JsonRecords.ToJson(new DatabaseClient("acc", 42, Save()));
        // Matching the start of the text fixes the field order as well as the names.
        Assert.StartsWith("{\"ClientID\":\"acc\",\"DateTime\":42,\"GameData\":{\"xp\":10,", json);
        Assert.DoesNotContain("isNull", json);
        Assert.DoesNotContain("IsEmpty", json);
        Assert.Equal("null", new DatabaseClient().ClientID);
    }
}
