using System.Text;

namespace TambleChef.Game.Core;

/// <summary>
/// Keys of the fixed labels the scenes are built with: "ui_" and the English words in lower case, every run of
/// other characters one '_' ("Save progress" → "ui_save_progress").
/// </summary>
public static class UiText
{
    public const string Prefix = "ui_";

    public static string KeyFor(string english)
    {
        ArgumentNullException.ThrowIfNull(english);
        var sb = new StringBuilder(Prefix, Prefix.Length + english.Length);
        var gap = false;
        foreach (var c in english)
        {
            if (char.IsAsciiLetterOrDigit(c))
            {
                if (gap && sb.Length > Prefix.Length) sb.Append('_');
                sb.Append(char.ToLowerInvariant(c));
                gap = false;
            }
            else
            {
                gap = true;
            }
        }

        return sb.ToString();
    }

    /// <summary>Whether a label holds words to translate (numbers, signs and empty labels do not).</summary>
    public static bool IsWords(string label)
    {
        ArgumentNullException.ThrowIfNull(label);
        var letters = 0;
        foreach (var c in label)
        {
            if (char.IsLetter(c) && ++letters >= 2) return true;
        }

        return false;
    }
}
