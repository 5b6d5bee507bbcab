/*
 * Checks how resource names become slash-separated paths without extension, and how they are
 * listed and loaded, both from the test assembly's own resources and from a dictionary passed in
 * as names and streams. FakeResources is held to the same listing order, so code tested on the
 * fake sees the order it gets from embedded resources.
 */
using System.Text;
using TambleChef.Engine.Ports.Fakes;
using TambleChef.Engine.Ports.Local;

namespace TambleChef.Tests.Engine.Ports;

public class EmbeddedResourcesTests
{
    private static EmbeddedResources TestResources() => new(typeof(EmbeddedResourcesTests).Assembly, "TestResources");

    [Fact]
    public void A_folder_lists_in_ordinal_order_of_the_resource_name_and_only_what_is_under_it()
    {
        var all = TestResources().LoadAll("LevelsData");

        Assert.Equal(
            new[] { "LevelsData/Level_B", "LevelsData/level_1_10", "LevelsData/level_1_101", "LevelsData/level_1_2" },
            all.Select(r => r.Path));
        Assert.Equal("level_1_10", all[1].Name);
        Assert.Equal("{\"id\":101}", all[2].Text);
        // A trailing slash is accepted, and the LevelsData folder inside Events is a different
        // folder from the top-level one.
        Assert.Equal(new[] { "Events/LevelsData/level_51_1" }, TestResources().List("Events/LevelsData/"));
    }

    /// <summary>
    /// Either slash works as a separator, but the folder is required and the extension must be left
    /// off.
    /// </summary>
    [Theory]
    [InlineData("item_config", "{\"items\":[]}")]
    [InlineData("LevelsData/level_1_2", "{\"id\":2}")]
    [InlineData("LevelsData\\level_1_2", "{\"id\":2}")]
    [InlineData("level_1_2", null)]
    [InlineData("item_config.json", null)]
    [InlineData("", null)]
    public void A_text_loads_by_path_without_extension_or_is_null(string path, string? expected)
    {
        Assert.Equal(expected, TestResources().LoadText(path));
    }

    [Fact]
    public void Names_with_backslashes_and_dots_in_folders_map_to_paths()
    {
        // Given in reverse order to show that the list is sorted. Just the last dot starts an
        // extension, so the folder "v1.2" stays whole.
        var texts = new Dictionary<string, string> { ["Res\\Events\\v1.2\\b.txt"] = "B", ["Res\\Events\\v1.2\\a.json"] = "A" };
        var resources = new EmbeddedResources(texts.Keys, n => new MemoryStream(Encoding.UTF8.GetBytes(texts[n])), "Res");

        Assert.Equal(new[] { "Events/v1.2/a", "Events/v1.2/b" }, resources.List("Events"));
        Assert.Equal("B", resources.LoadText("Events/v1.2/b"));
    }

    [Fact]
    public void The_fake_lists_in_the_same_order()
    {
        var fake = new FakeResources()
            .Add("LevelsData/level_1_2", "2")
            .Add("LevelsData/level_1_10", "10")
            .Add("Events/LevelsData/level_51_1", "e");

        Assert.Equal(new[] { "LevelsData/level_1_10", "LevelsData/level_1_2" }, fake.List("LevelsData"));
        Assert.Null(fake.LoadText("missing"));
    }
}
