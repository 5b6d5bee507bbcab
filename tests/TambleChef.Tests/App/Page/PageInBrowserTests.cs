using System.Globalization;
using Microsoft.Playwright;
using TambleChef.App.View;
using TambleChef.Engine.View;
using TambleChef.Game.Core.Scenes;
using TambleChef.Tests.Harness;
using Xunit.Abstractions;

namespace TambleChef.Tests.App.Page;

/// <summary>
/// The player's page in Debian's Chromium over the App's own scenes, each reached as in <see cref="SceneTour"/>:
/// what a person sees (screenshots under TestResults/screens/page), that sprites are drawn as pictures, and how
/// long the page takes to draw a frame. One test a scene (the classes below), so the scenes run side by side.
/// </summary>
public class PageInBrowserTests(ITestOutputHelper output)
{
    /// <summary>
    /// The player's world stepped at 60 frames a second while the page watches it (faster while the test only waits
    /// for the game to get somewhere), with its view served.
    /// </summary>
    internal sealed class Running : IAsyncDisposable
    {
        private Running(Player player, SteppedWorld world, ViewServer server)
        {
            Player = player;
            World = world;
            Server = server;
        }

        public Player Player { get; }

        public SteppedWorld World { get; }

        public ViewServer Server { get; }

        public static async Task<Running> StartAsync(Player player)
        {
            var hub = new ViewHub(new WorldView(player.World), TimeProvider.System, player.World.MainThread.Post);
            var world = new SteppedWorld(player.World, () => player.Step(), TimeSpan.FromMilliseconds(16));
            try
            {
                return new Running(player, world, await ViewServer.StartAsync(hub, 0));
            }
            catch
            {
                await world.DisposeAsync();
                throw;
            }
        }

        public async ValueTask DisposeAsync()
        {
            await Server.DisposeAsync();
            await World.DisposeAsync();
        }
    }

    internal static async Task<IPage> Open(IBrowser browser, ViewServer server, string scene)
    {
        var page = await browser.NewPageAsync(new BrowserNewPageOptions { ViewportSize = new ViewportSize { Width = 1600, Height = 900 } });
        await page.GotoAsync(server.Address.ToString());
        await page.WaitForFunctionAsync("s => document.getElementById('view').dataset.scene === s", scene, new PageWaitForFunctionOptions { Timeout = 30_000 });
        await PlayerOnPage.PageDrawnWholeAsync(page);
        return page;
    }

    /// <summary>Distinct colours (4 bits a channel) the page drew inside an element's box: a picture has many, a plain shape few.</summary>
    private static Task<int> ColoursIn(IPage page, ViewElement e) =>
        page.EvaluateAsync<int>(
            "b => { const c = document.getElementById('view').getContext('2d'); const d = c.getImageData(b[0], b[1], b[2], b[3]).data; const s = new Set(); for (let i = 0; i < d.length; i += 4) s.add((d[i] >> 4) << 8 | (d[i + 1] >> 4) << 4 | (d[i + 2] >> 4)); return s.size; }",
            new[] { (int)e.X + 4, (int)e.Y + 4, Math.Max(4, (int)e.W - 8), Math.Max(4, (int)e.H - 8) });

    /// <summary>Mean brightness (0..255) of a small square of the drawn frame.</summary>
    private static Task<double> Brightness(IPage page, float x, float y) =>
        page.EvaluateAsync<double>(
            "p => { const d = document.getElementById('view').getContext('2d').getImageData(p[0] - 4, p[1] - 4, 8, 8).data; let s = 0; for (let i = 0; i < d.length; i += 4) s += (d[i] + d[i + 1] + d[i + 2]) / 3; return s / (d.length / 4); }",
            new[] { (int)x, (int)y });

