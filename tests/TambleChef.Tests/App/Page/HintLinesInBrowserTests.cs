using TambleChef.Engine.View;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.App.Page;

/// <summary>
/// A hint longer than its box, in the languages whose words run longest, as the page draws it in Chromium:
/// broken over two lines of words no smaller than the page's floor, not one line shrunk below it.
/// </summary>
public class HintLinesInBrowserTests
{
    // Rows of the canvas, inside the text's box, that hold the words' white ink.
    const string InkRows = @"([x, y, w, h]) => {
        const c = document.getElementById('view'), k = c.width / 1920;
        const d = c.getContext('2d').getImageData(Math.round(x * k), Math.round(y * k), Math.round(w * k), Math.round(h * k));
        let rows = 0;
        for (let r = 0; r < d.height; r++) {
          let white = 0;
          for (let p = 0; p < d.width; p++) { const i = (r * d.width + p) * 4; if (d.data[i] > 235 && d.data[i + 1] > 235 && d.data[i + 2] > 235) white++; }
          if (white >= 3) rows++;
        }
        return rows / k;
    }";

    [ChromiumFact]
    public async Task The_replay_hint_takes_two_lines_of_words_above_the_floor_in_German_French_and_Russian()
    {
        var folder = Chromium.ArtifactFolder("hint-lines");
        var (playwright, browser) = await Chromium.LaunchAsync();
        try
        {
            foreach (var language in new[] { "Deutsch", "French", "Russian" })
            {
                using var player = MenuScreenStops.Reach("replay-tutorial", language);
                await using var on = await PlayerOnPage.OpenAsync(browser, player, player.Scene);
                await on.SettleAsync(1);
                await on.Page.ScreenshotAsync(new Microsoft.Playwright.PageScreenshotOptions { Path = Path.Combine(folder, $"replay-tutorial-{language}.png") });
                // The level map's pointer: "This level has more stars to win: tap it!", in a box narrow enough to stay right of the levels.
                var message = (await on.DrawnAsync()).Elements.Last(e => e.Name == "Message" && e.Text is { Length: > 0 } && e.IsOnScreen());
                var rows = await on.Page.EvaluateAsync<double>(InkRows, new[] { (int)message.X, (int)message.Y, (int)message.W, (int)message.H });
                var fit = await on.Page.EvaluateAsync<Fitted>(
                    "t => { const v = window.tambleView, e = v.snapshot.Elements.filter(e => e && e.Name === 'Message' && e.Text === t).pop(); return v.fit ? v.fit(e) : { size: 0, lines: [] }; }", message.Text);
                // One line shrunk to 24 px leaves about 30 rows of ink; two lines of 46 px, about 90.
                Assert.True(rows >= 2 * LayoutCheckTests.WordFloor, $"{language}: \"{message.Text}\" is drawn in {rows:0} rows of ink ({fit.Size} px, {string.Join(" / ", fit.Lines)})");
                Assert.True(fit.Size >= LayoutCheckTests.WordFloor, $"{language}: \"{message.Text}\" is drawn at {fit.Size} px");
                Assert.Equal(2, fit.Lines.Length);
                // The layout check fits the words as the page does.
                Assert.Equal(2, LayoutCheckTests.Fit(message).Lines.Length);
            }
        }
        finally
        {
            await browser.DisposeAsync();
            playwright.Dispose();
        }
    }

    public sealed class Fitted
    {
        public double Size { get; set; }
        public string[] Lines { get; set; } = [];
    }
}
