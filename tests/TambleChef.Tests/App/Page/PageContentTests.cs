/*
 * Holds the built-in picture and sound tables up against the game's content. The two scene
 * theories run once for each scene of the tour: each opens the scene, gathers sprite or clip names
 * from its objects into a sorted set, and looks each name up, so one failure lists the scene's
 * gaps together. The other two tests open no scene: one pins what sample sprite names resolve to,
 * the other looks for the named picture files on disk.
 */
using TambleChef.Engine.Audio;
using TambleChef.Game.Core;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.App.Page;

/// <summary>The page's tables against what the game shows and plays: every sprite has a picture or a shape, every clip a sound.</summary>
[RunsLong]
public class PageContentTests
{
    public static TheoryData<string> Scenes() => new(SceneTour.Scenes());

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_sprite_a_scene_and_its_pop_ups_can_show_has_a_picture_or_a_shape(string scene)
    {
        using var player = SceneTour.Open(scene);
        var seen = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var go in SceneTour.AllObjects(player.World.Scenes))
            seen.UnionWith(SceneTour.SpriteNames(go));
        // The drawn view adds its labels to the names found on the objects; a label equal to the
        // element's name is not taken for a sprite.
        foreach (var e in player.Look().Elements)
            if (e.Label != e.Name)
                seen.Add(e.Label);

        var missing = seen.Where(s => PictureTable.BuiltIn.Resolve(s) is null).ToArray();
        Assert.True(missing.Length == 0, $"No picture for {missing.Length} sprite(s) of {scene}: {string.Join(", ", missing)}");
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_clip_a_scene_holds_has_a_sound(string scene)
    {
        using var player = SceneTour.Open(scene, seconds: 2);
        var clips = new SortedSet<string>(StringComparer.Ordinal);
        // The match is on the value a field holds, not its declared type; a clip kept inside a
        // list or array is not picked up.
        foreach (var go in SceneTour.AllObjects(player.World.Scenes))
            foreach (var component in go.GetComponents<TambleChef.Engine.Objects.Component>())
                foreach (var field in component.GetType().GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic))
                    if (field.GetValue(component) is AudioClip clip)
                        clips.Add(clip.Name);
        // Without this, a scene where no clip was found would pass with nothing checked.
        Assert.NotEmpty(clips);
        var missing = clips.Where(c => SoundTable.BuiltIn.Find(c) is null).ToArray();
        Assert.True(missing.Length == 0, $"No sound for {string.Join(", ", missing)} in {scene}");
    }

    /// <summary>
    /// The order of the pictures counts, since the arrays are compared item by item: jar_5_1 gives
    /// 1f353 alone, and food_1165 has it second of three.
    /// </summary>
    [Theory]
    [InlineData("food_1165", new[] { "1f35e", "1f353", "1f9c0" })] // toast with jam and cheese
    [InlineData("food_1100", new[] { "1f35e" })]
    [InlineData("food_3112", new[] { "1f366" })] // ice cream is a dish of its own
    [InlineData("customer6: frustrating", new[] { "1f471", "1f620" })]
    [InlineData("machine120: lv1", new[] { "2615" })]
    [InlineData("holder_1100_1", new[] { "1f35e" })]
    [InlineData("jar_5_1", new[] { "1f353" })]
    public void A_dish_layers_its_ingredients_and_families_name_their_pictures_by_number(string sprite, string[] pictures)
    {
        Assert.Equal(pictures, PictureTable.BuiltIn.Resolve(sprite)!.Pictures);
    }

    [Fact]
    public void Every_picture_the_table_names_is_served_with_the_page()
    {
        var folder = Path.Combine(TambleChef.App.View.ViewServer.WebRoot, "pictures");
        var absent = PictureTable.BuiltIn.AllPictures().Where(p => !File.Exists(Path.Combine(folder, p + ".svg"))).ToArray();
        Assert.Empty(absent);
        Assert.True(File.Exists(Path.Combine(folder, "LICENSE")));
    }
}
