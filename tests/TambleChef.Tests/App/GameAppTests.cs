/*
 * Runs the app without a window and checks its way from boot to the first level, the return of a
 * known player, and the parsing of its options. The tests supply the frames themselves: a step
 * moves the fake clock and then the world by one sixtieth of a second, and StepUntil repeats it
 * until a condition holds or the frame limit runs out. xUnit builds a new instance for each test
 * case, so each has its own data folder and clock, and Dispose removes the folder afterwards. Only
 * uploads run on real time, which is why WaitForUploads has a wall-clock deadline.
 */
using Microsoft.Extensions.Time.Testing;
using TambleChef.App;
using TambleChef.Engine.Json;
using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Tests.Game.Core;

namespace TambleChef.Tests.App;

public sealed class GameAppTests : IDisposable
{
    private const string AppKey = "00112233445566778899aabb";
    /// <summary>
    /// Seconds per frame, given to both the clock and the world so that they stay level; at this
    /// length the 1200-frame default of StepUntil is 20 simulated seconds.
    /// </summary>
    private const double Frame = 1.0 / 60.0;

    private readonly DirectoryInfo dataFolder = Directory.CreateTempSubdirectory("tamblechef-app-");
    private readonly FakeTimeProvider clock = new(new DateTimeOffset(2026, 5, 2, 8, 15, 0, TimeSpan.Zero));

