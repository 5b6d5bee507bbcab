/*
 * Turns the recorded plays and upgrade purchases of a campaign into a pass or fail verdict per
 * restaurant and into Markdown, SVG and CSV text. Verdict comes first for a restaurant, because
 * Table takes its play count from the result and Summary prints one row per verdict. Table and Svg
 * filter the shared lists down to one chapter themselves, so callers can hand over the records of
 * the whole run. The lists must be in the order played, since the first play of a level and the
 * running coin total depend on it. The builders only return strings; Write alone touches the disk.
 */
using System.Globalization;
using System.Text;
using TambleChef.Game.Core;

namespace TambleChef.Tests.Game.Play.Campaign;

/// <summary>What the campaign made of a restaurant, judged by the three balance rules.</summary>
internal sealed record RestaurantVerdict(int Chapter, int Levels, int Plays, int MostStage1Plays, string MostAt, int CoinPlays, bool AllStage1Won)
{
    /// <summary>
    /// Inclusive: a level whose stage 1 was played 3 times passes, 4 times fails.
    /// </summary>
    public const int MaxStage1Plays = 3;
    public const double MaxCoinShare = 0.10;

    /// <summary>
    /// The cast keeps the division from truncating to 0, and a restaurant without plays gets a
    /// share of 0 instead of a division by zero.
    /// </summary>
    public double CoinShare => Plays == 0 ? 0 : (double)CoinPlays / Plays;

    public bool Passes => MostStage1Plays <= MaxStage1Plays && CoinShare <= MaxCoinShare && AllStage1Won;

    /// <summary>
    /// The marks use the unrounded share while P0 prints whole percents, so 13 coin plays of 125
    /// (0.104) show as 10 percent and still FAIL. The cells must keep the column order of the
    /// heading in Summary.
    /// </summary>
    public string Line => string.Create(CultureInfo.InvariantCulture,
        $"| {Chapter} | {Levels} | {Plays} | {MostStage1Plays} ({MostAt}) {(MostStage1Plays <= MaxStage1Plays ? "ok" : "FAIL")} | {CoinPlays} = {CoinShare:P0} {(CoinShare <= MaxCoinShare ? "ok" : "FAIL")} | {(AllStage1Won ? "yes" : "NO")} |");
}

/// <summary>The campaign's tables and pictures under TestResults/campaign.</summary>
internal static class CampaignReport
{
    /// <summary>
    /// The stagesCleared function takes chapter and level and is asked separately from the plays,
    /// so AllStage1Won rests on its answer and not on the Won flags.
    /// </summary>
    public static RestaurantVerdict Verdict(RestaurantData r, IReadOnlyList<CampaignPlay> plays, Func<int, int, int> stagesCleared)
    {
        var mine = plays.Where(p => p.Chapter == r.id).ToList();
        // The last gate in levelProgressLock is also the restaurant's number of levels; an empty
        // array would throw here.
        var total = r.levelProgressLock[^1];
        // Lost plays count too: a stage 1 lost twice and then won gives 3. Levels without a play
        // stay in the list with 0.
        var stage1 = Enumerable.Range(1, total).Select(l => (Level: l, Plays: mine.Count(p => p.Level == l && p.Stage == 1))).ToList();
        // On a tie MaxBy keeps the first, so the earliest level is the one named.
        var most = stage1.Count == 0 ? (Level: 0, Plays: 0) : stage1.MaxBy(s => s.Plays);
        var allWon = Enumerable.Range(1, total).All(l => stagesCleared(r.id, l) >= 1);
        return new RestaurantVerdict(r.id, total, mine.Count, most.Plays, $"{r.id}-{most.Level}", mine.Count(p => p.Kind == PlayKind.Coins), allWon);
    }

