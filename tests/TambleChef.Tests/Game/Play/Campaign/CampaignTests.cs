using TambleChef.Tests.Harness;
using Xunit.Abstractions;

namespace TambleChef.Tests.Game.Play.Campaign;

/// <summary>
/// The whole game from a new save, played as a player plays it through the App, restaurant after restaurant. The full
/// chain is long, so it runs when TAMBLECHEF_CAMPAIGN=1; it writes a table and a picture per restaurant and a summary
/// of the balance rules under TestResults/campaign, and with TAMBLECHEF_CAMPAIGN_RECORD=DIR keeps the data folder at
/// each restaurant's entry there.
/// </summary>
public sealed class CampaignTests(ITestOutputHelper output)
{
    [CampaignFact]
    public void The_whole_game_from_a_new_save_to_the_last_level_of_restaurant_12()
    {
        using var run = CampaignRun.NewGame();
        var record = Environment.GetEnvironmentVariable("TAMBLECHEF_CAMPAIGN_RECORD");
        var verdicts = new List<RestaurantVerdict>();
        try
        {
            run.PlayFirstTutorial();
            foreach (var r in run.Restaurants)
            {
                if (!string.IsNullOrEmpty(record))
                {
                    run.KeepEntry(Path.Combine(record, "entry_" + r.id));
                }

                var done = run.PlayRestaurant(r.id);
                var verdict = CampaignReport.Verdict(r, run.Plays, run.StagesCleared);
                verdicts.Add(verdict);
                CampaignReport.Write($"campaign_{r.id}.md", CampaignReport.Table(r, run.Plays, run.Buys, verdict));
                CampaignReport.Write($"campaign_{r.id}.svg", CampaignReport.Svg(r, run.Plays, run.Buys));
                if (!done)
                {
                    break;
                }
            }
        }
        finally
        {
            CampaignReport.Write("campaign_summary.md", CampaignReport.Summary(verdicts) + (run.Stuck is { } s ? "\nStopped: " + s + "\n" : ""));
            CampaignReport.Write("campaign_log.txt", string.Join("\n", run.Log));
            CampaignReport.Write("campaign_plays.csv", CampaignReport.Csv(run.Plays));
            output.WriteLine(CampaignReport.Summary(verdicts));
        }

        Assert.True(run.Stuck is null, run.Stuck);
        Assert.Equal(run.Restaurants.Length, verdicts.Count);
        Assert.All(verdicts, v => Assert.True(v.Passes, v.Line));
    }
}

/// <summary>
/// The campaign a restaurant at a time, each part from the data folder the whole run keeps at that restaurant's entry
/// (committed under Entries/entry_N; made again by the whole run with TAMBLECHEF_CAMPAIGN=1 TAMBLECHEF_CAMPAIGN_RECORD=DIR):
/// the part plays the restaurant, must end on the state the next part starts from, so the parts chain into the whole
/// run, and must keep the balance rules. One class per restaurant, so the parts run side by side.
/// </summary>
[RunsLong]
public abstract class CampaignPart(ITestOutputHelper output)
{
    public static string Entries => Environment.GetEnvironmentVariable("TAMBLECHEF_CAMPAIGN_ENTRIES") is { Length: > 0 } dir
        ? dir
        : Path.Combine(TambleChef.Tests.Harness.SourceTree.Root(), "tests", "TambleChef.Tests", "Game", "Play", "Campaign", "Entries");

    protected abstract int Chapter { get; }

