namespace TambleChef.Engine.Ports.Local;

/// <summary>
/// Whole-file replacement that never leaves a half-written file: write a temp file in the same folder,
/// flush it to disk, then rename it over the target. On failure the old file is untouched and the temp removed.
/// </summary>
public static class AtomicFile
{
    public static void Write(string path, ReadOnlySpan<byte> bytes) => Write(path, bytes, null);

    /// <summary>As <see cref="Write(string, ReadOnlySpan{byte})"/>; on Unix the new file is created with <paramref name="unixMode"/> (e.g. owner-only), so it is never readable more widely, not even for a moment.</summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes, UnixFileMode? unixMode)
    {
        var temp = TempPathFor(path);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (unixMode is { } mode && !OperatingSystem.IsWindows())
            options.UnixCreateMode = mode;
        try
        {
            using (var stream = new FileStream(temp, options))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>Streams the content; an exception thrown by <paramref name="write"/> aborts and leaves the old file.</summary>
    public static void Write(string path, Action<Stream> write)
    {
        ArgumentNullException.ThrowIfNull(write);
        var temp = TempPathFor(path);
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>As <see cref="Write(string, ReadOnlySpan{byte})"/>, the temporary file made and renamed in the opened folder itself.</summary>
    internal static void Write(OpenedFolder folder, string name, ReadOnlySpan<byte> bytes)
    {
        var temp = TempNameFor(name);
        try
        {
            using (var stream = new FileStream(folder.CreateNew(temp), FileAccess.Write, bufferSize: 0))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            folder.Rename(temp, folder, name);
        }
        catch
        {
            TryDelete(folder, temp);
            throw;
        }
    }

    /// <summary>As <see cref="KeepCopy(string, string)"/>, between opened folders: the file a hard link names is the entry itself, and a copy reads only a plain file.</summary>
    internal static void KeepCopy(OpenedFolder from, string source, OpenedFolder into, string target)
    {
        var temp = TempNameFor(target);
        try
        {
            if (!from.TryLink(source, into, temp))
            {
                using var read = from.OpenToRead(source, out var entry)
                    ?? throw (entry == FileKind.Entry.Missing
                        ? new FileNotFoundException($"Could not find '{Path.Combine(from.FullPath, source)}'.")
                        : new IOException($"'{Path.Combine(from.FullPath, source)}' is {FileKind.Says(entry)}, not a plain file; it is not copied"));
                using var input = new FileStream(read, FileAccess.Read, bufferSize: 0);
                using var output = new FileStream(into.CreateNew(temp), FileAccess.Write, bufferSize: 0);
                input.CopyTo(output);
            }
            into.Rename(temp, into, target);
        }
        catch
        {
            TryDelete(into, temp);
            throw;
        }
    }

    private static string TempNameFor(string name) => $".{name}.{Guid.NewGuid():N}{TempSuffix}";

    private static void TryDelete(OpenedFolder folder, string temp)
    {
        try
        {
            folder.Delete(temp);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    internal static bool IsTempName(string fileName) => fileName.StartsWith('.') && fileName.EndsWith(TempSuffix, StringComparison.Ordinal);

    /// <summary>Exactly the name a write of this class gives its temporary file: ".name.(32 hex digits).tmp".</summary>
    internal static bool IsOwnTempName(string fileName)
    {
        if (!IsTempName(fileName) || fileName.Length < 1 + 1 + 1 + 32 + TempSuffix.Length)
            return false;
        var id = fileName.AsSpan(fileName.Length - TempSuffix.Length - 32, 32);
        return fileName[fileName.Length - TempSuffix.Length - 33] == '.' && !id.ContainsAnyExcept("0123456789abcdef");
    }

    private const string TempSuffix = ".tmp";

    /// <summary>
    /// Makes <paramref name="target"/> hold what <paramref name="source"/> holds: a hard link where the file system has
    /// them, else a copy, put in place by one rename, so the target is either as it was or the whole copy.
    /// </summary>
    public static void KeepCopy(string source, string target)
    {
        var temp = TempPathFor(target);
        try
        {
            if (!FileKind.TryLink(source, temp))
                File.Copy(source, temp);
            File.Move(temp, target, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    private static string TempPathFor(string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full) ?? throw new ArgumentException($"'{path}' has no folder", nameof(path));
        if (!Directory.Exists(folder))
            throw new DirectoryNotFoundException($"Could not find a part of the path '{full}'.");
        return Path.Combine(folder, $".{Path.GetFileName(full)}.{Guid.NewGuid():N}{TempSuffix}");
    }

    private static void TryDelete(string temp)
    {
        try
        {
            File.Delete(temp);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
