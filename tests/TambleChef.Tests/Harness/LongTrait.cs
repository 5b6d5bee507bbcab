using Xunit.Abstractions;
using Xunit.Sdk;

namespace TambleChef.Tests.Harness;

/// <summary>
/// The one trait of the long tests (the classes marked <see cref="RunsLongAttribute"/> and every test that drives
/// Chromium): Category=Long, so <c>dotnet test --filter "Category!=Long"</c> is a first check in well under a minute.
/// </summary>
public sealed class LongTrait : ITraitDiscoverer
{
    public const string Discoverer = "TambleChef.Tests.Harness.LongTrait";
    public const string Assembly = "TambleChef.Tests";
    public const string Name = "Category";
    public const string Value = "Long";

    public IEnumerable<KeyValuePair<string, string>> GetTraits(IAttributeInfo traitAttribute) => [new(Name, Value)];
}
