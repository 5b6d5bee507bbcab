using TambleChef.Engine.Json;
using TambleChef.Game.Core;
using TambleChef.LevelGen;

// Writes the generated levels of every curve in Curves/ (or of the restaurants named) into the game's level
// records; with --check it only says which files differ from what the curves make.
var check = args.Contains("--check");
var chapters = args.Where(a => !a.StartsWith("--", StringComparison.Ordinal)).Select(int.Parse).ToHashSet();
var root = CurveFiles.RepositoryRoot(AppContext.BaseDirectory);
var levelsDir = Path.Combine(root, CurveFiles.LevelsFolder);
var stale = 0;
foreach (var (path, curve) in CurveFiles.ReadAll(root))
{
    if (chapters.Count > 0 && !chapters.Contains(curve.chapter))
    {
        continue;
    }

    var pattern = JsonRecords.FromJson<LevelData>(File.ReadAllText(Path.Combine(levelsDir, LevelGenerator.FileName(curve.chapter, curve.pattern))));
    foreach (var (id, text) in LevelGenerator.Generate(curve, pattern))
    {
        var file = Path.Combine(levelsDir, LevelGenerator.FileName(curve.chapter, id));
        if (File.Exists(file) && File.ReadAllText(file) == text)
        {
            continue;
        }

        stale++;
        Console.WriteLine((check ? "differs: " : "wrote: ") + Path.GetRelativePath(root, file));
        if (!check)
        {
            File.WriteAllText(file, text);
        }
    }

    Console.WriteLine($"{Path.GetFileName(path)}: restaurant {curve.chapter}, levels {curve.pattern + 1} to {curve.levels}");
}

return check && stale > 0 ? 1 : 0;
