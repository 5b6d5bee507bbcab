using System.Buffers;
using System.Text.Json;
using TambleChef.Engine.View;
using TambleChef.Game.Core;

namespace TambleChef.App.View;

/// <summary>
/// What one watching page is sent for each snapshot: only what changed since the snapshot it was sent last.
/// An element at the same place in draw order that is still the same object (kind and name) is sent as its
/// changed fields; any other as a whole. Each sprite name's pictures go along the first time the page meets it.
/// One encoder per page; not thread-safe.
/// </summary>
/// <remarks>
/// A message is a JSON object: "f" frame, "s" scene, "p" paused, "m" music, "n" element count, "e" effects,
/// "c" changes as [index, fields] (fields "k" kind, "n" name, "l" label, "x" "y" "w" "h", "c" colour, "f" fill,
/// "t" text (null for none), "r" runs as [text, colour] pairs, "i" interactable, "y0" layer, "b" blocking,
/// "u" the whole rectangle [x, y, w, h] of an element a scroll window cuts, drawn clipped to "x" "y" "w" "h"
/// (null, or left out of a whole element, when shown whole),
/// and "g" pictures by sprite name ({"p": files, "s": shape, "a": alpha}, or null when none stands for it).
/// </remarks>
public sealed class FrameEncoder
{
    private readonly Func<string, PictureChoice?> pictures;
    private readonly HashSet<string> labelsSent = new(StringComparer.Ordinal);
    private readonly ArrayBufferWriter<byte> buffer = new(4096);
    private readonly Utf8JsonWriter writer;
    private readonly List<string> newLabels = new();
    private ViewSnapshot? previous;

