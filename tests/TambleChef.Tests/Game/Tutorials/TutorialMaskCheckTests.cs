/*
 * Plays each numbered tutorial scene from its load to the start of its level and checks where
 * every hint points. The case list comes from the scenes a running game registers, and each case
 * is then looked up in the hand-written Named table, so a newly registered scene without an entry
 * fails instead of being skipped. Each pass of the main loop does one thing: check and tap a hint,
 * close a pop-up, stop when the level runs, or step the game. A hint is checked against two
 * sources, the target in the scene's own hint records and the on-screen name in Named. All
 * positions are compared as boxes in view coordinates.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using TambleChef.Engine.Objects;
using TambleChef.Engine.View;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Game.Play;
using TambleChef.Game.Play.Kit;
using TambleChef.Game.Tutorials;
using TambleChef.Tests.Game.Menus;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Game.Tutorials;

/// <summary>
/// Every hint of every tutorial scene shows, in its file's order, its cut-out on the box of the object its file
/// names, which is the object its words name, with its button on the cut-out: a player reaches the hinted action by
/// tapping that object there.
/// </summary>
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
        // This game is started only to read its scene registry. It can be disposed on return
        // because the data holds nothing but names.
        using var player = Player.NewGame();
        var data = new TheoryData<string>();
        // The pattern takes names with a second number, so "Restaurant1_2" becomes a case while
        // the plain "Restaurant1" does not.
        foreach (var name in player.World.Scenes.RegisteredNames.Where(n => Regex.IsMatch(n, @"^Restaurant\d+_\d+$")))
        {
            data.Add(name);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(TutorialScenes))]
    public void Each_hint_puts_its_cut_out_and_its_button_on_the_object_its_file_names(string scene)
    {
        // Checked before any game is started, so a scene missing from the table fails with this
        // message and not with a lookup error later.
        Assert.True(Named.TryGetValue(scene, out var expected), scene + " has hints no one has checked");
        using var player = Player.FromSave(RestaurantStripTests.Veteran());
        player.PlayFromLogin(SceneNames.MainMenu);
        player.RunSeconds(1);
        KitchenScene built = null!;
        // Registered before the load because the callback is what fills built. Until the scene has
        // been built, built is null and the hints below cannot be read.
        KitchenSceneBuilder.Register(player.World.Scenes, scene, s => built = s);
        // The type is written with its full namespace because this class has a method called
        // TutorialScenes, which the short name would find first.
        var row = TambleChef.Game.Menus.TutorialScenes.Rows.FirstOrDefault(r => r.Scene == scene);
        // The first tutorial level is given chapter 1, level 1 directly. The other scenes take
        // both numbers from their row.
        var (chapter, level) = scene == SceneNames.FirstTutorialLevel ? (1, 1) : (row.Chapter, row.Level);
        // The test does not press Play on the map, so it selects the level and chapter itself, and
        // does so before loading the scene by name.
        LevelDataController.Instance!.LoadLevel(chapter, level);
        DataController.Instance!.currentChapter = chapter;
        SceneController.Instance!.LoadScene(scene, false);
        player.WaitForScene(scene);
        var hints = built.Variant!.tutorial.hints;

        var seen = new List<string>();
        // The limit of 7200 counts passes, not frames, since a pass that waits or taps covers more
        // game time than one step. A scene stuck before its last hint runs out of passes with seen
        // too short, and the comparisons at the end fail.
        for (var frame = 0; frame < 60 * 120; frame++)
        {
            if (HintTap.Shown(player.World) is { } hint)
            {
                // A name found in no record gives the message here, while a name found in two
                // makes SingleOrDefault itself throw.
                var file = hints.SingleOrDefault(h => h.name == hint.Name) ?? throw new Xunit.Sdk.XunitException($"{scene}: hint {hint.Name} is in no file");
                // The index is held at the last entry so that a surplus hint fails an assertion
                // and not an array access. With 5 expected and 5 seen, a sixth is compared with
                // entry 4, and if its name happens to match, the list comparison at the end still
                // rejects it.
                var (name, names) = expected[Math.Min(seen.Count, expected.Length - 1)];
                Assert.Equal(name, hint.Name);
                // Each showing is recorded without removing repeats, so a hint that is still up
                // after its tap is added twice and breaks the expected order.
                seen.Add(hint.Name);
                var target = built.Get<GameObject>(file.target);
                var box = HintTap.BoxOf(player.View, player.World, target);
                var cutOut = CutOut(player, hint);
                // Only the centre is tested against the object, so a cut-out may be larger than
                // what it points at. A cut-out at X 40 with width 100 is judged at 90.
                var (x, y) = (cutOut.X + cutOut.W / 2, cutOut.Y + cutOut.H / 2);
                // Two units of slack are allowed on each side: a box at X 100 with width 50
                // accepts centres from 98 to 152.
                Assert.True(x >= box.X - 2 && x <= box.X + box.W + 2 && y >= box.Y - 2 && y <= box.Y + box.H + 2,
                    $"{scene} {hint.Name}: the cut-out at ({x:0}, {y:0}) is off {file.target} at ({box.X:0},{box.Y:0} {box.W:0}x{box.H:0})");
                // The file's target is the object the hint's words name, as a player reads it on screen.
                var named = player.Look().Elements.Where(e => e.Name == names).ToList();
                // Asserted apart from the position so that an object missing from the screen is
                // reported differently from one in the wrong place.
                Assert.True(named.Count > 0, $"{scene} {name}: nothing named {names} on screen");
                // Several elements can carry the same name, and it is enough that one of them
                // contains the centre. No slack is added here.
                Assert.True(named.Any(e => e.Contains(x, y)),
                    $"{scene} {name}: the cut-out at ({x:0}, {y:0}) is off {names} at {string.Join(", ", named.Select(e => $"({e.CenterX:0}, {e.CenterY:0})"))}");
                // Single requires exactly one active button under the hint; none or two make it
                // throw.
                var button = HintTap.BoxOf(player.View, player.World, hint.GetComponentsInChildren<Button>().Single(b => b.IsActiveAndEnabled).GameObject);
                Assert.True(Near(button, cutOut), $"{scene} {hint.Name}: the button at ({button.X:0},{button.Y:0} {button.W:0}x{button.H:0}) is not the cut-out at ({cutOut.X:0},{cutOut.Y:0} {cutOut.W:0}x{cutOut.H:0})");
                player.RunSeconds(0.5);
                player.TapHint(hint);
                continue;
            }

            // Reached only when no hint is showing, so a button that belongs to a hint is not
            // taken for a pop-up here.
            if (player.FindOnScreen("Button") is not null)
            {
                player.RunSeconds(0.6); // an explanation on the way
                // Looked up a second time because the button may have gone during the wait, and a
                // tap is made only if it is still there.
                if (player.FindOnScreen("Button") is not null)
                {
                    player.TapOnScreen("Button");
                }

                continue;
            }

            // Both conditions are needed: a level that runs before the last hint must not end the
            // loop, and after the last hint the hand-over still has to happen. A missing
            // controller counts as not playing.
            if (seen.Count == hints.Length && EngineObject.FindObjectOfType<GameController>()?.isPlaying == true)
            {
                break;
            }

            player.Step();
        }

        // The order and number of hints must match the scene's records and also the table. The
        // check inside the loop cannot notice hints that never came, such as a fifth one when only
        // four were shown, but these comparisons do.
        Assert.Equal(hints.Select(h => h.name), seen);
        Assert.Equal(expected.Select(e => e.Hint), seen);
    }

    // The cut-out as the view draws it: the hint's mask element.
    private static ViewBox CutOut(Player player, GameObject hint)
    {
        // The mask is looked up by name as a child of the hint. Its world position and size are
        // converted to view coordinates so that the result can be compared with the boxes from
        // HintTap.
        var mask = hint.Transform.Find("Mask")!;
        var (x, y, w, h) = player.View.WorldBox(new Vector2(mask.Position.X, mask.Position.Y), mask.GetComponent<SpriteMask>()!.Size);
        return new ViewBox(x, y, w, h);
    }

    /// <summary>
    /// Position and size must each differ by less than 1, so 0.9 passes and 1 fails. Comparing the
    /// sizes too rejects a button that shares the cut-out's position but not its extent.
    /// </summary>
    private static bool Near(ViewBox a, ViewBox b) =>
        MathF.Abs(a.X - b.X) < 1 && MathF.Abs(a.Y - b.Y) < 1 && MathF.Abs(a.W - b.W) < 1 && MathF.Abs(a.H - b.H) < 1;
}
