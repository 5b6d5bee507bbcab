using System.Text;

namespace TambleChef.Engine.Ports.Local;

/// <summary>
/// The data folder on disk. Whole-file writes go through <see cref="AtomicFile"/>. Before a path is opened, to read or to
/// write, what it names is asked of the system without following a link: a named pipe, a device, a socket, a folder or a
/// link in place of a file (or of a folder on the way to it) is set aside unread as a damaged file (see
/// <see cref="DamagedCopies"/>), so nothing waits on a pipe and nothing is written through a link. A file this run could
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
                    File.Delete(file);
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
        if (!FoldersOnTheWay(full))
            return false;
        switch (FileKind.Of(full))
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
        return FoldersOnTheWay(full) && FileKind.Of(full) is (FileKind.Entry.Folder or FileKind.Entry.Unknown) && Directory.Exists(full);
    }

    public void CreateDirectory(string path)
    {
        var full = FullPath(path);
        if (FoldersOnTheWay(full))
        {
            var entry = FileKind.Of(full);
            if (entry is not (FileKind.Entry.Folder or FileKind.Entry.Missing or FileKind.Entry.Unknown))
                SetAsideOrThrow(full, entry, "a folder");
        }
        Directory.CreateDirectory(full);
    }

    /// <summary>The whole file, however large: for tests and tools; the game reads through <see cref="DataFileReader"/>.</summary>
    public byte[] ReadAllBytes(string path) => File.ReadAllBytes(FullPath(path));

    /// <inheritdoc cref="ReadAllBytes"/>
    public string ReadAllText(string path) => File.ReadAllText(FullPath(path), Encoding.UTF8);

    public byte[] ReadStart(string path, int maxBytes) =>
        ReadStartOpened(PlainOrMissing(path), maxBytes) ?? throw new FileNotFoundException($"Could not find '{path}'.", path);

    // What stands at the path is asked once, not by Exists and again by ReadStart.
    public byte[]? ReadStartIfThere(string path, int maxBytes)
    {
        var full = FullPath(path);
        if (!FoldersOnTheWay(full))
            return null;
        switch (FileKind.Of(full))
        {
            case FileKind.Entry.Plain:
                return ReadStartOpened(full, maxBytes);
            case FileKind.Entry.Missing:
                return null;
            case FileKind.Entry.Unknown:
                return File.Exists(full) ? ReadStartOpened(full, maxBytes) : null;
            case var entry when DamagedCopies.IsCopyName(full):
                // A damaged copy that is no plain file is not opened.
                throw new IOException($"{Name(full)} is {FileKind.Says(entry)}, not a plain file; it is not opened");
            case var entry:
                TrySetAside(full, entry);
                return null;
        }
    }

    // What is opened is what was looked at: a pipe or a link swapped in since is set aside, unread, as if found at the look.
    private byte[]? ReadStartOpened(string full, int maxBytes)
    {
        try
        {
            using var handle = FileKind.OpenPlain(full, out var entry);
            if (handle is not null)
                return ReadStartOf(handle, maxBytes);
            if (entry is FileKind.Entry.Missing)
                return null;
            if (DamagedCopies.IsCopyName(full))
                throw new IOException($"{Name(full)} is {FileKind.Says(entry)}, not a plain file; it is not opened");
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

    /// <summary>At most <paramref name="maxBytes"/> from the start of the file at this full path (one outside the data folder too).</summary>
    public static byte[] ReadStartOf(string fullPath, int maxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        using var stream = new FileStream(fullPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return ReadStartOf(stream, maxBytes);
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

    public void WriteAllBytes(string path, ReadOnlySpan<byte> bytes) => AtomicFile.Write(Writable(path), bytes);

    public void WriteAllText(string path, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        AtomicFile.Write(Writable(path), Utf8NoBom.GetBytes(text));
    }

    public void AppendAllText(string path, string text) => File.AppendAllText(Writable(path), text, Utf8NoBom);

    public void WriteFromStart(string path, ReadOnlySpan<byte> bytes)
    {
        using var stream = new FileStream(Writable(path), FileMode.OpenOrCreate, FileAccess.Write, FileShare.Read);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }

    public void Delete(string path)
    {
        var full = Untouched(FullPath(path));
        // A link goes as a link; a folder in a file's place is no file to delete.
        if (FileKind.Of(full) is not (FileKind.Entry.Missing or FileKind.Entry.Folder))
            File.Delete(full);
    }

    public void Move(string from, string to, bool overwrite = false)
    {
        var source = Untouched(FullPath(from));
        var target = Untouched(FullPath(to));
        // A rename moves the entry itself, whatever it is, and opens nothing.
        if (overwrite)
            FileKind.Rename(source, target);
        else
            File.Move(source, target, overwrite);
    }

    public void KeepCopy(string from, string to)
    {
        var source = Untouched(PlainOrMissing(from));
        // Set aside on the way, a file that was no plain file is kept already.
        if (FileKind.Of(source) == FileKind.Entry.Missing && DamagedCopies.IsCopyName(FullPath(to)) && Exists(to))
            return;
        AtomicFile.KeepCopy(source, Writable(to));
    }

    // Larger copies are not read through to compare: at worst one is kept twice.
    private const long MaxComparedBytes = 16 * 1024 * 1024;

    public bool SameFile(string a, string b)
    {
        var first = FullPath(a);
        var second = FullPath(b);
        // Only plain files are opened to compare.
        if (!IsPlainFile(first) || !IsPlainFile(second))
            return false;
        if (FileKind.Identity(first) is { } one && FileKind.Identity(second) is { } two && one == two)
            return true;
        using var x = new FileStream(first, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var y = new FileStream(second, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        if (x.Length != y.Length || x.Length > MaxComparedBytes)
            return false;
        var left = new byte[64 * 1024];
        var right = new byte[left.Length];
        while (true)
        {
            var n = x.ReadAtLeast(left, left.Length, throwOnEndOfStream: false);
            if (y.ReadAtLeast(right, n, throwOnEndOfStream: false) != n || !left.AsSpan(0, n).SequenceEqual(right.AsSpan(0, n)))
                return false;
            if (n < left.Length)
                return true;
        }
    }

    public IReadOnlyList<string> ListFiles(string folder)
    {
        var full = FullPath(folder);
        if (!Directory.Exists(full))
            return [];
        var names = Directory.GetFiles(full)
            .Select(Path.GetFileName)
            .OfType<string>()
            .Where(n => !AtomicFile.IsTempName(n))
            .ToList();
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    private string Name(string full) => Path.GetRelativePath(Root, full);

    // One look at the entry; the runtime is asked only where the system could not say.
    private static bool IsPlainFile(string full) => FileKind.Of(full) switch
    {
        FileKind.Entry.Plain => true,
        FileKind.Entry.Unknown => File.Exists(full),
        _ => false,
    };

    // The full path, free of anything but a plain file: what else stood there is set aside (or this throws).
    private string PlainOrMissing(string path)
    {
        var full = FullPath(path);
        if (!FoldersOnTheWay(full))
            return full;
        var entry = FileKind.Of(full);
        if (entry is not (FileKind.Entry.Plain or FileKind.Entry.Missing or FileKind.Entry.Unknown))
            SetAsideOrThrow(full, entry);
        return full;
    }

    private string Writable(string path) => Untouched(PlainOrMissing(path));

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

    // Every folder between the data folder and the path is a folder, not a link: what else stands there is set aside.
    // False when one on the way is missing (so the path is too).
    private bool FoldersOnTheWay(string full)
    {
        var parent = Path.GetDirectoryName(full);
        if (parent is null || parent.Length <= Root.Length)
            return true;
        if (!FoldersOnTheWay(parent))
            return false;
        var entry = FileKind.Of(parent);
        switch (entry)
        {
            case FileKind.Entry.Folder or FileKind.Entry.Unknown:
                return true;
            case FileKind.Entry.Missing:
                return false;
            default:
                TrySetAside(parent, entry, "a folder");
                return false;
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
            diagnostics?.Invoke($"{Name(full)} is {what}, not {expected}, and could not be set aside: {e.Message}");
            return false;
        }
    }
}
