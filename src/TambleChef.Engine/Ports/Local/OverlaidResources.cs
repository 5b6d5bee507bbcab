namespace TambleChef.Engine.Ports.Local;

/// <summary>
/// Built-in texts with the files of a folder standing in for those of the same path ("Kitchens/Restaurant3.json"
/// replaces "Kitchens/Restaurant3"); a file with no built-in counterpart is added. Read from the folder each time.
/// Only the folder's own files are read: a link in it, to a file or a folder, is refused with the others' faults.
/// </summary>
public sealed class OverlaidResources : IResources
{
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
                yield return entry.FullName;
        }
    }

    public string? LoadText(string path) =>
        path is not null && files.TryGetValue(path.Replace('\\', '/'), out var file) ? File.ReadAllText(file) : under.LoadText(path!);

    public IReadOnlyList<ResourceText> LoadAll(string folder)
    {
        var prefix = Prefix(folder);
        var ours = Paths(prefix).ToDictionary(p => p, p => File.ReadAllText(files[p]), StringComparer.Ordinal);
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
