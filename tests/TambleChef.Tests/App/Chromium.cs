using System.Reflection;
using Microsoft.Playwright;
using TambleChef.Tests.Harness;
using Xunit.Sdk;

namespace TambleChef.Tests.App;

/// <summary>
/// The machine's own Chromium (Playwright's browser download is not used): TAMBLECHEF_CHROMIUM,
/// else /usr/bin/chromium, else chromium on PATH. A few browsers serve every test of the run, each test in pages
/// of its own.
/// </summary>
internal static class Chromium
{
    public static readonly string? Path = Find();

    public const string Missing = "No Chromium on this machine: install Debian's chromium package (.ci/run does) or set TAMBLECHEF_CHROMIUM";

    private static string? Find()
    {
        var set = Environment.GetEnvironmentVariable("TAMBLECHEF_CHROMIUM");
        if (!string.IsNullOrWhiteSpace(set))
            return File.Exists(set) ? set : null;
        if (File.Exists("/usr/bin/chromium"))
            return "/usr/bin/chromium";
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(System.IO.Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            foreach (var name in new[] { "chromium", "chromium-browser" })
            {
                var candidate = System.IO.Path.Combine(dir, name);
                if (File.Exists(candidate))
                    return candidate;
            }
        }
        return null;
    }

    // Chromium draws every page of one browser through one GPU process: the tests' pages are spread over a few
    // browsers so that drawing is not the one queue every browser test waits in.
    private const int Browsers = 4;

    private static readonly SemaphoreSlim Launching = new(1, 1);
    private static readonly IBrowser?[] browsers = new IBrowser?[Browsers];
    private static IPlaywright? shared;
    private static int leases;

    /// <summary>
    /// A browser the tests share, launched by the first test that asks for it (and again if it went away), with a
    /// lease on it: pages and contexts opened through the lease close when it is disposed, the browser stays for
    /// the next test, and disposing the driver handed out does nothing. Each page gets its own context, so
    /// tests in parallel never see each other's storage.
    /// </summary>
    public static async Task<(IPlaywright Playwright, IBrowser Browser)> LaunchAsync()
    {
        var (driver, real) = await SharedAsync((int)((uint)Interlocked.Increment(ref leases) % Browsers));
        return (Unowned.Of(driver), BrowserLease.Of(real));
    }

    private static async Task<(IPlaywright, IBrowser)> SharedAsync(int slot)
    {
        await Launching.WaitAsync();
        try
        {
            if (shared is not null && browsers[slot] is { IsConnected: true } running)
                return (shared, running);
            if (shared is null)
            {
                shared = await Playwright.CreateAsync();
                AppDomain.CurrentDomain.ProcessExit += (_, _) => Close();
            }
            var browser = await shared.Chromium.LaunchAsync(new BrowserTypeLaunchOptions
            {
                ExecutablePath = Path,
                Headless = true,
                // The machine has no network beyond loopback: keep Chromium from reaching out.
                Args = ["--disable-gpu", "--disable-quic", "--no-first-run", "--disable-background-networking", "--disable-component-update", "--disable-sync"],
            });
            browsers[slot] = browser;
            return (shared, browser);
        }
        finally
        {
            Launching.Release();
        }
    }

    private static void Close()
    {
        foreach (var browser in browsers)
        {
            try
            {
                browser?.CloseAsync().Wait(TimeSpan.FromSeconds(5));
            }
            catch (AggregateException)
            {
                // Already gone with its driver.
            }
        }
        shared?.Dispose();
    }

    /// <summary>One test's share of the browser: what it opens is closed when it is done, the browser is not.</summary>
    public class BrowserLease : DispatchProxy
    {
        private readonly List<IBrowserContext> opened = new();
        private IBrowser real = null!;

        public static IBrowser Of(IBrowser browser)
        {
            var lease = Create<IBrowser, BrowserLease>();
            ((BrowserLease)(object)lease).real = browser;
            return lease;
        }

        protected override object? Invoke(MethodInfo? method, object?[]? args) => method?.Name switch
        {
            nameof(IBrowser.NewPageAsync) => NewPageAsync((BrowserNewPageOptions?)args![0]),
            nameof(IBrowser.NewContextAsync) => NewContextAsync((BrowserNewContextOptions?)args![0]),
            nameof(IBrowser.CloseAsync) => CloseOwnAsync(),
            nameof(IAsyncDisposable.DisposeAsync) => new ValueTask(CloseOwnAsync()),
            _ => Forward(real, method!, args),
        };

