using Microsoft.Playwright;
using TambleChef.App.View;
using TambleChef.Engine.View;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.App.Page;

/// <summary>
/// A player's App shown on the page in Chromium: its world stepped at 60 frames a second of its fake clock on a
/// background task while the page watches it, and the page clicked and typed on as a person does.
/// </summary>
internal sealed class PlayerOnPage : IAsyncDisposable
{
    private readonly CancellationTokenSource stop = new();
    private readonly Task pump;
    private ViewServer? server;

    /// <summary>
    /// Game frames a target stays in place, uncovered, before it is clicked: the game's own waits between taps run on
    /// its clock (the side menu ignores the settings button for half a second after the menu button), and a loaded
    /// machine steps the world slower than the page's clock runs.
    /// </summary>
    public const int SettleFrames = 32;

    /// <summary>Game frames a click has to change what the page offers before it is made again.</summary>
    public const int AnswerFrames = 90;

    private PlayerOnPage(Player player, int frameDelayMs)
    {
        Player = player;
        Hub = new ViewHub(new WorldView(player.World), TimeProvider.System, player.World.MainThread.Post);
        pump = Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                player.Step();
                Interlocked.Increment(ref frames);
                await Task.Delay(frameDelayMs);
            }
        });
    }

    private long frames;

    /// <summary>Frames the world has stepped since the page opened.</summary>
    public long Frames => Interlocked.Read(ref frames);

    public Player Player { get; }

    public ViewHub Hub { get; }

    public IPage Page { get; private set; } = null!;

    /// <summary>Starts the world's steps and the view, and opens the page once it draws <paramref name="scene"/>.</summary>
    /// <summary>The player's screen as the page draws it, once its pictures are in, saved as a PNG at <paramref name="path"/>.</summary>
    public static async Task ScreenshotAsync(Player player, string path)
    {
        var (playwright, browser) = await Chromium.LaunchAsync();
        try
        {
            await using var on = await OpenAsync(browser, player, player.Scene);
            await on.SettleAsync(1);
            await on.Page.ScreenshotAsync(new PageScreenshotOptions { Path = path });
        }
        finally
        {
            await browser.DisposeAsync();
            playwright.Dispose();
        }
    }

    public static async Task<PlayerOnPage> OpenAsync(IBrowser browser, Player player, string scene, int frameDelayMs = 16)
    {
        var on = new PlayerOnPage(player, frameDelayMs);
        on.server = await ViewServer.StartAsync(on.Hub, 0);
        on.Page = await browser.NewPageAsync(new BrowserNewPageOptions { ViewportSize = new ViewportSize { Width = 1600, Height = 900 } });
        await on.Page.GotoAsync(on.server.Address.ToString());
        await on.Page.WaitForFunctionAsync("s => document.getElementById('view').dataset.scene === s", scene, new PageWaitForFunctionOptions { Timeout = 30_000 });
        await on.SettleAsync(0.5);
        return on;
    }

    /// <summary>
    /// Waits until the world has run this much game time and the page has drawn it whole: its pictures and font
    /// pieces loaded and no frame waiting to be drawn. Game time, not the page's clock, since a loaded machine steps
    /// the world slower than real time and the game's pop-ups open on its clock.
    /// </summary>
    public async Task SettleAsync(double gameSeconds)
    {
        var until = Frames + (long)Math.Ceiling(gameSeconds * 60);
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (Frames < until && DateTime.UtcNow < deadline)
            await Page.WaitForTimeoutAsync(50);
        await PageDrawnWholeAsync(Page);
    }

    /// <summary>
    /// Waits until the page has every picture and font piece it asked for, and then two animation frames, so the draw
    /// each of them asked for when it came has been made.
    /// </summary>
    public static async Task PageDrawnWholeAsync(IPage page)
    {
        await page.WaitForFunctionAsync(
            "() => { const v = window.tambleView; return v.draws > 0 && v.picturesLoading === 0 && document.fonts.status === 'loaded'; }",
            null, new PageWaitForFunctionOptions { Timeout = 30_000 });
        await page.EvaluateAsync("() => new Promise(done => requestAnimationFrame(() => requestAnimationFrame(done)))");
    }

    /// <summary>The snapshot the page drew last.</summary>
    public Task<ViewSnapshot> DrawnAsync() => GameBrowserTests.Snapshot(Page);

    /// <summary>Waits until the page has drawn an element of this name (or label) that satisfies the check, in JavaScript over the page's element.</summary>
    public async Task<ViewElement> WaitForAsync(string name, string check = "true", float timeoutMs = 20_000)
    {
        try
        {
            await Page.WaitForFunctionAsync(
                $"n => {{ const s = window.tambleView.snapshot; if (!s) return false; const els = s.Elements.filter(e => e && (e.Name === n || e.Label === n)); const e = els[els.length - 1]; return !!e && ({check}); }}",
                name, new PageWaitForFunctionOptions { Timeout = timeoutMs });
        }
        catch (TimeoutException)
        {
            var drawn = await DrawnAsync();
            throw new Xunit.Sdk.XunitException($"The page never drew {name} with {check}; drawn in {drawn.Scene}: " +
                string.Join(", ", drawn.Elements.Where(e => e.Interactable || e.Text is not null).Select(e => e.Text is null ? e.Name : $"{e.Name} \"{e.Text}\"")));
        }

        return (await DrawnAsync()).Elements.Last(e => e.Name == name || e.Label == name);
    }

    /// <summary>
    /// Clicks the element drawn under this name as a person does who waits for it to take taps: once it is
    /// interactable, uncovered and still for <see cref="SettleFrames"/> game frames. A click that changes nothing the
    /// page offers within <see cref="AnswerFrames"/> frames is made again, up to three times in all.
    /// </summary>
    public Task ClickAsync(string name) =>
        ClickWhenSettledAsync(name, e => (e.Name == name || e.Label == name) && e.Interactable);

    private async Task ClickWhenSettledAsync(string what, Func<ViewElement, bool> matches)
    {
        for (var attempt = 1; ; attempt++)
        {
            var (target, drawn) = await SettledAsync(what, matches);
            var offered = Offer(drawn);
            await GameBrowserTests.ClickFrame(Page, target.CenterX, target.CenterY);
            if (await AnsweredAsync(offered) || attempt == 3)
                return;
        }
    }

    // The topmost matching element once it has stood uncovered in one place for the settle frames.
    private async Task<(ViewElement Target, ViewSnapshot Drawn)> SettledAsync(string what, Func<ViewElement, bool> matches)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        (ViewBox Box, string Scene, long Since)? standing = null;
        while (true)
        {
            var drawn = await DrawnAsync();
            var target = Uncovered(drawn, matches);
            if (target is not null)
            {
                var box = new ViewBox(MathF.Round(target.X), MathF.Round(target.Y), MathF.Round(target.W), MathF.Round(target.H));
                if (standing is not { } s || s.Box != box || s.Scene != drawn.Scene)
                    standing = (box, drawn.Scene, Frames);
                else if (Frames - s.Since >= SettleFrames)
                    return (target, drawn);
            }
            else
            {
                standing = null;
            }

            if (DateTime.UtcNow > deadline)
                throw new Xunit.Sdk.XunitException($"{what} never stood uncovered and still to take a click; drawn in {drawn.Scene}: " +
                    string.Join(", ", drawn.Elements.Where(e => e.Interactable || e.Text is not null).Select(e => e.Text is null ? e.Name : $"{e.Name} \"{e.Text}\"")));
            await Page.WaitForTimeoutAsync(50);
        }
    }

    // The topmost matching element, when nothing that takes or swallows taps is drawn over its centre.
    private static ViewElement? Uncovered(ViewSnapshot drawn, Func<ViewElement, bool> matches)
    {
        var elements = drawn.Elements;
        for (var i = elements.Count - 1; i >= 0; i--)
        {
            var e = elements[i];
            if (!matches(e))
                continue;
            for (var k = i + 1; k < elements.Count; k++)
            {
                var o = elements[k];
                if ((o.Blocking || o.Interactable) && o.Layer >= e.Layer && o.Contains(e.CenterX, e.CenterY))
                    return null;
            }

            return e;
        }

        return null;
    }

    // What the page offers a player: the scene, what takes or swallows taps and the texts, each where it stands.
    private static string Offer(ViewSnapshot drawn) =>
        drawn.Scene + "\n" + string.Join("\n", drawn.Elements.Where(e => e.Interactable || e.Blocking || e.Text is not null)
            .Select(e => $"{e.Kind}|{e.Name}|{e.Text}|{e.Interactable}|{MathF.Round(e.X)},{MathF.Round(e.Y)},{MathF.Round(e.W)},{MathF.Round(e.H)}"));

    private async Task<bool> AnsweredAsync(string offered)
    {
        var from = Frames;
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (Frames - from < AnswerFrames && DateTime.UtcNow < deadline)
        {
            await Page.WaitForTimeoutAsync(50);
            if (Offer(await DrawnAsync()) != offered)
                return true;
        }

        return false;
    }

    /// <summary>On the main menu: the side menu, then its settings button.</summary>
    public async Task OpenSettingsAsync()
    {
        await ClickAsync("BtnSandwich");
        await ClickAsync("BtnSetting");
    }

    /// <summary>A paste as the browser raises it for Ctrl+V, carrying this text.</summary>
    public Task PasteAsync(string text) =>
        Page.EvaluateAsync("t => { const d = new DataTransfer(); d.setData('text/plain', t); window.dispatchEvent(new ClipboardEvent('paste', { clipboardData: d, bubbles: true, cancelable: true })); }", text);

    public async ValueTask DisposeAsync()
    {
        await stop.CancelAsync();
        await pump;
        if (server is not null)
            await server.DisposeAsync();
    }
}
