using TambleChef.Engine.Objects;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Play;
using TambleChef.Game.Tutorials;
using TambleChef.Tests.Game.Core;
using TambleChef.Tests.Harness;
using Xunit.Abstractions;
using static TambleChef.Tests.Game.Core.BackKeyOverlayTableTests;

namespace TambleChef.Tests.Game.Tutorials;

/// <summary>
/// Every spotlight and pointer the scene builders make (an overlay holding a cut-out or a pointing hand), opened by
/// the game's own call as the overlay table opens it: it says in words what it shows and what to do. A new overlay
/// gets its row in that table, so a new wordless spotlight fails here.
/// </summary>
public class SpotlightWordsTests(ITestOutputHelper output)
{
    static bool IsSpotlight(GameObject overlay) =>
        overlay.GetComponentsInChildren<Transform>(true).Any(t =>
            t.GetComponent<SpriteMask>() is not null || t.GetComponent<TutorialFocus>() is not null
            || t.GetComponent<Image>()?.Sprite?.Name is "tutorial_hand" or "hand" or "hand_pointer" or "tutorial_mask" or "tut_target");

    static string[] Words(GameObject overlay) =>
        overlay.GetComponentsInChildren<Text>().Where(t => t.GameObject.ActiveInHierarchy && !string.IsNullOrWhiteSpace(t.Value))
            .Select(t => t.Value).ToArray();

    [Fact]
    public void Every_spotlight_the_game_builds_shows_words()
    {
        var wordless = new List<string>();
        var seen = new List<string>();
        using var player = MenuSteps.ToMenu(MenuSteps.Save(clearedUpTo: 3));
        var menu = Overlays(player);
        player.Tap("Restaurant1");
        player.RunSeconds(1);
        foreach (var (name, template) in menu.Where(o => IsSpotlight(o.Value)).OrderBy(o => o.Key, StringComparer.Ordinal))
            if (Rows.TryGetValue(name, out var row) && row.Where == Where.Menu) Look(player, name, template, row);

        player.Back();
        player.RunSeconds(1);
        player.LaunchLevelFromMenu(3);
        player.StepUntil(() => player.World.FindObjectOfType<GameController>()?.isPlaying == true, what: "the level loop");
        foreach (var (name, template) in Overlays(player).Where(o => IsSpotlight(o.Value)).OrderBy(o => o.Key, StringComparer.Ordinal))
            if (Rows.TryGetValue(name, out var row) && row.Where == Where.Level) Look(player, name, template, row);

        output.WriteLine(string.Join("\n", seen));
        Assert.Contains(seen, s => s.StartsWith("CommonFoodTutorialPanel:", StringComparison.Ordinal));
        Assert.True(wordless.Count == 0, "spotlights without words:\n" + string.Join("\n", wordless));

        void Look(Player p, string name, GameObject template, Row row)
        {
            var canBack = TambleChef.Game.Core.UIController.Instance!.CanBack;
            var levelCanvas = p.World.Find("Canvas");
            var opened = row.Open(p, template);
            p.RunSeconds(0.5);
            var overlay = opened ?? p.World.Find(name);
            if (overlay is null || !overlay.ActiveInHierarchy)
            {
                wordless.Add($"{name}: did not show");
                return;
            }

            // Some show their parts a moment later (the Play pointer after three seconds).
            var words = Words(overlay);
            for (var t = 0; words.Length == 0 && t < 16 && overlay.IsAlive; t++)
            {
                p.RunSeconds(0.25);
                words = overlay.IsAlive ? Words(overlay) : [];
            }

            seen.Add($"{name}: {string.Join(" | ", words)}");
            if (words.Length == 0) wordless.Add($"{name} ({row.Shown})");
            BackKeyOverlayTableTests.PutAway(p, name, row, overlay, levelCanvas, p.World.Clock.Scale, canBack);
        }
    }
}
