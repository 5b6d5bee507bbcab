namespace TambleChef.Engine.Ports.Local;

/// <summary>
/// Built-in texts with the files of a folder standing in for those of the same path ("Kitchens/Restaurant3.json"
/// replaces "Kitchens/Restaurant3"); a file with no built-in counterpart is added. Read from the folder each time.
/// Only the folder's own plain files are read: a link in it, to a file or a folder, a named pipe or another special
/// file, and a file larger than <see cref="MaxFileBytes"/> are refused when the set is made.
/// </summary>
public sealed class OverlaidResources : IResources
{
    /// <summary>The largest content file read; the game's own are a few dozen KB.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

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
        foreach (var entry in new DirectoryInfo(folder).EnumerateFileSystemInfos())
        {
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
                yield return entry.FullName;
            }
        }
    }

    public string? LoadText(string path) =>
        path is not null && files.TryGetValue(path.Replace('\\', '/'), out var file) ? Read(file) : under.LoadText(path!);

    // A file grown past the limit since the set was made is refused as it would have been then.
    private static string Read(string file)
    {
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        if (stream.Length > MaxFileBytes)
            throw TooLarge(file, stream.Length);
        using var reader = new StreamReader(stream, System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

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
