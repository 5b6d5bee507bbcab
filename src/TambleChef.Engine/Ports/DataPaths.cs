/*
 * Turns a relative or full path into a full one and refuses it when it lands outside the root.
 * Resolve compares strings as they stand, so its root must first have passed through
 * NormalizeRoot.
 */
namespace TambleChef.Engine.Ports;

/// <summary>Keeps every data-folder path inside the folder, whether given relative or full.</summary>
internal static class DataPaths
{
    private static StringComparison Comparison =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    public static string NormalizeRoot(string root)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(root);
        return Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
    }

    public static string Resolve(string root, string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        // GetFullPath folds ".." segments before the comparison, so "../x" is judged by where it
        // lands.
        var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(Path.IsPathRooted(path) ? path : Path.Combine(root, path)));
        if (string.Equals(full, root, Comparison))
            return full;
        // A shared prefix is not enough: with root "/data", "/data2/x" is refused because "2"
        // follows the prefix, not a separator. A root like "/" already ends in one.
        if (full.Length > root.Length && full.StartsWith(root, Comparison) && (IsSeparator(root[^1]) || IsSeparator(full[root.Length])))
            return full;
        throw new UnauthorizedAccessException($"'{path}' is outside the data folder");
    }

    private static bool IsSeparator(char c) => c == Path.DirectorySeparatorChar || c == Path.AltDirectorySeparatorChar;
}
