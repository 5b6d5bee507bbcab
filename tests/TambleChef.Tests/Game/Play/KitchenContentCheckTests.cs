/*
 * Checks KitchenContentCheck from two sides: the built-in kitchen files must give no problems, and
 * a known fault put into a small fixture must be reported with the expected words. The fixture is
 * three JSON texts, Tiny, TinyTutorial and TinyPudding, which Fixture turns into a KitchenFiles
 * held in memory. Each row of Faults replaces one piece of one text, so rows and texts must be
 * kept in step, spacing included. Faults that a text edit cannot make have their own tests: one
 * passes altered restaurant records to the check, the other alters the objects of a built scene.
 */
using System.Numerics;
using TambleChef.Engine.Input;
using TambleChef.Engine.View;
using TambleChef.Engine.Json;
using TambleChef.Game.Appliances;
using TambleChef.Game.Core;
using TambleChef.Game.Play.Kit;
using TambleChef.Tests.Game.Core;

namespace TambleChef.Tests.Game.Play;

/// <summary>
/// The content check over every built-in kitchen and tutorial-variant file, and a small broken fixture for each kind
/// of fault it finds, each failing with the file, the object and what is wrong.
/// </summary>
public class KitchenContentCheckTests
{
    /// <summary>
    /// Taken from the files themselves, so a newly added built-in file gets its own test case
    /// without a change here.
    /// </summary>
    public static TheoryData<string> Scenes() => new(KitchenFiles.BuiltIn.SceneNames);

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_kitchen_and_tutorial_variant_file_passes_the_content_check(string scene)
    {
        var problems = KitchenContentCheck.Problems(KitchenFiles.BuiltIn, scene);
        // The problems are joined into the failure message, so one run shows the whole list for
        // the scene.
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void Every_restaurant_record_with_a_scene_has_its_kitchen_file_and_the_game_registers_every_file()
    {
        var files = KitchenFiles.BuiltIn;
        // Chapters 51 and 52 are added by hand to the listed restaurants, so KitchenAt.Record must
        // find a record for these two as well.
        foreach (var chapter in BuiltInContent.Restaurants().Select(r => r.id).Concat([51, 52]))
        {
            var record = TambleChef.Tests.Game.Core.KitchenAt.Record(chapter);
            // The file is found by the record's scene name and then compared by chapter, so a file
            // with the right name that belongs to another restaurant fails too.
            Assert.Equal(chapter, files.Kitchen(record.sceneName).chapter);
        }

        using var player = TambleChef.Tests.Harness.Player.NewGame();
        // Goes one way only: a file without a registered scene fails, while a registered scene
        // without a kitchen file passes, since other scenes may be registered too.
        Assert.All(files.SceneNames, s => Assert.Contains(s, player.World.Scenes.RegisteredNames));
    }

    [Fact]
    public void Every_id_the_ids_class_names_is_an_appliance_ingredient_or_dish_of_its_kitchen()
    {
        var problems = new List<string>();
        // Each public nested class of KitchenIds has to carry the scene name of a kitchen, because
        // its name is the key for the lookup below.
        foreach (var ids in typeof(KitchenIds).GetNestedTypes())
        {
            var kitchen = KitchenFiles.BuiltIn.Kitchen(ids.Name);
            var record = TambleChef.Tests.Game.Core.KitchenAt.Record(kitchen.chapter);
            // The three kinds of id go into one set, so the test proves that an id exists in the
            // kitchen but not that it is of the kind its field name suggests.
            var known = record.machines.Select(m => m.id).Concat(record.ingredients.Select(i => i.id)).Concat(kitchen.dishes.Select(d => d.foodId)).ToHashSet();
            // IsLiteral is tested first because GetRawConstantValue throws on a field that is not
            // a constant. The cast unboxes to int, so a constant of another type, such as long or
            // string, would throw instead of being listed.
            foreach (var field in ids.GetFields().Where(f => f.IsLiteral && !known.Contains((int)f.GetRawConstantValue()!)))
                problems.Add($"KitchenIds.{ids.Name}.{field.Name} = {field.GetRawConstantValue()} is nothing of {kitchen.sceneName}");
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    // A kitchen of restaurant 1 small enough to read: two toasters fed by the basket, the jam and butter jars, three plates, the bin.
    const string Tiny = """
        { "sceneName": "Tiny", "chapter": 1,
          "seats": [[-5.4, 1.6], [-1.8, 1.6], [1.8, 1.6], [5.4, 1.6]], "spawnPos": [[-11, 1.6], [11, 1.6]],
          "customerTemplates": [1, 2, 3],
          "dishes": [ { "foodId": 1100, "ingredientIds": [1100] }, { "foodId": 1105, "ingredientIds": [1100, 5] }, { "foodId": 1115, "ingredientIds": [1100, 15] } ],
          "appliances": [
            { "class": "ServePlateController", "name": "Plates100", "id": 100,
              "positionList": [[-0.9, -3.6], [-1.6, -3.6], [0, -3.6]], "units": [[-2, -3.6], [-0.4, -3.6], [1.2, -3.6]] },
            { "class": "BreadMachine", "name": "Toaster", "id": 110, "foodId": 1100, "units": [[-6.2, -2.4], [-4.4, -2.4]], "plates": "Plates100" },
            { "class": "IngredientHolder", "name": "BreadBasket", "id": 1100, "at": [-8.2, -3.4], "machines": ["Toaster"] },
            { "class": "ToppingIngredient", "name": "Jar5", "foodId": 5, "at": [-2.4, -2.0], "plates": "Plates100" },
            { "class": "ToppingIngredient", "name": "Jar15", "foodId": 15, "at": [-1.2, -2.0], "plates": "Plates100" },
            { "class": "TrashBinController", "name": "TrashBin", "at": [2.8, -4.2] }
          ] }
        """;

    // Its first-play tutorial: one customer and the hints that walk through a jam toast.
    const string TinyTutorial = """
        { "sceneName": "TinyTutorial", "kitchen": "Tiny",
          "customers": [ { "customerId": 1, "seatTarget": 1, "at": [-4.6, 1.6], "foodOrders": [1105] } ],
          "tutorial": { "class": "FirstPlayTutorial", "name": "FirstPlayTutorial",
            "hints": [
              { "field": "breadTut", "name": "BreadTut", "target": "BreadBasket", "text": "tut_bread", "onClick": "OnClickBreadTut" },
              { "field": "breadMachineTut", "name": "BreadMachineTut", "target": "Toaster[0]", "text": "tut_bread_machine", "onClick": "OnClickBreadMachineTut" }
            ],
            "targets": { "breadHolder": "BreadBasket", "breadMachine": "Toaster[0]", "jamTopping": "Jar5", "servePlate": "Plates100[0]" } } }
        """;

    // A tutorial the map launches: the first play of level 1-2 opens it.
    const string TinyPudding = """
        { "sceneName": "TinyPudding", "kitchen": "Tiny",
          "launch": { "chapter": 1, "level": 2, "tutorialId": 111112 },
          "tutorial": { "class": "PuddingTutorialController", "name": "PuddingTutorial",
            "hints": [ { "field": "puddingTutorialPanel", "name": "PuddingTut", "target": "pudding", "text": "tut_pudding_use", "onClick": "OnClickUsePudding" } ],
            "targets": { "puddingItem": "pudding" } } }
        """;

    /// <summary>
    /// The order must match the parameters of Fixture and the array of texts in the broken-fixture
    /// test, which uses the position of a scene here to pick the text to break.
    /// </summary>
    static readonly string[] FixtureScenes = ["Tiny", "TinyTutorial", "TinyPudding"];

    /// <summary>
    /// The file names given here are the ones the expected messages begin with. All three files are
    /// loaded together even when one scene is checked, since some launch faults only show when two
    /// files are compared.
    /// </summary>
    static KitchenFiles Fixture(string kitchen, string variant, string launched = TinyPudding) =>
        new([("Tiny.json", kitchen), ("TinyTutorial.json", variant), ("TinyPudding.json", launched)]);

    /// <summary>
    /// The baseline for the fault rows: if the untouched fixture already had a problem, a row could
    /// pass because of it and not because of its own edit.
    /// </summary>
    [Fact]
    public void The_fixture_itself_passes()
    {
        var files = Fixture(Tiny, TinyTutorial);
        foreach (var scene in FixtureScenes)
            Assert.Empty(KitchenContentCheck.Problems(files, scene));
    }

    /// <summary>
    /// Each row holds a label, the scene to break and check, the text to find, its replacement and
    /// the start of the expected problem. For example, cutting the Toaster's units from two to one
    /// leaves fewer than the 2 its record gives at upgrade level 2. Rows that add an appliance put
    /// it before the TrashBinController entry and repeat that entry's opening, so the JSON stays
    /// valid. The find text must occur in the fixture exactly, and each occurrence of it is
    /// replaced.
    /// </summary>
    public static TheoryData<string, string, string, string, string> Faults() => new()
    {
        {
            "unknown appliance class", "Tiny", "\"class\": \"BreadMachine\"", "\"class\": \"BreadMaker\"",
            "Tiny.json: Toaster: unknown appliance class \"BreadMaker\""
        },
        {
            "appliance id of another restaurant", "Tiny", "\"id\": 110", "\"id\": 220",
            "Tiny.json: Toaster: id 220 is no appliance of restaurant 1"
        },
        {
            "ingredient id of another restaurant", "Tiny", "\"foodId\": 5,", "\"foodId\": 7,",
            "Tiny.json: Jar5: foodId 7 is no ingredient of restaurant 1"
        },
        {
            "dish of an unknown ingredient", "Tiny", "\"ingredientIds\": [1100, 5]", "\"ingredientIds\": [1100, 4, 1]",
            "Tiny.json: dish 1105: ingredient 4 is no ingredient of restaurant 1"
        },
        {
            "fewer units than the record counts", "Tiny", "\"units\": [[-6.2, -2.4], [-4.4, -2.4]]", "\"units\": [[-6.2, -2.4]]",
            "Tiny.json: Toaster: appliance 110 has 1 unit(s), fewer than the 2 GetMachineCount gives at upgrade level 2"
        },
        {
            "ordered dish missing its topping", "Tiny",
            "{ \"class\": \"ToppingIngredient\", \"name\": \"Jar5\", \"foodId\": 5, \"at\": [-2.4, -2.0], \"plates\": \"Plates100\" },", "",
            "Tiny.json: dish 1105: no jar or fed grill puts topping 5 on Plates100, the plates of Toaster"
        },
        {
            "ordered dish whose appliance nothing feeds", "Tiny", "\"machines\": [\"Toaster\"]", "\"machines\": []",
            "Tiny.json: dish 1100: no holder feeds Toaster, the appliance of its base 1100"
        },
        {
            "sprite without a picture", "Tiny", "{ \"class\": \"TrashBinController\"",
            "{ \"class\": \"IngredientSpriteController\", \"name\": \"Odd\", \"id\": 1100, \"sprites\": \"no_such_picture\" },\n    { \"class\": \"TrashBinController\"",
            "Tiny.json: Odd: sprite \"no_such_picture_1\" has no picture in Resources/Page/pictures.json"
        },
        {
            "layout: a jar on top of the bread basket", "Tiny", "\"at\": [-2.4, -2.0]", "\"at\": [-8.2, -3.4]",
            "Tiny.json: layout: [screen] BreadBasket (10,853 130x108) lies under Jar5"
        },
        {
            // On screen with one cup; the third cup's wider tap area runs past the right edge.
            "layout at top upgrade: a coffee group's widest tap area off the right edge", "Tiny", "{ \"class\": \"TrashBinController\"",
            "{ \"class\": \"MultiWaterMachine\", \"name\": \"CoffeeMachine\", \"id\": 120, \"foodId\": 1000, \"at\": [7.6, -0.4] },\n    { \"class\": \"TrashBinController\"",
            "Tiny.json: layout at top upgrade: [screen] TapArea3 lies off the frame at (1586,518 389x130)"
        },
        {
            // Every tap on it spoils the toast on the plate: no dish of the kitchen is bread with egg.
            "topping jar whose plates make no dish that takes it", "Tiny", "{ \"class\": \"TrashBinController\"",
            "{ \"class\": \"ToppingIngredient\", \"name\": \"Jar30\", \"foodId\": 30, \"at\": [0.0, -2.0], \"plates\": \"Plates100\" },\n    { \"class\": \"TrashBinController\"",
            "Tiny.json: Jar30: topping 30 goes on Plates100, where no ordered dish takes it"
        },
        {
            // The first tutorial opens at level 1; butter comes at level 3.
            "tutorial customer ordering a dish locked at its level", "TinyTutorial", "\"foodOrders\": [1105]", "\"foodOrders\": [1115]",
            "TinyTutorial.json: customers[0]: orders 1115, locked at level 1: ingredient 15 unlocks at level 3"
        },
        {
            "map-launched tutorial customer ordering a dish locked at its level", "TinyPudding", "\"tutorial\":",
            "\"customers\": [ { \"customerId\": 1, \"seatTarget\": 1, \"at\": [-4.6, 1.6], \"foodOrders\": [1115] } ],\n  \"tutorial\":",
            "TinyPudding.json: customers[0]: orders 1115, locked at level 2: ingredient 15 unlocks at level 3"
        },
        {
            "tutorial target missing", "TinyTutorial", "\"target\": \"Toaster[0]\"", "\"target\": \"Toaster[2]\"",
            "TinyTutorial.json: hint BreadMachineTut: target \"Toaster[2]\" is not an object of the scene"
        },
        {
            "map-launched tutorial without launch data", "TinyPudding", Launch(1, 2, 111112), "",
            "TinyPudding.json: launch: none, though PuddingTutorialController tutorials are launched from the level map"
        },
        {
            "launch chapter with no restaurant record", "TinyPudding", Launch(1, 2, 111112), Launch(99, 2, 1111992),
            "TinyPudding.json: launch: chapter 99 is no restaurant record"
        },
        {
            "launch chapter of another restaurant than the kitchen's", "TinyPudding", Launch(1, 2, 111112), Launch(2, 2, 111122),
            "TinyPudding.json: launch: chapter 2 is not the chapter of kitchen Tiny (1)"
        },
        {
            "launch level past the restaurant's last", "TinyPudding", Launch(1, 2, 111112), Launch(1, 31, 1111131),
            "TinyPudding.json: launch: level 31 is not a level of restaurant 1 (1 to 30)"
        },
        {
            "launch level 0", "TinyPudding", Launch(1, 2, 111112), Launch(1, 0, 111110),
            "TinyPudding.json: launch: level 0 is not a level of restaurant 1 (1 to 30)"
        },
        {
            "tutorial id off the pattern", "TinyPudding", Launch(1, 2, 111112), Launch(1, 2, 111113),
            "TinyPudding.json: launch: tutorialId 111113 is not 111112, \"1111\" then the chapter and the level"
        },
        {
            "tutorial id of the first tutorial", "TinyPudding", Launch(1, 2, 111112), Launch(1, 1, 111111),
            "TinyPudding.json: launch: tutorialId 111111 is also recorded by the first tutorial, on the first start"
        },
        {
            "level launched by two files", "TinyTutorial", "\"kitchen\": \"Tiny\",", "\"kitchen\": \"Tiny\", " + Launch(1, 2, 111112),
            "TinyTutorial.json: launch: level 1-2 is also launched by TinyPudding.json"
        },
        {
            "tutorial id recorded by two files", "TinyTutorial", "\"kitchen\": \"Tiny\",", "\"kitchen\": \"Tiny\", " + Launch(1, 3, 111112),
            "TinyTutorial.json: launch: tutorialId 111112 is also recorded by TinyPudding.json"
        },
    };

    [Fact]
    public void An_ordered_dish_whose_appliance_has_no_unit_at_any_upgrade_level_fails_naming_the_dish_and_the_appliance()
    {
        var files = Fixture(Tiny, TinyTutorial);
        RestaurantData Records(int chapter, params int[] toasters)
        {
            // The record is copied by writing it to JSON and reading it back, so the new counts
            // below touch the copy and not the object KitchenAt.Record returned.
            var record = JsonRecords.FromJson<RestaurantData>(JsonRecords.ToJson(KitchenAt.Record(chapter)));
            // Machine 110 is the fixture's Toaster, and the array holds its unit count for each
            // upgrade level in turn.
            record.GetMachine(110)!.machineCounts = toasters;
            return record;
        }

        // A count of 0 at the first level alone is no fault, as the later levels give 2 units.
        // This shows that the next case fails because all three counts are 0.
        Assert.Empty(KitchenContentCheck.Problems(files, "Tiny", records: c => Records(c, 0, 2, 2)));
        var problems = KitchenContentCheck.Problems(files, "Tiny", records: c => Records(c, 0, 0, 0));
        // Both dishes are asserted because each has base 1100 and so depends on the same Toaster.
        // Contains compares whole messages here, unlike the fault rows, which compare only the
        // start.
        Assert.Contains("Tiny.json: dish 1100: Toaster, the appliance of its base 1100, has no unit at any upgrade level", problems);
        Assert.Contains("Tiny.json: dish 1115: Toaster, the appliance of its base 1100, has no unit at any upgrade level", problems);
    }

    /// <summary>
    /// Serves both as text to find and as replacement, so its spacing and closing comma must equal
    /// the launch line in TinyPudding. The doubled braces print as single ones. The id is passed
    /// separately so that a row can break one rule at a time: chapter 99 with level 2 takes
    /// 1111992, which keeps the "1111", chapter, level pattern and leaves only the chapter wrong.
    /// </summary>
    static string Launch(int chapter, int level, int tutorialId) =>
        $"\"launch\": {{ \"chapter\": {chapter}, \"level\": {level}, \"tutorialId\": {tutorialId} }},";

    /// <summary>
    /// Kitchen files cannot move a drink group's cups off its tap area, the builder places both; so the group's scene
    /// is built from the fixture and broken by hand, the way the tap areas stood before, to see the check catch it.
    /// </summary>
    [Theory]
    [InlineData("nothing", null)]
    [InlineData("level-1 tap area centred on the group, one cup wide",
        "CoffeeMachine: at upgrade 1 CoffeeMachineUnit0 (1446,529 108x108) sticks out of TapArea1 (1543,518 130x130)")]
    [InlineData("body beside the tap area", "CoffeeMachine: at upgrade 1 Body1 (1716,529 108x108) sticks out of TapArea1")]
    [InlineData("tap area switched off", "CoffeeMachine: at upgrade 1 no tap area is switched on")]
    public void A_drink_group_whose_cups_or_body_leave_its_tap_area_fails_naming_the_group_the_level_and_the_drawing(string broken, string? expected)
    {
        // The group stands at x 6.0, not at the 7.6 of the fault row, where the widest tap area
        // runs off the right edge.
        var kitchen = Tiny.Replace("{ \"class\": \"TrashBinController\"",
            "{ \"class\": \"MultiWaterMachine\", \"name\": \"CoffeeMachine\", \"id\": 120, \"foodId\": 1000, \"at\": [6.0, -0.4] },\n    { \"class\": \"TrashBinController\"");
        var files = Fixture(kitchen, TinyTutorial);
        // The kitchen with the added group must pass first, so that a fault found later comes from
        // the change made by hand.
        Assert.Empty(KitchenContentCheck.Problems(files, "Tiny"));

        using var scene = new KitchenAt(1, KitchenAt.Record(1).levelProgressLock[^1], 1, "Tiny", files);
        var group = scene.All<MultiWaterMachine>().Single();
        // Index 0 is the tap area for upgrade 1, the one the expected messages call TapArea1.
        var area = group.machineColliders[0]!;
        // The case "nothing" matches no label and leaves the scene whole, as the control. A
        // mistyped label would do the same, and then fail because a fault was expected.
        switch (broken)
        {
            case "level-1 tap area centred on the group, one cup wide":
                // Around the group's centre, an area 1.2 wide begins at 1543 on the screen and is
                // 130 across, while cup 0 begins at 1446, so the cup sticks out on the left.
                area.Transform.LocalPosition = Vector3.Zero;
                area.GetComponent<BoxCollider2D>()!.Size = new(1.2f, 1.2f);
                break;
            case "body beside the tap area":
                // Moving the body 1.5 to the right makes it begin at 1716 on the screen, beyond
                // the area that covers the cups.
                group.machineBodies[0]!.Transform.LocalPosition = new(1.5f, 0f, 0f);
                break;
            case "tap area switched off":
                area.SetActive(false);
                break;
        }

        // One frame runs between the change and the check, before the view of the world is made.
        scene.T.Step();
        var faults = new List<string>();
        // Called directly because Problems is given files and a scene name, not a scene already
        // altered. The callback joins object and fault in the form the expected texts use, without
        // a file name.
        KitchenContentCheck.CheckDrinkTaps(scene, new WorldView(scene.T.World), (what, fault) => faults.Add($"{what}: {fault}"));
        // Exactly one fault is allowed, so a change that also upset another cup, body or level
        // would fail. Only the start is compared, which lets an expected text leave out the tap
        // area's rectangle.
        if (expected is null)
            Assert.Empty(faults);
        else
            Assert.True(faults.Count == 1 && faults[0].StartsWith(expected, StringComparison.Ordinal),
                $"{broken}: expected \"{expected}\", the check said:\n" + string.Join("\n", faults));
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_broken_fixture_fails_naming_the_file_the_object_and_the_fault(string fault, string scene, string find, string replace, string expected)
    {
        // Raw strings take the line endings of the source file, so they are brought to "\n", the
        // ending used in the replacement texts, whatever the checkout.
        var texts = new[] { Tiny, TinyTutorial, TinyPudding }.Select(t => t.Replace("\r\n", "\n")).ToArray();
        var i = Array.IndexOf(FixtureScenes, scene);
        var broken = texts[i].Replace(find, replace);
        // Guards against a row that no longer matches the fixture: without it the whole fixture
        // would be checked and the failure would seem to lie in the check.
        Assert.True(broken != texts[i], $"{fault}: the fixture does not change");
        texts[i] = broken;
        var files = Fixture(texts[0], texts[1], texts[2]);

        var problems = KitchenContentCheck.Problems(files, scene);
        // One matching problem is enough, since a single edit may break several rules. The other
        // problems are shown only when the expected one is missing.
        Assert.True(problems.Any(p => p.StartsWith(expected, StringComparison.Ordinal)),
            $"{fault}: expected \"{expected}\", the check said:\n" + string.Join("\n", problems));
    }
}
