/*
 * Draws pop-ups in Chromium and checks the pixels on the canvas as well as the element list. A
 * simulated player runs the game, PlayerOnPage shows it in the browser and passes clicks on, and
 * DrawnAsync returns the elements as the page has them. ColoursIn and PixelsOf read the canvas
 * with getImageData inside the boxes of those elements. The order in each step matters: click,
 * wait for the pop-up, settle, take a screenshot, then fetch the elements and measure. Both tests
 * save their screenshots in the same artifact folder under numbered names.
 */
using Microsoft.Playwright;
using TambleChef.Engine.View;
using TambleChef.Game.Core.Scenes;
using TambleChef.Tests.Harness;
using Menu = TambleChef.Tests.Harness.MenuSteps;
using static TambleChef.Tests.App.Page.PageLook;

namespace TambleChef.Tests.App.Page;

/// <summary>The pop-ups a newcomer found empty or crowded, as the page draws them in Chromium.</summary>
public class PopUpsInBrowserTests
{
    /// <summary>Distinct colours (4 bits a channel) drawn inside a box: a picture has many, an empty plate few.</summary>
    static Task<int> ColoursIn(IPage page, ViewElement e) =>
        page.EvaluateAsync<int>(
            "b => { const d = document.getElementById('view').getContext('2d').getImageData(b[0], b[1], b[2], b[3]).data; const s = new Set(); for (let i = 0; i < d.length; i += 4) s.add((d[i] >> 4) << 8 | (d[i + 1] >> 4) << 4 | (d[i + 2] >> 4)); return s.size; }",
            new[] { (int)e.X + 4, (int)e.Y + 4, Math.Max(4, (int)e.W - 8), Math.Max(4, (int)e.H - 8) });

    /// <summary>Pixels within the box drawn in (nearly) this colour.</summary>
    static Task<int> PixelsOf(IPage page, ViewBox box, string hex) =>
        page.EvaluateAsync<int>(
            "([x, y, w, h, c]) => { const r = parseInt(c.substr(1, 2), 16), g = parseInt(c.substr(3, 2), 16), b = parseInt(c.substr(5, 2), 16); const d = document.getElementById('view').getContext('2d').getImageData(x, y, w, h).data; let n = 0; for (let i = 0; i < d.length; i += 4) if (Math.abs(d[i] - r) + Math.abs(d[i + 1] - g) + Math.abs(d[i + 2] - b) < 40) n++; return n; }",
            new object[] { (int)box.X, (int)box.Y, Math.Max(1, (int)box.W), Math.Max(1, (int)box.H), hex });

    /// <summary>
    /// Runs the shared layout check on the elements the page reports as drawn, not on the player's
    /// own look, with an empty set of exceptions passed in.
    /// </summary>
    static async Task<IReadOnlyList<string>> LayoutProblems(PlayerOnPage on) =>
        LayoutCheckTests.Check("page", await on.DrawnAsync(), new HashSet<string>()).ToList();

