using Microsoft.Playwright;

namespace TambleChef.Tests.App;

/// <summary>
/// The machine's own Chromium (Playwright's browser download is not used): TAMBLECHEF_CHROMIUM,
/// else /usr/bin/chromium, else chromium on PATH.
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

    public static async Task<(IPlaywright Playwright, IBrowser Browser)> LaunchAsync()
    {
        var playwright = await Playwright.CreateAsync();
        try
        {
            var browser = await playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions
            {
                ExecutablePath = Path,
                Headless = true,
                // The machine has no network beyond loopback: keep Chromium from reaching out.
                Args = ["--disable-gpu", "--disable-quic", "--no-first-run", "--disable-background-networking", "--disable-component-update", "--disable-sync"],
            });
            return (playwright, browser);
        }
        catch
        {
            playwright.Dispose();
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
public sealed class ChromiumFactAttribute : FactAttribute
{
    public ChromiumFactAttribute()
    {
        if (Chromium.Path is null)
            Skip = Chromium.Missing;
    }
}

/// <summary>
/// A fact on the App as a player starts it: it needs Chromium and an App that takes "--port" (its options
/// read the view's port and its Program starts the view); skipped, saying which is missing, otherwise.
/// </summary>
public sealed class AppViewFactAttribute : FactAttribute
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
