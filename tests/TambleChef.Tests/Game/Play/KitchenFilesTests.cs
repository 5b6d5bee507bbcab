using TambleChef.Game.Play.Kit;

namespace TambleChef.Tests.Game.Play;

public class KitchenFilesTests
{
    [Fact]
    public void Files_are_indexed_by_scene_and_each_read_when_its_scene_first_asks()
    {
        var files = new KitchenFiles(
        [
            ("Kitchens/Diner.json", """{ "sceneName": "Diner", "chapter": 4, "seats": [[1, 2]] }"""),
            ("Kitchens/Diner-tutorial.json", """{ "sceneName": "DinerTutorial", "kitchen": "Diner" }"""),
            ("Kitchens/Broken.json", """{ "sceneName": "Broken", "seats": "by the window" }"""),
        ]);

        Assert.Equal(["Diner", "DinerTutorial", "Broken"], files.SceneNames);
        Assert.Equal(["Diner", "Broken"], files.KitchenNames);
        Assert.Equal(["DinerTutorial"], files.VariantNames);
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

    [Theory]
    [InlineData("""{ "sceneName": "Diner", """, "Kitchens/B.json: does not read")]
    [InlineData("""[ "Diner" ]""", "Kitchens/B.json: does not read")]
    [InlineData("""{ "chapter": 4 }""", "Kitchens/B.json: no sceneName")]
    [InlineData("""{ "sceneName": "" }""", "Kitchens/B.json: no sceneName")]
    [InlineData("""{ "sceneName": "Diner", "kitchen": "Diner" }""", "Kitchens/B.json: scene \"Diner\" is already described by another file")]
    public void A_file_that_names_no_scene_of_its_own_fails_at_once_naming_the_file(string json, string message)
    {
        var e = Assert.Throws<InvalidDataException>(() => new KitchenFiles([("Kitchens/A.json", """{ "sceneName": "Diner" }"""), ("Kitchens/B.json", json)]));
        Assert.StartsWith(message, e.Message);
    }
}
