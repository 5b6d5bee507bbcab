/*
 * Turns events, standard events and user properties into records of one shape, told apart by their
 * kind. All three calls go through Write, which stamps the time from the given clock and appends
 * to a JsonLinesLog; an I/O or access error there is reported once, not thrown to the caller.
 */
namespace TambleChef.Engine.Ports.Local;

/// <summary>Analytics kept on this machine: one JSON line per event or user property.</summary>
public sealed class JsonLinesAnalytics : IAnalytics
{
    public const string DefaultFileName = "analytics.jsonl";

    private readonly JsonLinesLog log;
    private readonly TimeProvider time;

    public JsonLinesAnalytics(IDataFiles files, TimeProvider time, string fileName = DefaultFileName, Action<string>? diagnostics = null)
    {
        log = new JsonLinesLog(files, fileName, diagnostics);
        this.time = time ?? throw new ArgumentNullException(nameof(time));
    }

    public void Log(string name, params AnalyticsParam[] parameters) => Write("event", name, parameters);

    public void LogStandard(StandardEvent kind, params AnalyticsParam[] parameters) => Write("standard", StandardEvents.NameOf(kind), parameters);

    /// <summary>
    /// The value travels as a lone parameter, so a property needs no record shape of its own.
    /// </summary>
    public void SetUserProperty(string name, string value) => Write("user_property", name, [AnalyticsParam.Of("value", value)]);

    private void Write(string kind, string name, AnalyticsParam[]? parameters)
    {
        var line = new Line { time = time.GetUtcNow().ToUnixTimeMilliseconds(), kind = kind, name = name ?? "" };
        // An explicit null array, which params allows, logs a line with no parameters.
        foreach (var p in parameters ?? [])
            line.parameters.Add(new Parameter { name = p.Name, text = p.Text, number = p.Number });
        log.Append(line);
    }

    internal sealed class Line
    {
        public long time;
        public string kind = "";
        public string name = "";
        public List<Parameter> parameters = new();
    }

    internal sealed class Parameter
    {
        public string name = "";
        public string? text;
        public long? number;
    }
}
