using TambleChef.Engine.Objects;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Appliances;
using TambleChef.Game.Menus;
using TambleChef.Game.Play;
using TambleChef.Game.Play.Kit;
using TambleChef.Game.Tutorials;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Game.Tutorials;

/// <summary>
/// The hints of the tutorial scenes as a player meets them (from the level map, the first one as a new player):
/// the back key and the taps around a hint do nothing until the hinted object is tapped, and the back key pauses
/// once the level is handed over.
/// </summary>
[RunsLong]
public class TutorialHintPlayerTests
{
    /// <summary>Every tutorial scene of the kitchen files, with the level that opens it (none: a new player's first level).</summary>
    public static TheoryData<string, int, int> EveryTutorialScene()
    {
        var data = new TheoryData<string, int, int>();
        var files = KitchenFiles.BuiltIn;
        foreach (var scene in files.VariantNames)
        {
            var launch = files.Variant(scene).launch;
            data.Add(scene, launch?.chapter ?? 0, launch?.level ?? 0);
        }

        return data;
    }

    internal static Player Launch(int chapter, int level, string scene)
    {
        if (chapter == 0)
        {
            var first = Player.NewGame();
            first.PlayFromLogin(scene);
            return first;
        }

        return KitchenSteps.OpenTutorialScene(chapter, level, scene);
    }

    [Theory]
    [MemberData(nameof(EveryTutorialScene))]
    public void The_back_key_at_every_hint_opens_nothing_beneath_it_and_pauses_the_level_after_the_hand_over(string scene, int chapter, int level)
    {
        using var player = Launch(chapter, level, scene);
        var controller = player.World.FindObjectOfType<GameController>()!;
        var variant = KitchenFiles.BuiltIn.Variant(scene);
        var tutorial = player.World.FindObjectsOfType<Behaviour>().Single(b => b.GetType().Name == variant.tutorial.@class);
        var hints = new List<string>();
        int gaps = 0;
        player.FollowHints(hint =>
        {
            hints.Add(hint.Name);
            player.RunSeconds(0.5);
            player.Back();
            player.RunSeconds(0.5);
            Assert.False(player.Shows("PausePage"), $"{scene}: the back key at {hint.Name} opened the pause panel beneath it");
            Assert.Same(hint, HintTap.Shown(player.World));
            Assert.Equal(0f, player.World.Clock.Scale);
            return true;
        }, done: () => !EngineObject.Exists(tutorial), afterTap: tapped =>
        {
            // Between two hints (the tapped one gone, the next not yet shown) the tutorial still holds the level.
            for (int i = 0; i < 2 && EngineObject.Exists(tutorial) && HintTap.Shown(player.World) is null; i++)
            {
                player.Back();
                Assert.False(player.Shows("PausePage"), $"{scene}: the back key after {tapped.Name}, before the next hint, opened the pause panel");
                gaps++;
                player.Step(3);
            }
        });

        Assert.Equal(variant.tutorial.hints.Select(h => h.name), hints);
        Assert.True(gaps > 0 || hints.Count < 2, $"{scene}: no gap between two hints met");
        player.RunSeconds(1);
        Assert.True(controller.isPlaying, $"{scene}: no hand-over after {string.Join(", ", hints)}");

        // Handed over, the level pauses on the back key, once its opening banner has gone.
        player.StepUntil(() => player.World.FindObjectOfType<GoalsTarget>() is null && player.FindOnScreen("Button") is null, 60 * 10, "The level in play");
        player.Back();
        player.RunSeconds(0.5);
        Assert.True(player.Shows("PausePage"), $"{scene}: the back key does not pause the level after the hand-over");
        Assert.Equal(0f, player.World.Clock.Scale);
    }

    [Fact]
    public void A_tap_beside_the_cut_out_on_the_wrong_appliance_a_jar_or_an_empty_corner_does_nothing()
    {
        using var player = Launch(9, 1, "Restaurant6_1");
        player.StepUntil(() => HintTap.Shown(player.World) is { Name: "NoodleTutorial_order" }, 60 * 10, "The order hint");
        player.TapHint(HintTap.Shown(player.World)!);
        player.StepUntil(() => HintTap.Shown(player.World) is { Name: "NoodleTutorial_holder" }, 60 * 10, "The holder hint");
        var hint = HintTap.Shown(player.World)!;
        var machines = player.World.FindObjectsOfType<Machine>();
        string Kitchen() => string.Join(",", machines.Select(m => m.state)) + "|"
            + string.Join(",", player.World.FindObjectsOfType<ServePlateController>().Select(p => p.activeFood?.FoodId ?? 0));
        var before = Kitchen();

        var mask = hint.Transform.Find("Mask")!;
        var (x, y, w, h) = player.View.WorldBox(new System.Numerics.Vector2(mask.Position.X, mask.Position.Y), mask.GetComponent<SpriteMask>()!.Size);
        var taps = new (string What, float X, float Y)[]
        {
            ("just beside the cut-out", x + w + 30, y + h / 2),
            ("the wrong appliance", player.Find("MousseMachine")!.CenterX, player.Find("MousseMachine")!.CenterY),
            ("a topping jar", player.Find("Jar22")!.CenterX, player.Find("Jar22")!.CenterY),
            ("an empty corner", 1880, 60),
        };
        foreach (var (what, tx, ty) in taps)
        {
            player.TapAt(tx, ty);
            player.RunSeconds(0.5);
            Assert.True(ReferenceEquals(hint, HintTap.Shown(player.World)), $"a tap on {what} took the hint away");
            Assert.Equal(0f, player.World.Clock.Scale);
            Assert.Equal(before, Kitchen());
        }

        // The tap on the hinted tray feeds it: its pot starts cooking.
        player.TapHint(hint);
        player.RunSeconds(0.5);
        Assert.NotSame(hint, HintTap.Shown(player.World));
        Assert.Contains(machines, m => m.GameObject.Name.StartsWith("NoodlePot", StringComparison.Ordinal) && m.state == MachineStates.Working);
    }
}
