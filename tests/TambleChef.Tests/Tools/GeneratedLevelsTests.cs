/*
 * Checks the shipped level records against the curve files they are generated from. Curves are
 * read from the repository found above the test's base directory, while shipped levels come from
 * the game's resources, so the two sides meet only in the comparison. The theories run once per
 * curve file; the two facts on curve rules alter restaurant 1's curve in memory and generate from
 * it. A last class compares restaurant level totals with the zone gate and the tutorial rows.
 */
using TambleChef.Engine.Json;
using TambleChef.Game.Core;
using TambleChef.LevelGen;
using TambleChef.Tests.Game.Appliances;
using TambleChef.Tests.Game.Core;

namespace TambleChef.Tests.Tools;

/// <summary>The generated levels that ship are exactly what their restaurant's curve makes, and fill the restaurant.</summary>
public class GeneratedLevelsTests
{
    private static readonly string Root = CurveFiles.RepositoryRoot(AppContext.BaseDirectory);

    public static TheoryData<int> Curves() => [.. CurveFiles.ReadAll(Root).Select(c => c.Curve.chapter)];

    /// <summary>
    /// Parses the files anew on each call, so a test may overwrite fields of its curve without
    /// touching another test's.
    /// </summary>
    private static LevelCurve Curve(int chapter) => CurveFiles.ReadAll(Root).Single(c => c.Curve.chapter == chapter).Curve;

    private static LevelData Shipped(int chapter, int id) =>
        JsonRecords.FromJson<LevelData>(Kitchen.Resource($"LevelsData/level_{chapter}_{id}"));

    [Theory]
    [MemberData(nameof(Curves))]
    public void Every_generated_level_that_ships_is_what_its_curve_makes(int chapter)
    {
        var curve = Curve(chapter);
        var restaurant = BuiltInContent.Restaurants().Single(r => r.id == chapter);
        Assert.Equal(restaurant.levelProgressLock[^1], curve.levels);

        var generated = LevelGenerator.Generate(curve, Shipped(chapter, curve.pattern));
        // Ids run without gaps from the level after the pattern: pattern 10 and 40 levels would
        // give 11 to 40, 30 ids.
        Assert.Equal(Enumerable.Range(curve.pattern + 1, curve.levels - curve.pattern), generated.Select(g => g.Id));
        foreach (var (id, text) in generated)
        {
            // Compares the whole text, so spacing and field order count as much as values.
            Assert.True(text == Kitchen.Resource($"LevelsData/level_{chapter}_{id}"),
                $"level_{chapter}_{id}.json is not what restaurant_{chapter}.json makes: run dotnet run --project tools/TambleChef.LevelGen");
        }
    }

    [Theory]
    [MemberData(nameof(Curves))]
    public void Generated_levels_tighten_towards_the_end(int chapter)
    {
        var curve = Curve(chapter);
        var first = Shipped(chapter, curve.pattern + 1);
        var last = Shipped(chapter, curve.levels);
        for (var s = 0; s < 3; s++)
        {
            // Strict, so a margin with a single entry fails: its first and last are the same
            // value.
            Assert.True(curve.stages[s].margin[^1] < curve.stages[s].margin[0], $"stage {s + 1}: the margin does not shrink");
            // Equality passes, since patience is rounded to whole seconds and may hold still.
            Assert.True(last.customerWaitTime[s] <= first.customerWaitTime[s], $"stage {s + 1}: patience grows");
            Assert.True(last.waves[s].Split('_').Length >= first.waves[s].Split('_').Length, $"stage {s + 1}: fewer customers");
        }
    }

    /// <summary>A rate given by three points rises to the middle one and falls back, rather than running first to second.</summary>
    [Fact]
    public void A_curve_value_of_three_points_passes_through_the_middle_one()
    {
        var curve = Curve(1);
        var pattern = Shipped(1, curve.pattern);
        curve.stages[0].rate = [10, 30, 10];
        curve.stages[0].margin = [0.2f];
        var levels = LevelGenerator.Generate(curve, pattern).Select(g => JsonRecords.FromJson<LevelData>(g.Text)).ToList();
        // Each character between underscores is one dish, so "2_13" counts three.
        double PerDish(LevelData l) => (double)l.objective[0] / l.waves[0].Split('_').Sum(p => p.Length);

        var middle = PerDish(levels[levels.Count / 2]);
        // With a margin of 0.2 the objective per dish is 0.8 of the rate: about 24 at the peak of
        // 30 and 8 at either end. The ranges leave room for rounding and for a middle level
        // slightly off the peak.
        Assert.InRange(middle, 20, 30);
        Assert.InRange(PerDish(levels[0]), 6, 10);
        Assert.InRange(PerDish(levels[^1]), 6, 10);
    }

    [Fact]
    public void A_time_stage_too_short_for_its_customers_is_refused()
    {
        var curve = Curve(1);
        var pattern = Shipped(1, curve.pattern);
        // A single entry holds for every level, so generation already stops at the first one.
        curve.stages[0].limit = [30];
        var refused = Assert.Throws<InvalidDataException>(() => LevelGenerator.Generate(curve, pattern));
        Assert.Contains("do not arrive within 30 s", refused.Message);
    }
}

/// <summary>Zone 0 (restaurants 1 to 4) holds the keys its gate asks, one per level, and every tutorial row of its restaurants has its level.</summary>
public class ZoneKeysContentTests
{
    [Fact]
    public void Zone_0_holds_the_keys_of_the_zone_gate_and_restaurant_3_reaches_its_level_30_row()
    {
        var zone0 = BuiltInContent.Restaurants().Where(r => r.id is >= 1 and <= 4).ToList();
        Assert.True(zone0.Sum(r => r.levelProgressLock[^1]) >= TambleChef.Game.Menus.IslandPanelController.IslandOneKeys);
        Assert.All(TambleChef.Game.Menus.TutorialScenes.Rows.Where(row => row.Chapter <= 4),
            row => Assert.True(row.Level <= zone0.Single(r => r.id == row.Chapter).levelProgressLock[^1], $"no level {row.Chapter}-{row.Level}"));
    }
}