    [Fact]
    public void The_restaurant_is_played_through_from_its_entry_ends_where_the_next_part_starts_and_keeps_the_balance()
    {
        var chapter = Chapter;
        var entry = Path.Combine(Entries, "entry_" + chapter);
        Assert.True(Directory.Exists(entry), $"no recorded entry state {entry}");
        using var run = CampaignRun.OnFolder(entry);
        var r = run.Restaurant(chapter);
        bool done;
        try
        {
            done = run.PlayRestaurant(chapter);
        }
        finally
        {
            output.WriteLine(string.Join("\n", run.Log.TakeLast(40)));
        }

        var verdict = CampaignReport.Verdict(r, run.Plays, run.StagesCleared);
        CampaignReport.Write($"part_{chapter}.md", CampaignReport.Table(r, run.Plays, run.Buys, verdict) + "\n" + CampaignReport.Summary([verdict]));
        CampaignReport.Write($"part_{chapter}.svg", CampaignReport.Svg(r, run.Plays, run.Buys));
        CampaignReport.Write($"part_{chapter}.csv", CampaignReport.Csv(run.Plays));
        output.WriteLine(CampaignReport.Summary([verdict]));
        output.WriteLine($"menu to level {run.MenuTime.TotalSeconds:0.0} s, levels {run.LevelTime.TotalSeconds:0.0} s");
        Assert.True(done, run.Stuck);

        // Kept again on request: the parts run one after the other make the entry states afresh.
        if (Environment.GetEnvironmentVariable("TAMBLECHEF_CAMPAIGN_RECORD") is { Length: > 0 } record && chapter < run.Restaurants.Length)
        {
            run.KeepEntry(Path.Combine(record, "entry_" + (chapter + 1)));
        }

        var next = Path.Combine(Entries, "entry_" + (chapter + 1));
        if (Directory.Exists(next))
        {
            var end = Directory.CreateTempSubdirectory("tamblechef-campaign-end-").FullName;
            try
            {
                run.KeepEntry(end);
                var (progress, coins, rubies) = CampaignRun.KeyFigures(next);
                var made = CampaignRun.KeyFigures(end);
                const string again = "; the game plays differently now: make the entry states again (README, the campaign)";
                Assert.True(progress == made.Progress, $"restaurant {chapter} ends on other progress than entry_{chapter + 1} holds{again}\n{progress}\n{made.Progress}");
                Assert.True(CampaignRun.Near(coins, made.Coins, 200) && CampaignRun.Near(rubies, made.Rubies, 20),
                    $"restaurant {chapter} ends with {made.Coins} coins and {made.Rubies} rubies, entry_{chapter + 1} holds {coins} and {rubies}{again}");
            }
            finally
            {
                Directory.Delete(end, recursive: true);
            }
        }

        Assert.True(verdict.Passes, CampaignReport.Summary([verdict]));
    }
}

public sealed class CampaignPart1Tests(ITestOutputHelper output) : CampaignPart(output) { protected override int Chapter => 1; }
public sealed class CampaignPart2Tests(ITestOutputHelper output) : CampaignPart(output) { protected override int Chapter => 2; }
public sealed class CampaignPart3Tests(ITestOutputHelper output) : CampaignPart(output) { protected override int Chapter => 3; }
public sealed class CampaignPart4Tests(ITestOutputHelper output) : CampaignPart(output) { protected override int Chapter => 4; }
public sealed class CampaignPart5Tests(ITestOutputHelper output) : CampaignPart(output) { protected override int Chapter => 5; }
public sealed class CampaignPart6Tests(ITestOutputHelper output) : CampaignPart(output) { protected override int Chapter => 6; }
public sealed class CampaignPart7Tests(ITestOutputHelper output) : CampaignPart(output) { protected override int Chapter => 7; }
public sealed class CampaignPart8Tests(ITestOutputHelper output) : CampaignPart(output) { protected override int Chapter => 8; }
public sealed class CampaignPart9Tests(ITestOutputHelper output) : CampaignPart(output) { protected override int Chapter => 9; }
public sealed class CampaignPart10Tests(ITestOutputHelper output) : CampaignPart(output) { protected override int Chapter => 10; }
public sealed class CampaignPart11Tests(ITestOutputHelper output) : CampaignPart(output) { protected override int Chapter => 11; }
public sealed class CampaignPart12Tests(ITestOutputHelper output) : CampaignPart(output) { protected override int Chapter => 12; }

/// <summary>Every restaurant the records hold has its part and its recorded entry state.</summary>
public sealed class CampaignPartCoverageTests
{
    [Fact]
    public void Every_restaurant_has_a_part_and_an_entry_state()
    {
        var parts = typeof(CampaignPart).Assembly.GetTypes().Where(t => t.IsSubclassOf(typeof(CampaignPart)) && !t.IsAbstract)
            .Select(t => t.Name).ToHashSet();
        foreach (var r in TambleChef.Tests.Game.Core.BuiltInContent.Restaurants())
        {
            Assert.Contains($"CampaignPart{r.id}Tests", parts);
            Assert.True(File.Exists(Path.Combine(CampaignPart.Entries, "entry_" + r.id, CampaignRun.ClockFile)), $"no entry state for restaurant {r.id}");
        }
    }
}

/// <summary>A fact that runs only when TAMBLECHEF_CAMPAIGN is set to 1.</summary>
public sealed class CampaignFactAttribute : FactAttribute
{
    public const string Setting = "TAMBLECHEF_CAMPAIGN";

    public CampaignFactAttribute()
    {
        if (Environment.GetEnvironmentVariable(Setting) != "1")
        {
            Skip = $"the whole campaign runs with {Setting}=1";
        }
    }
}
