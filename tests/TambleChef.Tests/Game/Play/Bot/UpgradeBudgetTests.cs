using System.Globalization;
using TambleChef.Tests.Game.Play.Campaign;
using Xunit.Abstractions;

namespace TambleChef.Tests.Game.Play.Bot;

/// <summary>
/// A level counts on no upgrade that play could not have paid for: the recommended steps it counts on cost no more than
/// what every stage of the game's earlier levels pays (as the sweep's bot earns it at their intended upgrades), less the
/// upgrades bought before.
/// </summary>
public sealed class UpgradeBudgetTests(ITestOutputHelper output)
{
    public static TheoryData<int> Restaurants() => [.. LevelSweep.Chapters().Where(c => c < LevelSweep.FirstEvent)];

    /// <summary>
    /// For each level of the restaurant: the cost of the steps it counts on, and what every stage of every earlier
    /// level of the game pays (restaurant after restaurant, as the coins carry over) less the recommended upgrades of the
    /// earlier restaurants, bought before.
    /// </summary>
    internal static List<(int Level, int Cost, int Paid)> Budget(int chapter)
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
                if (restaurant.id == chapter)
                {
                    var steps = TambleChef.Engine.Json.JsonRecords.FromJson<TambleChef.Game.Core.LevelData>(
                        TambleChef.Tests.Game.Appliances.Kitchen.Resource($"LevelsData/level_{chapter}_{level}")).upgradeSteps;
                    rows.Add((level, path.Take(steps).Sum(s => s.Price), paid - spent));
                }

                paid += results.Where(r => r.Level == level && r.Won).Sum(r => r.Coins);
            }

            spent += path.Sum(s => s.Price);
        }

        return rows;
    }

    [Theory]
    [MemberData(nameof(Restaurants))]
    public void The_upgrades_a_level_counts_on_cost_no_more_than_the_earlier_levels_pay(int chapter)
    {
        var rows = Budget(chapter);
        var short_ = rows.Where(r => r.Cost > r.Paid).ToList();
        output.WriteLine(string.Join("\n", rows.Select(r => string.Create(CultureInfo.InvariantCulture, $"{chapter}-{r.Level}: counts on {r.Cost}, earlier levels pay {r.Paid}"))));
        Assert.True(short_.Count == 0, string.Join("\n", short_.Select(r => string.Create(CultureInfo.InvariantCulture,
            $"{chapter}-{r.Level} counts on upgrades costing {r.Cost}; every stage of the earlier levels pays, less the upgrades before, {r.Paid} ({r.Cost - r.Paid} short)"))));
    }
}
