/*
 * Runs a real hub and server over scripted snapshots and compares what Chromium holds in
 * window.tambleView with the script. A background loop calls the hub's AfterFrame about every 16
 * ms, the hub reads the current snapshot from Script, and the server carries it to the page. Input
 * goes the other way and ends in Script.Apply, which records it. The test and the loop run at the
 * same time, so the frame index is read and written with Volatile and the input list is used under
 * its own lock.
 */
using Microsoft.Playwright;
using TambleChef.App.View;
using TambleChef.Engine.Json;
using TambleChef.Engine.View;

namespace TambleChef.Tests.App.Page;

/// <summary>The page rebuilds each whole screen from the changes it is sent, and plays what it is told to.</summary>
public class StreamInBrowserTests
{
    /// <summary>
    /// Plays both the game's screen and its input: the test picks the frame to show, and inputs are
    /// only recorded, so they never change the screen.
    /// </summary>
    private sealed class Script : IViewSource
    {
        private readonly ViewSnapshot[] frames;
        /// <summary>
        /// Zero-based index into the frames, so 0 shows the snapshot numbered 1. It is a field, not
        /// a property, because Volatile needs a reference to it, and it must stay below the number
        /// of frames.
        /// </summary>
        public int At;
        public readonly List<ViewInput> Inputs = new();

        public Script(params ViewSnapshot[] frames) => this.frames = frames;

        public ViewSnapshot Current => frames[Volatile.Read(ref At)];

        public ViewSnapshot Capture() => Current;

        public void Apply(ViewInput input)
        {
            // Inputs arrive while the test polls the list, so adding and copying take the same
            // lock.
            lock (Inputs)
                Inputs.Add(input);
        }
    }

    /// <summary>
    /// Each element is 200 by 100 with its runs parsed from the text, or none when the text is
    /// null. A copy made with a new Text must be given new Runs too, as frames 2 and 4 do, or the
    /// two would disagree.
    /// </summary>
    private static ViewElement E(string kind, string name, string label, float x, float y, string color = ViewColor.White, string? text = null, float fill = 1, bool interactable = false) =>
        new(kind, name, label, x, y, 200, 100, color, fill, text, text is null ? [] : RichText.Parse(text, color), interactable, 1, false);

    /// <summary>
    /// Starts from the empty snapshot, so a frame names only what the test varies; without music or
    /// effects it carries an empty string and an empty list.
    /// </summary>
    private static ViewSnapshot Frame(long n, IReadOnlyList<ViewElement> elements, string music = "", params string[] effects) =>
        ViewSnapshot.Empty with { Frame = n, Scene = "Fixture", Elements = elements, Music = music, Effects = effects };