        private async Task<IPage> NewPageAsync(BrowserNewPageOptions? options)
        {
            var page = await real.NewPageAsync(options);
            lock (opened)
                opened.Add(page.Context);
            return page;
        }

        private async Task<IBrowserContext> NewContextAsync(BrowserNewContextOptions? options)
        {
            var context = await real.NewContextAsync(options);
            lock (opened)
                opened.Add(context);
            return context;
        }

        private async Task CloseOwnAsync()
        {
            IBrowserContext[] mine;
            lock (opened)
            {
                mine = opened.ToArray();
                opened.Clear();
            }
            foreach (var context in mine)
            {
                try
                {
                    await context.CloseAsync();
                }
                catch (PlaywrightException)
                {
                    // Closed already, or the browser went away.
                }
            }
        }
    }

    /// <summary>The shared driver, handed out so that a test's dispose leaves it running.</summary>
    public class Unowned : DispatchProxy
    {
        private IPlaywright real = null!;

        public static IPlaywright Of(IPlaywright playwright)
        {
            var handle = Create<IPlaywright, Unowned>();
            ((Unowned)(object)handle).real = playwright;
            return handle;
        }

        protected override object? Invoke(MethodInfo? method, object?[]? args) =>
            method?.Name == nameof(IDisposable.Dispose) ? null : Forward(real, method!, args);
    }

    private static object? Forward(object target, MethodInfo method, object?[]? args)
    {
        try
        {
            return method.Invoke(target, args);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e.InnerException);
            throw;
        }
    }

    /// <summary>Where screenshots go: TAMBLECHEF_ARTIFACTS, else TestResults/screens beside the solution.</summary>
    public static string ArtifactFolder(string test)
    {
        var root = Environment.GetEnvironmentVariable("TAMBLECHEF_ARTIFACTS");
        if (string.IsNullOrWhiteSpace(root))
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir is not null && !File.Exists(System.IO.Path.Combine(dir.FullName, "TambleChef.sln")))
                dir = dir.Parent;
            root = System.IO.Path.Combine(dir?.FullName ?? System.IO.Path.GetTempPath(), "TestResults", "screens");
        }
        var folder = System.IO.Path.Combine(root, test);
        Directory.CreateDirectory(folder);
        return folder;
    }
}

/// <summary>A fact that runs only where a Chromium exists, and says why it was skipped otherwise.</summary>
[TraitDiscoverer(LongTrait.Discoverer, LongTrait.Assembly)]
public sealed class ChromiumFactAttribute : FactAttribute, ITraitAttribute
{
    public ChromiumFactAttribute()
    {
        if (Chromium.Path is null)
            Skip = Chromium.Missing;
    }
}

/// <summary>A theory that runs only where a Chromium exists.</summary>
[TraitDiscoverer(LongTrait.Discoverer, LongTrait.Assembly)]
public sealed class ChromiumTheoryAttribute : TheoryAttribute, ITraitAttribute
{
    public ChromiumTheoryAttribute()
    {
        if (Chromium.Path is null)
            Skip = Chromium.Missing;
    }
}

/// <summary>
/// A fact on the App as a player starts it: it needs Chromium and an App that takes "--port" (its options
/// read the view's port and its Program starts the view); skipped, saying which is missing, otherwise.
/// </summary>
[TraitDiscoverer(LongTrait.Discoverer, LongTrait.Assembly)]
public sealed class AppViewFactAttribute : FactAttribute, ITraitAttribute
{
    public AppViewFactAttribute()
    {
        if (Chromium.Path is null)
        {
            Skip = Chromium.Missing;
            return;
        }
        try
        {
            TambleChef.App.AppOptions.Parse(["--port", "0"], _ => null);
        }
        catch (ArgumentException e)
        {
            Skip = "The App does not start its view yet (" + e.Message + "): AppOptions needs \"--port N\" and Program.Main needs PlayerView.Start(options.Port, app.World, Console.Out) before app.Host.Run";
        }
    }
}
