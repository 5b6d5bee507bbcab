using System.Numerics;
using System.Text;
using TambleChef.Engine.Objects;

namespace TambleChef.Engine.Widgets;

/// <summary>An interface text. The raw text keeps its rich-text colour tags; the view strips or applies them.</summary>
public sealed class Text : Behaviour, IVisual
{
    private string value = string.Empty;

    /// <summary>The raw text as the game set it, tags included.</summary>
    public string Value
    {
        get => value;
        set
        {
            var v = value ?? string.Empty;
            if (this.value == v)
            {
                return;
            }

            this.value = v;
            ViewChanged();
        }
    }

    private Color color = Color.White;

    public Color Color
    {
        get => color;
        set => SetShown(ref color, value);
    }

    private float fontSize = 36;

    public float FontSize
    {
        get => fontSize;
        set => SetShown(ref fontSize, value);
    }

    /// <summary>The text without rich-text tags such as "&lt;color=#FF0000&gt;" and "&lt;/color&gt;".</summary>
    public string PlainText => StripTags(value);

    public string Label => PlainText;

    public Vector2 Size => SizeWith(GetComponent<UiRect>());

    /// <summary>The size given the object's rect, for a caller that has found it already.</summary>
    internal Vector2 SizeWith(UiRect? rect) => rect?.Size ?? new Vector2(FontSize * Math.Max(1, PlainText.Length) * 0.6f, FontSize);

    public bool IsVisible => IsActiveAndEnabled;

    /// <summary>Removes the rich-text tags a text may carry (color, b, i, size); other angle brackets stay.</summary>
    public static string StripTags(string text)
    {
        if (string.IsNullOrEmpty(text) || text.IndexOf('<') < 0)
        {
            return text ?? string.Empty;
        }

        var sb = new StringBuilder(text.Length);
        var i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                var close = text.IndexOf('>', i + 1);
                if (close > i && IsRichTag(text.AsSpan(i + 1, close - i - 1)))
                {
                    i = close + 1;
                    continue;
                }
            }

            sb.Append(text[i]);
            i++;
        }

        return sb.ToString();
    }

    private static bool IsRichTag(ReadOnlySpan<char> inside)
    {
        if (inside.Length > 0 && inside[0] == '/')
        {
            inside = inside[1..];
        }

        var eq = inside.IndexOf('=');
        var name = eq >= 0 ? inside[..eq] : inside;
        return name.Equals("color", StringComparison.OrdinalIgnoreCase)
            || name.Equals("b", StringComparison.OrdinalIgnoreCase)
            || name.Equals("i", StringComparison.OrdinalIgnoreCase)
            || name.Equals("size", StringComparison.OrdinalIgnoreCase);
    }
}
