using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace TambleChef.Tests.Engine.Ports;

/// <summary>
/// Damaged copies of a good kept file, the ways the saves are spoiled and more: nothing, blanks, garbled bytes, text
/// that is not JSON, JSON that is no object, bytes that are not UTF-8, a file far too large, every member at any depth
/// null, of another type or out of range, and (apart, there are many) every cut of it.
/// </summary>
public static class KeptFileDamage
{
    /// <summary>Each named damage of <paramref name="good"/>; <paramref name="tooLarge"/> bytes is past what the reader takes.</summary>
    public static IEnumerable<(string Name, byte[] Bytes)> Of(string good, int tooLarge)
    {
        yield return ("empty", []);
        yield return ("blanks", Encoding.UTF8.GetBytes("  \n\t"));
        yield return ("garbled bytes", Encoding.UTF8.GetBytes("\u0000\u0013garbage that is not a kept file"));
        yield return ("not json", Encoding.UTF8.GetBytes("hello, not json"));
        yield return ("json null", Encoding.UTF8.GetBytes("null"));
        yield return ("json array", Encoding.UTF8.GetBytes("[1,2,3]"));
        yield return ("json number", Encoding.UTF8.GetBytes("42"));
        yield return ("trailing garbage", Encoding.UTF8.GetBytes(good + "}{"));
        var goodBytes = Encoding.UTF8.GetBytes(good);
        var inString = good.IndexOf("\":\"", StringComparison.Ordinal) + 3;
        yield return ("not utf-8", [.. goodBytes[..inString], 0xFF, 0xFE, .. goodBytes[inString..]]);
        yield return ("far too large", [.. goodBytes, .. Enumerable.Repeat((byte)' ', tooLarge)]);

        foreach (var (path, variant, text) in Members(good, tooLarge))
            yield return ($"{path} {variant}", Encoding.UTF8.GetBytes(text));
    }

    /// <summary>The good file cut after each of its bytes but the last.</summary>
    public static IEnumerable<(int At, byte[] Bytes)> Cuts(string good)
    {
        var bytes = Encoding.UTF8.GetBytes(good);
        for (var at = 1; at < bytes.Length; at++)
            yield return (at, bytes[..at]);
    }

    // Every member of every object, given each value of the wrong kind for what it holds.
    static IEnumerable<(string Path, string Variant, string Text)> Members(string good, int tooLarge)
    {
        var root = JsonNode.Parse(good)!;
        foreach (var (path, kind) in Walk(root, "$"))
        {
            foreach (var (variant, value) in Variants(kind, tooLarge))
            {
                var copy = JsonNode.Parse(good)!;
                Set(copy, path, value);
                var text = copy.ToJsonString();
                if (text != good)
                    yield return (path, variant, text);
            }
        }
    }

    static IEnumerable<(string Path, JsonValueKind Kind)> Walk(JsonNode node, string path)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var (key, child) in o)
                {
                    var at = path + "." + key;
                    yield return (at, child?.GetValueKind() ?? JsonValueKind.Null);
                    if (child is not null)
                        foreach (var inner in Walk(child, at)) yield return inner;
                }
                break;
            case JsonArray a:
                for (var i = 0; i < a.Count; i++)
                    if (a[i] is { } child)
                        foreach (var inner in Walk(child, $"{path}[{i}]")) yield return inner;
                break;
        }
    }

    static IEnumerable<(string Name, Func<JsonNode?> Value)> Variants(JsonValueKind kind, int tooLarge)
    {
        yield return ("null", () => null);
        if (kind != JsonValueKind.Object) yield return ("an object", () => new JsonObject());
        if (kind != JsonValueKind.Array) yield return ("an array", () => new JsonArray());
        switch (kind)
        {
            case JsonValueKind.String:
                yield return ("a number", () => JsonValue.Create(7));
                yield return ("true", () => JsonValue.Create(true));
                yield return ("empty", () => JsonValue.Create(""));
                yield return ("with a control character", () => JsonValue.Create("ab\u0001cd"));
                yield return ("far too long", () => JsonValue.Create(new string('x', tooLarge)));
                break;
            case JsonValueKind.Number:
                yield return ("a text", () => JsonValue.Create("7"));
                yield return ("true", () => JsonValue.Create(true));
                yield return ("a fraction", () => JsonValue.Create(1.5));
                yield return ("negative", () => JsonValue.Create(-1));
                yield return ("past any whole number", () => JsonValue.Create(1e300));
                break;
            case JsonValueKind.True or JsonValueKind.False:
                yield return ("a text", () => JsonValue.Create("true"));
                yield return ("a number", () => JsonValue.Create(1));
                break;
            default:
                yield return ("a number", () => JsonValue.Create(7));
                yield return ("a text", () => JsonValue.Create("x"));
                break;
        }
    }

    static void Set(JsonNode root, string path, Func<JsonNode?> value)
    {
        // "$.a[0].b": walk to the parent, then replace the last member.
        var parts = path[2..].Split('.');
        JsonNode node = root;
        for (var i = 0; i < parts.Length - 1; i++)
            node = Step(node, parts[i]);
        ((JsonObject)node)[parts[^1]] = value();
    }

    static JsonNode Step(JsonNode node, string part)
    {
        var bracket = part.IndexOf('[');
        if (bracket < 0)
            return node[part]!;
        var inner = node[part[..bracket]]!;
        foreach (var index in part[(bracket + 1)..].TrimEnd(']').Split("]["))
            inner = inner[int.Parse(index, System.Globalization.CultureInfo.InvariantCulture)]!;
        return inner;
    }
}
