/*
 * Opens the running app in Chromium through Playwright, clicks Play on the login screen and checks
 * that another scene follows. The page is read in two ways: the scene name from the view element's
 * dataset, which the waits poll, and the last drawn snapshot, which tells where Play is. A test
 * therefore waits for the scene, takes a snapshot, and passes an element's centre to ClickFrame,
 * which scales it to the canvas. The static helpers keep no state, and the in-process browser test
 * uses Snapshot and ClickFrame as well.
 */
using Microsoft.Playwright;
using TambleChef.Engine.Json;
using TambleChef.Engine.View;

namespace TambleChef.Tests.App;

/// <summary>The game played in a real browser: the App as a player starts it, and clicks on its canvas.</summary>
public class GameBrowserTests
{
    [AppViewFact]
    public async Task Login_is_drawn_and_clicking_Play_leaves_it()
    {
        var (app, address) = await AppProcess.StartAsync();
        using var _ = app;
        var (playwright, browser) = await Chromium.LaunchAsync();
        try
        {
            var folder = Chromium.ArtifactFolder("game");
            var page = await browser.NewPageAsync(new BrowserNewPageOptions { ViewportSize = new ViewportSize { Width = 1600, Height = 900 } });
            await page.GotoAsync(address.ToString());
            await WaitForScene(page, "Login", app);
            await page.ScreenshotAsync(new PageScreenshotOptions { Path = Path.Combine(folder, "1-login.png") });

            var login = await Snapshot(page);
            // The lookup by text comes first and Find is the fallback; if both give null, the
            // failure lists the labels that were drawn.
            var play = login.FindText("Play") ?? login.Find("Play")
                ?? throw new Xunit.Sdk.XunitException("No Play on the Login screen; drawn: " + string.Join(", ", login.Elements.Select(e => e.Label)));
            await ClickFrame(page, play.CenterX, play.CenterY);
            // The first half of the condition keeps waiting while the scene name is missing or
            // empty, so a gap between scenes does not count as having left Login.
            await page.WaitForFunctionAsync("() => { const s = document.getElementById('view').dataset.scene; return s && s !== 'Login'; }", null, new PageWaitForFunctionOptions { Timeout = 30_000 });
            await page.WaitForTimeoutAsync(500);
            await page.ScreenshotAsync(new PageScreenshotOptions { Path = Path.Combine(folder, "2-after-play.png") });
            Assert.NotEqual("Login", (await Snapshot(page)).Scene);
        }
        finally
        {
            await browser.DisposeAsync();
            playwright.Dispose();
        }
    }

    internal static async Task WaitForScene(IPage page, string scene, AppProcess app)
    {
        try
        {
            await page.WaitForFunctionAsync("s => document.getElementById('view').dataset.scene === s", scene, new PageWaitForFunctionOptions { Timeout = 30_000 });
        }
        catch (TimeoutException)
        {
            // A bare timeout says little, so it is replaced by one naming the scene on the page
            // and what the app printed.
            throw new Xunit.Sdk.XunitException($"The page never drew \"{scene}\"; it shows \"{await page.EvaluateAsync<string>("() => document.getElementById('view').dataset.scene")}\". App said:\n{app.Output}");
        }
    }

    /// <summary>The snapshot the page drew last, as the page holds it.</summary>
    internal static async Task<ViewSnapshot> Snapshot(IPage page)
    {
        var json = await page.EvaluateAsync<string>("() => JSON.stringify(window.tambleView.snapshot)");
        return JsonRecords.FromJson<ViewSnapshot>(json);
    }

    /// <summary>Clicks the canvas at a point of the 1920 x 1080 frame.</summary>
    internal static async Task ClickFrame(IPage page, float x, float y)
    {
        // Playwright gives null for an element that is not visible, so the canvas must be showing
        // before this is called.
        var box = (await page.Locator("#view").BoundingBoxAsync())!;
        // Scales frame units to page pixels, then adds the canvas's offset. With a box of 1600 x
        // 900 at the origin, the point (960, 540) becomes 960 * 1600 / 1920 = 800 and 540 * 900 /
        // 1080 = 450.
        await page.Mouse.ClickAsync((float)(box.X + x * box.Width / ViewFrame.Width), (float)(box.Y + y * box.Height / ViewFrame.Height));
    }
}
