/*
 * Checks how SceneController moves from one scene to another: the steps and fade of the loading
 * overlay, the optional save beforehand, the screen record posted afterwards, and the requests it
 * turns down. Each test boots a ShellGame, which steps frames until Login is up, and most then
 * start a switch through the shared SceneController.Instance and advance the frames themselves.
 * Results are read from the world's scenes, from counters of file writes and posts, and from the
 * log. Two tests set the static Time.Scale to zero to show that the overlay runs on real time.
 */
using TambleChef.Engine.Timing;
using TambleChef.Engine.Json;
using TambleChef.Engine.Logging;
using TambleChef.Engine.Ports.Fakes;
using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;

namespace TambleChef.Tests.Game.Core;

public class SceneControllerTests
{
    /// <summary>
    /// Steps one frame at a time and notes the bar's fill whenever it differs from the last one
    /// noted, so 0, 0, 0.5, 0.5, 0.75 gives 0, 0.5, 0.75. A step backwards would be noted as well
    /// and so break the expected list.
    /// </summary>
    private static List<float> SampleBar(ShellGame game, string target, int maxFrames = 300)
    {
        var shown = new List<float>();
        var sawOverlay = false;
        for (var i = 0; i < maxFrames; i++)
        {
            game.Shell.Step();
            var bar = game.Shell.World.FindObjectOfType<LoadingSceneController>();
            if (bar is not null)
            {
                sawOverlay = true;
                var fill = bar.loadingForground!.FillAmount;
                Assert.Equal(fill * LoadingSceneController.BarWidth, bar.loadingMask!.Size.X, 3);
                if (shown.Count == 0 || shown[^1] != fill)
                {
                    shown.Add(fill);
                }
            }
            else if (sawOverlay)
            {
                // The overlay may not exist in the first frames, so its absence ends the sampling
                // only after it has been seen once.
                break;
            }
        }

        Assert.Equal(target, game.ActiveScene);
        return shown;
    }

    [Fact]
    public void Bar_moves_forward_only_and_ends_082_088_094_1_while_game_time_is_stopped()
    {
        using var game = new ShellGame().Boot();
        game.Shell.Fakes.Device.IsNetworkReachable = false;
        Time.Scale = 0f;
        // One frame passes with the scale at zero before the game time is read, so the later
        // comparison starts from a stopped clock.
        game.Shell.Step();
        var gameTime = game.Shell.World.Clock.GameTime;
        var realStart = game.Shell.World.Clock.RealTime;

        SceneController.Instance!.LoadScene(SceneNames.MainMenu, false);
        var shown = SampleBar(game, SceneNames.MainMenu);

        Assert.Equal([0f, 0.5f, 0.75f, 0.82f, 0.88f, 0.94f, 1f], shown);
        Assert.Equal(gameTime, game.Shell.World.Clock.GameTime);
        // The bar takes between 0.6 and 1 second of real time while the game time above has not
        // moved at all.
        Assert.InRange(game.Shell.World.Clock.RealTime - realStart, 0.6, 1.0);
        game.Shell.Step(3);
        Assert.Equal(["MainMenu"], game.LoadedScenes);
        Assert.False(SceneController.Instance.IsSwitching);
    }

    [Fact]
    public void Overlay_fades_out_in_real_time_before_it_goes()
    {
        using var game = new ShellGame().Boot();
        Time.Scale = 0f;
        SceneController.Instance!.LoadScene(SceneNames.MainMenu, false);
        game.Shell.StepUntil(() => game.Shell.World.FindObjectOfType<LoadingSceneController>()?.loadingForground?.FillAmount == 1f);
        var bar = game.Shell.World.FindObjectOfType<LoadingSceneController>()!;
        // Twelve frames after the bar is full the fade is under way but not over: the alpha must
        // have dropped to 0.5 or less and still be above zero. The bar was fetched beforehand, so
        // the same overlay is examined.
        game.Shell.Step(12);
        Assert.InRange(bar.background!.Color.A, 0.01f, 0.5f);
        Assert.Equal(bar.background.Color.A, bar.loadingForground!.Color.A);
    }

    [Fact]
    public void Replay_unloads_the_active_scene_and_loads_a_fresh_copy()
    {
        using var game = new ShellGame().Boot();
        SceneController.Instance!.LoadScene(SceneNames.MainMenu, false);
        game.WaitForSwitch(SceneNames.MainMenu);
        var first = game.Shell.World.Scenes.ActiveScene;
        var firstRoot = first.Roots.Single();

        SceneController.Instance.LoadScene(SceneNames.MainMenu, false);
        game.Shell.Step();
        // The target is already the active scene, so WaitForSwitch would return at once if the
        // switch had not begun. This check makes sure that the wait below covers a real reload.
        Assert.True(SceneController.Instance.IsSwitching);
        game.WaitForSwitch(SceneNames.MainMenu);
        game.Shell.Step(3);

        var second = game.Shell.World.Scenes.ActiveScene;
        Assert.NotSame(first, second);
        Assert.False(first.IsLoaded);
        Assert.False(firstRoot.IsAlive);
        Assert.Equal(["MainMenu"], game.LoadedScenes);
    }

