namespace TambleChef.App;

public static class Program
{
    /// <summary>The exit code of a start stopped by a content file that does not read.</summary>
    public const int ContentFaultExit = 3;

    public static int Main(string[] args)
    {
        AppOptions options;
        try
        {
            options = AppOptions.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(AppOptions.Usage);
            return 2;
        }

        Console.WriteLine("[app] data folder: " + options.DataFolder);
        GameApp app;
        try
        {
            app = GameApp.Create(options, console: Console.Out);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        catch (InvalidDataException e)
        {
            Console.Error.WriteLine("[app] content fault: " + e.Message);
            return ContentFaultExit;
        }

        using var running = app;
        using var stop = options.Seconds is { } seconds ? new CancellationTokenSource(TimeSpan.FromSeconds(seconds)) : new CancellationTokenSource();
        // Every content file is read beside the boot and the first frames; one that does not read stops the App
        // long before the first screen asks for it.
        var content = Task.Run(app.ContentFaults).ContinueWith(t =>
        {
            IReadOnlyList<string> faults = t.IsCompletedSuccessfully ? t.Result : ["the content check failed: " + t.Exception?.GetBaseException().Message];
            if (faults.Count > 0)
                stop.Cancel();
            return faults;
        }, TaskScheduler.Default);
        // The page server starts beside the boot and the first frames; the game does not wait for it.
        var view = Task.Run(() => View.PlayerView.Start(options.Port, app.World, Console.Out, new View.WatchLimits { MaxWatchers = options.MaxWatchers }));
        app.Boot();
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stop.Cancel();
        };
        var input = new Thread(() => ReadCommands(app, stop)) { IsBackground = true, Name = "console input" };
        input.Start();
        try
        {
            app.Host.Run(stop.Token);
        }
        finally
        {
            view.GetAwaiter().GetResult()?.Dispose();
        }

        var faults = content.GetAwaiter().GetResult();
        foreach (var fault in faults)
            Console.Error.WriteLine("[app] content fault: " + fault);
        return faults.Count > 0 ? ContentFaultExit : 0;
    }

    // Console shortcuts beside the view: "play" taps Play, "back" presses the back key, "quit" ends the app.
    private static void ReadCommands(GameApp app, CancellationTokenSource stop)
    {
        while (!stop.IsCancellationRequested && Console.In.ReadLine() is { } line)
        {
            switch (line.Trim().ToLowerInvariant())
            {
                case "play":
                    app.TapPlay();
                    break;
                case "back":
                    app.Host.Back();
                    break;
                case "quit":
                    app.Host.Quit();
                    break;
            }
        }
    }
}
