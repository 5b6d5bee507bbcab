/*
 * Reflects over the test assembly for concrete classes with a public theory that takes the shard
 * parameter, and fails with the names of those not marked as long.
 */
using System.Reflection;

namespace TambleChef.Tests.Harness;

/// <summary>The quick first check leaves out what is long: every walk cut into shards is marked so.</summary>
public sealed class LongTraitTests
{
    [Fact]
    public void Every_class_with_a_sharded_walk_is_marked_as_running_long()
    {
        // The mark must be on the class: one on a method alone, which LongTestsFirst also accepts,
        // still gets the class listed here.
        var unmarked = typeof(LongTraitTests).Assembly.GetTypes()
            .Where(t => t is { IsClass: true, IsAbstract: false } && !t.IsDefined(typeof(RunsLongAttribute), inherit: true))
            .Where(t => t.GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static).Any(m =>
                m.IsDefined(typeof(TheoryAttribute), inherit: true)
                && m.GetParameters().Any(p => p.Name == ShardTestFramework.ShardParameter)))
            .Select(t => t.FullName)
            .ToList();
        Assert.True(unmarked.Count == 0, "sharded walks not marked [RunsLong]: " + string.Join(", ", unmarked));
    }
}
