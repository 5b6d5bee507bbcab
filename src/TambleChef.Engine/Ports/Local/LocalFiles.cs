using System.Text;

namespace TambleChef.Engine.Ports.Local;

/// <summary>
/// The data folder on disk. Whole-file writes go through <see cref="AtomicFile"/>. Every path is reached through its
/// folders, each opened from the one above without following a link (<see cref="OpenedFolder"/>), and a file is opened
/// without following a link or waiting and told from its handle: a named pipe, a device, a socket, a folder or a link in
/// place of a file (or of a folder on the way to it) is set aside unread as a damaged file (see
/// <see cref="DamagedCopies"/>), so nothing waits on a pipe and nothing is read or written through a link, even one
/// swapped in after the look. A file this run could
/// not read for want of permission is kept as it is: nothing replaces, moves or copies it, so it reads again once it may.
/// </summary>
public sealed class LocalFiles : IDataFiles
{
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    private readonly Action<string>? diagnostics;
    private readonly HashSet<string> unreadable = new(StringComparer.Ordinal);

    public LocalFiles(string root, Action<string>? diagnostics = null)
    {
        Root = DataPaths.NormalizeRoot(root);
        this.diagnostics = diagnostics;
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }

    /// <summary>
    /// Removes the temporary files that writes killed half way left in the folder and the game's folders below it, those
    /// last written longer ago than <paramref name="age"/> (a younger one may be another write's, still under way), and
    /// answers their paths. Nothing is followed through a link; a file that cannot be removed is left.
    /// </summary>
    public IReadOnlyList<string> RemoveStaleTemporaries(TimeSpan age)
    {
        var removed = new List<string>();
        var options = new EnumerationOptions
        {
            RecurseSubdirectories = true,
            MaxRecursionDepth = 3,
            AttributesToSkip = FileAttributes.ReparsePoint,
            IgnoreInaccessible = true,
            MatchType = MatchType.Simple,
        };
        try
        {
            foreach (var file in Directory.EnumerateFiles(Root, ".*.tmp", options))
            {
                if (!AtomicFile.IsOwnTempName(Path.GetFileName(file)))
                    continue;
                try
                {
                    // The file system's stamps are the machine's own clock.
                    if (DateTime.UtcNow - File.GetLastWriteTimeUtc(file) < age)
                        continue;
                    // Through its folder, opened as any other: not by the path a swapped link would lead out of.
                    Delete(Path.GetRelativePath(Root, file));
                    removed.Add(file);
                }
                catch (IOException)
                {
                }
                catch (UnauthorizedAccessException)
                {
                }
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
        return removed;
    }

    public string FullPath(string path) => DataPaths.Resolve(Root, path);

    public bool Exists(string path)
    {
        var full = FullPath(path);
        using var folder = FolderOf(full, create: false, out var name);
        if (folder is null)
            return full == Root;
        switch (folder.KindOf(name))
        {
            case FileKind.Entry.Plain:
                return true;
            case FileKind.Entry.Missing:
                return false;
            case FileKind.Entry.Unknown:
                return File.Exists(full);
            case var _ when DamagedCopies.IsCopyName(full):
                // A damaged copy holds its name, whatever it is; nothing opens it.
                return true;
            case var entry:
                TrySetAside(full, entry);
                return false;
        }
    }

    public bool DirectoryExists(string path)
    {
        var full = FullPath(path);
        using var folder = FolderOf(full, create: false, out var name);
        if (folder is null)
            return full == Root && Directory.Exists(full);
        return folder.KindOf(name) is FileKind.Entry.Folder || (folder.KindOf(name) is FileKind.Entry.Unknown && Directory.Exists(full));
    }

    public void CreateDirectory(string path)
    {
        var full = FullPath(path);
        if (full == Root)
        {
            Directory.CreateDirectory(full);
            return;
        }
        using var folder = FolderOf(full, create: true, out var name) ?? throw new DirectoryNotFoundException($"Could not find a part of the path '{full}'.");
        var entry = folder.KindOf(name);
        if (entry is not (FileKind.Entry.Folder or FileKind.Entry.Missing or FileKind.Entry.Unknown))
            SetAsideOrThrow(full, entry, "a folder");
        folder.MakeFolder(name);
    }

    /// <summary>The whole file, however large: for tests and tools; the game reads through <see cref="DataFileReader"/>.</summary>
    public byte[] ReadAllBytes(string path)
    {
        var full = FullPath(path);
        using var folder = FolderOf(full, create: false, out var name);
        using var handle = folder?.OpenToRead(name, out var entry) ?? throw NotOpened(full, folder is null ? FileKind.Entry.Missing : folder.KindOf(name));
        using var stream = new FileStream(handle, FileAccess.Read, bufferSize: 0);
        var bytes = new MemoryStream();
        stream.CopyTo(bytes);
        return bytes.ToArray();
    }

    /// <inheritdoc cref="ReadAllBytes"/>
    public string ReadAllText(string path)
    {
        using var reader = new StreamReader(new MemoryStream(ReadAllBytes(path)), Encoding.UTF8);
        return reader.ReadToEnd();
    }

    public byte[] ReadStart(string path, int maxBytes) =>
        ReadStartIfThere(path, maxBytes) ?? throw new FileNotFoundException($"Could not find '{path}'.", path);

    // What stands at the path is asked once, not by Exists and again by ReadStart.
    public byte[]? ReadStartIfThere(string path, int maxBytes)
    {
        var full = FullPath(path);
        using var folder = FolderOf(full, create: false, out var name);
        if (folder is null)
            return null;
        switch (folder.KindOf(name))
        {
            case FileKind.Entry.Plain or FileKind.Entry.Unknown:
                return ReadStartOpened(folder, name, full, maxBytes);
            case FileKind.Entry.Missing:
                return null;
            case var entry when DamagedCopies.IsCopyName(full):
                // A damaged copy that is no plain file is not opened.
                throw NotOpened(full, entry);
            case var entry:
                TrySetAside(full, entry);
                return null;
        }
    }

    // What is opened is what was looked at: a pipe or a link swapped in since is set aside, unread, as if found at the look.
    private byte[]? ReadStartOpened(OpenedFolder folder, string name, string full, int maxBytes)
    {
        try
        {
            using var handle = folder.OpenToRead(name, out var entry);
            if (handle is not null)
                return ReadStartOf(handle, maxBytes);
            if (entry is FileKind.Entry.Missing)
                return null;
            if (DamagedCopies.IsCopyName(full))
                throw NotOpened(full, entry);
            TrySetAside(full, entry);
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            lock (unreadable)
            {
                if (unreadable.Add(full))
                    diagnostics?.Invoke($"{Name(full)} may not be read by this user; it is kept as it is, and nothing is written over it until it reads");
            }
            throw;
        }
    }

    /// <summary>
    /// At most <paramref name="maxBytes"/> from the start of the file at this full path (one outside the data folder, that
    /// the player named: a link is followed), opened without waiting: a pipe or anything but a plain file is not read.
    /// </summary>
    public static byte[] ReadStartOf(string fullPath, int maxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        using var handle = FileKind.OpenPlain(fullPath, followLink: true, out var entry);
        if (handle is null)
            throw entry == FileKind.Entry.Missing
                ? new FileNotFoundException($"Could not find file '{fullPath}'.", fullPath)
                : new IOException($"'{fullPath}' is {FileKind.Says(entry)}, not a plain file; it is not opened");
        return ReadStartOf(handle, maxBytes);
    }

    private static byte[] ReadStartOf(Microsoft.Win32.SafeHandles.SafeFileHandle handle, int maxBytes)
    {
        using var stream = new FileStream(handle, FileAccess.Read, bufferSize: 0);
        return ReadStartOf(stream, maxBytes);
    }

    private static byte[] ReadStartOf(FileStream stream, int maxBytes)
    {
        var buffer = new byte[(int)Math.Min(maxBytes, Math.Max(0, stream.Length))];
        var read = 0;
        while (read < buffer.Length)
        {
            var n = stream.Read(buffer, read, buffer.Length - read);
            if (n == 0)
                break;
            read += n;
        }

        return read == buffer.Length ? buffer : buffer[..read];
    }

    public void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var full = FullPath(path);
        using var folder = WritableFolder(full, out var name);
        AtomicFile.Write(folder, name, bytes);
    }

    public void WriteAllText(string path, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        WriteAllBytes(path, Utf8NoBom.GetBytes(text));
    }

    public void AppendAllText(string path, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        using var handle = OpenToWrite(path, append: true);
        using var stream = new FileStream(handle, FileAccess.Write, bufferSize: 0);
        stream.Seek(0, SeekOrigin.End);
        stream.Write(Utf8NoBom.GetBytes(text));
    }

    public void WriteFromStart(string path, ReadOnlySpan<byte> bytes)
    {
        using var handle = OpenToWrite(path, append: false);
        using var stream = new FileStream(handle, FileAccess.Write, bufferSize: 0);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }

    public void Delete(string path)
    {
        var full = Untouched(FullPath(path));
        using var folder = FolderOf(full, create: false, out var name);
        // A link goes as a link; a folder in a file's place is no file to delete.
        if (folder is not null && folder.KindOf(name) is not (FileKind.Entry.Missing or FileKind.Entry.Folder))
            folder.Delete(name);
    }

    public void Move(string from, string to, bool overwrite = false)
    {
        var source = Untouched(FullPath(from));
        var target = Untouched(FullPath(to));
        using var sourceFolder = FolderOf(source, create: false, out var sourceName) ?? throw new FileNotFoundException($"Could not find '{source}'.", source);
        using var targetFolder = FolderOf(target, create: false, out var targetName) ?? throw new DirectoryNotFoundException($"Could not find a part of the path '{target}'.");
        // A rename moves the entry itself, whatever it is, and opens nothing.
        sourceFolder.Rename(sourceName, targetFolder, targetName, overwrite);
    }

    public void KeepCopy(string from, string to)
    {
        var source = Untouched(FullPath(from));
        using var sourceFolder = FolderOf(source, create: false, out var sourceName);
        var entry = sourceFolder?.KindOf(sourceName) ?? FileKind.Entry.Missing;
        if (entry is not (FileKind.Entry.Plain or FileKind.Entry.Missing or FileKind.Entry.Unknown))
        {
            SetAsideOrThrow(source, entry);
            entry = FileKind.Entry.Missing;
        }
        // Set aside on the way, a file that was no plain file is kept already.
        if (entry == FileKind.Entry.Missing && DamagedCopies.IsCopyName(FullPath(to)) && Exists(to))
            return;
        if (sourceFolder is null)
            throw new FileNotFoundException($"Could not find '{source}'.", source);
        using var targetFolder = WritableFolder(FullPath(to), out var targetName);
        AtomicFile.KeepCopy(sourceFolder, sourceName, targetFolder, targetName);
    }

    // Larger copies are not read through to compare: at worst one is kept twice.
    private const long MaxComparedBytes = 16 * 1024 * 1024;

    public bool SameFile(string a, string b)
    {
        // Only plain files are opened to compare, each looked at by its handle.
        using var x = OpenPlainOrNull(FullPath(a));
        using var y = OpenPlainOrNull(FullPath(b));
        if (x is null || y is null)
            return false;
        if (OpenedFolder.Identity(x) is { } one && OpenedFolder.Identity(y) is { } two && one == two)
            return true;
        using var left = new FileStream(x, FileAccess.Read, bufferSize: 0);
        using var right = new FileStream(y, FileAccess.Read, bufferSize: 0);
        if (left.Length != right.Length || left.Length > MaxComparedBytes)
            return false;
        var leftBytes = new byte[64 * 1024];
        var rightBytes = new byte[leftBytes.Length];
        while (true)
        {
            var n = left.ReadAtLeast(leftBytes, leftBytes.Length, throwOnEndOfStream: false);
            if (right.ReadAtLeast(rightBytes, n, throwOnEndOfStream: false) != n || !leftBytes.AsSpan(0, n).SequenceEqual(rightBytes.AsSpan(0, n)))
                return false;
            if (n < leftBytes.Length)
                return true;
        }
    }

    // The names only; each file listed is then opened through its folder as any other.
    public IReadOnlyList<string> ListFiles(string folder)
    {
        var full = FullPath(folder);
        if (!DirectoryExists(folder))
            return [];
        try
        {
            var names = Directory.GetFiles(full)
                .Select(Path.GetFileName)
                .OfType<string>()
                .Where(n => !AtomicFile.IsTempName(n))
                .ToList();
            names.Sort(StringComparer.Ordinal);
            return names;
        }
        catch (DirectoryNotFoundException)
        {
            return [];
        }
    }

    private string Name(string full) => Path.GetRelativePath(Root, full);

    private Microsoft.Win32.SafeHandles.SafeFileHandle? OpenPlainOrNull(string full)
    {
        using var folder = FolderOf(full, create: false, out var name);
        return folder?.OpenToRead(name, out _);
    }

    private IOException NotOpened(string full, FileKind.Entry entry) => entry == FileKind.Entry.Missing
        ? new FileNotFoundException($"Could not find '{full}'.", full)
        : new IOException($"{Name(full)} is {FileKind.Says(entry)}, not a plain file; it is not opened");

    // The opened folder to write the file in, what stood at its name other than a plain file set aside (or this throws).
    private OpenedFolder WritableFolder(string full, out string name)
    {
        Untouched(full);
        var folder = FolderOf(full, create: false, out name) ?? throw new DirectoryNotFoundException($"Could not find a part of the path '{full}'.");
        var entry = folder.KindOf(name);
        if (entry is not (FileKind.Entry.Plain or FileKind.Entry.Missing or FileKind.Entry.Unknown))
        {
            try
            {
                SetAsideOrThrow(full, entry);
            }
            catch
            {
                folder.Dispose();
                throw;
            }
        }
        return folder;
    }

    // A handle to write the plain file, made if missing: a pipe, link or folder found at the name as it opens is set aside
    // and the open tried again, a few times, for a name that keeps being swapped.
    private Microsoft.Win32.SafeHandles.SafeFileHandle OpenToWrite(string path, bool append)
    {
        var full = FullPath(path);
        using var folder = WritableFolder(full, out var name);
        for (var attempt = 0; ; attempt++)
        {
            var handle = folder.OpenToWrite(name, append, out var entry);
            if (handle is not null)
                return handle;
            if (attempt == 2 || DamagedCopies.IsCopyName(full))
                throw NotOpened(full, entry);
            SetAsideOrThrow(full, entry);
        }
    }

    // A file this run could not read is not written over, moved or copied: its progress stays under its own name.
    private string Untouched(string full)
    {
        lock (unreadable)
        {
            if (unreadable.Contains(full))
                throw new UnauthorizedAccessException($"{Name(full)} may not be read by this user; it is kept as it is");
        }
        return full;
    }

    // The folder holding the path, opened from the data folder one folder at a time without following a link, and the
    // path's name in it: a folder on the way that is no folder is set aside (and made anew with create); null when one
    // on the way is missing, or the path is the data folder itself.
    private OpenedFolder? FolderOf(string full, bool create, out string name)
    {
        name = "";
        if (full.Length <= Root.Length)
            return null;
        var parts = Path.GetRelativePath(Root, full).Split(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar);
        name = parts[^1];
        var current = OpenedFolder.OpenRoot(Root);
        try
        {
            for (var i = 0; i < parts.Length - 1; i++)
            {
                var next = current.OpenFolder(parts[i], out var entry);
                if (next is null)
                {
                    var on = Path.Combine(current.FullPath, parts[i]);
                    if (entry is not (FileKind.Entry.Missing or FileKind.Entry.Unknown))
                        TrySetAside(on, entry, "a folder");
                    if (!create)
                    {
                        current.Dispose();
                        return null;
                    }
                    current.MakeFolder(parts[i]);
                    next = current.OpenFolder(parts[i], out entry) ?? throw new IOException($"{Name(on)} is {FileKind.Says(entry)}, not a folder");
                }
                current.Dispose();
                current = next;
            }
            return current;
        }
        catch
        {
            current.Dispose();
            throw;
        }
    }

    private void SetAsideOrThrow(string full, FileKind.Entry entry, string expected = "a plain file")
    {
        if (!TrySetAside(full, entry, expected))
            throw new IOException($"{Name(full)} is {FileKind.Says(entry)}, not {expected}; it is not opened");
    }

    // Moves the entry to its damaged copy's name, unopened; false when it stays (a copy's own name, or the move failed).
    private bool TrySetAside(string full, FileKind.Entry entry, string expected = "a plain file")
    {
        var what = FileKind.Says(entry);
        if (DamagedCopies.IsCopyName(full))
            return false;
        try
        {
            DamagedCopies.SetAside(this, full);
            diagnostics?.Invoke($"{Name(full)} is {what}, not {expected}; set aside unread as {Name(DamagedCopies.NameOf(full, 0))}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A link, a pipe or a device holds nothing of the game's: where an older copy of another kind holds the copy's
            // name, it is taken away in place of being kept.
            if (entry is FileKind.Entry.Link or FileKind.Entry.Pipe or FileKind.Entry.Socket or FileKind.Entry.Device)
            {
                try
                {
                    Delete(Name(full));
                    diagnostics?.Invoke($"{Name(full)} is {what}, not {expected}, and could not be set aside ({e.Message}); it is removed unread");
                    return true;
                }
                catch (Exception again) when (again is IOException or UnauthorizedAccessException)
                {
                }
            }
            diagnostics?.Invoke($"{Name(full)} is {what}, not {expected}, and could not be set aside: {e.Message}");
            return false;
        }
    }
}
