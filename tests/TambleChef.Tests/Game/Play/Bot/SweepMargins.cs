using System.Globalization;
using System.Text;

namespace TambleChef.Tests.Game.Play.Bot;

/// <summary>
/// How much room a restaurant's levels leave: per level the thinnest stage margin (the share of the limit left when
/// the objective was reached), the comparison of early and late levels, and a picture of it for a designer.
/// </summary>
internal static class SweepMargins
{
    /// <summary>Each level's thinnest stage margin, 0 for a level with a stage that never reached its objective.</summary>
    public static List<(int Level, double Share)> ByLevel(IEnumerable<StageResult> results) =>
        [.. results.GroupBy(r => r.Level).OrderBy(g => g.Key).Select(g => (g.Key, g.Min(r => r.Share ?? 0)))];

    /// <summary>The mean thinnest margin of the first third of the levels and of the last third.</summary>
    public static (double Early, double Late) EarlyAndLate(IEnumerable<StageResult> results)
    {
        var levels = ByLevel(results);
        var third = Math.Max(1, levels.Count / 3);
        return (levels.Take(third).Average(l => l.Share), levels.TakeLast(third).Average(l => l.Share));
    }

    /// <summary>The thinnest stage of the restaurant.</summary>
    public static StageResult Thinnest(IEnumerable<StageResult> results) =>
        results.OrderBy(r => r.Share ?? 0).ThenBy(r => r.Level).ThenBy(r => r.Stage).First();

    public static string Summary(int chapter, IReadOnlyList<StageResult> results)
    {
        var (early, late) = EarlyAndLate(results);
        var thin = Thinnest(results);
        return string.Create(CultureInfo.InvariantCulture,
            $"Restaurant {chapter}: thinnest margin {Percent(thin.Share ?? 0)} at {thin.Chapter}-{thin.Level} stage {thin.Stage} ({thin.Margin}); "
            + $"mean thinnest margin {Percent(early)} over the first third of the levels, {Percent(late)} over the last third.");
    }

    private static string Percent(double share) => (share * 100).ToString("0", CultureInfo.InvariantCulture) + " %";

    /// <summary>
    /// Margins by level: a dot per stage (stage 1, 2, 3 in three colours, hollow when lost) and the line of each
    /// level's thinnest stage, with the key-box segments marked.
    /// </summary>
    public static string Svg(int chapter, IReadOnlyList<StageResult> results, IReadOnlyList<int> segments)
    {
        const int left = 56, top = 40, plotHeight = 300, step = 22, bottom = 56;
        string[] colours = ["#2b7bb9", "#e08a1e", "#3a9d5d"];
        var levels = results.Max(r => r.Level);
        var width = left + levels * step + 30;
        var height = top + plotHeight + bottom;
        double X(int level) => left + (level - 0.5) * step;
        double Y(double share) => top + (1 - share) * plotHeight;
        string F(double v) => v.ToString("0.#", CultureInfo.InvariantCulture);

        var svg = new StringBuilder();
        svg.Append(CultureInfo.InvariantCulture, $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{width}\" height=\"{height}\" viewBox=\"0 0 {width} {height}\" font-family=\"sans-serif\" font-size=\"11\">\n");
        svg.Append(CultureInfo.InvariantCulture, $"<rect width=\"{width}\" height=\"{height}\" fill=\"white\"/>\n");
        svg.Append(CultureInfo.InvariantCulture, $"<text x=\"{left}\" y=\"20\" font-size=\"14\">Restaurant {chapter}: margin left when the objective was reached, by level</text>\n");
        for (var tick = 0; tick <= 4; tick++)
        {
            var y = Y(tick / 4.0);
            svg.Append(CultureInfo.InvariantCulture, $"<line x1=\"{left}\" y1=\"{F(y)}\" x2=\"{width - 20}\" y2=\"{F(y)}\" stroke=\"#ddd\"/>");
            svg.Append(CultureInfo.InvariantCulture, $"<text x=\"{left - 6}\" y=\"{F(y + 4)}\" text-anchor=\"end\">{tick * 25} %</text>\n");
        }

        var start = 0;
        foreach (var end in segments)
        {
            var x = left + end * step;
            svg.Append(CultureInfo.InvariantCulture, $"<line x1=\"{x}\" y1=\"{top}\" x2=\"{x}\" y2=\"{top + plotHeight}\" stroke=\"#bbb\" stroke-dasharray=\"4 3\"/>");
            svg.Append(CultureInfo.InvariantCulture, $"<text x=\"{F(left + (start + end) / 2.0 * step)}\" y=\"{top + plotHeight + 34}\" text-anchor=\"middle\" fill=\"#888\">key box {end}</text>\n");
            start = end;
        }

        for (var level = 1; level <= levels; level++)
        {
            svg.Append(CultureInfo.InvariantCulture, $"<text x=\"{F(X(level))}\" y=\"{top + plotHeight + 16}\" text-anchor=\"middle\">{level}</text>");
        }

        svg.Append('\n');
        var line = ByLevel(results).Select(l => F(X(l.Level)) + "," + F(Y(l.Share)));
        svg.Append("<polyline fill=\"none\" stroke=\"#c0392b\" stroke-width=\"2\" points=\"").Append(string.Join(" ", line)).Append("\"/>\n");
        foreach (var r in results.OrderBy(r => r.Level).ThenBy(r => r.Stage))
        {
            var colour = colours[Math.Clamp(r.Stage - 1, 0, 2)];
            var fill = r.Won ? colour : "none";
            svg.Append(CultureInfo.InvariantCulture,
                $"<circle cx=\"{F(X(r.Level) + (r.Stage - 2) * 5)}\" cy=\"{F(Y(r.Share ?? 0))}\" r=\"3.5\" fill=\"{fill}\" stroke=\"{colour}\"><title>{r.Chapter}-{r.Level} stage {r.Stage}: {(r.Won ? "won" : "LOST")}, {r.Margin}</title></circle>\n");
        }

        var legendY = height - 10;
        for (var s = 0; s < 3; s++)
        {
            svg.Append(CultureInfo.InvariantCulture, $"<circle cx=\"{left + s * 80}\" cy=\"{legendY - 4}\" r=\"4\" fill=\"{colours[s]}\"/><text x=\"{left + s * 80 + 8}\" y=\"{legendY}\">stage {s + 1}</text>");
        }

        svg.Append(CultureInfo.InvariantCulture, $"<line x1=\"{left + 240}\" y1=\"{legendY - 4}\" x2=\"{left + 260}\" y2=\"{legendY - 4}\" stroke=\"#c0392b\" stroke-width=\"2\"/><text x=\"{left + 266}\" y=\"{legendY}\">thinnest stage of the level (hollow dot: lost)</text>\n");
        svg.Append("</svg>\n");
        return svg.ToString();
    }
}