    [ChromiumFact]
    public async Task Moves_texts_colours_insertions_and_removals_arrive_as_the_whole_screen_and_effects_are_played()
    {
        var toast = E(ViewKinds.Sprite, "Toast", "food_1165", 100, 200);
        var coins = E(ViewKinds.Text, "Coins", "Coins", 1400, 40, text: "Coins <color=#FFD700>5</color>");
        var play = E(ViewKinds.Button, "BtnPlay", "btn_green", 800, 600, interactable: true);
        // Each frame is a different change from the one before: 2 moves, refills and recolours; 3
        // drops the button and inserts Dim between two kept elements; 4 changes a text and its
        // colour; 5 removes Dim. In frame 5 the toast's box starts at 250 with height 50 inside a
        // whole box from 200 to 300, so its lower half shows.
        var script = new Script(
            Frame(1, [toast, coins, play]),
            Frame(2, [toast with { X = 140.5f, Fill = 0.25f }, coins with { Text = "Coins <color=#FFD700>10</color>", Runs = RichText.Parse("Coins <color=#FFD700>10</color>", ViewColor.White) }, play with { Color = "#808080FF", Interactable = false }]),
            Frame(3, [toast, E(ViewKinds.Image, "Dim", "popup_dim", 0, 0), coins], "background", "sfx_coin", "food_serve"),
            Frame(4, [toast, E(ViewKinds.Image, "Dim", "popup_dim", 0, 0), coins with { Text = "Coins 12", Runs = RichText.Parse("Coins 12", "#FF0000FF"), Color = "#FF0000FF" }]),
            // A scroll window cuts the toast, then cuts it further, then lets it show whole; a new element comes cut.
            Frame(5, [toast with { Y = 250, H = 50, Whole = new ViewBox(100, 200, 200, 100) }, coins]),
            Frame(6, [toast with { Y = 280, H = 20, Whole = new ViewBox(100, 200, 200, 100) }, coins, play with { W = 150, Whole = new ViewBox(800, 600, 200, 100) }]),
            Frame(7, [toast, coins, play]));
        var hub = new ViewHub(script, TimeProvider.System);
        await using var server = await ViewServer.StartAsync(hub, 0);
        using var stop = new CancellationTokenSource();
        var loop = Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                // Runs many times on the same snapshot while the test waits, so an unchanged frame
                // must not repeat its effects; the list of played sounds checked at the end holds
                // each effect once.
                hub.AfterFrame();
                await Task.Delay(16);
            }
        });
        var (playwright, browser) = await Chromium.LaunchAsync();
        try
        {
            var page = await browser.NewPageAsync();
            await page.GotoAsync(server.Address.ToString());
            for (var n = 0; n < 7; n++)
            {
                Volatile.Write(ref script.At, n);
                var expected = script.Current;
                // Waiting for the page to reach this frame before moving the index on keeps any
                // frame from being skipped, so each step is tested as a change from its
                // predecessor.
                await page.WaitForFunctionAsync("f => window.tambleView.snapshot && window.tambleView.snapshot.Frame === f", expected.Frame);
                var drawn = await GameBrowserTests.Snapshot(page);
                Assert.Equal(expected.Scene, drawn.Scene);
                Assert.Equal(expected.Music, drawn.Music);
                Assert.Equal(expected.Effects, drawn.Effects);
                // Comparing JSON compares the runs by content, where record equality would compare
                // a list by reference, and it checks the drawing order as well.
                Assert.Equal(expected.Elements.Select(JsonRecords.ToJson), drawn.Elements.Select(JsonRecords.ToJson));
                Assert.Equal(expected.Music, await page.EvaluateAsync<string>("() => window.tambleView.sounds.music"));
            }

            // The page heard both effects, and knows a picture for the toast and a shape for the dim.
            Assert.Equal(["sfx_coin", "food_serve"], await page.EvaluateAsync<string[]>("() => window.tambleView.sounds.played"));
            Assert.Equal(["1f35e", "1f353", "1f9c0"], await page.EvaluateAsync<string[]>("() => window.tambleView.pictures['food_1165'].p"));
            Assert.Equal("dim", await page.EvaluateAsync<string>("() => window.tambleView.pictures['popup_dim'].s"));
        }
        finally
        {
            // The browser goes first, then the loop is stopped and awaited, so no AfterFrame call
            // is still running when the server is disposed on leaving the method. Awaiting the
            // loop also brings out an exception thrown inside it.
            await browser.DisposeAsync();
            playwright.Dispose();
            await stop.CancelAsync();
            await loop;
        }
    }

    [ChromiumFact]
    public async Task A_drag_is_sent_as_its_press_moves_and_release_in_frame_coordinates()
    {
        var script = new Script(Frame(1, [E(ViewKinds.Image, "Strip", "popup_panel", 0, 300)]));
        var hub = new ViewHub(script, TimeProvider.System);
        await using var server = await ViewServer.StartAsync(hub, 0);
        using var stop = new CancellationTokenSource();
        var loop = Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                hub.AfterFrame();
                await Task.Delay(16);
            }
        });
        var (playwright, browser) = await Chromium.LaunchAsync();
        try
        {
            // Half the frame's size: every page pixel is two frame units.
            var page = await browser.NewPageAsync(new BrowserNewPageOptions { ViewportSize = new ViewportSize { Width = 960, Height = 540 } });
            await page.GotoAsync(server.Address.ToString());
            await page.WaitForFunctionAsync("() => window.tambleView.snapshot && window.tambleView.snapshot.Frame === 1");
            // Moves with no button held, so it must send nothing: the first recorded input is
            // expected to be the press.
            await page.Mouse.MoveAsync(700, 200);
            await page.Mouse.DownAsync();
            await page.Mouse.MoveAsync(500, 210, new MouseMoveOptions { Steps = 5 });
            await page.Mouse.MoveAsync(300, 220, new MouseMoveOptions { Steps = 5 });
            await page.Mouse.UpAsync();

            List<ViewInput> got = [];
            // Polls for up to about 3 seconds until the release is the last input. If it never
            // comes, the checks below fail on whatever was recorded.
            for (var i = 0; i < 300; i++)
            {
                lock (script.Inputs)
                    got = script.Inputs.ToList();
                if (got.Count > 0 && got[^1].Kind == ViewInputKind.Release)
                    break;
                await Task.Delay(10);
            }

            Assert.Equal(ViewInputKind.Press, got[0].Kind);
            Assert.Equal(ViewInputKind.Release, got[^1].Kind);
            var moves = got.Skip(1).SkipLast(1).ToList();
            Assert.NotEmpty(moves);
            Assert.All(moves, m => Assert.Equal(ViewInputKind.Move, m.Kind));
            // Page pixels double into frame units: the press at (700, 200) becomes (1400, 400) and
            // the release at (300, 220) becomes (600, 440).
            Assert.Equal(new ViewInput(ViewInputKind.Press, 1400, 400), got[0]);
            // The last move must already stand at the release point, compared to one decimal
            // place; how many moves arrive is left open.
            Assert.Equal(600, moves[^1].X, 1);
            Assert.Equal(440, moves[^1].Y, 1);
            Assert.Equal(new ViewInput(ViewInputKind.Release, 600, 440), got[^1]);
            // Moves come in order, leftwards.
            Assert.True(moves.Zip(moves.Skip(1)).All(p => p.First.X >= p.Second.X));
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