    /// <summary>One scene as a person sees it: screenshots, no internal names in its texts, and what the scene itself must show.</summary>
    internal async Task CheckScene(string scene)
    {
        var folder = Chromium.ArtifactFolder("page");
        var (playwright, browser) = await Chromium.LaunchAsync();
        try
        {
            using var player = SceneTour.Open(scene, seconds: scene.StartsWith("Restaurant", StringComparison.Ordinal) ? 10 : 1);
            await using var running = await Running.StartAsync(player);
            var page = await Open(browser, running.Server, scene);
            if (scene.StartsWith("Restaurant", StringComparison.Ordinal) && scene != SceneNames.FirstTutorialLevel)
            {
                // The goals banner goes at a click, and the first customers come in and order.
                await page.ScreenshotAsync(new PageScreenshotOptions { Path = Path.Combine(folder, scene + "-goals.png") });
                var banner = (await GameBrowserTests.Snapshot(page)).Elements.LastOrDefault(e => e.Name == "Button");
                if (banner is not null)
                    await GameBrowserTests.ClickFrame(page, banner.CenterX, banner.CenterY);
                var ordered = await running.World.FastUntil(s => s.Elements.Any(e => e.Name.StartsWith("Product", StringComparison.Ordinal)), maxFrames: 60 * 60);
                // Some levels open slower; the picture check below needs only restaurant 1's order.
                if (ordered || scene == "Restaurant1")
                    await page.WaitForFunctionAsync("() => window.tambleView.snapshot.Elements.some(e => e.Name.startsWith('Product'))", null, new PageWaitForFunctionOptions { Timeout = 30_000 });
                await PlayerOnPage.PageDrawnWholeAsync(page);
            }

            await page.ScreenshotAsync(new PageScreenshotOptions { Path = Path.Combine(folder, scene + ".png") });
            var drawn = await GameBrowserTests.Snapshot(page);

            // No internal name reaches the screen: texts show words, not sprite or object names.
            foreach (var t in drawn.Elements.Where(e => e.Text is not null))
                Assert.DoesNotMatch("^(btn|food|machine|customer|jar|holder)_?\\d*", RichText.Plain(t.Text!));

            if (scene == SceneNames.FirstTutorialLevel)
            {
                // The tutorial's dim is translucent and leaves what its mask highlights undimmed.
                var mask = drawn.Elements.Last(e => e.Kind == ViewKinds.Mask);
                var lit = await Brightness(page, mask.CenterX, mask.CenterY);
                var dimmed = await Brightness(page, mask.CenterX, mask.Y + mask.H + 140);
                Assert.True(lit > dimmed + 30, $"under the mask {lit:0}, beside it {dimmed:0}");
                Assert.True(dimmed > 40, "the dim hides the kitchen");
            }

            if (scene == "Restaurant1")
            {
                var dish = drawn.Elements.First(e => e.Label.StartsWith("food_", StringComparison.Ordinal));
                var appliance = drawn.Elements.First(e => e.Label.StartsWith("machine", StringComparison.Ordinal));
                var customer = drawn.Elements.First(e => e.Label.StartsWith("customer", StringComparison.Ordinal));
                foreach (var e in new[] { dish, appliance, customer })
                {
                    // A busy machine may take a moment to decode the pictures.
                    var colours = await ColoursIn(page, e);
                    for (var wait = 0; colours < 6 && wait < 20; wait++)
                    {
                        await page.WaitForTimeoutAsync(250);
                        colours = await ColoursIn(page, e);
                    }

                    Assert.True(colours >= 6, $"{e.Label} at ({e.X:0},{e.Y:0}) shows {colours} colours: a plain shape, not its picture");
                }

                // Drawing time per frame, as the page measures it itself.
                await page.WaitForTimeoutAsync(3000);
                var times = await page.EvaluateAsync<double[]>("() => window.tambleView.drawMs");
                var bytes = await page.EvaluateAsync<double[]>("() => [window.tambleView.bytes, window.tambleView.messages]");
                var sorted = times.Order().ToArray();
                var line = string.Create(CultureInfo.InvariantCulture,
                    $"{scene}: {times.Length} frames drawn, mean {times.Average():0.00} ms, median {sorted[sorted.Length / 2]:0.00} ms, 95th {sorted[(int)(sorted.Length * 0.95)]:0.00} ms; {bytes[0] / Math.Max(1, bytes[1]):0} bytes a message over {bytes[1]} messages");
                output.WriteLine(line);
                await File.WriteAllTextAsync(Path.Combine(folder, "drawing-time.txt"), line + "\n");
            }
        }
        finally
        {
            await browser.DisposeAsync();
            playwright.Dispose();
        }
    }

