/*
 * Turns tagged text into coloured runs in one left-to-right scan. Parse asks TryTag about each '<'
 * it meets and calls Flush to close the run gathered so far before the colour can change. Its
 * stack holds the open colours: the top one is in force, or the base colour when the stack is
 * empty. Plain joins the runs of the same Parse, so both drop the same tags.
 */
using System.Text;

namespace TambleChef.Engine.View;

/// <summary>
/// Splits text with rich-text tags into coloured runs. Colour tags nest; b, i, u, s and size tags
/// are dropped; anything else that looks like a tag stays as text, as the game wrote it.
/// </summary>
public static class RichText
{
    private static readonly string[] DroppedTags = ["b", "i", "u", "s", "size"];

    public static IReadOnlyList<ViewTextRun> Parse(string raw, string baseColor)
    {
        if (raw.Length == 0)
            return Array.Empty<ViewTextRun>();
        if (raw.IndexOf('<') < 0)
            return [new ViewTextRun(raw, baseColor)];

        var runs = new List<ViewTextRun>();
        var colors = new Stack<string>();
        var current = new StringBuilder();
        var i = 0;
        while (i < raw.Length)
        {
            if (raw[i] == '<' && TryTag(raw, i, out var end, out var name, out var value, out var closing))
            {
                if (name == "color")
                {
                    // Null for an opening tag means its colour could not be read; the tag then
                    // falls through and stays as text.
                    var color = closing ? null : ViewColor.Normalize(value);
                    if (closing || color is not null)
                    {
                        // Flushed before the stack changes, because the gathered text belongs to
                        // the colour still on top.
                        Flush(runs, current, colors.Count > 0 ? colors.Peek() : baseColor);
                        if (closing)
                        {
                            if (colors.Count > 0)
                                colors.Pop();
                        }
                        else
                        {
                            colors.Push(color!);
                        }
                        i = end;
                        continue;
                    }
                }
                else if (Array.IndexOf(DroppedTags, name) >= 0)
                {
                    i = end;
                    continue;
                }
            }
            // Only one character is taken, so a tag starting just after a stray '<' is still
            // found: "<<b>x" gives "<x".
            current.Append(raw[i]);
            i++;
        }
        Flush(runs, current, colors.Count > 0 ? colors.Peek() : baseColor);
        return runs;
    }

    /// <summary>The text as a reader sees it: known tags removed.</summary>
    public static string Plain(string raw)
    {
        if (raw.IndexOf('<') < 0)
            return raw;
        var sb = new StringBuilder(raw.Length);
        foreach (var run in Parse(raw, ViewColor.White))
            sb.Append(run.Text);
        return sb.ToString();
    }

    private static void Flush(List<ViewTextRun> runs, StringBuilder current, string color)
    {
        if (current.Length == 0)
            return;
        var text = current.ToString();
        current.Clear();
        // Neighbours of equal colour are joined, so an empty colour pair leaves no split:
        // "a<color=red></color>b" on a white base is one run, "ab".
        if (runs.Count > 0 && runs[^1].Color == color)
            runs[^1] = runs[^1] with { Text = runs[^1].Text + text };
        else
            runs.Add(new ViewTextRun(text, color));
    }

    /// <summary>
    /// On success end is the index just past '&gt;', the name is lower-cased and the value is left
    /// as written; "&lt;Size=20&gt;" gives "size" and "20".
    /// </summary>
    private static bool TryTag(string raw, int start, out int end, out string name, out string value, out bool closing)
    {
        end = 0;
        name = value = "";
        closing = false;
        var close = raw.IndexOf('>', start + 1);
        if (close < 0)
            return false;
        var body = raw.AsSpan(start + 1, close - start - 1);
        if (body.Length > 0 && body[0] == '/')
        {
            closing = true;
            body = body[1..];
        }
        var eq = body.IndexOf('=');
        var tagName = (eq >= 0 ? body[..eq] : body).Trim().ToString().ToLowerInvariant();
        if (tagName.Length == 0)
            return false;
        foreach (var c in tagName)
            if (!char.IsAsciiLetter(c))
                return false;
        name = tagName;
        value = eq >= 0 ? body[(eq + 1)..].ToString() : "";
        end = close + 1;
        return true;
    }
}
