using TambleChef.Game.Play.Kit;

namespace TambleChef.Game.Menus;

/// <summary>
/// The levels whose first play enters a tutorial scene, with the completed-tutorial id that marks it: the launch data
/// of the tutorial-variant files, by chapter then level.
/// </summary>
public static class TutorialScenes
{
    public readonly record struct Row(int Chapter, int Level, int TutorialId, string Scene);

    public const int PuddingTutorialChapter = 2;
    public const int PuddingTutorialLevel = 15;

    public static IReadOnlyList<Row> Rows => rows.Value;

    private static readonly Lazy<Row[]> rows = new(() => From(KitchenFiles.BuiltIn));

    /// <summary>The rows the files' launch data gives, by chapter then level (files claiming one level keep file order).</summary>
    private static Row[] From(KitchenFiles files) =>
    [
        .. files.Launches
            .Select(l => new Row(l.Launch.chapter, l.Launch.level, l.Launch.tutorialId, l.Scene))
            .OrderBy(r => r.Chapter)
            .ThenBy(r => r.Level),
    ];

    public static Row? Find(int chapter, int level)
    {
        foreach (var row in Rows)
            if (row.Chapter == chapter && row.Level == level) return row;
        return null;
    }
}