    public void Dispose()
    {
        try
        {
            // A file still held open makes the delete throw IOException, which is swallowed so
            // that clean-up cannot fail a test that passed.
            dataFolder.Delete(recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public async Task A_new_player_reaches_the_first_level_through_login_when_play_is_tapped()
    {
        await using var server = await LoopbackServer.StartAsync();
        using var app = GameApp.Start(new AppOptions
        {
            DataFolder = dataFolder.FullName,
            LoggingBaseUrl = server.BaseUrl,
            ApplicationKey = AppKey,
            NetworkReachable = true,
        }, clock);
        // Scenes in the order shown, with repeats in a row folded into one entry, so Loading can
        // appear twice when Login lies between.
        var shown = new List<string>();

        void Step()
        {
            clock.Advance(TimeSpan.FromSeconds(Frame));
            app.World.Step(Frame);
            var scene = app.ActiveScene;
            // The count is tested first because shown[^1] throws on an empty list.
            if (shown.Count == 0 || shown[^1] != scene)
            {
                shown.Add(scene);
            }
        }

        // The pattern is also false while Instance is null, so a scene counts as idle only once a
        // controller exists and has finished switching.
        bool Idle(string scene) => app.ActiveScene == scene && WithWorld(app, () => SceneController.Instance is { IsSwitching: false });

        StepUntil(Step, () => Idle(SceneNames.Login));
        Assert.False(File.Exists(Path.Combine(dataFolder.FullName, "data.dat")));
        // Two more frames without a tap show that Login waits for the player instead of moving on
        // by itself.
        Step();
        Step();
        Assert.Equal(SceneNames.Login, app.ActiveScene);

        app.TapPlay();
        StepUntil(Step, () => Idle(SceneNames.FirstTutorialLevel));
        // Half a second of extra frames: a further scene change would be added to shown and break
        // the exact list below.
        for (var i = 0; i < 30; i++)
        {
            Step();
        }

        Assert.Equal(["Boot", "Loading", "Login", "Loading", "Restaurant1_1"], shown);
        Assert.Equal(["Restaurant1_1"], app.World.Scenes.LoadedScenes.Select(s => s.Name).Where(n => n.Length > 0));

        // The save: a new record, the player a guest under the device's id, the first tutorial recorded.
        var save = JsonRecords.FromJson<GameData>(NrbfStringContainer.Unwrap(File.ReadAllBytes(Path.Combine(dataFolder.FullName, "data.dat"))));
        var deviceId = app.Ports.Device.UniqueId;
        Assert.Equal(deviceId, save.userID);
        Assert.Contains(DataController.FirstTutorialId, save.completedTutorials);
        Assert.Equal(2, app.Ports.Preferences.GetInt("LOGIN_TYPE"));

        // The two screens shown were reported to the logging service, each a complete record (fire and forget,
        // so they may arrive in either order).
        WaitForUploads(app, Step, expected: 2);
        var screens = server.Requests.Where(r => r.Path == "/api/user/trackscreen").ToList();
        // Bodies are compared as text, so field order matters, and the missing ids are the quoted
        // word null, not a JSON null.
        string Record(string screen) =>
            "{\"appId\":\"" + AppKey + "\",\"deviceId\":\"" + deviceId + "\",\"version\":\"1.0.0\",\"os\":\"1\",\"deviceName\":\"Desktop\"," +
            "\"facebookId\":\"null\",\"firebaseId\":\"null\",\"screenName\":\"" + screen + "\"}";
        // Sorting makes arrival order irrelevant: the bodies differ only in screenName, and Login
        // sorts before Restaurant1_1.
        Assert.Equal([Record("Login"), Record("Restaurant1_1")], screens.Select(r => r.Body).Order(StringComparer.Ordinal));
        Assert.All(screens, r => Assert.Equal("application/json", r.ContentType));
        Assert.DoesNotContain(app.World.Log.Lines, l => l.Level == TambleChef.Engine.Logging.LogLevel.Error);

        // Analytics land as JSON lines in the data folder.
        WithWorld(app, () =>
        {
            APIController.Instance!.LogEventEarnRuby(50, "reward");
            return true;
        });
        // No frame runs between the call and this read, so the event must be on disk when
        // LogEventEarnRuby returns.
        var analytics = File.ReadAllLines(Path.Combine(dataFolder.FullName, "analytics.jsonl"));
        Assert.Contains(analytics, l => l.Contains("\"earn_ruby\"", StringComparison.Ordinal) && l.Contains("\"reward\"", StringComparison.Ordinal));
    }

    [Fact]
    public void A_returning_player_goes_to_the_main_menu_and_nothing_is_sent_without_a_host()
    {
        var options = new AppOptions { DataFolder = dataFolder.FullName, NetworkReachable = true, AutoPlay = true };
        // The first run leaves the save that makes the second a returning player, and its block
        // disposes it before another app opens the same folder. AutoPlay stands in for the tap, as
        // nothing here calls TapPlay.
        using (var first = GameApp.Start(options, clock))
        {
            RunUntil(first, () => first.ActiveScene == SceneNames.FirstTutorialLevel, extraFrames: 60);
        }

        using var second = GameApp.Start(options, clock);
        RunUntil(second, () => second.ActiveScene == SceneNames.MainMenu, extraFrames: 60);

        Assert.Equal(SceneNames.MainMenu, second.ActiveScene);
        Assert.Contains(second.World.Log.Lines, l => l.Text.StartsWith("Not sent (no logging host): /api/user/trackscreen", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(new[] { "--data", "/tmp/x", "--log-host", "https://log.example.com", "--app-key", "k", "--autoplay" }, "/tmp/x", "https://log.example.com", "k", true)]
    [InlineData(new string[0], null, "https://env.example.com", "", false)]
    public void Options_come_from_the_command_line_then_the_environment(string[] args, string? data, string host, string key, bool autoplay)
    {
        // The environment is passed in as a function, so the process's own variables play no part.
        // It offers a host in both cases: the first keeps the one from its arguments, the second
        // falls back to this one.
        var options = AppOptions.Parse(args, name => name == "TAMBLECHEF_LOG_HOST" ? "https://env.example.com" : null);
        if (data is not null)
        {
            // GetFullPath lets the expected value follow the platform, for instance by gaining a
            // drive letter on Windows.
            Assert.Equal(Path.GetFullPath(data), options.DataFolder);
        }

        Assert.Equal((host, key, autoplay), (options.LoggingBaseUrl, options.ApplicationKey, options.AutoPlay));
        Assert.Throws<ArgumentException>(() => AppOptions.Parse(["--log-host", "not a url"], _ => null));
        Assert.Throws<ArgumentException>(() => AppOptions.Parse(["--bogus"], _ => null));
    }

    /// <summary>
    /// The rows cover text that is no number, values below zero, and 70000, which is above the
    /// highest TCP port, 65535.
    /// </summary>
    [Theory]
    [InlineData("--port", "abc")]
    [InlineData("--port", "70000")]
    [InlineData("--port", "-1")]
    [InlineData("--seconds", "soon")]
    [InlineData("--seconds", "-2")]
    public void A_bad_number_on_the_command_line_is_a_usage_error(string option, string value) =>
        Assert.Throws<ArgumentException>(() => AppOptions.Parse([option, value], _ => null));

    private void RunUntil(GameApp app, Func<bool> done, int extraFrames)
    {
        StepUntil(() => Step(app), done);
        for (var i = 0; i < extraFrames; i++)
        {
            Step(app);
        }
    }

    private void Step(GameApp app)
    {
        clock.Advance(TimeSpan.FromSeconds(Frame));
        app.World.Step(Frame);
    }

    /// <summary>
    /// The condition is tested before each step, so one that already holds costs no frame.
    /// </summary>
    private static void StepUntil(Action step, Func<bool> done, int maxFrames = 1200)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (done())
            {
                return;
            }

            step();
        }

        throw new Xunit.Sdk.XunitException("The app did not get there in " + maxFrames + " frames");
    }

    // Web replies arrive in the background: wait (bounded) for each to be queued, then let a frame take it in.
    private static void WaitForUploads(GameApp app, Action step, int expected)
    {
        // Failed uploads count as done too, so a failure ends the wait at once and is left to the
        // caller's assertions.
        int Done() => app.World.Log.Lines.Count(l => l.Text == "Form upload complete!" || l.Text.StartsWith("Error : ", StringComparison.Ordinal));
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (Done() < expected)
        {
            if (DateTime.UtcNow > deadline)
            {
                throw new TimeoutException("Uploads did not complete");
            }

            // The result is ignored: after a second with nothing queued a frame runs anyway and
            // the loop checks the deadline again.
            SpinWait.SpinUntil(() => app.Ports.MainThread.Count > 0, TimeSpan.FromSeconds(1));
            step();
        }
    }

    private static bool WithWorld(GameApp app, Func<bool> read)
    {
        // The world stays entered until read has returned, since the using scope closes after the
        // return value is computed.
        using var _ = app.World.Enter();
        return read();
    }
}