    public static string Table(RestaurantData r, IReadOnlyList<CampaignPlay> plays, IReadOnlyList<CampaignBuy> buys, RestaurantVerdict verdict)
    {
        var mine = plays.Where(p => p.Chapter == r.id).ToList();
        var path = CampaignRun.PricedPath(r);
        var text = new StringBuilder();
        // Upgrades are bought between plays, outside the before and after readings, so spending
        // does not lower the earned sum.
        text.AppendLine(CultureInfo.InvariantCulture, $"Restaurant {r.id}: {verdict.Plays} plays, coins earned {mine.Sum(p => p.CoinsAfter - p.CoinsBefore)}, spent {buys.Where(b => b.Chapter == r.id).Sum(b => b.Price)}, "
            + $"recommended upgrades {path.Count} costing {path.Sum(s => s.Price)}");
        text.AppendLine();
        text.AppendLine("| level | plays of stage 1 / 2 / 3 | lost | for coins only | for keys | coins earned | upgrades owned / counted on | their cost | coins before |");
        text.AppendLine("|---|---|---|---|---|---|---|---|---|");
        foreach (var level in mine.GroupBy(p => p.Level).OrderBy(g => g.Key))
        {
            var list = level.ToList();
            // GroupBy keeps the source order, so this is the level's earliest play. The upgrade
            // and coin columns therefore show how the player first arrived, and SHORT marks an
            // arrival with fewer steps than counted on.
            var first = list[0];
            text.AppendLine(CultureInfo.InvariantCulture,
                $"| {r.id}-{level.Key} | {list.Count(p => p.Stage == 1)} / {list.Count(p => p.Stage == 2)} / {list.Count(p => p.Stage == 3)} | {list.Count(p => !p.Won)} | {list.Count(p => p.Kind == PlayKind.Coins)} | {list.Count(p => p.Kind == PlayKind.Key)} | "
                + $"{list.Sum(p => p.CoinsAfter - p.CoinsBefore)} | {first.StepsOwned} / {first.StepsCounted}{(first.StepsOwned < first.StepsCounted ? " SHORT" : "")} | {first.CountedCost} | {first.CoinsBefore} |");
        }

        text.AppendLine();
        text.AppendLine("Upgrades bought (before level):");
        // The level after @ can be one past the last, for purchases made once the restaurant is
        // complete.
        text.AppendLine(string.Join(", ", buys.Where(b => b.Chapter == r.id).Select(b => $"{b.Id}→{b.Level} {b.Price} (at {b.AtLevel})")));
        return text.ToString();
    }

