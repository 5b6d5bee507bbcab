using TambleChef.Engine.Json;

namespace TambleChef.Engine.Ports.Local;

/// <summary>
/// A small record of who is signed in, kept in the data folder so a sign-in outlives the run. Written
/// atomically; holds ids and flags only, never a token. An unreadable file counts as nobody signed in.
/// </summary>
internal sealed class SignInSessionFile<T> where T : class
{
    private readonly IDataFiles? files;
    private readonly string fileName;
    private readonly Action<string>? diagnostics;

    public SignInSessionFile(IDataFiles? files, string fileName, Action<string>? diagnostics)
    {
        this.files = files;
        this.fileName = fileName;
        this.diagnostics = diagnostics;
    }

    public T? Load()
    {
        if (files is null)
            return null;
        try
        {
            if (!files.Exists(fileName))
                return null;
            if (JsonRecords.TryFromJson<T>(files.ReadAllText(fileName), out var record))
                return record;
            diagnostics?.Invoke($"{fileName} is unreadable; nobody is signed in");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            diagnostics?.Invoke($"{fileName} not read: {e.Message}");
        }

        return null;
    }

    public void Store(T record)
    {
        if (files is null)
            return;
        try
        {
            files.WriteAllText(fileName, JsonRecords.ToJson(record));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            diagnostics?.Invoke($"{fileName} not written: {e.Message}");
        }
    }

    public void Clear()
    {
        if (files is null)
            return;
        try
        {
            files.Delete(fileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            diagnostics?.Invoke($"{fileName} not removed: {e.Message}");
        }
    }
}
