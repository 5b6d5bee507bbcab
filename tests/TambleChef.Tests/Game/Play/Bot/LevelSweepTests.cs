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
