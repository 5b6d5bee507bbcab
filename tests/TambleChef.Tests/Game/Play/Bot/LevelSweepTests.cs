using System.Diagnostics;
using Xunit.Abstractions;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Game.Play.Bot;

/// <summary>
/// Every stage of every level of every restaurant and event restaurant the built-in records hold, played by the bot at
/// the upgrade levels the level counts on, must be won. The restaurants come from the records, so a new one is swept
/// as soon as its files exist; each restaurant's stages run side by side, each stage a world of its own.
/// </summary>
[RunsLong]
public sealed class LevelSweepTests(ITestOutputHelper output)
{
    public static TheoryData<int> Chapters() => [.. LevelSweep.Chapters()];

    public static TheoryData<int> RegularChapters() => [.. LevelSweep.Chapters().Where(c => c < LevelSweep.FirstEvent)];

    [Theory]
    [MemberData(nameof(Chapters))]
    public void Every_stage_is_won_at_the_intended_upgrade_levels(int chapter)
    {
        var results = LevelSweep.Intended(chapter);
        var lost = results.Where(r => !r.Won).ToList();
        Assert.True(lost.Count == 0, "Stages the bot cannot win:\n" + string.Join("\n", lost.Select(Explain)));
    }

    /// <summary>
    /// Won with room on other seeds too: a stage reaches its objective with at least the floor's share of its limit left
    /// on the first seed, and so does a thin one on every other seed it is played on.
    /// </summary>
    [Theory]
    [MemberData(nameof(Chapters))]
    public void Every_stage_leaves_the_margin_floor_on_several_seeds(int chapter)
    {
        var results = LevelSweep.OnSeveralSeeds(chapter);
        var seeds = results.GroupBy(r => (r.Level, r.Stage)).Where(g => g.Count() > 1).ToList();
        output.WriteLine($"{seeds.Count} thin stages played on {string.Join(", ", results.Select(r => r.Seed).Distinct().Order())}");
        var under = results.Where(r => !r.Won || (r.Share ?? 0) < LevelSweep.MarginFloor).OrderBy(r => r.Level).ThenBy(r => r.Stage).ThenBy(r => r.Seed).ToList();
        Assert.True(under.Count == 0, $"Stages without {LevelSweep.MarginFloor:P0} of their limit left:\n" + string.Join("\n", under.Select(r =>
            $"{r.Chapter}-{r.Level} stage {r.Stage}, seed {r.Seed}: {(r.Won ? "won" : "LOST")}, {(r.Share is { } share ? $"{share:P0} of the limit, " : "")}{r.Margin}")));
    }

    /// <summary>
    /// Difficulty rises through the restaurant: the thinnest stage margins of its last third of levels are on average
    /// thinner than those of its first third. The event restaurants keep one difficulty from their first level on.
    /// </summary>
    [Theory]
    [MemberData(nameof(RegularChapters))]
    public void Late_levels_leave_thinner_margins_than_early_ones(int chapter)
    {
        var results = LevelSweep.Intended(chapter);
        var (early, late) = SweepMargins.EarlyAndLate(results);
        output.WriteLine(SweepMargins.Summary(chapter, results));
        Assert.True(late < early, SweepMargins.Summary(chapter, results));
    }

    /// <summary>
    /// Records, without failing, how the restaurant plays for a player who never upgrades anything. It doubles the
    /// sweep's cost, so it runs only when asked: TAMBLECHEF_SWEEP_LEVEL1=1.
    /// </summary>
    [SweepAtLevel1Theory]
    [MemberData(nameof(Chapters))]
    public void Stages_at_upgrade_level_1_are_recorded(int chapter)
    {
        var results = LevelSweep.PlayChapter(chapter, intendedUpgrades: false);
        var table = LevelSweep.Table(results, $"Restaurant {chapter}, every appliance and ingredient at level 1");
        output.WriteLine(table);
        SweepReport.Write($"sweep_{chapter}_level1.md", table);
        Assert.All(results, r => Assert.True(r.Finished, $"{r.Chapter}-{r.Level} stage {r.Stage} never ended"));
    }

