/*
 * Checks on real canvas pixels that a tutorial's dimming leaves the control to tap uncovered. The
 * theory brings a player to a tutorial stop, opens its scene in Chromium and finds the mask
 * element, then PixelsOf counts the pop-up's own fill colour around it.
 */
using Microsoft.Playwright;

namespace TambleChef.Tests.App.Page;

/// <summary>The menu's tutorial overlays as the page draws them in Chromium.</summary>
public class MenuTutorialsInBrowserTests
{
    /// <summary>Pixels within the box drawn in (nearly) this colour.</summary>
    static Task<int> PixelsOf(IPage page, float x, float y, float w, float h, string hex) =>
        page.EvaluateAsync<int>(
            "([x, y, w, h, c]) => { const r = parseInt(c.substr(1, 2), 16), g = parseInt(c.substr(3, 2), 16), b = parseInt(c.substr(5, 2), 16); const d = document.getElementById('view').getContext('2d').getImageData(x, y, w, h).data; let n = 0; for (let i = 0; i < d.length; i += 4) if (Math.abs(d[i] - r) + Math.abs(d[i + 1] - g) + Math.abs(d[i + 2] - b) < 40) n++; return n; }",
            new object[] { (int)x, (int)y, (int)w, (int)h, hex });

    [ChromiumTheory]
    [InlineData("play-tutorial")]
    [InlineData("booster-tutorial")]
    public async Task The_dim_leaves_a_hole_over_the_control_to_tap(string stop)
    {
        using var player = MenuScreenStops.Reach(stop, "English");
        var (playwright, browser) = await Chromium.LaunchAsync();
        try
        {
            await using var on = await PlayerOnPage.OpenAsync(browser, player, player.Scene);
            await on.SettleAsync(1);
            // Last picks the mask drawn on top. Half its longer side is r, so a mask of 100 by 60
            // gives r = 50 and a sampled square of 100 by 100 around its centre.
            var cut = (await on.DrawnAsync()).Elements.Last(e => e.Label == "tutorial_mask");
            var r = Math.Max(cut.W, cut.H) / 2;
            // The restaurant pop-up's own fill shows undimmed around the control, inside the hole.
            var bright = await PixelsOf(on.Page, cut.CenterX - r, cut.CenterY - r, 2 * r, 2 * r, LayoutCheckTests.ShapeFills["panel"]);
            // A pixel counts when its three channel differences add up to less than 40: 10 off in
            // each channel (30) counts, 14 off in each (42) does not.
            Assert.True(bright > 400, $"{stop}: {bright} undimmed pixels of the pop-up around {cut.Name}");
        }
        finally
        {
            // The browser goes first because Playwright's driver still has to carry out the close.
            await browser.DisposeAsync();
            playwright.Dispose();
        }
    }
}
