/*
 * Runs the game inside the test process and plays it from Login onward in Chromium. A background
 * thread runs the host loop, so the test steps no frames and waits in real time for the page to
 * show each change. The view serves the same world that the loop drives, and both write to one
 * console that is quoted if Login never appears. Shutdown goes from the outside in: browser, loop,
 * view and app, then the data folder.
 */
using Microsoft.Playwright;
using TambleChef.App;
using TambleChef.App.View;

namespace TambleChef.Tests.App;

/// <summary>The App's own game (its world, ports and scenes) run by its host loop, played through the view in a real browser.</summary>
public class GameInBrowserTests
{
    [ChromiumFact]
    public async Task The_game_boots_to_Login_in_the_page_and_a_click_on_Play_moves_on()
    {
        var data = Path.Combine(Path.GetTempPath(), "tamblechef-view-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        var log = new StringWriter();
        // The app and the view share this writer while the loop runs on its own thread, so writes
        // go through a synchronized wrapper.
        var console = TextWriter.Synchronized(log);
        try
        {
            using var app = GameApp.Start(new AppOptions { DataFolder = data, NetworkReachable = false }, console: console);
            using var view = PlayerView.Start(0, app.World, console);
            // Start can give null, so the test stops here with a clear failure and not later at
            // view!.Address.
            Assert.NotNull(view);
            using var stop = new CancellationTokenSource();
            // As a background thread, a loop that failed to stop could not keep the test process
            // alive.
            var loop = new Thread(() => app.Host.Run(stop.Token)) { IsBackground = true, Name = "world" };
            loop.Start();
            var (playwright, browser) = await Chromium.LaunchAsync();
            try
            {
                var folder = Chromium.ArtifactFolder("game-in-browser");
                var page = await browser.NewPageAsync(new BrowserNewPageOptions { ViewportSize = new ViewportSize { Width = 1600, Height = 900 } });
                await page.GotoAsync(view!.Address.ToString());
                try
                {
                    await page.WaitForFunctionAsync("() => document.getElementById('view').dataset.scene === 'Login'", null, new PageWaitForFunctionOptions { Timeout = 30_000 });
                }
                catch (TimeoutException)
                {
                    throw new Xunit.Sdk.XunitException("Login never drawn. The App said:\n" + log);
                }
                await page.WaitForTimeoutAsync(300);
                await page.ScreenshotAsync(new PageScreenshotOptions { Path = Path.Combine(folder, "1-login.png") });

                var login = await GameBrowserTests.Snapshot(page);
                Assert.NotNull(login.FindText("Tamble Chef"));
                var play = login.FindText("Play") ?? throw new Xunit.Sdk.XunitException("No Play drawn: " + string.Join(", ", login.Elements.Select(e => e.Label)));
                await GameBrowserTests.ClickFrame(page, play.CenterX, play.CenterY);
                // Any named scene except Login will do, so the test does not depend on which one
                // follows.
                await page.WaitForFunctionAsync("() => { const s = document.getElementById('view').dataset.scene; return s && s !== 'Login'; }", null, new PageWaitForFunctionOptions { Timeout = 30_000 });
                await page.WaitForTimeoutAsync(1000);
                await page.ScreenshotAsync(new PageScreenshotOptions { Path = Path.Combine(folder, "2-after-play.png") });
                Assert.NotEqual("Login", (await GameBrowserTests.Snapshot(page)).Scene);
            }
            finally
            {
                await browser.DisposeAsync();
                playwright.Dispose();
                // The loop is told to stop and given up to five seconds to end before the using
                // declarations dispose the view and the app, so that it is not still stepping a
                // world being torn down.
                await stop.CancelAsync();
                loop.Join(TimeSpan.FromSeconds(5));
            }
        }
        finally
        {
            try
            {
                // The app was declared inside the try block, so it is already disposed when its
                // folder is deleted here.
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
