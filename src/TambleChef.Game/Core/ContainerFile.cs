using TambleChef.Engine.Json;
using TambleChef.Engine.Logging;
using TambleChef.Engine.Ports;

namespace TambleChef.Game.Core;

/// <summary>
/// A stored file holding one text in the one-string container. Writes replace the file atomically.
/// A file that could not be read is kept as "name.bad" (the last few damaged copies kept) before the first write
/// that would replace it, a copy made beside it, never by moving it away, so an unreadable save is never destroyed
/// and a kill at any moment leaves it or its replacement. A file over <see cref="MaxBytes"/> is not read at all.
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

    /// <summary>Several times what years of play put in the save; a larger file is damage, never read.</summary>
    public const int MaxBytes = 16 * 1024 * 1024;

    public string BadPath => DamagedCopies.NameOf(Path, 0);

    /// <summary>The file the last read took its bytes from: the file, or its kept copy when the file was missing.</summary>
    public string ReadPath { get; private set; } = "";

    /// <summary>True after a failed read until the unreadable file has been moved aside.</summary>
    public bool KeepAsidePending { get; private set; }

    /// <summary>
    /// Whether there is the file, or its newest kept copy in its place from a start cut short setting it aside. A copy
    /// alone without the set-aside's mark is no save: the file was taken away by a hand.
    /// </summary>
    public bool Exists() => files.Exists(Path) || DamagedCopies.WasCutShort(files, Path);

    /// <summary>
    /// The stored text; throws <see cref="InvalidDataException"/>, <see cref="FileTooLargeException"/> (or an I/O error)
    /// when it cannot be read. With the file missing and its damaged copy there from a start cut short as it set the file
    /// aside, the copy is read for what it holds, and says so.
    /// </summary>
    public string Read()
    {
        try
        {
            ReadPath = Path;
            // The file is read first: only when it is not there is its copy looked for.
            var bytes = DataFileReader.Read(files, Path, MaxBytes);
            if (bytes is null && DamagedCopies.WasCutShort(files, Path))
            {
                Log.Warning($"{System.IO.Path.GetFileName(Path)} is missing and its damaged copy is there; reading {System.IO.Path.GetFileName(BadPath)} for what it holds");
                ReadPath = BadPath;
                bytes = DataFileReader.Read(files, ReadPath, MaxBytes);
            }
            return NrbfStringContainer.Unwrap(bytes ?? throw new FileNotFoundException($"Could not find file '{ReadPath}'.", ReadPath));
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
                Log.Error(JsonRecords.IsKeyFault(path) ? $"{name} is damaged: {path}" : $"Cant read {path} of {name}; it takes its empty value");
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
            // Read from its kept copy, the file is not there to keep again.
            if (files.Exists(Path)) DamagedCopies.Keep(files, Path);
            KeepAsidePending = false;
        }
        files.WriteAllBytes(Path, bytes);
        // A set-aside cut short is over once the file is written again (deleting no mark is no work).
        DamagedCopies.Settle(files, Path);
    }
}
