using Xunit.Sdk;

namespace TambleChef.Tests.Harness;

/// <summary>
/// A test class (or one of its tests) that takes far longer than most: its collection starts among the first, so it
/// runs beside the many short ones instead of being left alone at the end of the run. It carries the trait
/// Category=Long, which the quick first check (<c>dotnet test --filter "Category!=Long"</c>) leaves out.
/// </summary>
[TraitDiscoverer(LongTrait.Discoverer, LongTrait.Assembly)]
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Method, Inherited = true)]
public sealed class RunsLongAttribute : Attribute, ITraitAttribute
{
}
