/*
 * Proves that worlds running at the same time on different threads keep their own clock, random
 * source, routines and objects. Run plays one seeded world with a Counter in it and returns
 * everything the counter saw. The test takes one run alone as the reference, then runs two in
 * parallel and compares them with it.
 */
using System.Collections;
using TambleChef.Engine;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Engine;

public class WorldIsolationTests
{
    private sealed class Counter : Behaviour
    {
        public int Updates;
        public float GameTime;
        public readonly List<int> Draws = new();

        protected override void Update()
        {
            Updates++;
            GameTime = Time.GameTime;
            // One draw per update, so a draw taken by another world from a shared source would
            // shift the rest of the sequence.
            Draws.Add(Rng.Range(0, 1000));
        }

        public IEnumerator Tick(List<long> frames)
        {
            while (true)
            {
                // Waits in game time, so at half scale a tick takes about twice as many frames.
                yield return Wait.Seconds(0.1f);
                frames.Add(Time.FrameCount);
            }
        }
    }

    private static (int Updates, float GameTime, int[] Draws, long[] Ticks, int Found) Run(float scale, int frames)
    {
        using var t = new TestWorld(seed: 7);
        var counter = t.Create<Counter>("counter");
        var ticks = new List<long>();
        counter.StartRoutine(counter.Tick(ticks));
        // Time is reached without naming a world, so this must change only the world current on
        // this thread.
        Time.Scale = scale;
        for (var i = 0; i < frames; i++)
        {
            t.Step();
            Thread.Yield(); // interleave with the other world
        }

        // Results are copied to arrays and objects counted before the world is disposed on return.
        return (counter.Updates, counter.GameTime, counter.Draws.ToArray(), ticks.ToArray(), EngineObject.FindObjectsOfType<Counter>().Count);
    }

    [Fact]
    public void Two_worlds_stepped_in_parallel_share_nothing()
    {
        var alone = Run(1f, 60);
        var results = new (int Updates, float GameTime, int[] Draws, long[] Ticks, int Found)[2];
        Parallel.Invoke(() => results[0] = Run(1f, 60), () => results[1] = Run(0.5f, 120));

        Assert.Equal(alone.Updates, results[0].Updates);
        // Compared exactly: the same steps at the same scale must add up to the same float.
        Assert.Equal(alone.GameTime, results[0].GameTime);
        Assert.Equal(alone.Draws, results[0].Draws);
        Assert.Equal(alone.Ticks, results[0].Ticks);
        Assert.Equal(1, results[0].Found);
        Assert.Equal(1, results[1].Found);
        Assert.Equal(120, results[1].Updates);
        Assert.Equal(results[0].Draws, results[1].Draws.Take(60));   // same seed, own source
        // 120 frames at scale 0.5 cover the game time of 60 at full scale, so the tick counts
        // match though their frame numbers differ.
        Assert.Equal(results[0].Ticks.Length, results[1].Ticks.Length); // half speed over twice the frames
        // Parallel.Invoke may use the calling thread too, so a world left current after Run would
        // show here.
        Assert.Null(World.CurrentOrNull);
    }
}
