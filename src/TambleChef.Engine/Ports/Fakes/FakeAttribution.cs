/*
 * Appends each tracked event to a list that Events shows live, copying the values at the call;
 * null values become an empty list.
 */
namespace TambleChef.Engine.Ports.Fakes;

/// <summary>Attribution events recorded in order.</summary>
public sealed class FakeAttribution : IAttribution
{
    private readonly List<AttributionEntry> events = new();

    public IReadOnlyList<AttributionEntry> Events => events;

    public void Track(string name, IEnumerable<KeyValuePair<string, string>> values) =>
        events.Add(new AttributionEntry(name, values?.ToList() ?? []));
}
