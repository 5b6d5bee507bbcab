/*
 * Runs the built App as a child dotnet process and hands a test its address once the App has
 * printed it. StartInAsync makes the data folder, starts the process and waits on one task, which
 * Line completes when a printed line matches the address pattern and which the exit event fails.
 * Both output streams are gathered in one buffer under a lock, as their events arrive on
 * background threads. The caller owns the returned instance and must dispose it.
 */
using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;

namespace TambleChef.Tests.App;

/// <summary>The built App run as a player runs it, on a free port with a fresh data folder; killed on dispose.</summary>
internal sealed partial class AppProcess : IDisposable
{
    private readonly Process process;
    private readonly StringBuilder output = new();
    /// <summary>
    /// Continuations are queued elsewhere, so the waiting test does not resume on the thread that
    /// is delivering the App's output.
    /// </summary>
    private readonly TaskCompletionSource<Uri> address = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private AppProcess(Process process, string dataFolder)
    {
        this.process = process;
        DataFolder = dataFolder;
    }

    public string DataFolder { get; }

    /// <summary>The App's process id.</summary>
    public int Id => process.Id;

    public string Output
    {
        get
        {
            lock (output)
                return output.ToString();
        }
    }

    public static Task<(AppProcess App, Uri Address)> StartAsync(params string[] extraArgs) => StartInAsync(null, extraArgs);

    /// <summary>The same, started from <paramref name="workingDirectory"/> (null: this process's own).</summary>
    public static async Task<(AppProcess App, Uri Address)> StartInAsync(string? workingDirectory, params string[] extraArgs)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "TambleChef.App.dll");
        var data = Path.Combine(Path.GetTempPath(), "tamblechef-view-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory ?? "",
        };
        // Port 0 leaves the choice of port to the system, which is why the address has to be read
        // from the output.
        foreach (var a in new[] { dll, "--port", "0", "--data", data }.Concat(extraArgs))
            info.ArgumentList.Add(a);
        var process = new Process { StartInfo = info, EnableRaisingEvents = true };
        var app = new AppProcess(process, data);
        process.OutputDataReceived += (_, e) => app.Line(e.Data);
        process.ErrorDataReceived += (_, e) => app.Line(e.Data);
        // TrySetException does nothing once the address is set, so the kill in Dispose does not
        // fail a start that succeeded.
        process.Exited += (_, _) => app.address.TrySetException(new InvalidOperationException("The App ended before it served its page:\n" + app.Output));
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            var uri = await app.address.Task.WaitAsync(TimeSpan.FromSeconds(60));
            return (app, uri);
        }
        catch
        {
            // No caller holds the instance yet after a timeout or an early exit, so it is disposed
            // here.
            app.Dispose();
            throw;
        }
    }

    private void Line(string? line)
    {
        // A null line marks the end of a stream.
        if (line is null)
            return;
        lock (output)
            output.AppendLine(line);
        var m = AddressLine().Match(line);
        if (m.Success)
            address.TrySetResult(new Uri(m.Groups[1].Value));
    }

    [GeneratedRegex(@"playing at (http://127\.0\.0\.1:\d+/)")]
    private static partial Regex AddressLine();

    public void Dispose()
    {
        try
        {
            if (!process.HasExited)
            {
                // The process is waited for before its data folder is deleted, as it may still
                // hold files there.
                process.Kill(entireProcessTree: true);
                process.WaitForExit(10_000);
            }
        }
        catch (InvalidOperationException)
        {
            // Never started or already gone.
        }
        process.Dispose();
        try
        {
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
