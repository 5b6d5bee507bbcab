using TambleChef.Engine.Objects;
using TambleChef.Game.Menus;
using TambleChef.Game.Play;
using TambleChef.Game.Tutorials;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Game.Tutorials;

/// <summary>
/// The tutorial scenes of restaurants 5 to 12 and of level 3-30, each met as a player meets it: the first Play of its level on the
/// restaurant's map loads it and records its id; each hint is read and tapped in turn, and the level is handed over
/// with the taught dishes served.
/// </summary>
public class ZoneTutorialScenesTests
{
    public static TheoryData<int, int, string, string> Rows()
    {
        var data = new TheoryData<int, int, string, string>();
        foreach (var row in TutorialScenes.Rows.Where(r => r.Chapter >= 5 || r.Scene == "Restaurant9_3"))
            data.Add(row.Chapter, row.Level, row.Scene, KindOf(row.Scene));
        return data;
    }

    // The scripted tutorial each scene runs.
    static string KindOf(string scene) => scene switch
    {
        "Restaurant2_2" or "Restaurant3_3" or "Restaurant9_3" => nameof(OrangeMachineTutorial),
        "Restaurant2_3" => nameof(YakitoriTutorialController),
        "Restaurant3_2" or "Restaurant4_2" or "Restaurant5_2" or "Restaurant12_2" or "Restaurant12_3" => nameof(FoieGrasMachineTutorialController),
        "Restaurant4_1" => nameof(MachineTutorialRestaurant10),
        "Restaurant6_1" => nameof(MachineTutorialRestaurant6),
        "Restaurant11_1" => nameof(AsparagusMachineTutorialController),
        _ => nameof(MachineTutorialController),
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void The_first_play_of_the_level_loads_its_tutorial_scene_records_it_and_the_hints_lead_to_the_hand_over(
        int chapter, int level, string scene, string kind)
    {
        int id = TutorialScenes.Find(chapter, level)!.Value.TutorialId;
        using var player = KitchenSteps.OpenTutorialScene(chapter, level, scene);
        Assert.Contains(id, player.Saved().completedTutorials);

        var tutorial = player.World.FindObjectsOfType<Behaviour>().Single(b => b.GetType().Name == kind);
        var controller = player.World.FindObjectOfType<GameController>()!;
        // What the customers placed by hand order, taken as each of them sits down to order.
        var ordered = new Dictionary<CustomerController, int[]>();
        void NoteOrders()
        {
            foreach (var c in player.World.FindObjectsOfType<CustomerController>())
                if (c.isTut && c.foodOrders.Count > 0 && !ordered.ContainsKey(c)) ordered[c] = [.. c.foodOrders];
        }

        var steps = (HintSteps)tutorial.GetType().GetProperty("Steps")!.GetValue(tutorial)!;

        var shown = new List<string>();
        for (int frame = 0; frame < 60 * 120 && EngineObject.Exists(tutorial); frame++)
        {
            if (steps.Shown is { } hint && (shown.Count == 0 || shown[^1] != hint.Name))
            {
                Assert.False(controller.isPlaying, $"the level runs under hint {hint.Name}");
                NoteOrders();
                shown.Add(hint.Name);
                player.RunSeconds(0.5);
                player.TapHint(hint);
                continue;
            }

            player.Step();
        }

        Assert.False(EngineObject.Exists(tutorial), $"{scene}: the tutorial is still waiting after the hints {string.Join(", ", shown)}");
        player.RunSeconds(1);
        Assert.True(controller.isPlaying, $"{scene}: no hand-over after {string.Join(", ", shown)}");
        var orders = ordered.Values.SelectMany(o => o).Order().ToList();
        Assert.NotEmpty(orders);
        Assert.Equal(orders, controller.servedFoods.Take(orders.Count).Order().ToList());

        // The next time the level is played, it opens in the restaurant's own scene.
        player.Restart();
        player.PlayFromLogin("MainMenu");
        player.PlayLevel(chapter, level, KitchenSteps.Restaurants().Single(r => r.id == chapter).sceneName);
    }
}
