using TambleChef.Engine.Json;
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
    /// Reads the stored record. A broken container, or a text that is not the record, throws and marks the
    /// file to be kept aside before the next write.
    /// </summary>
    public T ReadRecord<T>()
    {
        var text = Read();
        try
        {
            return JsonRecords.FromJson<T>(text);
        }
        catch
        {
            KeepAsidePending = true;
            throw;
        }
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
