/*
 * Checks how EngineHost's loop ends, by cancellation or by quitting. A watcher component in the
 * boot scene counts quit hooks, while FramesRun shows how many frames each Run call added.
 */
using Microsoft.Extensions.Time.Testing;
using TambleChef.Engine;
using TambleChef.Engine.Hosting;
using TambleChef.Engine.Objects;

namespace TambleChef.Tests.Engine.Hosting;

public class EngineHostTests
{
    private sealed class QuitWatcher : Behaviour
    {
        public int Quits;

        protected override void OnApplicationQuit() => Quits++;
    }

    [Fact]
    public void The_loop_ends_in_the_frame_that_delivers_quit_and_a_cancelled_loop_runs_no_frame()
    {
        var world = new World(new WorldOptions { TimeProvider = new FakeTimeProvider() });
        world.Scenes.Register("Boot", _ => new GameObject("services").AddComponent<QuitWatcher>());
        var host = new EngineHost(world);
        var scene = host.Boot("Boot");
        var watcher = scene.Roots[0].GetComponent<QuitWatcher>()!;

        using (var cancelled = new CancellationTokenSource())
        {
            // Cancelled before Run, so the loop must look at the token before its first frame. The
            // host stays usable, as the second Run shows.
            cancelled.Cancel();
            host.Run(cancelled.Token);
        }

        Assert.Equal(0, host.FramesRun);

        host.Quit();
        host.Run(CancellationToken.None);

        // Quit is delivered inside a frame, so that one frame still runs before the loop ends and
        // the objects are gone.
        Assert.Equal(1, host.FramesRun);
        Assert.Equal(1, watcher.Quits);
        Assert.True(world.HasQuit);
        Assert.False(watcher.IsAlive);
        Assert.Null(World.CurrentOrNull);
    }
}
