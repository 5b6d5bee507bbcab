/*
 * Runs the fake-port game world on a background thread while a Chromium page shows it through the
 * player's view, so drawing and clicking are checked end to end. The world is set up and stepped
 * on the test's thread first; once the background thread starts, only that thread steps it, and
 * the test works through the page alone.
 */
using Microsoft.Playwright;
using TambleChef.App.View;
using TambleChef.Tests.App;

namespace TambleChef.Tests.Game.Menus;

/// <summary>The main menu and the restaurant pop-up drawn by the player's view in a real browser.</summary>
public class MenuInBrowserTests
{
    [ChromiumFact]
    public async Task The_menu_and_the_level_map_are_drawn_with_their_counters_restaurants_and_Play()
    {
        using var game = new MenuGame().Loaded();
        // Levels 1 to 3 count as cleared, which is why the map is later searched for a "4"; the
        // gold of 345 is likewise looked up as text on the menu.
        game.Cleared(1, 1, 2, 3);
        game.Data.Gold = 345;
        game.OpenMenu();
        game.Run(1.5);

        var console = TextWriter.Synchronized(new StringWriter());
        using var view = PlayerView.Start(0, game.Shell.World, console);
        Assert.NotNull(view);
        using var stop = new CancellationTokenSource();
        // Steps about every 16 ms of real time, since the page waits below run on the real clock
        // and would otherwise see a frozen game.
        var world = new Thread(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                game.Shell.Step();
                Thread.Sleep(16);
            }
        }) { IsBackground = true };
        world.Start();
        var (playwright, browser) = await Chromium.LaunchAsync();
        try
        {
            var folder = Chromium.ArtifactFolder("menu-in-browser");
            var page = await browser.NewPageAsync(new BrowserNewPageOptions { ViewportSize = new ViewportSize { Width = 1600, Height = 900 } });
            await page.GotoAsync(view!.Address.ToString());
            await page.WaitForFunctionAsync("() => document.getElementById('view').dataset.scene === 'MainMenu'", null,
                new PageWaitForFunctionOptions { Timeout = 30_000 });
            await page.WaitForTimeoutAsync(500);
            await page.ScreenshotAsync(new PageScreenshotOptions { Path = Path.Combine(folder, "1-menu.png") });
            var menu = await GameBrowserTests.Snapshot(page);
            Assert.NotNull(menu.FindText("345"));
            var restaurant = menu.Elements.LastOrDefault(e => e.Name == "Restaurant1") ?? throw new Xunit.Sdk.XunitException("No restaurant drawn");

            await GameBrowserTests.ClickFrame(page, restaurant.CenterX, restaurant.CenterY);
            await page.WaitForTimeoutAsync(1500);
            await page.ScreenshotAsync(new PageScreenshotOptions { Path = Path.Combine(folder, "2-level-map.png") });
            var map = await GameBrowserTests.Snapshot(page);
            Assert.NotNull(map.FindText("Play"));
            Assert.NotNull(map.FindText("4"));
        }
        finally
        {
            // The stepping thread is joined, for up to five seconds, before the using declarations
            // dispose the view and the game it steps.
            await browser.DisposeAsync();
            playwright.Dispose();
            await stop.CancelAsync();
            world.Join(TimeSpan.FromSeconds(5));
        }
    }
}
