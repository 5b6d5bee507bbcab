/*
 * Keeps files as byte arrays and folders as a set of names, both keyed by the full path that
 * DataPaths.Resolve gives, so a path outside the root throws before anything is touched. Each
 * operation resolves its path first, then works on the two collections under one lock, which makes
 * it atomic to other threads. Writing, moving and copying pass through CheckWritable before they
 * change anything, and need the target's folder to exist. Arrays are copied on the way in and out,
 * so callers never share the stored bytes.
 */
using System.Text;

namespace TambleChef.Engine.Ports.Fakes;

/// <summary>
/// A data folder in memory with the same path rules as the disk one. Writes can be made to fail to test
/// how callers cope; a failed whole-file write leaves the old content, as on disk.
/// </summary>
public sealed class FakeFiles : IDataFiles
{
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    private readonly object gate = new();
    private readonly Dictionary<string, byte[]> files = new(StringComparer.Ordinal);
    private readonly HashSet<string> folders = new(StringComparer.Ordinal);

    public FakeFiles(string root = "/fake-data")
    {
        Root = DataPaths.NormalizeRoot(root);
        // The root exists from the start, so files directly in it need no CreateDirectory.
        folders.Add(Root);
    }

    public string Root { get; }

    /// <summary>When set, every write throws <see cref="IOException"/> with this message.</summary>
    public string? FailWrites { get; set; }

    /// <summary>
    /// Counts successful whole, appending and from-start writes; Move, KeepCopy and Delete leave it
    /// alone.
    /// </summary>
    public int WriteCount { get; private set; }

    public string FullPath(string path) => DataPaths.Resolve(Root, path);

    public bool Exists(string path)
    {
        var full = FullPath(path);
        lock (gate)
            return files.ContainsKey(full);
    }

    public bool DirectoryExists(string path)
    {
        var full = FullPath(path);
        lock (gate)
            return folders.Contains(full);
    }

    public void CreateDirectory(string path)
    {
        var full = FullPath(path);
        lock (gate)
        {
            // Climbs from the folder towards the root, adding each missing parent. With only the
            // root known, "a/b" adds "a/b", then "a", then stops at the root. A known folder ends
            // the climb because its parents were added with it.
            for (var p = full; p.Length >= Root.Length; p = Path.GetDirectoryName(p) ?? "")
            {
                if (!folders.Add(p))
                    break;
            }
        }
    }

    public byte[] ReadStart(string path, int maxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        var full = FullPath(path);
        lock (gate)
        {
            if (!files.TryGetValue(full, out var data))
                throw new FileNotFoundException($"Could not find file '{full}'.", full);
            // Both branches give a new array: of 10 stored bytes a bound of 4 returns the first 4,
            // a bound of 20 returns all 10.
            return data.Length <= maxBytes ? data.ToArray() : data[..maxBytes];
        }
    }

    /// <summary>The whole file, for the tests' own looks at it.</summary>
    public byte[] ReadAllBytes(string path)
    {
        var full = FullPath(path);
        lock (gate)
            return files.TryGetValue(full, out var data) ? data.ToArray() : throw new FileNotFoundException($"Could not find file '{full}'.", full);
    }

    public string ReadAllText(string path)
    {
        // A leading byte-order mark is cut off, as decoding would otherwise keep it as a
        // character.
        var data = ReadAllBytes(path).AsSpan();
        if (data.StartsWith(Encoding.UTF8.Preamble))
            data = data[Encoding.UTF8.Preamble.Length..];
        return Encoding.UTF8.GetString(data);
    }

