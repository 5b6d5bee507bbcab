using Microsoft.Playwright;
using TambleChef.Engine.View;
using TambleChef.Game.Core.Scenes;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.App.Page;

/// <summary>The page draws Japanese with the fonts it ships, whatever fonts the machine has.</summary>
[RunsLong]
public class FontsInBrowserTests
{
    /// <summary>
    /// The text's ink (pixels far from the box's commonest colour) cut into one cell per character: how unlike the
    /// most alike pair of cells is, 0 to 1. Missing glyphs are all the same box, so a label of them scores near 0.
    /// </summary>
    internal static Task<double[]> GlyphDifference(IPage page, ViewElement e, int characters) =>
        page.EvaluateAsync<double[]>(@"([x, y, w, h, n]) => {
            const d = document.getElementById('view').getContext('2d').getImageData(x, y, w, h).data;
            const count = new Map();
            for (let i = 0; i < d.length; i += 4) { const k = (d[i] >> 4) << 8 | (d[i + 1] >> 4) << 4 | (d[i + 2] >> 4); count.set(k, (count.get(k) || 0) + 1); }
            let mode = 0, best = -1; for (const [k, c] of count) if (c > best) { best = c; mode = k; }
            const mr = (mode >> 8) * 16 + 8, mg = ((mode >> 4) & 15) * 16 + 8, mb = (mode & 15) * 16 + 8;
            const ink = new Uint8Array(w * h); let x0 = w, x1 = -1, total = 0;
            for (let p = 0; p < w * h; p++) {
              const i = p * 4;
              if (Math.abs(d[i] - mr) + Math.abs(d[i + 1] - mg) + Math.abs(d[i + 2] - mb) > 120) { ink[p] = 1; total++; const px = p % w; if (px < x0) x0 = px; if (px > x1) x1 = px; }
            }
            if (x1 < x0) return [0, 0];
            const cw = (x1 - x0 + 1) / n;
            const cell = k => { const m = []; for (let yy = 0; yy < h; yy++) for (let xx = 0; xx < Math.floor(cw); xx++) m.push(ink[yy * w + Math.floor(x0 + k * cw) + xx]); return m; };
            const cells = Array.from({ length: n }, (_, k) => cell(k));
            let least = 1;
            for (let a = 0; a < n; a++) for (let b = a + 1; b < n; b++) {
              let both = 0, either = 0;
              for (let i = 0; i < cells[a].length; i++) { both += cells[a][i] & cells[b][i]; either += cells[a][i] | cells[b][i]; }
              least = Math.min(least, either ? 1 - both / either : 0);
            }
            return [least, total];
        }", new[] { (int)e.X, (int)e.Y, (int)e.W, (int)e.H, characters });

    [ChromiumFact]
    public async Task A_player_who_picks_Japanese_sees_its_words_drawn_not_empty_boxes()
    {
        var folder = Chromium.ArtifactFolder("fonts");
        using var player = TambleChef.Tests.Harness.MenuSteps.ToMenu(TambleChef.Tests.Harness.MenuSteps.Save());
        var (playwright, browser) = await Chromium.LaunchAsync();
        try
        {
            await using var on = await PlayerOnPage.OpenAsync(browser, player, SceneNames.MainMenu);
            await on.OpenSettingsAsync();
            await on.ClickAsync("BtnLanguage");
            await on.SettleAsync(0.5);
            await on.Page.ScreenshotAsync(new PageScreenshotOptions { Path = Path.Combine(folder, "1-languages.png") });
            // The language list names each language in its own words.
            var native = (await on.DrawnAsync()).Elements.Last(e => e.Text == "日本語");
            var nativeDifference = await GlyphDifference(on.Page, native, 3);
            await on.ClickAsync("Japanese");

            // The choice closes the list onto the settings.
            await on.Page.WaitForFunctionAsync("() => window.tambleView.snapshot.Elements.some(e => e && e.Text === '効果音')", null, new PageWaitForFunctionOptions { Timeout = 20_000 });
            // The font pieces load after the first frame that needs them; the frame is drawn again then.
            await on.SettleAsync(0.3);
            await on.Page.ScreenshotAsync(new PageScreenshotOptions { Path = Path.Combine(folder, "2-settings-in-japanese.png") });
            var label = (await on.DrawnAsync()).Elements.Last(e => e.Text == "効果音");
            var difference = await GlyphDifference(on.Page, label, 3);

            Assert.True(difference[1] > 100, $"效果音 left {difference[1]} pixels of ink");
            Assert.True(difference[0] > 0.25, $"the characters of 効果音 are drawn alike (difference {difference[0]:0.00}): empty boxes");
            Assert.True(nativeDifference[0] > 0.25, $"the characters of 日本語 are drawn alike (difference {nativeDifference[0]:0.00}): empty boxes");
            Assert.True(await on.Page.EvaluateAsync<bool>("() => document.fonts.check(\"bold 32px 'Noto Sans JP'\", '効果音')"));
        }
        finally
        {
            await browser.DisposeAsync();
            playwright.Dispose();
        }
    }
}
