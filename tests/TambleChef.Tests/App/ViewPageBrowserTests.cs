/*
 * Runs the view page in Chromium against a screen whose content stays the same while its frame
 * number rises. A background task plays the world's thread: it raises the frame and calls the hub,
 * which hands snapshots to the server and applies the page's inputs to the source. The test
 * clicks, presses a key and fakes a change of visibility, then compares the inputs the source
 * recorded. The source doubles as the lock between that task and the test.
 */
using Microsoft.Playwright;
using TambleChef.App.View;
using TambleChef.Engine.View;

namespace TambleChef.Tests.App;

/// <summary>The page alone, in a real browser, against a fixed screen: what it draws and what it sends back.</summary>
public class ViewPageBrowserTests
{
    private sealed class FixedScreen : IViewSource
    {
        public long Frame;
        public readonly List<ViewInput> Inputs = new();
        private readonly ViewSnapshot screen;

        public FixedScreen()
        {
            // Fills in what the fixture's elements have in common. An element without text gets an
            // empty run list; one with text has its colour tags parsed into runs, with the
            // element's own colour passed along.
            static ViewElement E(string kind, string name, string label, float x, float y, float w, float h, string color = ViewColor.White, float fill = 1, string? text = null, bool interactable = false, int layer = 1, bool blocking = false) =>
                new(kind, name, label, x, y, w, h, color, fill, text, text is null ? [] : RichText.Parse(text, color), interactable, layer, blocking);
            screen = ViewSnapshot.Empty with
            {
                Scene = "Fixture",
                Elements =
                [
                    E(ViewKinds.Sprite, "Toaster", "toaster_lv1", 200, 500, 300, 220, layer: 0),
                    E(ViewKinds.Sprite, "Toast", "bread_cooking", 260, 540, 180, 90, layer: 0),
                    E(ViewKinds.Sprite, "Plate", "plate_empty", 700, 560, 260, 140, layer: 0),
                    E(ViewKinds.Sprite, "Bun", "bun", 1100, 560, 200, 140, "#808080FF", layer: 0),
                    E(ViewKinds.Image, "Clock", "clock_fill", 230, 440, 240, 30, fill: 0.4f),
                    E(ViewKinds.Text, "Coins", "Coins", 1400, 40, 480, 80, text: "Coins <color=#FFD700>125</color>"),
                    E(ViewKinds.Image, "Backdrop", "Backdrop", 0, 0, 1920, 1080, "#00000080", blocking: true),
                    E(ViewKinds.Image, "Panel", "popup_panel", 560, 240, 800, 600),
                    E(ViewKinds.Text, "Title", "Title", 600, 280, 720, 100, text: "Goal: <color=#FF0000>3</color>/40"),
                    E(ViewKinds.Button, "BtnPlay", "btn_green", 760, 600, 400, 140, interactable: true),
                    E(ViewKinds.Text, "PlayText", "PlayText", 780, 620, 360, 100, text: "Play"),
                ],
            };
        }

        private ViewSnapshot? cached;

        /// <summary>
        /// Captures of the same frame share one snapshot object; a new frame number makes a copy
        /// that differs in that number alone. Before the first capture the comparison is null
        /// against a number, which is false, so a snapshot is made even for frame 0.
        /// </summary>
        public ViewSnapshot Capture() => cached?.Frame == Frame ? cached : (cached = screen with { Frame = Frame });

        public void Apply(ViewInput input) => Inputs.Add(input);
    }

    [ChromiumFact]
    public async Task Page_draws_the_screen_and_sends_clicks_keys_and_visibility_in_reference_coordinates()
    {
        var source = new FixedScreen();
        var hub = new ViewHub(source, TimeProvider.System);
        await using var server = await ViewServer.StartAsync(hub, 0);
        using var stop = new CancellationTokenSource();
        var loop = Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                // AfterFrame adds to the Inputs list on this task while the test reads it, so both
                // sides take this lock.
                lock (source)
                {
                    source.Frame++;
                    hub.AfterFrame();
                }
                await Task.Delay(16);
            }
        });
        var (playwright, browser) = await Chromium.LaunchAsync();
        try
        {
            // A window that is not 16:9: the canvas letterboxes, and clicks still map to the frame.
            var page = await browser.NewPageAsync(new BrowserNewPageOptions { ViewportSize = new ViewportSize { Width = 1280, Height = 800 } });
            await page.GotoAsync(server.Address.ToString());
            await page.WaitForFunctionAsync("() => document.getElementById('view').dataset.scene === 'Fixture'");
            var folder = Chromium.ArtifactFolder("view-page");
            await page.ScreenshotAsync(new PageScreenshotOptions { Path = Path.Combine(folder, "fixture.png") });

            // A 16:9 frame in a 1280 by 800 window is 1280 by 720, which leaves 80 pixels of
            // height unused. Adding box.X and box.Y below keeps the clicks right wherever the
            // canvas sits.
            var box = (await page.Locator("#view").BoundingBoxAsync())!;
            Assert.Equal(1280, box.Width, 1);
            Assert.Equal(720, box.Height, 1);
            var scale = box.Width / 1920;
            // The middle of BtnPlay in reference units: 760 + 400 / 2 = 960 and 600 + 140 / 2 =
            // 670. At a scale of 2/3 that is 640 and about 447 pixels into the canvas.
            await page.Mouse.ClickAsync((float)(box.X + 960 * scale), (float)(box.Y + 670 * scale));
            await page.Keyboard.PressAsync("Escape");
            // The tab is not really hidden, so the property is overridden and the event raised by
            // hand. It has to stay configurable, or the next line could not define it again.
            await page.EvaluateAsync("() => { Object.defineProperty(document, 'hidden', { value: true, configurable: true }); document.dispatchEvent(new Event('visibilitychange')); }");
            await page.EvaluateAsync("() => { Object.defineProperty(document, 'hidden', { value: false, configurable: true }); document.dispatchEvent(new Event('visibilitychange')); }");

            // Gives the five expected inputs about three seconds to arrive. If some are missing,
            // the loop simply ends and the comparison below fails with the list that did come.
            for (var i = 0; i < 300; i++)
            {
                lock (source)
                    if (source.Inputs.Count >= 5)
                        break;
                await Task.Delay(10);
            }
            List<ViewInput> got;
            lock (source)
                got = source.Inputs.ToList();
            Assert.Equal([ViewInputKind.Press, ViewInputKind.Release, ViewInputKind.Back, ViewInputKind.Pause, ViewInputKind.Resume], got.Select(i => i.Kind));
            // One window pixel covers 1920 / 1280 = 1.5 reference units, so the tolerance is a
            // single pixel.
            Assert.Equal(960, got[0].X, 1.5f);
            Assert.Equal(670, got[0].Y, 1.5f);
            Assert.Equal(got[0].X, got[1].X, 0.01f);
        }
        finally
        {
            await browser.DisposeAsync();
            playwright.Dispose();
            // The loop is stopped and awaited before the server is disposed at the end of the
            // method, and an exception thrown inside it surfaces here.
            await stop.CancelAsync();
            await loop;
        }
    }
}