    public void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var full = FullPath(path);
        // A span may point at memory the caller reuses, so its bytes are copied before they are
        // stored.
        var copy = bytes.ToArray();
        lock (gate)
        {
            CheckWritable(full);
            files[full] = copy;
            WriteCount++;
        }
    }

    public void WriteAllText(string path, string text) => WriteAllBytes(path, Utf8NoBom.GetBytes(text));

    public void AppendAllText(string path, string text)
    {
        var full = FullPath(path);
        var add = Utf8NoBom.GetBytes(text);
        lock (gate)
        {
            CheckWritable(full);
            // Appending to a missing file creates it.
            files[full] = files.TryGetValue(full, out var old) ? [.. old, .. add] : add;
            WriteCount++;
        }
    }

    public void WriteFromStart(string path, ReadOnlySpan<byte> bytes)
    {
        var full = FullPath(path);
        var add = bytes.ToArray();
        lock (gate)
        {
            CheckWritable(full);
            var old = files.TryGetValue(full, out var existing) ? existing : [];
            // Bytes past the new ones survive: writing 2 bytes over a file of 5 replaces the first
            // 2 and keeps the last 3, while writing 7 makes it 7 long. A missing file counts as
            // empty.
            var next = new byte[Math.Max(old.Length, add.Length)];
            old.CopyTo(next, 0);
            add.CopyTo(next, 0);
            files[full] = next;
            WriteCount++;
        }
    }

    public void Delete(string path)
    {
        // Deleting a missing file does nothing, and FailWrites does not stop a delete.
        var full = FullPath(path);
        lock (gate)
            files.Remove(full);
    }

    public void Move(string from, string to, bool overwrite = false)
    {
        var source = FullPath(from);
        var target = FullPath(to);
        lock (gate)
        {
            if (!files.TryGetValue(source, out var data))
                throw new FileNotFoundException($"Could not find file '{source}'.", source);
            if (!overwrite && files.ContainsKey(target))
                throw new IOException($"The file '{target}' already exists.");
            // Checked before the source is removed, so a refused move leaves both names as they
            // were.
            CheckWritable(target);
            files.Remove(source);
            files[target] = data;
        }
    }

    public void KeepCopy(string from, string to)
    {
        var source = FullPath(from);
        var target = FullPath(to);
        lock (gate)
        {
            if (!files.TryGetValue(source, out var data))
                throw new FileNotFoundException($"Could not find file '{source}'.", source);
            CheckWritable(target);
            // The source stays, and an existing target is replaced without asking. The new array
            // keeps the two files independent.
            files[target] = data.ToArray();
        }
    }

    public bool SameFile(string a, string b)
    {
        var first = FullPath(a);
        var second = FullPath(b);
        // Compares content, not names: two files with equal bytes count as the same, and a missing
        // one makes the answer false. DamagedCopies relies on this to keep a damaged file only
        // once.
        lock (gate)
            return files.TryGetValue(first, out var x) && files.TryGetValue(second, out var y) && x.AsSpan().SequenceEqual(y);
    }

    public IReadOnlyList<string> ListFiles(string folder)
    {
        var full = FullPath(folder);
        lock (gate)
        {
            // Takes only files directly in the folder, not those in subfolders; an unknown folder
            // gives an empty list.
            var names = files.Keys
                .Where(k => string.Equals(Path.GetDirectoryName(k), full, StringComparison.Ordinal))
                .Select(k => Path.GetFileName(k))
                .ToList();
            names.Sort(StringComparer.Ordinal);
            return names;
        }
    }

    /// <summary>Every file path relative to the root, in ordinal order.</summary>
    public IReadOnlyList<string> AllFiles()
    {
        // Separators become "/", so the expected names in a test read the same on Windows.
        lock (gate)
            return files.Keys.Select(k => Path.GetRelativePath(Root, k).Replace('\\', '/')).Order(StringComparer.Ordinal).ToList();
    }

    /// <summary>
    /// Called with the lock held, since it reads the folder set. FailWrites is tested first, so its
    /// message wins over a missing folder.
    /// </summary>
    private void CheckWritable(string full)
    {
        if (FailWrites is { } message)
            throw new IOException(message);
        // Writing "a/b.txt" before CreateDirectory("a") throws; parents are not made on the way.
        var folder = Path.GetDirectoryName(full);
        if (folder is null || !folders.Contains(folder))
            throw new DirectoryNotFoundException($"Could not find a part of the path '{full}'.");
    }
}
