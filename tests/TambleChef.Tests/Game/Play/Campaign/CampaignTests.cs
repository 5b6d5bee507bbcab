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
            output.WriteLine(CampaignReport.Summary(verdicts));
        }

        Assert.True(run.Stuck is null, run.Stuck);
        Assert.Equal(run.Restaurants.Length, verdicts.Count);
        Assert.All(verdicts, v => Assert.True(v.Passes, v.Line));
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
