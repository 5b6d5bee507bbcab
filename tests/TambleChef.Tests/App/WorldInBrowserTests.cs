/*
 * Plays a two-scene world end to end: the test presses Play on the front screen, taps a toaster
 * twice in the kitchen and reads the coin label back. Register supplies the scenes, the host steps
 * the world on a background thread, and PlayerView serves it to Chromium. Once that thread starts,
 * the test reaches the world only through the page, so it polls the page's state for each result
 * instead of expecting it right after a click.
 */
using System.Numerics;
using Microsoft.Playwright;
using TambleChef.App.View;
using TambleChef.Engine;
using TambleChef.Engine.Hosting;
using TambleChef.Engine.Input;
using TambleChef.Engine.View;
using TambleChef.Engine.Widgets;

namespace TambleChef.Tests.App;

/// <summary>
/// A world run by the real host loop on its own thread, shown in a real browser through the App's view:
/// clicks travel page, server, the world's main-thread queue and its input phase, and come back drawn.
/// </summary>
public class WorldInBrowserTests
{
    private sealed class Toaster : TapTarget
    {
        /// <summary>
        /// Must be assigned before the first tap, since OnTapDown writes to it unchecked; the
        /// Kitchen scene does so while it builds.
        /// </summary>
        public Text Coins = null!;
        public int Served;

        protected override void OnTapDown()
        {
            Served++;
            // The total is rebuilt from the tap count: two taps give 2 * 5 = 10, written between
            // colour tags, which is why the test can wait for ">10<".
            Coins.Value = "Coins <color=#FFD700>" + (Served * 5) + "</color>";
        }
    }

    /// <summary>
    /// Only stores the builders, so it has to run before Boot names "Front"; "Kitchen" is loaded by
    /// the Play button's click.
    /// </summary>
    private static void Register(World world)
    {
        world.Scenes.Register("Front", _ =>
        {
            var canvas = world.CreateObject("Canvas").AddComponent<Canvas>();
            var title = world.CreateObject("Title", canvas.Transform).AddComponent<Text>();
            title.Value = "Welcome to the <color=#FF8000>kitchen</color>";
            var titleRect = title.GameObject.AddComponent<UiRect>();
            titleRect.Size = new Vector2(1200, 120);
            titleRect.AnchoredPosition = new Vector2(0, 250);
            var button = world.CreateObject("BtnPlay", canvas.Transform);
            button.AddComponent<Image>().Sprite = new Sprite("btn_play");
            var rect = button.AddComponent<UiRect>();
            rect.Size = new Vector2(420, 150);
            rect.AnchoredPosition = new Vector2(0, -150);
            button.AddComponent<Button>().OnClick.AddListener(() =>
            {
                world.Scenes.LoadNow("Kitchen");
                world.Scenes.Unload("Front");
            });
            var label = world.CreateObject("PlayText", button.Transform).AddComponent<Text>();
            label.Value = "Play";
            label.GameObject.AddComponent<UiRect>().Size = new Vector2(380, 110);
        });
        world.Scenes.Register("Kitchen", _ =>
        {
            var canvas = world.CreateObject("Canvas").AddComponent<Canvas>();
            var coins = world.CreateObject("Coins", canvas.Transform).AddComponent<Text>();
            coins.Value = "Coins 0";
            var coinsRect = coins.GameObject.AddComponent<UiRect>();
            coinsRect.Size = new Vector2(400, 90);
            coinsRect.AnchoredPosition = new Vector2(700, 460);
            // Created without the canvas as parent, so it is placed by a world position, unlike
            // the labels. The collider has the sprite's 3 by 2 size, which makes the drawn picture
            // the area that takes taps.
            var toaster = world.CreateObject("Toaster").AddComponent<Toaster>();
            toaster.Coins = coins;
            toaster.Transform.Position = new Vector3(-2, -1, 0);
            toaster.GameObject.AddComponent<SpriteRenderer>().Sprite = new Sprite("toaster_lv1", new Vector2(3, 2));
            toaster.GameObject.AddComponent<BoxCollider2D>().Size = new Vector2(3, 2);
        });
    }

    [ChromiumFact]
    public async Task Clicks_on_the_canvas_press_buttons_and_tap_world_objects_of_a_running_world()
    {
        var world = new World();
        Register(world);
        var host = new EngineHost(world);
        // The first scene is booted on the test's thread, before the view and the loop thread
        // start working with the world.
        host.Boot("Front");
        var log = new StringWriter();
        using var view = PlayerView.Start(["--port", "0"], world, log);
        Assert.NotNull(view);
        Assert.Contains("playing at http://127.0.0.1:", log.ToString());

        using var stop = new CancellationTokenSource();
        var loop = new Thread(() => host.Run(stop.Token)) { IsBackground = true, Name = "world" };
        loop.Start();
        var (playwright, browser) = await Chromium.LaunchAsync();
        try
        {
            var folder = Chromium.ArtifactFolder("world-in-browser");
            var page = await browser.NewPageAsync(new BrowserNewPageOptions { ViewportSize = new ViewportSize { Width = 1280, Height = 720 } });
            await page.GotoAsync(view!.Address.ToString());
            await page.WaitForFunctionAsync("() => document.getElementById('view').dataset.scene === 'Front'");
            await page.ScreenshotAsync(new PageScreenshotOptions { Path = Path.Combine(folder, "1-front.png") });

            var play = (await GameBrowserTests.Snapshot(page)).FindText("Play")!;
            await GameBrowserTests.ClickFrame(page, play.CenterX, play.CenterY);
            await page.WaitForFunctionAsync("() => document.getElementById('view').dataset.scene === 'Kitchen'");
            // The scene's name alone does not prove that the toaster is in the snapshot, and the
            // lookup below needs it there.
            await page.WaitForFunctionAsync("() => window.tambleView.snapshot.Elements.some(e => e.Label === 'toaster_lv1')");
            await page.ScreenshotAsync(new PageScreenshotOptions { Path = Path.Combine(folder, "2-kitchen.png") });

            var toaster = (await GameBrowserTests.Snapshot(page)).Find("toaster_lv1")!;
            await GameBrowserTests.ClickFrame(page, toaster.CenterX, toaster.CenterY);
            // A second tap slightly off centre, still on the toaster. Both must count: if one were
            // lost the label would stop at 5 and the wait below would time out.
            await GameBrowserTests.ClickFrame(page, toaster.CenterX + 20, toaster.CenterY - 20);
            await page.WaitForFunctionAsync("() => window.tambleView.snapshot.Elements.some(e => e.Text && e.Text.includes('>10<'))");
            // The wait above looks at snapshot data, not pixels; this pause leaves the canvas time
            // to paint before the screenshot.
            await page.WaitForTimeoutAsync(100);
            await page.ScreenshotAsync(new PageScreenshotOptions { Path = Path.Combine(folder, "3-coins.png") });
            var coins = (await GameBrowserTests.Snapshot(page)).Find("Coins")!;
            Assert.Equal("Coins 10", RichText.Plain(coins.Text!));
            // The last run is the amount inside the colour tags; its six-digit colour comes back
            // with an FF alpha added.
            Assert.Equal("#FFD700FF", coins.Runs[^1].Color);
        }
        finally
        {
            // The browser goes first, then the loop is told to stop and given up to five seconds
            // to end. The view is disposed only when the method exits, after this block.
            await browser.DisposeAsync();
            playwright.Dispose();
            await stop.CancelAsync();
            loop.Join(TimeSpan.FromSeconds(5));
        }
    }
}
