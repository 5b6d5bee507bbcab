namespace TambleChef.Tests.Harness;

/// <summary>The checkout the tests run from, for checks that read the game's own source files.</summary>
public static class SourceTree
{
    /// <summary>The folder holding TambleChef.sln.</summary>
    public static string Root()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "TambleChef.sln"))) dir = dir.Parent;
        Assert.NotNull(dir);
        return dir.FullName;
    }

    /// <summary>The texts of the game project's C# files, build output left out.</summary>
    public static IEnumerable<string> GameSources()
    {
        var sep = Path.DirectorySeparatorChar;
        return Directory.EnumerateFiles(Path.Combine(Root(), "src", "TambleChef.Game"), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains(sep + "obj" + sep, StringComparison.Ordinal) && !f.Contains(sep + "bin" + sep, StringComparison.Ordinal))
            .Select(File.ReadAllText);
    }
}
