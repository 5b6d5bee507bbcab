using TambleChef.Engine.Json;
using TambleChef.Engine.Logging;
using TambleChef.Engine.Ports;

namespace TambleChef.Game.Core;

/// <summary>
/// A stored file holding one text in the one-string container. Writes replace the file atomically.
/// A file that could not be read is moved aside to "name.bad" (the newest bad copy kept) before the
/// first write that would replace it, so an unreadable save is never silently destroyed.
/// </summary>
public sealed class ContainerFile
{
    readonly IDataFiles files;

    public ContainerFile(IDataFiles files, string path)
    {
        this.files = files ?? throw new ArgumentNullException(nameof(files));
        Path = path ?? throw new ArgumentNullException(nameof(path));
    }

    public string Path { get; }

    public string BadPath => Path + ".bad";

    /// <summary>True after a failed read until the unreadable file has been moved aside.</summary>
    public bool KeepAsidePending { get; private set; }

    public bool Exists() => files.Exists(Path);

    /// <summary>The stored text; throws <see cref="InvalidDataException"/> (or an I/O error) when it cannot be read.</summary>
    public string Read()
    {
        try
        {
            return NrbfStringContainer.Unwrap(files.ReadAllBytes(Path));
        }
        catch
        {
            KeepAsidePending = true;
            throw;
        }
    }

    /// <summary>
    /// Reads the stored record, keeping what reads: a value that does not read takes its empty value, is logged by its
    /// path, and the file is kept aside before the next write. A broken container, or a text that is no such record at
    /// all, throws and marks the file to be kept aside too.
    /// </summary>
    public T ReadRecord<T>() => ReadRecord<T>(out _);

    /// <inheritdoc cref="ReadRecord{T}()"/>
    public T ReadRecord<T>(out IReadOnlyList<string> faults)
    {
        var text = Read();
        T record;
        try
        {
            record = JsonRecords.FromJsonKeeping<T>(text, out faults);
        }
        catch
        {
            KeepAsidePending = true;
            throw;
        }
        if (faults.Count > 0)
        {
            KeepAsidePending = true;
            var name = System.IO.Path.GetFileName(Path);
            foreach (var path in faults)
                Log.Error($"Cant read {path} of {name}; it takes its empty value");
        }
        return record;
    }

    /// <summary>Marks the file as unreadable though its container was fine (its text is not the record).</summary>
    public void MarkUnreadable() => KeepAsidePending = true;

    /// <summary>Writes the text; I/O errors reach the caller and leave the old file in place.</summary>
    public void Write(string text)
    {
        var bytes = NrbfStringContainer.Wrap(text);
        if (KeepAsidePending)
        {
            if (files.Exists(Path)) files.Move(Path, BadPath, overwrite: true);
            KeepAsidePending = false;
        }
        files.WriteAllBytes(Path, bytes);
    }
}
