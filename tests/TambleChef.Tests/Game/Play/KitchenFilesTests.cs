/*
 * Tests how KitchenFiles sorts and reads JSON texts given as pairs of file name and content.
 * Building it needs only readable JSON with a scene name of its own, and faults there throw at
 * once; faults deeper in a file throw when that part is asked for. Both kinds are an
 * InvalidDataException that begins with the file name.
 */
using TambleChef.Game.Play.Kit;

namespace TambleChef.Tests.Game.Play;

public class KitchenFilesTests
{
    [Fact]
    public void Files_are_indexed_by_scene_and_each_read_when_its_scene_first_asks()
    {
        // Broken has text where seats should be a list, yet building the index succeeds, because
        // that part is not read here.
        var files = new KitchenFiles(
        [
            ("Kitchens/Diner.json", """{ "sceneName": "Diner", "chapter": 4, "seats": [[1, 2]] }"""),
            ("Kitchens/Diner-tutorial.json", """{ "sceneName": "DinerTutorial", "kitchen": "Diner" }"""),
            ("Kitchens/Broken.json", """{ "sceneName": "Broken", "seats": "by the window" }"""),
        ]);

        Assert.Equal(["Diner", "DinerTutorial", "Broken"], files.SceneNames);
        // A file without a "kitchen" entry counts as a kitchen, so Broken is listed even though it
        // cannot be read in full.
        Assert.Equal(["Diner", "Broken"], files.KitchenNames);
        Assert.Equal(["DinerTutorial"], files.VariantNames);
        // The variant has no chapter of its own; the 4 comes from Diner, which its "kitchen" entry
        // names.
        Assert.Equal(4, files.KitchenOf("DinerTutorial").chapter);
        Assert.Equal([1f, 2f], files.Kitchen("Diner").seats[0]);
        Assert.Equal("Kitchens/Diner-tutorial.json", files.FileOf("DinerTutorial"));

        // A file whose records do not read fails when its scene asks, naming the file, every time it asks.
        for (var i = 0; i < 2; i++)
        {
            var e = Assert.Throws<InvalidDataException>(() => files.Kitchen("Broken"));
            Assert.StartsWith("Kitchens/Broken.json: does not read", e.Message);
        }
    }

    [Fact]
    public void The_variants_launches_come_in_file_order_and_one_that_does_not_read_fails_naming_the_file()
    {
        (string, string)[] Files(string launch) =>
        [
            ("Kitchens/Diner.json", """{ "sceneName": "Diner", "chapter": 4 }"""),
            ("Kitchens/Diner_2.json", """{ "sceneName": "Diner_2", "kitchen": "Diner", "launch": """ + launch + " }"),
            ("Kitchens/Diner_1.json", """{ "sceneName": "Diner_1", "kitchen": "Diner" }"""),
            ("Kitchens/Diner_3.json", """{ "sceneName": "Diner_3", "kitchen": "Diner", "launch": { "chapter": 4, "level": 1, "tutorialId": 111141 } }"""),
        ];

        var files = new KitchenFiles(Files("""{ "chapter": 4, "level": 5, "tutorialId": 111145 }"""));
        // Level 5 comes before level 1, so launches are not sorted by level. Diner_1 lies between
        // the two and is left out because it has no launch.
        Assert.Equal([("Diner_2", 4, 5, 111145), ("Diner_3", 4, 1, 111141)],
            files.Launches.Select(l => (l.Scene, l.Launch.chapter, l.Launch.level, l.Launch.tutorialId)));
        Assert.Equal(111145, files.Variant("Diner_2").launch?.tutorialId);
        Assert.Null(files.Variant("Diner_1").launch);

        var broken = new KitchenFiles(Files("""{ "chapter": 4, "level": "five" }"""));
        // The constructor accepts the file with "five" as its level; the error comes only when
        // Launches is read.
        var e = Assert.Throws<InvalidDataException>(() => broken.Launches);
        Assert.StartsWith("Kitchens/Diner_2.json: launch does not read", e.Message);
    }

    /// <summary>
    /// The cases are cut-off JSON, a list at the root, a missing name, an empty name and a name
    /// already taken.
    /// </summary>
    [Theory]
    [InlineData("""{ "sceneName": "Diner", """, "Kitchens/B.json: does not read")]
    [InlineData("""[ "Diner" ]""", "Kitchens/B.json: does not read")]
    [InlineData("""{ "chapter": 4 }""", "Kitchens/B.json: no sceneName")]
    [InlineData("""{ "sceneName": "" }""", "Kitchens/B.json: no sceneName")]
    [InlineData("""{ "sceneName": "Diner", "kitchen": "Diner" }""", "Kitchens/B.json: scene \"Diner\" is already described by another file")]
    public void A_file_that_names_no_scene_of_its_own_fails_at_once_naming_the_file(string json, string message)
    {
        // A.json comes first and takes the name Diner, so in the duplicate case the later file is
        // the one blamed.
        var e = Assert.Throws<InvalidDataException>(() => new KitchenFiles([("Kitchens/A.json", """{ "sceneName": "Diner" }"""), ("Kitchens/B.json", json)]));
        Assert.StartsWith(message, e.Message);
    }
}
