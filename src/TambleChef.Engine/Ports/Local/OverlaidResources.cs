using System.Text;

namespace TambleChef.Engine.Ports.Local;

/// <summary>
/// Built-in texts with the files of a folder standing in for those of the same path ("Kitchens/Restaurant3.json"
/// replaces "Kitchens/Restaurant3"); a file with no built-in counterpart is added. Read from the folder each time.
/// Only the folder's own plain files are read: a link in it, to a file or a folder, a named pipe or another special
/// file, a file larger than <see cref="MaxFileBytes"/>, a file or folder the user may not read and a path longer than
/// the system takes are refused when the set is made; a file that is not UTF-8 text is refused when it is read. Each
/// refusal is an <see cref="InvalidDataException"/> naming the file or folder.
/// </summary>
public sealed class OverlaidResources : IResources
{
    /// <summary>The largest content file read; the game's own are a few dozen KB.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    /// <summary>The longest path the system opens, in bytes (Linux's limit less its closing zero).</summary>
    public const int MaxPathBytes = 4095;

    // A byte that is not UTF-8 stops the read rather than standing in as a replacement character; a byte-order mark
    // is passed over.
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: true, throwOnInvalidBytes: true);

    private readonly IResources under;
    private readonly string root;
    private readonly Dictionary<string, string> files = new(StringComparer.Ordinal);

    public OverlaidResources(string folder, IResources under)
    {
        ArgumentNullException.ThrowIfNull(folder);
        this.under = under ?? throw new ArgumentNullException(nameof(under));
        root = Path.GetFullPath(folder);
        if (!Directory.Exists(root))
            throw new DirectoryNotFoundException($"no folder '{root}'");
        foreach (var file in OwnFiles(root).Order(StringComparer.Ordinal))
        {
            var relative = Path.GetRelativePath(root, file).Replace('\\', '/');
            var slash = relative.LastIndexOf('/');
            var dot = relative.LastIndexOf('.');
            files.TryAdd(dot > slash + 1 ? relative[..dot] : relative, file);
        }
    }

    // Every file below the folder, none through a link: a link could lead a content set out to any file of the user's.
    private static IEnumerable<string> OwnFiles(string folder)
    {
        FileSystemInfo[] entries;
        try
        {
            entries = new DirectoryInfo(folder).GetFileSystemInfos();
        }
        catch (Exception e) when (e is UnauthorizedAccessException or IOException)
        {
            throw Unreadable(folder, e);
        }

        foreach (var entry in entries)
        {
            // Beyond the limit the runtime names the entry by an empty path: say which folder goes too deep.
            if (Encoding.UTF8.GetByteCount(Path.Join(folder, entry.Name)) > MaxPathBytes || entry.FullName.Length == 0)
                throw new InvalidDataException($"{folder}: holds paths longer than the system takes ({MaxPathBytes} bytes)");
            // A name the runtime could not read as UTF-8 comes back with replacement characters and names no file.
            if (entry.Name.Contains('\uFFFD', StringComparison.Ordinal) && !Path.Exists(entry.FullName))
                throw new InvalidDataException($"{entry.FullName}: its name is not UTF-8; a content file or folder is named in UTF-8");
            if (entry.LinkTarget is not null)
                throw new InvalidDataException($"{entry.FullName}: is a link; a content folder is read through its own files only");
            if (entry is DirectoryInfo directory)
            {
                foreach (var file in OwnFiles(directory.FullName))
                    yield return file;
            }
            else
            {
                if (!FileKind.IsRegular(entry.FullName))
                    throw new InvalidDataException($"{entry.FullName}: is not a plain file (a named pipe, a socket or a device); a content folder is read through its own files only");
                if (entry is FileInfo { Length: > MaxFileBytes } large)
                    throw TooLarge(entry.FullName, large.Length);
                // Opened once here so that a file the user may not read stops the start, not the first scene that needs it.
                try
                {
                    using var _ = File.OpenHandle(entry.FullName, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
                }
                catch (Exception e) when (e is UnauthorizedAccessException or IOException)
                {
                    throw Unreadable(entry.FullName, e);
                }
                yield return entry.FullName;
            }
        }
    }

    public string? LoadText(string path) =>
        path is not null && files.TryGetValue(path.Replace('\\', '/'), out var file) ? Read(file) : under.LoadText(path!);

    // A file grown past the limit since the set was made is refused as it would have been then.
    private static string Read(string file)
    {
        try
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            if (stream.Length > MaxFileBytes)
                throw TooLarge(file, stream.Length);
            using var reader = new StreamReader(stream, Utf8, detectEncodingFromByteOrderMarks: false);
            return reader.ReadToEnd();
        }
        catch (DecoderFallbackException)
        {
            throw new InvalidDataException($"{file}: is not UTF-8 text; a content file is read as UTF-8");
        }
        catch (Exception e) when (e is UnauthorizedAccessException or IOException)
        {
            throw Unreadable(file, e);
        }
    }

    private static InvalidDataException Unreadable(string path, Exception e) => e is UnauthorizedAccessException
        ? new($"{path}: may not be read by this user", e)
        : new($"{path}: cannot be read: {e.Message}", e);

    private static InvalidDataException TooLarge(string file, long length) =>
        new($"{file}: is {length} bytes; a content file holds at most {MaxFileBytes / (1024 * 1024)} MB");

    public IReadOnlyList<ResourceText> LoadAll(string folder)
    {
        var prefix = Prefix(folder);
        var ours = Paths(prefix).ToDictionary(p => p, p => Read(files[p]), StringComparer.Ordinal);
        return under.LoadAll(folder).Where(r => !ours.ContainsKey(r.Path))
            .Concat(ours.Select(o => new ResourceText(o.Key, o.Key[(o.Key.LastIndexOf('/') + 1)..], o.Value)))
            .OrderBy(r => r.Path, StringComparer.Ordinal).ToList();
    }

    public IReadOnlyList<string> List(string folder) =>
        under.List(folder).Union(Paths(Prefix(folder)), StringComparer.Ordinal).Order(StringComparer.Ordinal).ToList();

    private IEnumerable<string> Paths(string prefix) => files.Keys.Where(p => p.StartsWith(prefix, StringComparison.Ordinal));

    private static string Prefix(string folder)
    {
        var prefix = (folder ?? "").Replace('\\', '/').Trim('/');
        return prefix.Length > 0 ? prefix + "/" : "";
    }
}
