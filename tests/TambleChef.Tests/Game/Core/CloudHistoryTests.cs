/*
 * Runs many seeded histories in parallel and fails if one or more of them throws. Each seed gets
 * its own CloudHistory, so the workers share only the concurrent collections and the running
 * totals, which they change through Interlocked. An exception is stored as a report instead of
 * ending the loop, so the remaining seeds still run. After the loop the totals, slow seeds and
 * failures are printed, and only then does the test assert.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Xunit.Abstractions;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Game.Core;

/// <summary>Runs on its own once the other tests are done: it takes every core, and tests that wait on real time beside it would starve.</summary>
[CollectionDefinition(nameof(CloudHistoryTests), DisableParallelization = true)]
public sealed class CloudHistoryCollection
{
}

/// <summary>
/// Seeded random histories of two or three phones on one account (see <see cref="CloudHistory"/>), run side by side.
/// TAMBLECHEF_HISTORIES=N runs N histories instead of the 1,000 of every run; TAMBLECHEF_HISTORY_SEED=N runs that one
/// alone and prints it step by step. A failing history prints its seed and every step up to the fault.
/// </summary>
[RunsLong]
[Collection(nameof(CloudHistoryTests))]
public sealed class CloudHistoryTests
{
    public const int DefaultHistories = 1000;

    readonly ITestOutputHelper output;

    public CloudHistoryTests(ITestOutputHelper output) => this.output = output;

    /// <summary>
    /// Null when the variable is unset or not a whole number, so a mistyped value falls back to the
    /// default without an error.
    /// </summary>
    static int? Setting(string name) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : null;

    [Fact]
    public void Every_change_of_every_history_is_on_every_copy_once_and_none_is_lost()
    {
        // The single seed takes precedence over the count. Math.Max keeps at least one seed, since
        // Min and Max below throw on an empty array: a count of 0 or -5 runs seed 1 alone.
        int[] seeds = Setting("TAMBLECHEF_HISTORY_SEED") is { } one ? [one] : Enumerable.Range(1, Math.Max(1, Setting("TAMBLECHEF_HISTORIES") ?? DefaultHistories)).ToArray();
        var failures = new ConcurrentBag<(int Seed, string Report)>();
        var faults = new ConcurrentDictionary<string, int>();
        var slow = new ConcurrentBag<(int Seed, double Seconds)>();
        long steps = 0, lost = 0, doubled = 0, minted = 0, exact = 0, bounded = 0, twice = 0, thrice = 0, upgrades = 0;
        var watch = Stopwatch.StartNew();
        // Processor time covers the whole process since it started, so this reading is subtracted
        // in the summary.
        var processor = Process.GetCurrentProcess().TotalProcessorTime;

        Parallel.ForEach(seeds, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, seed =>
        {
            // Tracing depends on how many seeds there are, so a count of 1 turns it on too.
            var history = new CloudHistory(seed) { Trace = seeds.Length == 1 };
            var started = Stopwatch.StartNew();
            try
            {
                history.Run();
                if (seeds.Length == 1) output.WriteLine(history.History);
            }
            catch (Exception e)
            {
                // An assertion's message is used as it stands; other exceptions get the seed, step
                // and history added here.
                failures.Add((seed, e is Xunit.Sdk.XunitException ? e.Message : $"History seed {seed} threw at step {history.Steps}: {e}\n{history.History}"));
            }

            // Reached after a failure as well, so a failed history's time and counts up to its
            // fault are included.
            if (started.Elapsed.TotalSeconds > 2) slow.Add((seed, started.Elapsed.TotalSeconds));
            Interlocked.Add(ref steps, history.Steps);
            Interlocked.Add(ref lost, history.Lost);
            Interlocked.Add(ref doubled, history.Doubled);
            Interlocked.Add(ref minted, history.Minted);
            Interlocked.Add(ref twice, history.ClaimsOnTwoPhones);
            Interlocked.Add(ref thrice, history.ClaimsOnThreePhones);
            Interlocked.Add(ref upgrades, history.UpgradesOnTwoPhones);
            Interlocked.Add(ref exact, history.EnergyExact);
            Interlocked.Add(ref bounded, history.EnergyBounded);
            // AddOrUpdate may call the lambda again when threads collide, so it must only compute
            // the sum.
            foreach (var (kind, count) in history.Faults) faults.AddOrUpdate(kind, count, (_, n) => n + count);
        });

        output.WriteLine($"{seeds.Length} histories (seeds {seeds.Min()}..{seeds.Max()}), {steps} steps, {watch.Elapsed.TotalSeconds:F1} s "
            + $"({(Process.GetCurrentProcess().TotalProcessorTime - processor).TotalSeconds:F0} s of processor time); "
            + $"rewards taken once per account on a second phone {twice}, on a third {thrice}; upgrade levels bought on a second phone {upgrades}; "
            + $"coins, rubies, experience, piggy-bank rubies and boosters lost {lost}, doubled {doubled}, changes minted {minted}; unlimited energy ends checked to the second {exact}, "
            + $"between bounds {bounded}; {failures.Count} failed");
        foreach (var (kind, count) in faults.OrderBy(f => f.Key, StringComparer.Ordinal)) output.WriteLine($"  {kind}: {count}");

        foreach (var (seed, seconds) in slow.OrderByDescending(s => s.Seconds).Take(10)) output.WriteLine($"  slow seed {seed}: {seconds:F1} s");
        // Only each report's first line; the lowest failing seed's full report goes into the
        // assertion.
        foreach (var (seed, report) in failures.OrderBy(f => f.Seed).Take(40))
            output.WriteLine($"  seed {seed}: {report.Split('\n')[0]}");

        if (!failures.IsEmpty)
        {
            // The bag has no fixed order; sorting makes the reported seed independent of thread
            // timing.
            var first = failures.OrderBy(f => f.Seed).First();
            Assert.Fail($"{failures.Count} of {seeds.Length} histories are off (seeds {string.Join(", ", failures.Select(f => f.Seed).Order().Take(20))}).\n{first.Report}");
        }
    }
}
