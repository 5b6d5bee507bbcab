using TambleChef.Engine.Json;

namespace TambleChef.Engine.Ports.Local;

/// <summary>
/// A small record of who is signed in, kept in the data folder so a sign-in outlives the run. Written
/// atomically; holds ids and flags only, never a token. A damaged file (not the record, a value the stand-in never
/// writes, far too large) counts as nobody signed in and is kept aside; of one whose values only partly read, what
/// read holds (a flag that does not read is off) and the file is kept aside all the same.
/// </summary>
internal sealed class SignInSessionFile<T> where T : class
{
    private readonly IDataFiles? files;
    private readonly string fileName;
    private readonly Action<string>? diagnostics;
    private readonly Func<T, bool> sound;

    /// <param name="sound">Whether a record read is one the stand-in could have written.</param>
    public SignInSessionFile(IDataFiles? files, string fileName, Action<string>? diagnostics, Func<T, bool>? sound = null)
    {
        this.files = files;
        this.fileName = fileName;
        this.diagnostics = diagnostics;
        this.sound = sound ?? (_ => true);
    }

    public T? Load()
    {
        if (files is null)
            return null;
        try
        {
            if (DataFileReader.ReadAtMost(files, fileName, KeptFile.MaxBytes, out var tooLarge) is not { } bytes)
                return null;
            string fault;
            IReadOnlyList<string> faults = [];
            if (tooLarge)
                fault = "too large";
            else if (!JsonRecords.TryFromJsonKeeping<T>(KeptFile.RecordText(bytes), out var record, out faults))
                fault = "not a sign-in record";
            else if (!sound(record))
                fault = "a value out of place";
            else if (faults.Count == 0)
                return record;
            else
            {
                // What read holds; a copy of the file is kept and what read takes its place.
                KeptFile.KeepCopy(files, fileName, KeptFile.Unread(faults), diagnostics);
                Store(record);
                return record;
            }
            KeptFile.SetAside(files, fileName, faults.Count > 0 ? fault + ", " + KeptFile.Unread(faults) : fault, diagnostics);
            diagnostics?.Invoke("Nobody is signed in");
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
