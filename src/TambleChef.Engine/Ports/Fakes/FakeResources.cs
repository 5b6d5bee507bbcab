/*
 * Stores texts under paths with forward slashes, and finds a folder's contents, subfolders
 * included, by comparing path prefixes.
 */
namespace TambleChef.Engine.Ports.Fakes;

/// <summary>Built-in texts given by the test; the path stands for the resource name, listed in ordinal order.</summary>
public sealed class FakeResources : IResources
{
    private readonly SortedDictionary<string, string> texts = new(StringComparer.Ordinal);

    public FakeResources Add(string path, string text)
    {
        texts[path.Replace('\\', '/')] = text ?? throw new ArgumentNullException(nameof(text));
        return this;
    }

    public void Remove(string path) => texts.Remove(path);

    public string? LoadText(string path) => path is not null && texts.TryGetValue(path.Replace('\\', '/'), out var text) ? text : null;

    /// <summary>
    /// The name is the part after the last slash: "Data/a" gives "a". Without a slash LastIndexOf
    /// returns -1, so the whole path is the name.
    /// </summary>
    public IReadOnlyList<ResourceText> LoadAll(string folder) =>
        Under(folder).Select(kv => new ResourceText(kv.Key, kv.Key[(kv.Key.LastIndexOf('/') + 1)..], kv.Value)).ToList();

    public IReadOnlyList<string> List(string folder) => Under(folder).Select(kv => kv.Key).ToList();

    private IEnumerable<KeyValuePair<string, string>> Under(string folder)
    {
        // "\Data\Food\" becomes "Data/Food/"; the closing slash keeps "Data/FoodOld/a" out. A null
        // or empty folder matches all texts.
        var prefix = (folder ?? "").Replace('\\', '/').Trim('/');
        if (prefix.Length > 0)
            prefix += "/";
        return texts.Where(kv => kv.Key.StartsWith(prefix, StringComparison.Ordinal));
    }
}