    /// <summary>Coins in hand plus what was spent so far, against the cost of the upgrades the next level counts on, play by play.</summary>
    public static string Svg(RestaurantData r, IReadOnlyList<CampaignPlay> plays, IReadOnlyList<CampaignBuy> buys)
    {
        var mine = plays.Where(p => p.Chapter == r.id).ToList();
        const int w = 900, h = 400, left = 60, bottom = 30;
        var spentBefore = new List<int>();
        var earned = new List<int>();
        var sum = 0;
        foreach (var p in mine)
        {
            sum += p.CoinsAfter - p.CoinsBefore;
            earned.Add(sum);
        }

        var counted = mine.Select(p => p.CountedCost).ToList();
        // At least 1, because Y divides by it; the defaults keep Max from throwing when there are
        // no plays.
        var top = Math.Max(1, Math.Max(earned.DefaultIfEmpty(0).Max(), counted.DefaultIfEmpty(0).Max()));
        // Spreads the plays from x 60 to 890: three plays land on 60.0, 475.0 and 890.0. A single
        // play stays at the left edge, which avoids 0 / 0.
        string X(int i) => (left + (w - left - 10) * (mine.Count <= 1 ? 0 : (double)i / (mine.Count - 1))).ToString("0.0", CultureInfo.InvariantCulture);
        // SVG's y grows downwards, so 0 sits at 370 and top at 10; half of top gives 190.0.
        string Y(int v) => (h - bottom - (h - bottom - 10) * (double)v / top).ToString("0.0", CultureInfo.InvariantCulture);
        string Line(List<int> values) => string.Join(" ", values.Select((v, i) => X(i) + "," + Y(v)));
        var svg = new StringBuilder();
        svg.AppendLine(CultureInfo.InvariantCulture, $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{w}\" height=\"{h}\" font-family=\"sans-serif\" font-size=\"12\">");
        svg.AppendLine(CultureInfo.InvariantCulture, $"<rect width=\"{w}\" height=\"{h}\" fill=\"white\"/>");
        svg.AppendLine(CultureInfo.InvariantCulture, $"<text x=\"{left}\" y=\"14\">Restaurant {r.id}: coins earned in it (blue) against the cost of the upgrades the level played counts on (red), play by play</text>");
        svg.AppendLine(CultureInfo.InvariantCulture, $"<line x1=\"{left}\" y1=\"{h - bottom}\" x2=\"{w - 10}\" y2=\"{h - bottom}\" stroke=\"black\"/>");
        svg.AppendLine(CultureInfo.InvariantCulture, $"<line x1=\"{left}\" y1=\"10\" x2=\"{left}\" y2=\"{h - bottom}\" stroke=\"black\"/>");
        svg.AppendLine(CultureInfo.InvariantCulture, $"<text x=\"4\" y=\"20\">{top}</text><text x=\"4\" y=\"{h - bottom}\">0</text><text x=\"{w / 2}\" y=\"{h - 8}\">plays ({mine.Count})</text>");
        svg.AppendLine(CultureInfo.InvariantCulture, $"<polyline fill=\"none\" stroke=\"#1f77b4\" stroke-width=\"2\" points=\"{Line(earned)}\"/>");
        svg.AppendLine(CultureInfo.InvariantCulture, $"<polyline fill=\"none\" stroke=\"#d62728\" stroke-width=\"2\" points=\"{Line(counted)}\"/>");
        for (var i = 0; i < mine.Count; i++)
        {
            // Black marks a lost play of whatever kind, orange a won coin play; other won plays
            // get no dot.
            if (mine[i].Kind == PlayKind.Coins || !mine[i].Won)
            {
                svg.AppendLine(CultureInfo.InvariantCulture, $"<circle cx=\"{X(i)}\" cy=\"{Y(earned[i])}\" r=\"3\" fill=\"{(mine[i].Won ? "orange" : "black")}\"/>");
            }
        }

        svg.AppendLine("</svg>");
        return svg.ToString();
    }

    /// <summary>Every play as a line: restaurant, level, stage, why, won, coins before and after, upgrades owned and counted on.</summary>
    public static string Csv(IEnumerable<CampaignPlay> plays) =>
        "chapter,level,stage,kind,won,coinsBefore,coinsAfter,stepsOwned,stepsCounted,countedCost\n"
        + string.Concat(plays.Select(p => string.Create(CultureInfo.InvariantCulture,
            $"{p.Chapter},{p.Level},{p.Stage},{p.Kind},{p.Won},{p.CoinsBefore},{p.CoinsAfter},{p.StepsOwned},{p.StepsCounted},{p.CountedCost}\n")));

    public static string Summary(IEnumerable<RestaurantVerdict> verdicts)
    {
        var text = new StringBuilder();
        // The limits are plain text here, so a change to MaxStage1Plays or MaxCoinShare has to be
        // repeated in this heading.
        text.AppendLine("| restaurant | levels | plays | most plays of a stage 1 (≤ 3) | plays for coins only (≤ 10 %) | every stage 1 won |");
        text.AppendLine("|---|---|---|---|---|---|");
        foreach (var v in verdicts)
        {
            text.AppendLine(v.Line);
        }

        return text.ToString();
    }

    public static void Write(string name, string text)
    {
        // A blank value counts as unset and falls back to TestResults under the source root.
        var root = Environment.GetEnvironmentVariable("TAMBLECHEF_ARTIFACTS");
        if (string.IsNullOrWhiteSpace(root))
        {
            root = Path.Combine(TambleChef.Tests.Harness.SourceTree.Root(), "TestResults");
        }

        var folder = Path.Combine(root, "campaign");
        Directory.CreateDirectory(folder);
        // Replaces a file of the same name, so each report needs its own name to survive.
        File.WriteAllText(Path.Combine(folder, name), text);
    }
}
