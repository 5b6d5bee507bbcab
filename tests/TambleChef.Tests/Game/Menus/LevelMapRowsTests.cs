using TambleChef.Engine.View;
using TambleChef.Game.Menus;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Game.Menus;

/// <summary>
/// Every restaurant's level map as it opens at points of its progress: each level and key box is either shown whole
/// inside the map's window or not at all, so no row reads as cut off by the panel's edge.
/// </summary>
[RunsLong]
public class LevelMapRowsTests
{
    public static TheoryData<int> Restaurants() => new(Enumerable.Range(1, 12));

    /// <summary>The level a save has reached: a segment's start, its middle, the levels either side of a gate.</summary>
    static readonly int[] Reached = [1, 4, 6, 7, 10, 11, 16, 20];

    [Theory]
    [MemberData(nameof(Restaurants))]
    public void Every_row_of_the_map_shows_whole_or_not_at_all(int shard)
    {
        int chapter = shard;
        var cut = new List<string>();
        foreach (var level in Reached)
        {
            using var player = MenuSteps.ToMenu(KitchenSteps.SaveAt(chapter, level),
                ints: new Dictionary<string, int> { [MainMenuController.ZONE_INDEX] = MenuSteps.ZoneOf(chapter) });
            player.ClearMenu();
            player.ScrollToRestaurant(chapter);
            player.Tap("Restaurant" + chapter);
            player.RunSeconds(2);
            var els = player.Look().Elements;
            var shown = els.Where(e => e.Name == "LevelIndex" && e.IsOnScreen()).Select(e => e.Text).ToList();
            Assert.True(shown.Count > 0, $"restaurant {chapter} at level {level}: no map: {player.Describe()}");
            foreach (var e in els.Where(e => e.Name is "KeyBox" or "LevelIndex" or "KeyCount" || e.Name.StartsWith("Level", StringComparison.Ordinal) && e.Kind == ViewKinds.Button
                || e.Name.StartsWith("Star", StringComparison.Ordinal) && e.Kind == ViewKinds.Image))
                if (e.Whole is { } whole && e.W >= 1 && e.H >= 1)
                    cut.Add($"restaurant {chapter} at level {level}: {e.Name} {e.Text} is cut to ({e.X:0},{e.Y:0} {e.W:0}x{e.H:0}) of ({whole.X:0},{whole.Y:0} {whole.W:0}x{whole.H:0}); levels in sight {string.Join(",", shown)}");
        }

        Assert.True(cut.Count == 0, string.Join("\n", cut));
    }
}
