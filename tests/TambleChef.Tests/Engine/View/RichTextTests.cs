/*
 * Checks how RichText splits tagged text into coloured runs, written as text|colour and joined
 * with semicolons, and how ViewColor writes channels as hex.
 */
using TambleChef.Engine.View;

namespace TambleChef.Tests.Engine.View;

public class RichTextTests
{
    /// <summary>
    /// A closed inner colour gives way to the outer one. Unknown tags and bad colours stay as text,
    /// while a closing colour tag is dropped even when nothing is open.
    /// </summary>
    [Theory]
    [InlineData("12/40", "12/40|#FFFFFFFF")]
    [InlineData("<color=#FF0000>12</color>/40", "12|#FF0000FF;/40|#FFFFFFFF")]
    [InlineData("<color=#00FF0080>a<color=red>b</color>c</color>d", "a|#00FF0080;b|#FF0000FF;c|#00FF0080;d|#FFFFFFFF")]
    [InlineData("<b>Ver</b> <size=30>1.0</size>", "Ver 1.0|#FFFFFFFF")]
    [InlineData("a < b <3 <unknown>x", "a < b <3 <unknown>x|#FFFFFFFF")]
    [InlineData("<color=nonsense>x</color>", "<color=nonsense>x|#FFFFFFFF")]
    [InlineData("x</color></color>y", "xy|#FFFFFFFF")]
    [InlineData("<color=#F00>unclosed", "unclosed|#FF0000FF")]
    [InlineData("broken <color=#FF0000", "broken <color=#FF0000|#FFFFFFFF")]
    public void Splits_text_into_coloured_runs(string raw, string expected)
    {
        var runs = RichText.Parse(raw, ViewColor.White);
        Assert.Equal(expected, string.Join(";", runs.Select(r => r.Text + "|" + r.Color)));
    }

    [Fact]
    public void Plain_text_drops_the_tags_and_colours_are_written_as_page_hex()
    {
        Assert.Equal("+ 25/40", RichText.Plain("+ <color=#FF0000>25</color>/40"));
        Assert.Empty(RichText.Parse("", ViewColor.White));
        // Half of 255 is 127.5, which rounds up to 128, or 80 in hex.
        Assert.Equal("#FF800080", ViewColor.ToHex(1, 0.5f, 0.0f, 0.5f));
        // Out-of-range channels are clamped and NaN becomes 00.
        Assert.Equal("#00FF00FF", ViewColor.ToHex(-3, 2, float.NaN, 1));
    }
}
