using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace TambleChef.Tests.Harness;

/// <summary>
/// Starts the long collections first (the rows of sharded walks, and the classes marked <see cref="RunsLongAttribute"/>),
/// so the run ends with short ones filling every core rather than one long class alone; the rest in xunit's own order.
/// </summary>
public sealed class LongTestsFirst : ITestCollectionOrderer
{
    readonly DefaultTestCollectionOrderer rest = new();

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections)
    {
        var all = rest.OrderTestCollections(testCollections).ToList();
        return all.Where(IsLong).Concat(all.Where(c => !IsLong(c)));
    }

    static bool IsLong(ITestCollection collection)
    {
        // A per-class collection is named after its class; a row's own collection adds the row.
        const string prefix = "Test collection for ";
        if (collection.CollectionDefinition is not null || !collection.DisplayName.StartsWith(prefix, StringComparison.Ordinal))
            return false;
        var name = collection.DisplayName[prefix.Length..];
        var comma = name.IndexOf(',');
        if (comma >= 0)
            return true;
        var type = typeof(LongTestsFirst).Assembly.GetType(name);
        return type is not null
            && (type.IsDefined(typeof(RunsLongAttribute), inherit: true)
                || type.GetMethods().Any(m => m.IsDefined(typeof(RunsLongAttribute), inherit: true)));
    }
}
