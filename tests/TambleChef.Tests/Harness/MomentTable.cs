using System.Diagnostics;
using Xunit.Abstractions;

namespace TambleChef.Tests.Harness;

/// <summary>The every-moment table: its rows (a way and a shard of its moments), and one row checked and printed.</summary>
public static class MomentTable
{
    public static Xunit.TheoryData<string, int> Rows(int shards)
    {
        var data = new Xunit.TheoryData<string, int>();
        foreach (var name in MomentPaths.Names.Where(n => MomentReplay.EveryMoment || !MomentPaths.Named(n).LevelEndOnly))
            for (int i = 0; i < shards; i++) data.Add(name, i);
        return data;
    }

    /// <summary>Each way with the pause button, the phone's pause and the heads-up taps, in shards of the whole table.</summary>
    public static Xunit.TheoryData<string, MomentAct, int> LevelRows(int shards)
    {
        var data = new Xunit.TheoryData<string, MomentAct, int>();
        foreach (var name in MomentPaths.Names)
            foreach (var act in new[] { MomentAct.PauseButton, MomentAct.PhonePause, MomentAct.HudTaps })
                for (int i = 0; i < shards; i++) data.Add(name, act, i);
        return data;
    }

    public static void Check(ITestOutputHelper output, string way, int shard, int shards, MomentAct act)
    {
        var path = MomentPaths.Named(way);
        var baseline = MomentReplay.BaselineOf(path);
        var all = MomentReplay.Moments(path, baseline, act);
        var moments = all.Where((_, i) => i % shards == shard).ToList();
        // A row that presses nothing checks nothing: a way of fewer moments than parts presses one again.
        if (moments.Count == 0 && all.Count > 0) moments.Add(all[shard % all.Count]);
        Assert.True(moments.Count > 0, $"{way} (part {shard + 1}/{shards}, {act}): no moment of its {baseline.Frames / 60.0:0.0} s is pressed");
        var clock = Stopwatch.StartNew();
        var faulty = new List<MomentReplay.Outcome>();
        foreach (var moment in moments)
        {
            var outcome = MomentReplay.Replay(path, baseline, moment, act);
            if (outcome.Faults.Count > 0) faulty.Add(outcome);
        }

        // One line per kind of fault, with the moments it came at.
        var kinds = faulty.SelectMany(o => o.Faults.Select(f => (Kind: Kind(f), o.Moment, Fault: f))).GroupBy(f => f.Kind).ToList();
        output.WriteLine("way | moments pressed | what was pressed | faults found | what each fault was");
        output.WriteLine($"{way} (part {shard + 1}/{shards}) | {moments.Count} of {baseline.Frames / 60.0:0.0} s | {act} | {faulty.Count} | "
            + (kinds.Count == 0 ? "none" : string.Join(" || ", kinds.Select(k => $"{k.Count()}x at {Seconds(k.Select(f => f.Moment))}: {k.First().Fault}"))));
        output.WriteLine($"{clock.Elapsed.TotalSeconds:0.0} s for {moments.Count} replays");
        foreach (var kind in kinds)
        {
            var first = kind.First();
            output.WriteLine($"the first replay of \"{first.Fault}\" (pressed at {first.Moment / 60.0:0.00} s):");
            foreach (var screen in faulty.First(o => o.Moment == first.Moment).Screens) output.WriteLine("  " + screen);
        }

        output.WriteLine("the screens of the run by taps alone:");
        foreach (var screen in baseline.Screens) output.WriteLine("  " + screen);
        Assert.True(faulty.Count == 0, $"{way}: {faulty.Count} of {moments.Count} moments went wrong: "
            + string.Join(" || ", kinds.Select(k => $"{k.Count()}x at {Seconds(k.Select(f => f.Moment))}: {k.First().Fault}")));
    }

    // A fault's kind: its words without the moment and the numbers that move with it.
    static string Kind(string fault) => System.Text.RegularExpressions.Regex.Replace(fault, @"\[.*?\]|\d+(\.\d+)?", "#");

    static string Seconds(IEnumerable<int> frames)
    {
        var s = frames.Distinct().Order().Select(f => f / 60.0).ToList();
        return s.Count <= 3 ? string.Join(", ", s.Select(x => $"{x:0.00}s")) : $"{s[0]:0.00}s..{s[^1]:0.00}s";
    }
}
