using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using TambleChef.Engine;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;

namespace TambleChef.Bench;

/// <summary>
/// One frame of a busy level: 1,000 behaviours with a trivial Update, 200 routines waiting, 200 tweens running.
/// Nothing starts or ends during the measured frames, so a frame should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    public const int Behaviours = 1_000;
    public const int Routines = 200;
    public const int Tweens = 200;

    private World world = null!;
    private IDisposable scope = null!;

    private sealed class Drifter : Behaviour
    {
        public float Phase;

        protected override void Update()
        {
            Phase += Time.DeltaTime;
            var t = Transform;
            t.LocalPosition = new Vector3(t.LocalPosition.X, MathF.Sin(Phase) * 0.01f, t.LocalPosition.Z);
        }

        // Long waits, reused wait objects: checked every frame, never resumed during the run.
        public IEnumerator WaitGame()
        {
            var wait = Wait.Seconds(1e7f);
            while (true)
            {
                yield return wait;
            }
        }

        public IEnumerator WaitReal()
        {
            var wait = Wait.RealSeconds(1e7f);
            while (true)
            {
                yield return wait;
            }
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        world = new World(new WorldOptions { Seed = 3 });
        scope = world.Enter();
        var root = world.CreateObject("level");
        var drifters = new List<Drifter>();
        var group = root.Transform;
        for (var i = 0; i < Behaviours; i++)
        {
            // A shallow tree: groups of ten under the level root.
            if (i % 10 == 0)
            {
                group = world.CreateObject("group" + (i / 10), root.Transform).Transform;
            }

            var go = world.CreateObject("drifter" + i, group);
            drifters.Add(go.AddComponent<Drifter>());
        }

        for (var i = 0; i < Routines; i++)
        {
            var d = drifters[i];
            d.StartRoutine(i % 2 == 0 ? d.WaitGame() : d.WaitReal());
        }

        TweenLoad.Start(world, Tweens);

        // Let every Start run and the lists settle.
        for (var i = 0; i < 3; i++)
        {
            world.Step(1.0 / 60.0);
        }

        if (world.RoutineCount != Routines || world.Tweens.RunningCount != Tweens)
        {
            throw new InvalidOperationException($"Load not in place: {world.RoutineCount} routines, {world.Tweens.RunningCount} tweens.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => scope.Dispose();

    [Benchmark]
    public void Frame() => world.Step(1.0 / 60.0);
}
