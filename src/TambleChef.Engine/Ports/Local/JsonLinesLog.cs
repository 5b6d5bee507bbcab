using TambleChef.Engine.Json;

namespace TambleChef.Engine.Ports.Local;

/// <summary>Appends one JSON record per line to a file of the data folder; trouble is reported, never thrown.</summary>
internal sealed class JsonLinesLog
{
    private readonly IDataFiles files;
    private readonly string fileName;
    private readonly Action<string>? diagnostics;
    private bool reported;

    public JsonLinesLog(IDataFiles files, string fileName, Action<string>? diagnostics)
    {
        this.files = files ?? throw new ArgumentNullException(nameof(files));
        this.fileName = fileName;
        this.diagnostics = diagnostics;
    }

    public void Append(object record)
    {
        try
        {
            files.AppendAllText(fileName, JsonRecords.ToJson(record) + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Once is enough: a full disk would otherwise repeat this on every event.
            if (!reported)
                diagnostics?.Invoke($"'{fileName}' not written: {e.Message}");
            reported = true;
        }
    }
}