    /// <summary>A lost stage is replayed with the trace on, so the failure shows what the kitchen looked like.</summary>
    private static string Explain(StageResult r)
    {
        var lines = new List<string>();
        LevelSweep.PlayStage(r.Chapter, r.Level, r.Stage, intendedUpgrades: true, trace: lines.Add);
        return $"{r.Chapter}-{r.Level} stage {r.Stage}: {r.Margin}, burnt {r.Burned}, thrown {r.Thrown}, unserved {r.Unserved} {r.Note}\n  "
            + string.Join("\n  ", lines.TakeLast(12));
    }
}

/// <summary>A theory that runs only when TAMBLECHEF_SWEEP_LEVEL1 is set to 1.</summary>
public sealed class SweepAtLevel1TheoryAttribute : TheoryAttribute
{
    public const string Setting = "TAMBLECHEF_SWEEP_LEVEL1";

    public SweepAtLevel1TheoryAttribute()
    {
        if (Environment.GetEnvironmentVariable(Setting) != "1")
        {
            Skip = $"the sweep at upgrade level 1 runs with {Setting}=1";
        }
    }
}

/// <summary>The sweep tells a lost stage from a won one: it judges by the level's own result, not by the bot's effort.</summary>
public class LevelSweepJudgeTests
{
    [Theory]
    [InlineData(1, 3, 1)]
    [InlineData(2, 6, 2)]
    [InlineData(51, 4, 1)]
    public void A_stage_whose_objective_is_out_of_reach_is_lost_with_its_shortfall(int chapter, int level, int stage)
    {
        var won = LevelSweep.PlayStage(chapter, level, stage, intendedUpgrades: true);
        var lost = LevelSweep.PlayStage(chapter, level, stage, intendedUpgrades: true, change: l => l.objective = [.. l.objective.Select(o => o * 20)]);

        Assert.True(won.Won);
        Assert.NotNull(won.Slack);
        Assert.False(lost.Won);
        Assert.True(lost.Finished);
        Assert.Null(lost.Slack);
        Assert.True(lost.Over < 0);
        Assert.StartsWith("short by ", lost.Margin);
    }
}

/// <summary>Sweep tables as files under TestResults beside the solution (or TAMBLECHEF_ARTIFACTS).</summary>
internal static class SweepReport
{
    public static void Write(string name, string table)
    {
        var root = Environment.GetEnvironmentVariable("TAMBLECHEF_ARTIFACTS");
        if (string.IsNullOrWhiteSpace(root))
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "TambleChef.sln")))
            {
                dir = dir.Parent;
            }

            root = Path.Combine(dir?.FullName ?? Path.GetTempPath(), "TestResults");
        }

        var folder = Path.Combine(root, "sweep");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, name), table);
    }
}

/// <summary>
/// The upgrade steps a level counts on: they never fall from one level to the next, stay within the restaurant's
/// order, and name only items that an earlier level has already unlocked, so the shop could have sold them.
/// </summary>
public class IntendedUpgradeTests
{
    public static TheoryData<int> Restaurants() => [.. TambleChef.Tests.Game.Core.BuiltInContent.Restaurants().Select(r => r.id)];

    [Theory]
    [MemberData(nameof(Restaurants))]
    public void Steps_rise_with_the_level_within_the_recommended_order(int chapter)
    {
        var restaurant = TambleChef.Tests.Game.Core.BuiltInContent.Restaurants().Single(r => r.id == chapter);
        var path = restaurant.UpgradePath().ToList();
        var steps = Enumerable.Range(1, restaurant.levelProgressLock[^1])
            .Select(id => TambleChef.Engine.Json.JsonRecords.FromJson<TambleChef.Game.Core.LevelData>(
                TambleChef.Tests.Game.Appliances.Kitchen.Resource($"LevelsData/level_{chapter}_{id}")).upgradeSteps)
            .ToList();

        Assert.Equal(0, steps[0]);
        Assert.All(steps, s => Assert.InRange(s, 0, path.Count));
        Assert.Equal(steps.OrderBy(s => s), steps);
        Assert.Equal(path.Count, steps[^1]);

        var unlock = restaurant.machines.ToDictionary(m => m.id, m => m.unlock);
        foreach (var ingredient in restaurant.ingredients)
        {
            unlock[ingredient.id] = ingredient.unlock;
        }

        for (var level = 1; level <= steps.Count; level++)
        {
            Assert.All(path.Take(steps[level - 1]), step => Assert.True(unlock[step.Id] < level,
                $"level {chapter}-{level} counts on {step.Id} at {step.Level}, unlocked only from level {unlock[step.Id]}"));
        }
    }
}
