using System.Numerics;
using System.Text.RegularExpressions;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Game.Play;
using TambleChef.Game.Tutorials;
using TambleChef.Tests.Game.Menus;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Game.Tutorials;

/// <summary>Every hint of every tutorial scene highlights the object its words name.</summary>
public class TutorialMaskCheckTests
{
    /// <summary>Per tutorial scene, its hints in the order they show, each with the object (as named on screen) its text names.</summary>
    private static readonly Dictionary<string, (string Hint, string Names)[]> Named = new()
    {
        ["Restaurant1_1"] =
        [
            ("CharacterTut", "TutorialCustomer1"), ("OrderTut", "Product1105"), ("BreadTut", "BreadBasket"),
            ("BreadMachineTut", "Toaster0"), ("JamTut", "Jar5"), ("SandwichJamTut", "Plate0"),
        ],
        ["Restaurant1_2"] =
        [
            ("CharacterTutorial", "TutorialCustomer1"), ("CoffeTutorial", "TapArea1"), ("BreadTutorial", "TutorialBreadPlate"),
            ("JamTutorial", "TutorialJamPlate"), ("ComboTutorial", "ComboCountDown"),
        ],
        ["Restaurant8_1"] =
        [
            ("OrderTut", "Product2106"), ("BunTut", "BurgerBuns"), ("SteakTut", "SteakTray"), ("SteakMachineTut", "SteakGrill0"),
            ("BurgerTut", "Plate0"),
        ],
        ["Restaurant8_4"] = [("PuddingTut", "PuddingButton")],
        ["Restaurant8_2"] = [("OrderTut", "Product2400"), ("HolderTut", "LobsterTray"), ("MachineTut", "LobsterPot0"), ("FoodTut", "LobsterPlate0")],
        ["Restaurant9_1"] = [("OrderTut", "Product3112"), ("IceCreamMachineTut", "IceCreamMachine"), ("IceCreamTut", "IceCreamCup0")],
        ["Restaurant9_2"] = [("OrderTut", "Product3500"), ("MachineTut", "Juicer"), ("FoodTut", "JuiceGlass0")],
        ["Restaurant10_1"] =
        [
            ("KebabOrderTutorial", "TutorialCustomer37"), ("BunTutorial", "KebabBunBox"), ("PorkHolderTutorial", "PorkTray"),
            ("PorkGrillTutorial", "PorkGrill0"), ("KebabFoodTutorial", "Plate0"), ("MatchaOrderTutorial", "TutorialCustomer38"),
            ("MatchaMachineTutorial", "MatchaMachine"), ("MatchaFoodTutorial", "Plate0"),
        ],
        ["Restaurant10_2"] = [("OrderTutorial", "TutorialCustomer37"), ("HolderTutorial", "YakitoriTray"), ("FoodTutorial", "SkewerPlate0")],
    };

    /// <summary>Every registered tutorial variant of a restaurant scene.</summary>
    public static TheoryData<string> TutorialScenes()
    {
        using var player = Player.NewGame();
        var data = new TheoryData<string>();
        foreach (var name in player.World.Scenes.RegisteredNames.Where(n => Regex.IsMatch(n, @"^Restaurant\d+_\d+$")))
        {
            data.Add(name);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(TutorialScenes))]
    public void Each_hint_highlights_the_object_it_names(string scene)
    {
        Assert.True(Named.TryGetValue(scene, out var expected), scene + " has hints no one has checked");
        using var player = Player.FromSave(RestaurantStripTests.Veteran());
        player.PlayFromLogin(SceneNames.MainMenu);
        player.RunSeconds(1);
        var row = TambleChef.Game.Menus.TutorialScenes.Rows.FirstOrDefault(r => r.Scene == scene);
        var (chapter, level) = scene == SceneNames.FirstTutorialLevel ? (1, 1) : (row.Chapter, row.Level);
        LevelDataController.Instance!.LoadLevel(chapter, level);
        DataController.Instance!.currentChapter = chapter;
        SceneController.Instance!.LoadScene(scene, false);
        player.WaitForScene(scene);

        var seen = new List<string>();
        for (var frame = 0; frame < 60 * 120; frame++)
        {
            if (ShownHint() is { } hint)
            {
                var (name, target) = expected[Math.Min(seen.Count, expected.Length - 1)];
                Assert.Equal(name, hint.Name);
                seen.Add(hint.Name);
                var (x, y) = MaskCentre(player, hint);
                var candidates = player.Look().Elements.Where(e => e.Name == target).ToList();
                Assert.True(candidates.Count > 0, $"{scene} {name}: nothing named {target} on screen");
                Assert.True(candidates.Any(e => e.Contains(x, y)),
                    $"{scene} {name}: the highlight at ({x:0}, {y:0}) is off {target} at {string.Join(", ", candidates.Select(e => $"({e.CenterX:0}, {e.CenterY:0})"))}");
                player.RunSeconds(0.5);
                player.TapAt(960, 540);
                continue;
            }

            if (player.FindOnScreen("Button") is not null)
            {
                player.RunSeconds(0.6); // an explanation on the way
                if (player.FindOnScreen("Button") is not null)
                {
                    player.TapOnScreen("Button");
                }

                continue;
            }

            if (seen.Count == expected.Length && EngineObject.FindObjectOfType<GameController>()?.isPlaying == true)
            {
                break;
            }

            player.Step();
        }

        Assert.Equal(expected.Select(e => e.Hint), seen);
    }

    /// <summary>The scripted tutorial's hint on screen: a highlighted panel that hangs under its tutorial.</summary>
    private static GameObject? ShownHint() =>
        EngineObject.FindObjectsOfType<Canvas>().Select(c => c.GameObject).FirstOrDefault(g =>
            g.Transform.Parent is not null && g.Transform.Find("Mask") is not null && g.GetComponent<Canvas>()!.SortOrder == TutorialPanelKit.SortOrder);

    private static (float X, float Y) MaskCentre(Player player, GameObject hint)
    {
        var mask = hint.Transform.Find("Mask")!;
        var (x, y, w, h) = player.View.WorldBox(new Vector2(mask.Position.X, mask.Position.Y), mask.GetComponent<SpriteMask>()!.Size);
        return (x + w / 2, y + h / 2);
    }
}
