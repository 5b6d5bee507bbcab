using TambleChef.Engine.Json;

namespace TambleChef.LevelGen;

/// <summary>Where the curves and the level records live in the repository.</summary>
public static class CurveFiles
{
    public const string CurvesFolder = "tools/TambleChef.LevelGen/Curves";
    public const string LevelsFolder = "src/TambleChef.Game/Resources/LevelsData";

    /// <summary>The folder holding TambleChef.sln, searched upwards from <paramref name="start"/>.</summary>
    public static string RepositoryRoot(string start)
    {
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "TambleChef.sln")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("TambleChef.sln not found above " + start);
    }

    /// <summary>Every curve file ("restaurant_N.json"), by restaurant.</summary>
    public static List<(string Path, LevelCurve Curve)> ReadAll(string root) =>
        Directory.GetFiles(Path.Combine(root, CurvesFolder), "restaurant_*.json")
            .Select(p => (p, JsonRecords.FromJson<LevelCurve>(File.ReadAllText(p))))
            .OrderBy(c => c.Item2.chapter)
            .ToList();
}
