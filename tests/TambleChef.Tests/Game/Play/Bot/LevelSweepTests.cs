using Xunit.Abstractions;

namespace TambleChef.Tests.Game.Play.Bot;

public class LevelSweepProbe(ITestOutputHelper output)
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(51)]
    [InlineData(52)]
    public void Probe(int chapter)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var results = LevelSweep.PlayChapter(chapter, intendedUpgrades: true);
        output.WriteLine(LevelSweep.Table(results, "chapter " + chapter + " in " + watch.Elapsed));
    }
}

public class LevelSweepTrace(ITestOutputHelper output)
{
    [Theory]
    [InlineData(2, 9, 2)]
    public void Trace(int chapter, int level, int stage)
    {
        var lines = new List<string>();
        var r = LevelSweep.PlayStage(chapter, level, stage, true, trace: lines.Add);
        output.WriteLine(r.ToString());
        foreach (var l in lines.Where(l => !l.Contains(" tap ")).Take(10)) output.WriteLine(l);
        var burnAt = lines.FindIndex(l => l.Contains("burnt ["));
        foreach (var l in lines.Skip(Math.Max(0, burnAt - 35)).Take(40)) output.WriteLine(l);
    }
}
