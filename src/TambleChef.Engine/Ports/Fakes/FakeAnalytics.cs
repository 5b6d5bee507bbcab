/*
 * Keeps events and user properties in two lists, in call order. Log and LogStandard append to the
 * same list, so the order between plain and standard events is kept too.
 */
namespace TambleChef.Engine.Ports.Fakes;

/// <summary>Analytics recorded in order for tests to read.</summary>
public sealed class FakeAnalytics : IAnalytics
{
    private readonly List<AnalyticsEntry> events = new();
    private readonly List<KeyValuePair<string, string>> userProperties = new();

    /// <summary>
    /// A live view: later events and Clear show through it, while Names is a fresh list at each
    /// call.
    /// </summary>
    public IReadOnlyList<AnalyticsEntry> Events => events;
    public IReadOnlyList<KeyValuePair<string, string>> UserProperties => userProperties;

    /// <summary>Event names in order (standard events under their service names).</summary>
    public IReadOnlyList<string> Names => events.Select(e => e.Name).ToList();

    public IEnumerable<AnalyticsEntry> Named(string name) => events.Where(e => e.Name == name);

    /// <summary>
    /// The array is copied, so a caller that reuses it cannot change the record; null becomes no
    /// parameters.
    /// </summary>
    public void Log(string name, params AnalyticsParam[] parameters) =>
        events.Add(new AnalyticsEntry(name, null, parameters?.ToArray() ?? []));

    public void LogStandard(StandardEvent kind, params AnalyticsParam[] parameters) =>
        events.Add(new AnalyticsEntry(StandardEvents.NameOf(kind), kind, parameters?.ToArray() ?? []));

    /// <summary>
    /// Setting a name twice leaves two entries, the latest last.
    /// </summary>
    public void SetUserProperty(string name, string value) => userProperties.Add(new KeyValuePair<string, string>(name, value));

    public void Clear()
    {
        events.Clear();
        userProperties.Clear();
    }
}
