/*
 * Copies a name and its pairs into a Line, stamps it with the given clock's UTC time in Unix
 * milliseconds and appends it through JsonLinesLog, which reports the first I/O or access error
 * and keeps it from the caller.
 */
namespace TambleChef.Engine.Ports.Local;

/// <summary>Attribution kept on this machine: one JSON line per event.</summary>
public sealed class JsonLinesAttribution : IAttribution
{
    public const string DefaultFileName = "attribution.jsonl";

    private readonly JsonLinesLog log;
    private readonly TimeProvider time;

    public JsonLinesAttribution(IDataFiles files, TimeProvider time, string fileName = DefaultFileName, Action<string>? diagnostics = null)
    {
        log = new JsonLinesLog(files, fileName, diagnostics);
        this.time = time ?? throw new ArgumentNullException(nameof(time));
    }

    public void Track(string name, IEnumerable<KeyValuePair<string, string>> values)
    {
        var line = new Line { time = time.GetUtcNow().ToUnixTimeMilliseconds(), name = name ?? "" };
        // A list keeps order and repeats: a=1 then a=2 gives two entries; null values give none.
        foreach (var (key, value) in values ?? [])
            line.values.Add(new Value { key = key, value = value });
        log.Append(line);
    }

    internal sealed class Line
    {
        public long time;
        public string name = "";
        public List<Value> values = new();
    }

    internal sealed class Value
    {
        public string key = "";
        public string value = "";
    }
}
