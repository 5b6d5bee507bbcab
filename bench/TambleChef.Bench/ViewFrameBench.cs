using BenchmarkDotNet.Attributes;
using TambleChef.App.View;
using TambleChef.Engine.View;
using TambleChef.Game.Core;

namespace TambleChef.Bench;

/// <summary>
/// The player's view in the busy level: one frame's snapshot built and encoded for a watching page (only what
/// changed since the last frame it was sent), and the bytes that frame costs on the wire.
/// </summary>
[MemoryDiagnoser]
// A fixed count of frames per run, well inside the customers' patience: with its own pilot a fast run would step
// the level past the 100 000 s they wait and measure an emptying room.
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 20, invocationCount: BusyLevelFrameBench.FramesPerIteration)]
public class ViewFrameBench
{
    private readonly BusyLevelFrameBench level = new();
    private WorldView view = null!;
    private FrameEncoder encoder = null!;

    [GlobalSetup]
    public void SetUp()
    {
        level.SetUp();
        view = new WorldView(level.World);
        encoder = new FrameEncoder(PictureTable.BuiltIn.Resolve);
        encoder.Encode(view.Capture());
        level.SteadyFrame();

        // What a watching page is sent a frame, over two seconds of the busy level.
        long bytes = 0, whole = 0;
        const int frames = 120;
        for (var i = 0; i < frames; i++)
        {
            level.SteadyFrame();
            var snapshot = view.Capture();
            bytes += encoder.Encode(snapshot).Length;
            whole += TambleChef.Engine.Json.JsonRecords.ToJsonBytes(snapshot).Length;
        }

        Console.WriteLine($"// view: {snapshotElements(view)} elements; {bytes / frames} bytes sent a frame (the whole snapshot is {whole / frames} bytes)");
    }

    private static int snapshotElements(WorldView view) => view.Capture().Elements.Count;

    [Benchmark]
    public int SnapshotAlone()
    {
        level.SteadyFrame();
        return view.Capture().Elements.Count;
    }

    /// <summary>The world steps outside the measure's share: this is the snapshot and its encoding alone.</summary>
    [Benchmark]
    public int SnapshotAndEncode()
    {
        level.SteadyFrame();
        return encoder.Encode(view.Capture()).Length;
    }

    [Benchmark(Baseline = true)]
    public void FrameAlone() => level.SteadyFrame();

    [GlobalCleanup]
    public void TearDown()
    {
        Console.WriteLine($"// busy level at the end: {level.Waiting} customers waiting");
        level.TearDown();
    }
}