    [ChromiumFact]
    public async Task The_main_menu_is_drawn_and_its_shop_opens_over_it_at_a_click()
    {
        var folder = Chromium.ArtifactFolder("page");
        var (playwright, browser) = await Chromium.LaunchAsync();
        try
        {
            using var player = SceneTour.Open(SceneNames.MainMenu);
            await using var running = await Running.StartAsync(player);
            var page = await Open(browser, running.Server, SceneNames.MainMenu);
            await page.ScreenshotAsync(new PageScreenshotOptions { Path = Path.Combine(folder, "MainMenu.png") });
            var shop = (await GameBrowserTests.Snapshot(page)).Elements.Last(e => e.Name == "BtnShop");
            await GameBrowserTests.ClickFrame(page, shop.CenterX, shop.CenterY);
            await page.WaitForFunctionAsync("() => window.tambleView.snapshot.Elements.some(e => e.Blocking)", null, new PageWaitForFunctionOptions { Timeout = 10_000 });
            await page.WaitForTimeoutAsync(800);
            await page.ScreenshotAsync(new PageScreenshotOptions { Path = Path.Combine(folder, "MainMenu-shop.png") });
        }
        finally
        {
            await browser.DisposeAsync();
            playwright.Dispose();
        }
    }

    [ChromiumFact]
    public async Task Dragging_the_restaurant_strip_on_the_page_scrolls_it()
    {
        var (playwright, browser) = await Chromium.LaunchAsync();
        try
        {
            using var player = SceneTour.Open(SceneNames.MainMenu);
            await using var running = await Running.StartAsync(player);
            var page = await Open(browser, running.Server, SceneNames.MainMenu);
            var before = (await GameBrowserTests.Snapshot(page)).Elements.Last(e => e.Name == "Restaurant2");

            var box = (await page.Locator("#view").BoundingBoxAsync())!;
            float X(float x) => (float)(box.X + x * box.Width / ViewFrame.Width);
            float Y(float y) => (float)(box.Y + y * box.Height / ViewFrame.Height);
            await page.Mouse.MoveAsync(X(before.CenterX + 100), Y(before.Y + before.H + 40));
            await page.Mouse.DownAsync();
            await page.Mouse.MoveAsync(X(before.CenterX - 300), Y(before.Y + before.H + 40), new MouseMoveOptions { Steps = 12 });
            await page.Mouse.UpAsync();
            await page.WaitForTimeoutAsync(1500);
            await page.ScreenshotAsync(new PageScreenshotOptions { Path = Path.Combine(Chromium.ArtifactFolder("page"), "MainMenu-dragged.png") });

            var after = (await GameBrowserTests.Snapshot(page)).Elements.Last(e => e.Name == "Restaurant2");
            Assert.True(after.X < before.X - 150, $"Restaurant 2 went from {before.X:0} to {after.X:0}");
            Assert.Equal(SceneNames.MainMenu, (await GameBrowserTests.Snapshot(page)).Scene);
        }
        finally
        {
            await browser.DisposeAsync();
            playwright.Dispose();
        }
    }
}

/// <summary>One scene of the tour on the page; each scene is a class of its own so that the scenes run side by side.</summary>
public abstract class ScenePageTests(string scene, ITestOutputHelper output)
{
    [ChromiumFact]
    public Task The_scene_is_drawn_with_pictures_and_words_a_person_can_read() => new PageInBrowserTests(output).CheckScene(scene);
}

public sealed class LoginPageTests(ITestOutputHelper output) : ScenePageTests(SceneNames.Login, output);

public sealed class Restaurant1PageTests(ITestOutputHelper output) : ScenePageTests("Restaurant1", output);

public sealed class Restaurant8PageTests(ITestOutputHelper output) : ScenePageTests("Restaurant8", output);

public sealed class Restaurant9PageTests(ITestOutputHelper output) : ScenePageTests("Restaurant9", output);

public sealed class Restaurant10PageTests(ITestOutputHelper output) : ScenePageTests("Restaurant10", output);

public sealed class Restaurant51PageTests(ITestOutputHelper output) : ScenePageTests("Restaurant51", output);

public sealed class Restaurant52PageTests(ITestOutputHelper output) : ScenePageTests("Restaurant52", output);

public sealed class ZonesPageTests(ITestOutputHelper output) : ScenePageTests(SceneNames.Zones, output);

public sealed class FirstTutorialLevelPageTests(ITestOutputHelper output) : ScenePageTests(SceneNames.FirstTutorialLevel, output);