    public FrameEncoder(Func<string, PictureChoice?> pictures)
    {
        this.pictures = pictures;
        writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { SkipValidation = true });
    }

    /// <summary>The message for <paramref name="snapshot"/>; valid until the next call.</summary>
    public ReadOnlyMemory<byte> Encode(ViewSnapshot snapshot)
    {
        buffer.ResetWrittenCount();
        writer.Reset(buffer);
        var before = previous;
        var first = before is null;
        writer.WriteStartObject();
        writer.WriteNumber("f"u8, snapshot.Frame);
        if (first || before!.Scene != snapshot.Scene)
            writer.WriteString("s"u8, snapshot.Scene);
        if (first || before!.Paused != snapshot.Paused)
            writer.WriteBoolean("p"u8, snapshot.Paused);
        if (first || before!.Music != snapshot.Music)
            writer.WriteString("m"u8, snapshot.Music);
        var elements = snapshot.Elements;
        if (first || before!.Elements.Count != elements.Count)
            writer.WriteNumber("n"u8, elements.Count);
        if (snapshot.Effects is { Count: > 0 } effects)
        {
            writer.WriteStartArray("e"u8);
            foreach (var clip in effects)
                writer.WriteStringValue(clip);
            writer.WriteEndArray();
        }

        newLabels.Clear();
        var changes = false;
        var now = All(elements);
        var then = before is null ? default : All(before.Elements);
        for (var i = 0; i < now.Length; i++)
        {
            var e = now[i];
            var old = i < then.Length ? then[i] : null;
            if (ReferenceEquals(e, old))
                continue;
            if (labelsSent.Add(e.Label))
                newLabels.Add(e.Label);
            if (old is not null && old.Kind == e.Kind && old.Name == e.Name)
            {
                if (!WriteChanged(i, old, e, ref changes))
                    continue;
            }
            else
            {
                Open(ref changes, i);
                WriteWhole(e);
            }

            writer.WriteEndObject();
            writer.WriteEndArray();
        }

        if (changes)
            writer.WriteEndArray();
        if (newLabels.Count > 0)
        {
            writer.WriteStartObject("g"u8);
            foreach (var label in newLabels)
            {
                writer.WritePropertyName(label);
                if (pictures(label) is not { } choice)
                {
                    writer.WriteNullValue();
                    continue;
                }

                writer.WriteStartObject();
                writer.WriteStartArray("p"u8);
                foreach (var p in choice.Pictures)
                    writer.WriteStringValue(p);
                writer.WriteEndArray();
                if (choice.Shape.Length > 0)
                    writer.WriteString("s"u8, choice.Shape);
                if (choice.Alpha != 1)
                    writer.WriteNumber("a"u8, choice.Alpha);
                writer.WriteEndObject();
            }

            writer.WriteEndObject();
        }

        writer.WriteEndObject();
        writer.Flush();
        previous = snapshot;
        return buffer.WrittenMemory;
    }

    // The elements as they stand in memory: walked every frame, read without going through the list's interface.
    private static ReadOnlySpan<ViewElement> All(IReadOnlyList<ViewElement> elements) => elements switch
    {
        ViewElement[] array => array,
        List<ViewElement> list => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list),
        _ => elements.ToArray(),
    };

    private void Open(ref bool changes, int index)
    {
        if (!changes)
        {
            writer.WriteStartArray("c"u8);
            changes = true;
        }

        writer.WriteStartArray();
        writer.WriteNumberValue(index);
        writer.WriteStartObject();
    }

    // Fields that differ, rounded as sent; false (nothing written) when none does.
    private bool WriteChanged(int index, ViewElement old, ViewElement e, ref bool changes)
    {
        var label = old.Label != e.Label;
        var x = Round(old.X) != Round(e.X);
        var y = Round(old.Y) != Round(e.Y);
        var w = Round(old.W) != Round(e.W);
        var h = Round(old.H) != Round(e.H);
        var color = old.Color != e.Color;
        var fill = RoundFill(old.Fill) != RoundFill(e.Fill);
        var text = old.Text != e.Text || (e.Text is not null && !SameRuns(old, e));
        var interactable = old.Interactable != e.Interactable;
        var layer = old.Layer != e.Layer;
        var blocking = old.Blocking != e.Blocking;
        var whole = !SameWhole(old.Whole, e.Whole);
        if (!(label || x || y || w || h || color || fill || text || interactable || layer || blocking || whole))
            return false;
        Open(ref changes, index);
        if (label)
            writer.WriteString("l"u8, e.Label);
        if (x)
            writer.WriteNumber("x"u8, Round(e.X));
        if (y)
            writer.WriteNumber("y"u8, Round(e.Y));
        if (w)
            writer.WriteNumber("w"u8, Round(e.W));
        if (h)
            writer.WriteNumber("h"u8, Round(e.H));
        if (color)
            writer.WriteString("c"u8, e.Color);
        if (fill)
            writer.WriteNumber("f"u8, RoundFill(e.Fill));
        if (text)
            WriteText(e);
        if (interactable)
            writer.WriteBoolean("i"u8, e.Interactable);
        if (layer)
            writer.WriteNumber("y0"u8, e.Layer);
        if (blocking)
            writer.WriteBoolean("b"u8, e.Blocking);
        if (whole)
            WriteWholeBox(e.Whole);
        return true;
    }

    private void WriteWhole(ViewElement e)
    {
        writer.WriteString("k"u8, e.Kind);
        writer.WriteString("n"u8, e.Name);
        writer.WriteString("l"u8, e.Label);
        writer.WriteNumber("x"u8, Round(e.X));
        writer.WriteNumber("y"u8, Round(e.Y));
        writer.WriteNumber("w"u8, Round(e.W));
        writer.WriteNumber("h"u8, Round(e.H));
        writer.WriteString("c"u8, e.Color);
        writer.WriteNumber("f"u8, RoundFill(e.Fill));
        WriteText(e);
        writer.WriteBoolean("i"u8, e.Interactable);
        writer.WriteNumber("y0"u8, e.Layer);
        writer.WriteBoolean("b"u8, e.Blocking);
        if (e.Whole is not null)
            WriteWholeBox(e.Whole);
    }

    private void WriteWholeBox(ViewBox? box)
    {
        if (box is not { } b)
        {
            writer.WriteNull("u"u8);
            return;
        }

        writer.WriteStartArray("u"u8);
        writer.WriteNumberValue(Round(b.X));
        writer.WriteNumberValue(Round(b.Y));
        writer.WriteNumberValue(Round(b.W));
        writer.WriteNumberValue(Round(b.H));
        writer.WriteEndArray();
    }

    private static bool SameWhole(ViewBox? a, ViewBox? b) =>
        a is { } x ? b is { } y && Round(x.X) == Round(y.X) && Round(x.Y) == Round(y.Y) && Round(x.W) == Round(y.W) && Round(x.H) == Round(y.H) : b is null;

    private void WriteText(ViewElement e)
    {
        if (e.Text is null)
        {
            writer.WriteNull("t"u8);
            return;
        }

        writer.WriteString("t"u8, e.Text);
        // Runs of a plain text in its own colour are the page's to make.
        if (e.Runs.Count == 1 && e.Runs[0].Text == e.Text && e.Runs[0].Color == e.Color)
            return;
        writer.WriteStartArray("r"u8);
        foreach (var run in e.Runs)
        {
            writer.WriteStartArray();
            writer.WriteStringValue(run.Text);
            writer.WriteStringValue(run.Color);
            writer.WriteEndArray();
        }

        writer.WriteEndArray();
    }

    private static bool SameRuns(ViewElement a, ViewElement b)
    {
        if (a.Runs.Count != b.Runs.Count)
            return false;
        for (var i = 0; i < a.Runs.Count; i++)
            if (a.Runs[i] != b.Runs[i])
                return false;
        return true;
    }

    private static double Round(float v) => Math.Round(v, 1);

    private static double RoundFill(float v) => Math.Round(v, 3);
}
