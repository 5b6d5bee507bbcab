/*
 * Fills a server limited to one watcher with a plain HTTP request, lets the page be refused, then
 * frees the place and waits for the page to get in by itself. A background loop steps the source
 * and the hub throughout, so the stream stays busy while the place changes hands.
 */
using System.Net;
using Microsoft.Playwright;
using TambleChef.App.View;
using TambleChef.Engine.View;

namespace TambleChef.Tests.App.Page;

/// <summary>The page when the server already has all the watchers it takes: refused, it tries again, and shows the screen once a place frees.</summary>
public class WatchersInBrowserTests
{
    [ChromiumFact]
    public async Task A_page_refused_while_the_server_is_full_tries_again_and_shows_the_screen_once_a_place_frees()
    {
        // A screen that changes every frame, so every watcher is written to all along.
        var source = new ViewWatchersTests.MenuSource();
        var hub = new ViewHub(source, TimeProvider.System);
        await using var server = await ViewServer.StartAsync(hub, 0, new WatchLimits { MaxWatchers = 1 });
        using var stop = new CancellationTokenSource();
        var loop = Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                source.Step();
                hub.AfterFrame();
                await Task.Delay(16);
            }
        });
        using var http = new HttpClient { BaseAddress = server.Address };
        // The event stream stays open, so only the headers are awaited; waiting for the body would
        // not return. The undisposed response is what holds the place.
        var holder = await http.GetAsync("/events", HttpCompletionOption.ResponseHeadersRead);
        Assert.Equal(HttpStatusCode.OK, holder.StatusCode);
        var (playwright, browser) = await Chromium.LaunchAsync();
        try
        {
            var page = await browser.NewPageAsync();
            var refused = new TaskCompletionSource();
            page.Response += (_, response) =>
            {
                // Subscribed before navigation so the first refusal is not missed. The page may be
                // refused again on a retry, hence TrySetResult, which tolerates repeated calls.
                if (response.Url.EndsWith("/events", StringComparison.Ordinal) && response.Status == 503)
                    refused.TrySetResult();
            };
            await page.GotoAsync(server.Address.ToString());
            await refused.Task.WaitAsync(TimeSpan.FromSeconds(20));
            Assert.Equal(1, hub.Watchers);

            // Closing the holder's connection frees the place. The page is not reloaded, so only
            // its own retry can bring the screen.
            holder.Dispose();
            await page.WaitForFunctionAsync("() => window.tambleView.snapshot && window.tambleView.snapshot.Scene === 'Menu'", null,
                new PageWaitForFunctionOptions { Timeout = 20_000 });
            // The count is 1 again, but the watcher is now the page.
            Assert.Equal(1, hub.Watchers);
        }
        finally
        {
            await browser.DisposeAsync();
            playwright.Dispose();
            await stop.CancelAsync();
            await loop;
        }
    }
}
