using TambleChef.Engine.Objects;
using TambleChef.Engine.View;
using TambleChef.Game.Play.Kit;
using TambleChef.Tests.App.Page;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Game.Tutorials;

/// <summary>
/// Every hint of every tutorial scene as a player follows them from the level map (the first scene as a new
/// player): the hint's words on screen, clear of its cut-out, and the kitchen with the cut-out's ring whole on screen.
/// </summary>
public class HintWordsPlayedTests
{
    public static TheoryData<string, int, int> EveryTutorialScene() => TutorialHintPlayerTests.EveryTutorialScene();

    [Theory]
    [MemberData(nameof(EveryTutorialScene))]
    public void Every_hint_and_its_kitchen_lie_whole_on_screen_its_words_clear_of_its_cut_out(string scene, int chapter, int level)
    {
        using var player = TutorialHintPlayerTests.Launch(chapter, level, scene);
        var variant = KitchenFiles.BuiltIn.Variant(scene);
        var tutorial = player.World.FindObjectsOfType<TambleChef.Engine.Objects.Behaviour>().Single(b => b.GetType().Name == variant.tutorial.@class);
        var problems = new List<string>();
        var seen = 0;
        player.FollowHints(hint =>
        {
            seen++;
            player.RunSeconds(0.5);
            var els = player.Look().Elements;
            problems.AddRange(LayoutCheckTests.WordsOverCutOuts(hint.Name, els));
            // The kitchen lies whole on screen, the cut-out's ring with it.
            problems.AddRange(LayoutCheckTests.PartsOffScreen(hint.Name, els, []));
            // Nor does the goals banner, held by the step's stopped time, stand over the kitchen.
            problems.AddRange(els.Where(e => e.Name.StartsWith("Banner", StringComparison.Ordinal) && e.IsOnScreen())
                .Select(e => $"[{hint.Name}] the goals banner's {e.Name} stands over the kitchen at {e.X:0},{e.Y:0}"));
            var words = els.Where(e => e.Kind == ViewKinds.Text && e.Name == "Message" && !string.IsNullOrWhiteSpace(e.Text)).ToList();
            if (words.Count == 0)
                problems.Add($"[{hint.Name}] no words");
            foreach (var w in words.Where(w => w.Y < 0 || w.X < 0 || w.Y + w.H > ViewFrame.Height || w.X + w.W > ViewFrame.Width))
                problems.Add($"[{hint.Name}] its words run off the screen at {w.X:0},{w.Y:0} {w.W:0}x{w.H:0}");
            return true;
        }, done: () => !EngineObject.Exists(tutorial));

        Assert.Equal(variant.tutorial.hints.Count(), seen);
        Assert.True(problems.Count == 0, $"{scene}:\n" + string.Join("\n", problems));
    }
}
