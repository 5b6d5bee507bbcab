using System.Globalization;
using TambleChef.Tests.Game.Play.Campaign;
using TambleChef.Tests.Harness;
using Xunit.Abstractions;

namespace TambleChef.Tests.Game.Play.Bot;

/// <summary>
/// A level counts on no upgrade that play could not have paid for: the recommended steps it counts on cost no more than
/// what every stage of the game's earlier levels pays (as the sweep's bot earns it at their intended upgrades), less the
/// upgrades bought before.
/// </summary>
[RunsLong]
public sealed class UpgradeBudgetTests(ITestOutputHelper output)
{
    public static TheoryData<int> Restaurants() => [.. LevelSweep.Chapters().Where(c => c < LevelSweep.FirstEvent)];

    /// <summary>
    /// For each level of the restaurant: the cost of the steps it counts on, and what every stage of every earlier
    /// level of the game pays (restaurant after restaurant, as the coins carry over) less the recommended upgrades of the
    /// earlier restaurants, bought before.
    /// </summary>
    /// <param name="keyStagesOnly">
    /// Count only what a player earns who plays each level's stage 1 and the stages up to its key, as the campaign moves
    /// on, rather than every stage.
    /// </param>
    internal static List<(int Level, int Cost, int Paid)> Budget(int chapter, bool keyStagesOnly = false)
    {
        var restaurants = TambleChef.Tests.Game.Core.BuiltInContent.Restaurants().Where(r => r.id <= chapter).OrderBy(r => r.id).ToList();
        var rows = new List<(int, int, int)>();
        var paid = 0;
        var spent = 0;
        foreach (var restaurant in restaurants)
        {
            var path = CampaignRun.PricedPath(restaurant);
            var results = LevelSweep.Intended(restaurant.id);
            for (var level = 1; level <= restaurant.levelProgressLock[^1]; level++)
            {
                var record = TambleChef.Engine.Json.JsonRecords.FromJson<TambleChef.Game.Core.LevelData>(
                    TambleChef.Tests.Game.Appliances.Kitchen.Resource($"LevelsData/level_{restaurant.id}_{level}"));
                if (restaurant.id == chapter)
                {
                    rows.Add((level, path.Take(record.upgradeSteps).Sum(s => s.Price), paid - spent));
                }

                var lastStage = keyStagesOnly ? Math.Max(1, record.key) : 3;
                paid += results.Where(r => r.Level == level && r.Won && r.Stage <= lastStage).Sum(r => r.Coins);
            }

            spent += path.Sum(s => s.Price);
        }

        return rows;
    }

    [Theory]
    [MemberData(nameof(Restaurants))]
    public void The_upgrades_a_level_counts_on_cost_no_more_than_the_earlier_levels_pay(int chapter) =>
        Check(chapter, keyStagesOnly: false, "every stage of the earlier levels pays");

    /// <summary>
    /// The player the levels are made for moves on after stage 1 and plays further stages only for a key: what those
    /// stages pay must already cover the upgrades each level counts on.
    /// </summary>
    [Theory]
    [MemberData(nameof(Restaurants))]
    public void The_upgrades_a_level_counts_on_cost_no_more_than_stage_1_and_the_key_stages_pay(int chapter) =>
        Check(chapter, keyStagesOnly: true, "stage 1 and the key stages of the earlier levels pay");

    private void Check(int chapter, bool keyStagesOnly, string paidBy)
    {
        var rows = Budget(chapter, keyStagesOnly);
        var short_ = rows.Where(r => r.Cost > r.Paid).ToList();
        output.WriteLine(string.Join("\n", rows.Select(r => string.Create(CultureInfo.InvariantCulture, $"{chapter}-{r.Level}: counts on {r.Cost}, {paidBy} {r.Paid}"))));
        Assert.True(short_.Count == 0, string.Join("\n", short_.Select(r => string.Create(CultureInfo.InvariantCulture,
            $"{chapter}-{r.Level} counts on upgrades costing {r.Cost}; {paidBy}, less the upgrades before, {r.Paid} ({r.Cost - r.Paid} short)"))));
    }
}
