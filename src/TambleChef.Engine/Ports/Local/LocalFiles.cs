using System.Text;

namespace TambleChef.Engine.Ports.Local;

/// <summary>The data folder on disk. Whole-file writes go through <see cref="AtomicFile"/>.</summary>
public sealed class LocalFiles : IDataFiles
{
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    public LocalFiles(string root)
    {
        Root = DataPaths.NormalizeRoot(root);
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

    public bool Exists(string path) => File.Exists(FullPath(path));

    public bool DirectoryExists(string path) => Directory.Exists(FullPath(path));

    public void CreateDirectory(string path) => Directory.CreateDirectory(FullPath(path));

    /// <summary>The whole file, however large: for tests and tools; the game reads through <see cref="DataFileReader"/>.</summary>
    public byte[] ReadAllBytes(string path) => File.ReadAllBytes(FullPath(path));

    /// <inheritdoc cref="ReadAllBytes"/>
    public string ReadAllText(string path) => File.ReadAllText(FullPath(path), Encoding.UTF8);

    public byte[] ReadStart(string path, int maxBytes) => ReadStartOf(FullPath(path), maxBytes);

    /// <summary>At most <paramref name="maxBytes"/> from the start of the file at this full path (one outside the data folder too).</summary>
    public static byte[] ReadStartOf(string fullPath, int maxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        using var stream = new FileStream(fullPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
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

    public void WriteAllBytes(string path, ReadOnlySpan<byte> bytes) => AtomicFile.Write(FullPath(path), bytes);

    public void WriteAllText(string path, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        AtomicFile.Write(FullPath(path), Utf8NoBom.GetBytes(text));
    }

    public void AppendAllText(string path, string text) => File.AppendAllText(FullPath(path), text, Utf8NoBom);

    public void WriteFromStart(string path, ReadOnlySpan<byte> bytes)
    {
        using var stream = new FileStream(FullPath(path), FileMode.OpenOrCreate, FileAccess.Write, FileShare.Read);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }

    public void Delete(string path)
    {
        var full = FullPath(path);
        if (File.Exists(full))
            File.Delete(full);
    }

    public void Move(string from, string to, bool overwrite = false) => File.Move(FullPath(from), FullPath(to), overwrite);

    public void KeepCopy(string from, string to) => AtomicFile.KeepCopy(FullPath(from), FullPath(to));

    // Larger copies are not read through to compare: at worst one is kept twice.
    private const long MaxComparedBytes = 16 * 1024 * 1024;

    public bool SameFile(string a, string b)
    {
        var first = FullPath(a);
        var second = FullPath(b);
        if (!File.Exists(first) || !File.Exists(second))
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
}
