/*
 * Checks what text, images and sprites say about themselves (label, size, visibility) and how
 * colours are read from hex. Each visual is created on an object in a fresh World and its
 * properties are read straight back, with no stepping and no art loaded. Label and size come from
 * fallbacks, so the order in which a test adds a sprite or a rect matters.
 */
using System.Numerics;
using TambleChef.Engine;
using TambleChef.Engine.Widgets;

namespace TambleChef.Tests.Engine.Widgets;

public class VisualTests
{
    /// <summary>
    /// Only real tags are removed. In "a &lt; b &gt; c" the signs are plain text and must survive,
    /// as must the line breaks in the second case.
    /// </summary>
    [Theory]
    [InlineData("<color=#FF0000>3</color>/10", "3/10")]
    [InlineData("Failed\n\n<color=#005ed2>Double tap to close.</color>", "Failed\n\nDouble tap to close.")]
    [InlineData("a < b > c", "a < b > c")]
    [InlineData("<b>bold</b> <size=40>big</size>", "bold big")]
    public void Text_keeps_raw_tags_and_offers_a_plain_label(string raw, string plain)
    {
        var world = new World();
        using var _ = world.Enter();
        var text = world.CreateObject("gain").AddComponent<Text>();
        text.Value = raw;
        Assert.Equal(raw, text.Value);
        Assert.Equal(plain, text.Label);
    }

    [Fact]
    public void Every_visual_has_a_label_and_a_size_without_art()
    {
        var world = new World();
        using var _ = world.Enter();
        var go = world.CreateObject("bar");
        var image = go.AddComponent<Image>();
        // With no sprite the label falls back to the object's name; once one is set, the sprite's
        // name wins.
        Assert.Equal("bar", image.Label);
        image.Sprite = new Sprite("loading_bar", new Vector2(915, 28.7f));
        Assert.Equal("loading_bar", image.Label);
        Assert.Equal(new Vector2(915, 28.7f), image.Size);
        go.AddComponent<UiRect>().Size = new Vector2(400, 30);
        // A UiRect on the same object overrides the sprite's own size.
        Assert.Equal(new Vector2(400, 30), image.Size);
        image.FillAmount = 1.7f;
        // Fill is a share of the whole, so 1.7 is held at 1.
        Assert.Equal(1f, image.FillAmount);

        var plate = world.CreateObject("plate").AddComponent<SpriteRenderer>();
        plate.Sprite = new Sprite("plate_lv2", new Vector2(1.2f, 0.8f));
        Assert.Equal(("plate_lv2", new Vector2(1.2f, 0.8f)), (plate.Label, plate.Size));
        plate.Enabled = false;
        Assert.False(plate.IsVisible);
    }

    [Fact]
    public void Colours_parse_hex_tags()
    {
        Assert.True(Color.TryParseHex("#FF0000", out var red));
        Assert.Equal(Color.Red, red);
        // The leading # is optional, and eight digits are taken as well as six. ToHex gives back
        // all eight in upper case with the # added. Five digits are refused below.
        Assert.True(Color.TryParseHex("005ed280", out var blue));
        Assert.Equal("#005ED280", blue.ToHex());
        Assert.False(Color.TryParseHex("#12345", out _));
        Assert.Equal(0.5f, Color.White.WithAlpha(0.5f).A);
    }
}
