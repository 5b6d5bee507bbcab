using System.Globalization;
using TambleChef.Engine;
using TambleChef.Engine.View;

namespace TambleChef.App.View;

/// <summary>
/// The App's browser view: starts the local server and, called after every frame on the world's
/// thread, feeds the page's input to the world and publishes snapshots while a page is open.
/// </summary>
public sealed class PlayerView : IDisposable
{
    public const int DefaultPort = 5173;

    private readonly ViewServer server;

    private PlayerView(ViewServer server) => this.server = server;

    public Uri Address => server.Address;

    public ViewHub Hub => server.Hub;

    /// <summary>
    /// The view of <paramref name="world"/>: it runs on the world's main-thread queue, so the host loop
    /// needs no further call. Dispose it when the game ends.
    /// </summary>
    public static PlayerView? Start(string[] args, World world, TextWriter output, WatchLimits? limits = null) =>
        Start(args, new WorldView(world), world.Clock.TimeProvider, output, world.MainThread.Post, limits);

    /// <summary>The same, for an App that reads "--port" with its other options.</summary>
    public static PlayerView? Start(int port, World world, TextWriter output, WatchLimits? limits = null) =>
        Start(["--port", port.ToString(CultureInfo.InvariantCulture)], world, output, limits);

    /// <summary>
    /// Starts the view on the port given by "--port N" (default <see cref="DefaultPort"/>, 0 for any free port)
    /// and prints its address. Answers null, after saying why, when the port cannot be used: the game still runs.
    /// </summary>
    public static PlayerView? Start(string[] args, IViewSource source, TimeProvider time, TextWriter output, Action<Action>? schedule = null,
        WatchLimits? limits = null)
    {
        if (!TryReadPort(args, out var port, out var problem))
        {
            output.WriteLine($"View not started: {problem}");
            return null;
        }
        try
        {
            var server = ViewServer.StartAsync(new ViewHub(source, time, schedule), port, limits ?? new WatchLimits()).GetAwaiter().GetResult();
            output.WriteLine($"TambleChef is playing at {server.Address}");
            return new PlayerView(server);
        }
        catch (IOException e)
        {
            output.WriteLine($"View not started: cannot listen on 127.0.0.1:{port} ({e.Message})");
            return null;
        }
    }

    /// <summary>For a view started without a schedule: call once after each frame, on the thread that steps the world.</summary>
    public void AfterFrame() => server.Hub.AfterFrame();

    public static bool TryReadPort(string[] args, out int port, out string problem)
    {
        port = DefaultPort;
        problem = "";
        for (var i = 0; i < args.Length; i++)
        {
            string? value = null;
            if (args[i] == "--port")
                value = i + 1 < args.Length ? args[i + 1] : "";
            else if (args[i].StartsWith("--port=", StringComparison.Ordinal))
                value = args[i]["--port=".Length..];
            if (value is null)
                continue;
            if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out port) || port > 65535)
            {
                port = DefaultPort;
                problem = $"--port needs a number from 0 to 65535, got '{value}'";
                return false;
            }
        }
        return true;
    }

    public void Dispose() => server.DisposeAsync().AsTask().GetAwaiter().GetResult();
}
