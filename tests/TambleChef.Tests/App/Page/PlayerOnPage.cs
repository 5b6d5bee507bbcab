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

    private PlayerOnPage(Player player)
    {
        Player = player;
        Hub = new ViewHub(new WorldView(player.World), TimeProvider.System, player.World.MainThread.Post);
        pump = Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                player.Step();
                await Task.Delay(16);
            }
        });
    }

    public Player Player { get; }

    public ViewHub Hub { get; }

    public IPage Page { get; private set; } = null!;

    /// <summary>Starts the world's steps and the view, and opens the page once it draws <paramref name="scene"/>.</summary>
    public static async Task<PlayerOnPage> OpenAsync(IBrowser browser, Player player, string scene)
    {
        var on = new PlayerOnPage(player);
        on.server = await ViewServer.StartAsync(on.Hub, 0);
        on.Page = await browser.NewPageAsync(new BrowserNewPageOptions { ViewportSize = new ViewportSize { Width = 1600, Height = 900 } });
        await on.Page.GotoAsync(on.server.Address.ToString());
        await on.Page.WaitForFunctionAsync("s => document.getElementById('view').dataset.scene === s", scene, new PageWaitForFunctionOptions { Timeout = 30_000 });
        await on.Page.WaitForTimeoutAsync(500);
        return on;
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
    /// Waits until the element drawn under this name takes clicks and has stayed in one place for half a second
    /// (a click before may still be on its way and start a slide), then clicks its centre with the mouse.
    /// </summary>
    public async Task ClickAsync(string name)
    {
        var e = await WaitForAsync(name, "e.Interactable");
        for (int i = 0, still = 0; i < 60 && still < 3; i++)
        {
            await Page.WaitForTimeoutAsync(170);
            var now = await WaitForAsync(name, "e.Interactable");
            still = Math.Abs(now.X - e.X) < 0.5 && Math.Abs(now.Y - e.Y) < 0.5 && Math.Abs(now.W - e.W) < 0.5 ? still + 1 : 0;
            e = now;
        }

        await GameBrowserTests.ClickFrame(Page, e.CenterX, e.CenterY);
    }

    /// <summary>On the main menu: the side menu, then its settings button.</summary>
    public async Task OpenSettingsAsync()
    {
        await ClickAsync("BtnSandwich");
        await ClickAsync("BtnSetting");
    }

    public async Task ClickTextAsync(string text)
    {
        await Page.WaitForFunctionAsync("t => window.tambleView.snapshot && window.tambleView.snapshot.Elements.some(e => e && e.Kind === 'text' && e.Text === t)", text,
            new PageWaitForFunctionOptions { Timeout = 20_000 });
        var e = (await DrawnAsync()).Elements.Last(e => e.Kind == ViewKinds.Text && e.Text == text);
        await GameBrowserTests.ClickFrame(Page, e.CenterX, e.CenterY);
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
