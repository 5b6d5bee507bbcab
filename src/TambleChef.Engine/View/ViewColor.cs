/*
 * Converts between colour forms, with eight upper-case hex digits after '#' as the common result.
 * ToHex builds it from float channels through Write, while Normalize reads written colours and
 * adds full opacity where no alpha is given.
 */
using System.Globalization;

namespace TambleChef.Engine.View;

/// <summary>Colours as the page reads them: "#RRGGBBAA".</summary>
public static class ViewColor
{
    public const string White = "#FFFFFFFF";

    public static string ToHex(float r, float g, float b, float a) =>
        string.Create(9, (r, g, b, a), static (span, c) =>
        {
            span[0] = '#';
            Write(span[1..], c.r);
            Write(span[3..], c.g);
            Write(span[5..], c.b);
            Write(span[7..], c.a);
        });

    private static void Write(Span<char> to, float channel)
    {
        // NaN is replaced first, since Clamp would pass it on; the range then keeps v within
        // 0..255, two hex digits. A channel of 0.5 gives 127.5, rounded to 128, written "80".
        var v = (int)MathF.Round(Math.Clamp(float.IsNaN(channel) ? 0 : channel, 0, 1) * 255);
        const string digits = "0123456789ABCDEF";
        to[0] = digits[v >> 4];
        to[1] = digits[v & 15];
    }

    /// <summary>
    /// Reads "#RGB", "#RRGGBB", "#RRGGBBAA" or a few colour names into "#RRGGBBAA"; null when it is neither.
    /// </summary>
    public static string? Normalize(string value)
    {
        // Quotes are stripped too, so a tag value of "red" in quotes reads like the bare word.
        var v = value.Trim().Trim('"');
        switch (v.ToLowerInvariant())
        {
            case "white": return "#FFFFFFFF";
            case "black": return "#000000FF";
            case "red": return "#FF0000FF";
            case "green": return "#008000FF";
            case "blue": return "#0000FFFF";
            case "yellow": return "#FFFF00FF";
            case "orange": return "#FFA500FF";
            case "grey":
            case "gray": return "#808080FF";
        }
        if (v.Length < 2 || v[0] != '#')
            return null;
        var hex = v[1..];
        // Parsed only to check that every character is a hex digit; the number is discarded and
        // the length decides below, where "#1af" becomes "#11AAFFFF".
        if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out _))
            return null;
        return hex.Length switch
        {
            3 => "#" + new string([hex[0], hex[0], hex[1], hex[1], hex[2], hex[2]]).ToUpperInvariant() + "FF",
            6 => "#" + hex.ToUpperInvariant() + "FF",
            8 => "#" + hex.ToUpperInvariant(),
            _ => null,
        };
    }
}
