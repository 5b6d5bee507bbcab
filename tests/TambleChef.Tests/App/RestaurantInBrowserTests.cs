using Microsoft.Playwright;
using TambleChef.App.View;
using TambleChef.Engine.View;
using TambleChef.Tests.Game.Play;

namespace TambleChef.Tests.App;

/// <summary>Restaurant 1's level in a real browser: the first order played by clicking the canvas.</summary>
public partial class RestaurantInBrowserTests
{
    [System.Text.RegularExpressions.GeneratedRegex(@"^customer\d+: idle")]
    private static partial System.Text.RegularExpressions.Regex CustomerIdle();

    private static string? Progress(ViewSnapshot s) =>
        s.Elements.FirstOrDefault(e => e.Name == "ObjectiveProgressText")?.Text is { } t ? RichText.Plain(t) : null;

    private static async Task Shot(IPage page, string folder, string name)
    {
        await page.ScreenshotAsync(new PageScreenshotOptions { Path = Path.Combine(folder, name + ".png") });
        var snapshot = await GameBrowserTests.Snapshot(page);
        await File.WriteAllLinesAsync(Path.Combine(folder, name + ".txt"),
            snapshot.Elements.Select(e => $"{e.Kind} {e.Name} [{e.Label}] {e.X:0},{e.Y:0} {e.W:0}x{e.H:0} {e.Color} fill {e.Fill:0.##} {e.Text}"));
    }

    /// <summary>Waits until the page has drawn an element that matches the predicate.</summary>
    private static Task WaitFor(IPage page, string predicate, int seconds) =>
        page.WaitForFunctionAsync(
            "() => { const s = window.tambleView.snapshot; return s && s.Elements.some(" + predicate + "); }",
            null, new PageWaitForFunctionOptions { Timeout = seconds * 1000 });

    /// <summary>Clicks the middle of the named object as the page drew it last.</summary>
    private static async Task ClickOn(IPage page, string name)
    {
        var snapshot = await GameBrowserTests.Snapshot(page);
        var e = snapshot.Elements.LastOrDefault(x => x.Name == name)
            ?? throw new Xunit.Sdk.XunitException($"Nothing named {name} is drawn: " + string.Join(", ", snapshot.Elements.Select(x => x.Name)));
        await GameBrowserTests.ClickFrame(page, e.CenterX, e.CenterY);
    }

    [ChromiumFact]
    public async Task First_order_is_played_by_clicking_holder_toaster_and_plate()
    {
        using var play = new Restaurant1Play(levelId: 1);
        var world = play.T.World;
        var hub = new ViewHub(new WorldView(world), play.T.Clock, world.MainThread.Post);
        await using var server = await ViewServer.StartAsync(hub, 0);
        // The world's thread: frames of 1/60 s on the level's fake clock, at about half the wall clock's pace, so a
        // browser slowed by a busy machine still clicks the toast before it burns; as fast as it goes while the test
        // only waits for the customer to sit down or the toast to be done.
        await using var stepped = new SteppedWorld(world, () => play.T.Step(), TimeSpan.FromMilliseconds(32));
        var (playwright, browser) = await Chromium.LaunchAsync();
        try
        {
            var folder = Chromium.ArtifactFolder("restaurant1");
            var page = await browser.NewPageAsync(new BrowserNewPageOptions { ViewportSize = new ViewportSize { Width = 1600, Height = 900 } });
            await page.GotoAsync(server.Address.ToString());
            await page.WaitForFunctionAsync("() => window.tambleView.snapshot && window.tambleView.snapshot.Elements.length > 0");
            Assert.Equal("Restaurant1", (await GameBrowserTests.Snapshot(page)).Scene);
            // The goals banner goes and the first customer sits down and orders.
            Assert.True(await stepped.FastUntil(s => s.Elements.Any(e => CustomerIdle().IsMatch(e.Label))), "no customer sat down to order");
            await WaitFor(page, "e => /^customer\\d+: idle/.test(e.Label)", 60);
            await Shot(page, folder, "1-level");
            Assert.Equal("0/20", Progress(await GameBrowserTests.Snapshot(page)));

            await ClickOn(page, "BreadBasket");
            await WaitFor(page, "e => e.Label === 'clock_CookDial' && e.Fill > 0.2", 30);
            await Shot(page, folder, "2-toasting");
            Assert.True(await stepped.FastUntil(s => s.Elements.Any(e => e.Label == "clock_BurnDial")), "the toast never got done");
            await WaitFor(page, "e => e.Label === 'clock_BurnDial'", 30);
            await Shot(page, folder, "3-toasted");

            await ClickOn(page, "Toaster0");
            await WaitFor(page, "e => e.Name === 'Food1100'", 30);
            await Shot(page, folder, "4-on-plate");
            await ClickOn(page, "Plate0");
            await WaitFor(page, "e => e.Name === 'ObjectiveProgressText' && e.Text && !e.Text.startsWith('0/')", 30);
            await Shot(page, folder, "5-served");
            // The toast pays by how long the customer waited, so the amount depends on the machine's pace.
            var served = Progress(await GameBrowserTests.Snapshot(page))!.Split('/');
            Assert.Equal("20", served[1]);
            Assert.InRange(int.Parse(served[0], System.Globalization.CultureInfo.InvariantCulture), 1, 20);
        }
        finally
        {
            await browser.DisposeAsync();
            playwright.Dispose();
        }
    }
}