    /// <summary>
    /// Three pop-ups are visited in one browser session, and the first two are closed before the
    /// next is opened, because the buttons clicked next belong to the screen beneath.
    /// </summary>
    [ChromiumFact]
    public async Task The_free_ruby_offer_the_language_list_and_the_save_progress_panel_are_drawn_whole()
    {
        // The numbers that open the screenshot names keep them in the order in which the tests
        // visit the pop-ups.
        var folder = Chromium.ArtifactFolder("pop-ups");
        using var player = Menu.ToMenu(Menu.Save());
        var (playwright, browser) = await Chromium.LaunchAsync();
        try
        {
            // The page is declared inside the try, so it is disposed before the finally block
            // closes the browser it runs in.
            await using var on = await PlayerOnPage.OpenAsync(browser, player, SceneNames.MainMenu);

            // The shop closed without a purchase offers free rubies: words, the ruby's picture and how many.
            await on.ClickAsync("BtnShop");
            // Closing the shop without buying is what brings up the offer, so this click is part
            // of the setup.
            await on.ClickAsync("BtnClose");
            // The page's own snapshot is polled for up to 20 seconds. The e && test skips empty
            // entries in the list, which would otherwise throw inside the page.
            await on.Page.WaitForFunctionAsync("() => window.tambleView.snapshot.Elements.some(e => e && e.Text === 'Free rubies')", null, new PageWaitForFunctionOptions { Timeout = 20_000 });
            // Being listed is not the same as standing still, so the page gets time to settle
            // before the picture is taken and pixels are read.
            await on.SettleAsync(0.8);
            await on.Page.ScreenshotAsync(new PageScreenshotOptions { Path = Path.Combine(folder, "1-free-rubies.png") });
            var drawn = await on.DrawnAsync();
            // The label alone would also match other ruby icons, so the name Reward singles out
            // the one in the offer.
            var ruby = drawn.Elements.Last(e => e.Label == "icon_ruby" && e.Name == "Reward");
            // ColoursIn leaves out 4 pixels on each side, so a box 100 wide is read over 92 and
            // its edges do not add colours. Six distinct colours are the least accepted for a real
            // picture.
            Assert.True(await ColoursIn(on.Page, ruby) >= 6, "the ruby is drawn as a plain shape");
            // The pattern is anchored at both ends: "+3" passes, while "3", "+5" and "+30" fail.
            Assert.Matches(@"^\+[2-4]$", drawn.Elements.Last(e => e.Name == "Amount").Text!);
            Assert.Empty(await LayoutProblems(on));
            await on.ClickAsync("BtnClose");

            // The language list: every flag inside the frame.
            await on.OpenSettingsAsync();
            await on.ClickAsync("BtnLanguage");
            await on.WaitForAsync("Japanese");
            await on.SettleAsync(0.8);
            await on.Page.ScreenshotAsync(new PageScreenshotOptions { Path = Path.Combine(folder, "2-languages.png") });
            // The element list is fetched again because the earlier one still describes the offer
            // that has since been closed.
            drawn = await on.DrawnAsync();
            var frame = drawn.Elements.Last(e => e.Label == "popup_languages");
            var flags = drawn.Elements.Where(e => e.Label.StartsWith("flag_", StringComparison.Ordinal)).ToArray();
            // The count comes first because Assert.All would pass on an empty list of flags.
            Assert.Equal(12, flags.Length);
            Assert.All(flags, f => Assert.True(Inside(f, frame), $"{f.Name} pokes out of the frame"));
            await on.ClickAsync("BtnClose");

            // The save-progress panel's close button: a small cross.
            await on.ClickAsync("BtnSaveProgress");
            await on.WaitForAsync("popup_login");
            await on.SettleAsync(0.8);
            await on.Page.ScreenshotAsync(new PageScreenshotOptions { Path = Path.Combine(folder, "3-save-progress.png") });
            var close = (await on.DrawnAsync()).Elements.Last(e => e.Name == "BtnClose");
            // The width is held between 60 and 120, so the button is neither too small to hit nor
            // stretched into a wide plate.
            Assert.InRange(close.W, 60, 120);
            // A plate with no cross would show few colours, so at least four are required inside
            // the button.
            Assert.True(await ColoursIn(on.Page, close) >= 4, "the close button shows no cross");
        }
        finally
        {
            // The browser goes before the Playwright driver that controls it, and the finally
            // block does this even when a check fails.
            await browser.DisposeAsync();
            playwright.Dispose();
        }
    }

    /// <summary>
    /// The win screen is reached by playing the level in the simulated player first; the browser is
    /// started only to draw the result.
    /// </summary>
    [ChromiumFact]
    public async Task The_first_win_draws_its_coins_where_the_continue_button_leaves_them_readable()
    {
        var folder = Chromium.ArtifactFolder("pop-ups");
        using var player = Player.NewGame();
        player.PlayFromLogin(SceneNames.FirstTutorialLevel);
        // The level must really be won, since the coins and the Continue button are looked for on
        // the win panel.
        Assert.True(player.PlayRestaurant1Level());
        player.RunSeconds(3);
        var (playwright, browser) = await Chromium.LaunchAsync();
        try
        {
            await using var on = await PlayerOnPage.OpenAsync(browser, player, SceneNames.FirstTutorialLevel);
            // The condition waits for a non-zero digit, so a total still showing 0 is not
            // accepted.
            var gold = await on.WaitForAsync("GoldText", "e.Text && /[1-9]/.test(e.Text)");
            await on.WaitForAsync("ContinueBtn");
            await on.SettleAsync(0.8);
            await on.Page.ScreenshotAsync(new PageScreenshotOptions { Path = Path.Combine(folder, "4-first-win.png") });
            // The element is fetched again after settling, because its text or box may have
            // changed since the wait ended.
            gold = (await on.DrawnAsync()).Elements.Last(e => e.Name == "GoldText" && e.Text is not null);
            // The digits' fill colour shows inside where they are written: no button drawn over them.
            var ink = LayoutCheckTests.Ink(gold);
            // A text with styled runs takes the colour of its first run; one without runs uses the
            // element's own colour.
            var fill = gold.Runs.Count > 0 ? gold.Runs[0].Color : gold.Color;
            // PixelsOf accepts a pixel when its three channel differences add up to less than 40:
            // 10 + 10 + 10 counts, 20 + 20 + 0 does not. More than 60 such pixels must show in the
            // ink box.
            Assert.True(await PixelsOf(on.Page, ink, fill) > 60, $"the coins \"{gold.Text}\" are not to be seen");
            Assert.DoesNotContain(await LayoutProblems(on), p => p.Contains("GoldText", StringComparison.Ordinal));
        }
        finally
        {
            await browser.DisposeAsync();
            playwright.Dispose();
        }
    }
}
