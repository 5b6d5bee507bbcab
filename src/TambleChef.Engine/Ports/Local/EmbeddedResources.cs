/*
 * Indexes an assembly's embedded texts once, in the constructor, from the resource names alone; no
 * stream is opened there and the index does not change afterwards. A single text is found through
 * the dictionary, while folder queries filter the sorted list. Content is read anew through the
 * open delegate on each load, so nothing is cached.
 */
using System.Reflection;
using System.Text;

namespace TambleChef.Engine.Ports.Local;

/// <summary>
/// Built-in texts embedded in an assembly. Resource names are paths with "/" (or "\") separators,
/// e.g. a csproj item with LogicalName="%(RecursiveDir)%(Filename)%(Extension)"; an optional prefix
/// is stripped. A text is addressed by its path without extension.
/// </summary>
public sealed class EmbeddedResources : IResources
{
    private readonly Func<string, Stream?> open;

    // Resource name by path (without extension), and all entries sorted by resource name.
    private readonly Dictionary<string, string> byPath = new(StringComparer.Ordinal);
    private readonly List<(string ResourceName, string Path)> ordered = new();

    public EmbeddedResources(Assembly assembly, string prefix = "")
        : this(assembly.GetManifestResourceNames(), assembly.GetManifestResourceStream, prefix)
    {
    }

    internal EmbeddedResources(IEnumerable<string> resourceNames, Func<string, Stream?> open, string prefix = "")
    {
        this.open = open;
        var normalizedPrefix = Normalize(prefix ?? "");
        // The closing slash makes the prefix match whole folders only: "Data" becomes "Data/" and
        // does not take in "DataOld/a.txt".
        if (normalizedPrefix.Length > 0 && !normalizedPrefix.EndsWith('/'))
            normalizedPrefix += "/";

        // Sorting here settles both which duplicate wins below and the order LoadAll and List
        // return, since the list is only appended to.
        foreach (var name in resourceNames.Order(StringComparer.Ordinal))
        {
            var relative = Normalize(name);
            if (normalizedPrefix.Length > 0)
            {
                if (!relative.StartsWith(normalizedPrefix, StringComparison.Ordinal))
                    continue;
                relative = relative[normalizedPrefix.Length..];
            }
            // The name is kept unnormalized beside the path, because the stream must be opened by
            // the exact resource name.
            var path = WithoutExtension(relative);
            if (path.Length == 0)
                continue;
            // When two files differ only by extension, the first by resource name wins.
            if (byPath.TryAdd(path, name))
                ordered.Add((name, path));
        }
    }

    public string? LoadText(string path)
    {
        if (string.IsNullOrEmpty(path) || !byPath.TryGetValue(Normalize(path), out var name))
            return null;
        return Read(name);
    }

    public IReadOnlyList<ResourceText> LoadAll(string folder)
    {
        var result = new List<ResourceText>();
        foreach (var (name, path) in Under(folder))
        {
            var text = Read(name);
            if (text is not null)
                result.Add(new ResourceText(path, LastPart(path), text));
        }
        return result;
    }

    public IReadOnlyList<string> List(string folder) => Under(folder).Select(e => e.Path).ToList();

    /// <summary>
    /// An empty or null folder gives an empty prefix, which matches every entry. Otherwise
    /// "/Levels/" becomes "Levels/", so "Levels/a" matches but "LevelsData/a" does not.
    /// </summary>
    private IEnumerable<(string ResourceName, string Path)> Under(string folder)
    {
        var prefix = Normalize(folder ?? "").Trim('/');
        if (prefix.Length > 0)
            prefix += "/";
        return ordered.Where(e => e.Path.StartsWith(prefix, StringComparison.Ordinal));
    }

    /// <summary>
    /// Null when the delegate finds no stream; LoadText passes that on and LoadAll skips the entry.
    /// </summary>
    private string? Read(string resourceName)
    {
        using var stream = open(resourceName);
        if (stream is null)
            return null;
        using var reader = new StreamReader(stream, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    private static string Normalize(string path) => path.Replace('\\', '/');

    private static string LastPart(string path)
    {
        var slash = path.LastIndexOf('/');
        return slash < 0 ? path : path[(slash + 1)..];
    }

    private static string WithoutExtension(string path)
    {
        var slash = path.LastIndexOf('/');
        var dot = path.LastIndexOf('.');
        // Only a dot past the first character of the last part starts an extension: "a/b.c.txt"
        // gives "a/b.c", while "a.b/c" and "a/.txt" stay whole.
        return dot > slash + 1 ? path[..dot] : path;
    }
}
