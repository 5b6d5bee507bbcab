/*
 * Tests the scene life cycle and the application events in a TestWorld. Scenes are registered as
 * builder callbacks that run when the scene is loaded, and loading or unloading spreads over
 * stepped frames. Behaviours defined here log what reaches them, so each test can compare one list
 * with the full expected order.
 */
using System.Collections;
using TambleChef.Engine;
using TambleChef.Engine.Logging;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Scenes;
using TambleChef.Engine.Timing;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Engine;

public class SceneTests
{
    private sealed class Controller : Behaviour
    {
        public List<string> Log = null!;
        public string? SawInAwake;

        /// <summary>
        /// Keeps the result of a look-up made during Awake, which is null if the target does not
        /// exist yet.
        /// </summary>
        protected override void Awake() => SawInAwake = GameObject.Find("CanvasWorld")?.Name;

        protected override void OnDestroy() => Log.Add("destroyed " + GameObject.Scene?.Name);

        protected override void OnApplicationQuit() => Log.Add("quit " + Name);
    }

    private sealed class Loader : Behaviour
    {
        public List<string> Log = null!;

        /// <summary>
        /// Loads Level beside Menu, polling once a frame, and then unloads Menu. Started in frame
        /// 0, it sees progress 0, 0.5 in frame 1 and 1 in frame 2; the unload takes two more frames
        /// and ends in frame 4.
        /// </summary>
        public IEnumerator Switch()
        {
            var load = SceneManager.LoadAdditive("Level");
            Log.Add($"load {load.Progress}");
            while (!load.IsDone)
            {
                yield return null;
                Log.Add($"load {load.Progress} f{Time.FrameCount}");
            }

            yield return SceneManager.Unload("Menu");
            Log.Add($"unloaded f{Time.FrameCount} active={SceneManager.ActiveScene.Name}");
        }
    }

    [Fact]
    public void Scenes_load_and_unload_over_fixed_frames_and_a_reload_of_the_active_scene_builds_a_fresh_copy()
    {
        using var t = new TestWorld();
        var log = new List<string>();
        var builds = 0;
        t.Register("Menu", _ => new GameObject("menu").AddComponent<Controller>().Log = log);
        t.Register("Level", _ =>
        {
            builds++;
            // Finds in Awake see objects built after the finder.
            new GameObject("controller").AddComponent<Controller>().Log = log;
            new GameObject("CanvasWorld");
        });
        t.LoadNow("Menu");
        var loader = t.Create<Loader>("loader");
        loader.Log = log;
        // The loader must outlive Menu, because its routine is still waiting while that scene is
        // unloaded.
        EngineObject.DontDestroyOnLoad(loader);

        loader.StartRoutine(loader.Switch());
        t.Step(5);

        // The routine resumes with Level already active before the OnDestroy of Menu's controller
        // is logged, so code waiting on an unload may run ahead of the destruction.
        Assert.Equal(new[] { "load 0", "load 0.5 f1", "load 1 f2", "unloaded f4 active=Level", "destroyed Menu" }, log);
        Assert.Equal("CanvasWorld", EngineObject.FindObjectOfType<Controller>()!.SawInAwake);

        log.Clear();
        // Holds the old copy so that the checks below can tell it from its replacement of the same
        // name.
        var first = t.World.Scenes.Get("Level");
        var reload = t.World.Scenes.LoadAdditive("Level");
        t.Step(2);
        Assert.True(reload.IsDone);
        Assert.Equal(2, builds);
        Assert.NotSame(first, SceneManager.ActiveScene);
        Assert.Equal("Level", SceneManager.ActiveScene.Name);
        Assert.False(first!.IsLoaded);
        // Only the new controller may be found; the old one was destroyed along with its scene.
        Assert.Single(EngineObject.FindObjectsOfType<Controller>());
        Assert.Equal(new[] { "destroyed Level" }, log);

        // An unregistered name completes at once, with no frame stepped, so callers must check
        // Succeeded as well as IsDone.
        var unknown = t.World.Scenes.LoadAdditive("Nowhere");
        Assert.True(unknown.IsDone);
        Assert.False(unknown.Succeeded);
        Assert.True(t.World.Log.Contains(LogLevel.Error, "Nowhere"));
    }

    private sealed class Pausable : Behaviour
    {
        public List<string> Log = null!;

        protected override void OnApplicationPause(bool paused) => Log.Add($"{Name} paused={paused}");

        protected override void OnApplicationQuit() => Log.Add("quit " + Name);

        protected override void OnDestroy() => Log.Add("destroy " + Name);
    }

    [Fact]
    public void Pause_resume_and_quit_reach_every_live_behaviour_and_quit_then_destroys_everything()
    {
        using var t = new TestWorld();
        var log = new List<string>();
        var kept = t.Create<Pausable>("kept");
        kept.Log = log;
        // Puts one behaviour outside the ordinary scene, to show that events reach persistent
        // objects too.
        EngineObject.DontDestroyOnLoad(kept);
        t.Create<Pausable>("level").Log = log;

        t.Pause();
        t.Resume();
        t.Quit();
        // Further frames after quitting must add nothing to the log.
        t.Step(3);

        // Each event goes through both behaviours before the next begins, so OnApplicationQuit can
        // still rely on other objects: no OnDestroy comes before the last quit call.
        Assert.Equal(
            new[] { "kept paused=True", "level paused=True", "kept paused=False", "level paused=False", "quit kept", "quit level", "destroy kept", "destroy level" },
            log);
        Assert.True(t.World.HasQuit);
        Assert.False(kept.IsAlive);
    }
}
