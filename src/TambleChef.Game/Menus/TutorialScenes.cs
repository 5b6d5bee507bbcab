namespace TambleChef.Game.Menus;

/// <summary>The levels whose first play enters a tutorial scene, with the completed-tutorial id that marks it.</summary>
public static class TutorialScenes
{
    public readonly record struct Row(int Chapter, int Level, int TutorialId, string Scene);

    public const int PuddingTutorialChapter = 2;
    public const int PuddingTutorialLevel = 15;

    public static readonly Row[] Rows =
    [
        new(1, 2, 111112, "Restaurant1_2"),
        new(2, 1, 111121, "Restaurant8_1"),
        new(2, 5, 111125, "Restaurant8_2"),
        new(2, 15, 1111215, "Restaurant8_4"),
        new(3, 1, 111131, "Restaurant9_1"),
        new(3, 8, 111138, "Restaurant9_2"),
        new(3, 30, 1111330, "Restaurant9_3"),
        new(4, 1, 111141, "Restaurant10_1"),
        new(4, 5, 111145, "Restaurant10_2"),
        new(5, 1, 111151, "Restaurant2_1"),
        new(5, 3, 111153, "Restaurant2_2"),
        new(5, 18, 1111518, "Restaurant2_3"),
        new(6, 1, 111161, "Restaurant3_1"),
        new(6, 5, 111165, "Restaurant3_2"),
        new(6, 11, 1111611, "Restaurant3_3"),
        new(7, 1, 111171, "Restaurant4_1"),
        new(7, 3, 111173, "Restaurant4_2"),
        new(8, 1, 111181, "Restaurant5_1"),
        new(8, 8, 111188, "Restaurant5_2"),
        new(9, 1, 111191, "Restaurant6_1"),
        new(10, 1, 1111101, "Restaurant11_1"),
        new(10, 3, 1111103, "Restaurant11_2"),
        new(11, 1, 1111111, "Restaurant12_1"),
        new(11, 5, 1111115, "Restaurant12_2"),
        new(11, 18, 11111118, "Restaurant12_3"),
        new(12, 1, 1111121, "Restaurant13_1"),
    ];

    public static Row? Find(int chapter, int level)
    {
        foreach (var row in Rows)
            if (row.Chapter == chapter && row.Level == level) return row;
        return null;
    }
}
