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
        ["Restaurant9_3"] = [("IceCreamTutorial_order", "TutorialCustomer8"), ("IceCreamTutorial_machine", "IceCreamMachine"), ("IceCreamTutorial_food", "IceCreamCup0")],
        ["Restaurant2_1"] = [("LobsterTutorial_order", "TutorialCustomer8"), ("LobsterTutorial_holder", "LobsterTray"), ("LobsterTutorial_machine", "LobsterPot"), ("LobsterTutorial_topping", "Jar4"), ("LobsterTutorial_food", "Plate0")],
        ["Restaurant2_2"] = [("ChipsTutorial_order", "TutorialCustomer8"), ("ChipsTutorial_machine", "ChipsFryer"), ("ChipsTutorial_food", "Plate0")],
        ["Restaurant2_3"] = [("ShrimpTutorial_order", "TutorialCustomer8"), ("ShrimpTutorial_holder", "ShrimpGrillTray"), ("ShrimpTutorial_food", "ShrimpGrillPlate0")],
        ["Restaurant3_1"] = [("PastaTutorial_order", "TutorialCustomer8"), ("PastaTutorial_holder", "PastaTray"), ("PastaTutorial_machine", "PastaPot0"), ("PastaTutorial_topping", "Jar9"), ("PastaTutorial_food", "Plate0")],
        ["Restaurant3_2"] = [("TiramisuTutorial_order", "TutorialCustomer8"), ("TiramisuTutorial_holder", "TiramisuTray"), ("TiramisuTutorial_machine", "TiramisuOven"), ("TiramisuTutorial_food", "Plate0")],
        ["Restaurant3_3"] = [("GelatoTutorial_order", "TutorialCustomer8"), ("GelatoTutorial_machine", "GelatoMachine"), ("GelatoTutorial_food", "Plate0")],
        ["Restaurant4_1"] = [("TacoTutorial_order", "TutorialCustomer8"), ("TacoTutorial_bun", "TortillaBox"), ("TacoTutorial_holder", "BeefTray"), ("TacoTutorial_machine", "BeefGrill0"), ("TacoTutorial_food", "Plate0"), ("TacoTutorial_order_2", "TutorialCustomer9"), ("TacoTutorial_machine_2", "NachoFryer"), ("TacoTutorial_food_2", "Plate0")],
        ["Restaurant4_2"] = [("ChurroTutorial_order", "TutorialCustomer8"), ("ChurroTutorial_holder", "ChurroTray"), ("ChurroTutorial_machine", "ChurroFryer0"), ("ChurroTutorial_food", "Plate0")],
        ["Restaurant5_1"] = [("NaanTutorial_order", "TutorialCustomer8"), ("NaanTutorial_holder", "NaanTray"), ("NaanTutorial_machine", "NaanOven0"), ("NaanTutorial_topping", "Jar20"), ("NaanTutorial_food", "Plate0")],
        ["Restaurant5_2"] = [("TandooriTutorial_order", "TutorialCustomer8"), ("TandooriTutorial_holder", "TandooriTray"), ("TandooriTutorial_machine", "Tandoor0"), ("TandooriTutorial_food", "Plate0")],
        ["Restaurant6_1"] = [("NoodleTutorial_order", "TutorialCustomer8"), ("NoodleTutorial_holder", "NoodleTray"), ("NoodleTutorial_machine", "NoodlePot0"), ("NoodleTutorial_topping", "Jar22"), ("NoodleTutorial_food", "Plate0"), ("NoodleTutorial_order_2", "TutorialCustomer9"), ("NoodleTutorial_machine_2", "MousseMachine"), ("NoodleTutorial_food_2", "Plate0")],
        ["Restaurant11_1"] = [("AsparagusTutorial_order", "TutorialCustomer8"), ("AsparagusTutorial_asparagus", "AsparagusGrill"), ("AsparagusTutorial_holder", "ChickenTray"), ("AsparagusTutorial_machine", "Rotisserie0"), ("AsparagusTutorial_topping", "Jar34"), ("AsparagusTutorial_asparagus_food", "Plate0"), ("AsparagusTutorial_food", "Plate0")],
        ["Restaurant11_2"] = [("SteakTutorial_order", "TutorialCustomer8"), ("SteakTutorial_holder", "SteakTray"), ("SteakTutorial_machine", "SteakGrill0"), ("SteakTutorial_topping", "Jar29"), ("SteakTutorial_food", "Plate0")],
        ["Restaurant12_1"] = [("CroissantTutorial_order", "TutorialCustomer8"), ("CroissantTutorial_holder", "CroissantTray"), ("CroissantTutorial_machine", "CroissantOven0"), ("CroissantTutorial_topping", "Jar36"), ("CroissantTutorial_food", "Plate0")],
        ["Restaurant12_2"] = [("CakeTutorial_order", "TutorialCustomer8"), ("CakeTutorial_holder", "CakeTray"), ("CakeTutorial_machine", "CakeOven"), ("CakeTutorial_food", "Plate0")],
        ["Restaurant12_3"] = [("CreamPuffTutorial_order", "TutorialCustomer8"), ("CreamPuffTutorial_holder", "CreamTray"), ("CreamPuffTutorial_machine", "CreamWhipper"), ("CreamPuffTutorial_food", "Plate0")],
        ["Restaurant13_1"] = [("DuckTutorial_order", "TutorialCustomer8"), ("DuckTutorial_holder", "DuckTray"), ("DuckTutorial_machine", "DuckBoard"), ("DuckTutorial_topping", "Jar53"), ("DuckTutorial_food", "Plate0")],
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