    [Fact]
    public void Save_first_writes_the_save_once_a_tenth_of_a_second_later_without_a_cloud_post()
    {
        using var game = new ShellGame().Boot();
        var data = DataController.Instance!;
        data.LoadLocalData();
        data.isFirstOpenPB = false; // the menu's piggy bank would start its first period with a save of its own
        // Lets writes set off by booting and loading finish before the counts are taken.
        game.Shell.RunSeconds(0.3);
        var before = game.Files.WritesOf("data.dat");
        var posts = DatabaseController.Instance!.postCount;

        SceneController.Instance!.LoadScene(SceneNames.MainMenu, true);
        // Brackets the delay: nothing is written after 0.08 seconds, and exactly one write is
        // there after 0.12. The check a second after the switch shows that the arrival in the menu
        // adds no other.
        game.Shell.RunSeconds(0.08);
        Assert.Equal(before, game.Files.WritesOf("data.dat"));
        game.Shell.RunSeconds(0.04);
        Assert.Equal(before + 1, game.Files.WritesOf("data.dat"));

        game.WaitForSwitch(SceneNames.MainMenu);
        game.Shell.RunSeconds(1);
        Assert.Equal(before + 1, game.Files.WritesOf("data.dat"));
        Assert.Equal(posts, DatabaseController.Instance.postCount);
    }

    [Fact]
    public void A_switch_asked_for_while_one_runs_is_ignored_and_logged()
    {
        using var game = new ShellGame().Boot();
        SceneController.Instance!.LoadScene(SceneNames.MainMenu, false);
        // Two frames put the first switch under way, so the second request meets a running one.
        game.Shell.Step(2);
        SceneController.Instance.LoadScene(SceneNames.FirstTutorialLevel, false);

        game.WaitForSwitch(SceneNames.MainMenu);
        game.Shell.RunSeconds(1);

        Assert.Equal(SceneNames.MainMenu, game.ActiveScene);
        Assert.Equal(["MainMenu"], game.LoadedScenes);
        Assert.Contains(game.Shell.LogLines, l => l.Level == LogLevel.Warning && l.Text.Contains("Restaurant1_1", StringComparison.Ordinal));
    }

    [Fact]
    public void Screen_record_is_posted_after_the_fade_only_while_the_network_is_reachable()
    {
        using var game = new ShellGame(new ServiceSettings { LoggingBaseUrl = "https://log.test", ApplicationKey = "abc" });
        // The route must be set before Boot, because arriving at Login already posts a record.
        game.Shell.Fakes.Http.Route("POST", "/api/user/trackscreen", FakeHttpResponse.Ok(""));
        game.Boot();
        game.Shell.Step(3);
        var afterLogin = Assert.Single(game.Shell.Fakes.Http.Requests);
        Assert.Equal("https://log.test/api/user/trackscreen", afterLogin.Url);
        Assert.Equal("Login", JsonRecords.FromJson<ScreenDataTracking>(afterLogin.Body!).screenName);

        game.Shell.Fakes.Device.IsNetworkReachable = false;
        SceneController.Instance!.LoadScene(SceneNames.MainMenu, false);
        game.WaitForSwitch(SceneNames.MainMenu);
        game.Shell.Step(3);
        // Still the one request from Login, so the switch made while offline has posted nothing.
        Assert.Single(game.Shell.Fakes.Http.Requests);
    }

    [Fact]
    public void A_switch_to_a_scene_that_does_not_exist_leaves_the_current_one_in_place()
    {
        using var game = new ShellGame().Boot();
        SceneController.Instance!.LoadScene("Restaurant9_9", false);
        // Runs for a fixed time instead of using WaitForSwitch, because the requested scene never
        // becomes active. The last check makes sure the failed request does not leave the
        // controller marked as switching, which would block later ones.
        game.Shell.RunSeconds(1);

        Assert.Equal(SceneNames.Login, game.ActiveScene);
        Assert.Equal(["Login"], game.LoadedScenes);
        Assert.Contains(game.Shell.LogLines, l => l.Level == LogLevel.Error && l.Text.Contains("Restaurant9_9", StringComparison.Ordinal));
        Assert.False(SceneController.Instance.IsSwitching);
    }
}
