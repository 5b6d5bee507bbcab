using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace TambleChef.Engine.Json;

/// <summary>
/// The one way records become JSON and back: public fields and properties, keys exactly as declared,
/// base members first then declaration order, compact, enums as numbers, numbers that read back exactly, whole
/// numbers also from a number written with a zero fraction (5.0).
/// Missing keys keep the constructor's defaults; unknown keys are ignored, except by the reader of stored records
/// (<see cref="FromJsonKeeping{T}"/>), to which both are damage. Skip a member with [JsonIgnore].
/// Records of an assembly that names a generated context (<see cref="JsonRecordsContextAttribute"/>) go through
/// that context, which spares the first use of each record its reflection; the others are reflected over.
/// </summary>
public static class JsonRecords
{
    /// <summary>Shared by the whole process: options are immutable once first used.</summary>
    public static JsonSerializerOptions Options { get; } = CreateOptions();

    public static string ToJson(object? value) =>
        value is null ? "null" : JsonSerializer.Serialize(value, value.GetType(), Options);

    public static byte[] ToJsonBytes(object? value) =>
        value is null ? "null"u8.ToArray() : JsonSerializer.SerializeToUtf8Bytes(value, value.GetType(), Options);

    /// <summary>
    /// Builds on a pool thread what the first reading or writing of each record waits for (its members, and theirs),
    /// for the engine's own files and lines and the given records, so that a start which uses them soon after finds
    /// it done. Changes nothing else and is safe beside any other use.
    /// </summary>
    public static Task PrepareAsync(IEnumerable<Type> records)
    {
        ArgumentNullException.ThrowIfNull(records);
        return Task.Run(() =>
        {
            foreach (var type in EngineJsonContext.StartRecords.Concat(records))
                Options.GetTypeInfo(type);
        });
    }

    /// <summary>Throws <see cref="JsonException"/> on malformed input or a JSON null; see <see cref="TryFromJson{T}"/>.</summary>
    public static T FromJson<T>(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        return JsonSerializer.Deserialize<T>(json, Options) ?? throw new JsonException($"JSON null where {typeof(T).Name} was expected");
    }

    public static object FromJson(string json, Type type)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(type);
        return JsonSerializer.Deserialize(json, type, Options) ?? throw new JsonException($"JSON null where {type.Name} was expected");
    }

    /// <summary>False (and default) for null, empty, malformed or mistyped input; never throws on bad data.</summary>
    public static bool TryFromJson<T>(string? json, [NotNullWhen(true)] out T? value)
    {
        value = default;
        if (string.IsNullOrWhiteSpace(json))
            return false;
        try
        {
            value = JsonSerializer.Deserialize<T>(json, Options);
            return value is not null;
        }
        catch (JsonException)
        {
        }
        catch (NotSupportedException)
        {
        }
        catch (InvalidOperationException)
        {
        }
        value = default;
        return false;
    }

    /// <summary>How a fault of <see cref="FromJsonKeeping{T}"/> that names a key of the text, not a value, begins.</summary>
    public const string KeyFaultStart = "the key ";

    /// <summary>Whether a fault of <see cref="FromJsonKeeping{T}"/> names a key of the text its record does not write, not a value.</summary>
    public static bool IsKeyFault(string fault)
    {
        ArgumentNullException.ThrowIfNull(fault);
        return fault.StartsWith(KeyFaultStart, StringComparison.Ordinal);
    }

    /// <summary>
    /// Reads a stored record keeping what reads. A member whose value does not convert (a text where a number goes, a
    /// fraction or a number out of range for a whole number, a wrong kind of value) keeps the value a new record has, as
    /// a missing key does; an element of a list that does not convert takes the empty value of its type (0, false,
    /// null), so the others keep their places. A record or list is mended inside before it is given up. The JSON path
    /// of each value given up is in <paramref name="faults"/> ("$.gold", "$.levelStates[3].level"), empty when all read.
    /// The keys are part of what reads: an object lacking a key its record writes (one marked <see cref="AddedLaterAttribute"/>
    /// may be lacking in an object of an older build) has that value given up, named by its path; a key the record does
    /// not write is a fault beginning <see cref="KeyFaultStart"/> (<see cref="IsKeyFault"/>), and when it is one letter
    /// or one character away from a key the object lacks, its value is read as that member's.
    /// Throws <see cref="JsonException"/> only when the text is no such record at all: not JSON, JSON null, not an
    /// object where a record goes, an object of which no member the record knows reads.
    /// </summary>
    public static T FromJsonKeeping<T>(string json, out IReadOnlyList<string> faults) => (T)FromJsonKeeping(json, typeof(T), out faults);

    /// <inheritdoc cref="FromJsonKeeping{T}"/>
    public static object FromJsonKeeping(string json, Type type, out IReadOnlyList<string> faults)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(type);
        faults = [];
        using var doc = JsonDocument.Parse(json, DocumentOptions);
        var root = doc.RootElement;
        // A sound text, nearly always: read once, from the document its keys are checked on, as FromJson reads it.
        if (Reads(root, type, out var value) && (value is null || Sound(root, type)))
            return value ?? throw new JsonException($"JSON null where {type.Name} was expected");

        if (root.ValueKind == JsonValueKind.Null)
            throw new JsonException($"JSON null where {type.Name} was expected");
        var kind = Options.GetTypeInfo(type).Kind;
        if ((kind == JsonTypeInfoKind.Object && root.ValueKind != JsonValueKind.Object)
            || (kind == JsonTypeInfoKind.Enumerable && root.ValueKind != JsonValueKind.Array))
            throw new JsonException($"Expected a JSON {(kind == JsonTypeInfoKind.Object ? "object" : "array")} for {type.Name}, got {root.ValueKind}");

        var found = new List<string>();
        var mended = Mend(root, type, "$", found);
        // An object of which no member reads is no such record, however it looks.
        if (mended is null || (kind == JsonTypeInfoKind.Object && mended == "{}"))
            throw new JsonException($"Nothing of the text reads as {type.Name}: {string.Join(", ", found)}");
        faults = found;
        return FromJson(mended, type);
    }

    /// <summary>
    /// <see cref="FromJsonKeeping{T}"/> that answers false (and no faults) for null, blank or malformed input and text
    /// that is no such record at all; never throws on bad data.
    /// </summary>
    public static bool TryFromJsonKeeping<T>(string? json, [NotNullWhen(true)] out T? value, out IReadOnlyList<string> faults)
    {
        value = default;
        faults = [];
        if (string.IsNullOrWhiteSpace(json))
            return false;
        try
        {
            value = FromJsonKeeping<T>(json, out faults);
            return value is not null;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            value = default;
            faults = [];
            return false;
        }
    }

    /// <summary>
    /// A stored record from UTF-8, only when all of it reads as <see cref="FromJsonKeeping{T}"/> reads a record without a
    /// fault (every value, and exactly the keys its record writes); false for anything else. Nothing is mended, so it
    /// costs one reading whatever the text holds: for a file that is kept whole or not at all.
    /// </summary>
    public static bool TryFromJsonWhole<T>(ReadOnlyMemory<byte> utf8, [NotNullWhen(true)] out T? value)
    {
        value = default;
        try
        {
            using var doc = JsonDocument.Parse(utf8, DocumentOptions);
            if (!Reads(doc.RootElement, typeof(T), out var read) || read is not T record || !Sound(doc.RootElement, typeof(T)))
                return false;
            value = record;
            return true;
        }
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            return false;
        }
    }

    /// <summary>
    /// A record's text with the values at <paramref name="paths"/> (named as <see cref="FromJsonKeeping{T}"/> names them)
    /// taken from <paramref name="source"/>, another text of the same record, where that one holds a value there. Inside a
    /// list a value is taken only from the same entry (an object whose other members are alike in both texts), and a
    /// whole entry of a list never is: places in a list need not match. <paramref name="taken"/> lists the paths taken.
    /// Throws <see cref="JsonException"/> when either text is not JSON.
    /// </summary>
    public static string WithValuesFrom(string json, string source, IEnumerable<string> paths, out IReadOnlyList<string> taken)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(paths);
        try
        {
            return WithValuesFromText(json, source, paths, out taken);
        }
        catch (InvalidOperationException e)
        {
            // A text holding half a character is no JSON that can be written again.
            throw new JsonException("The text holds a value that is not valid text: " + e.Message, e);
        }
    }

    private static string WithValuesFromText(string json, string source, IEnumerable<string> paths, out IReadOnlyList<string> taken)
    {
        var nodeOptions = new JsonNodeOptions { PropertyNameCaseInsensitive = false };
        var target = JsonNode.Parse(json, nodeOptions, DocumentOptions);
        var from = JsonNode.Parse(source, nodeOptions, DocumentOptions);
        var done = new List<string>();
        foreach (var path in paths)
        {
            if (PathSteps(path) is not { Count: > 0 } steps || steps[^1] is not string member)
                continue;
            var (into, mine) = (At(target, steps), At(from, steps));
            if (into is null || mine is null || !mine.ContainsKey(member))
                continue;
            if (steps.Any(s => s is int) && !AlikeBut(into, mine, member))
                continue;
            into[member] = mine[member]?.DeepClone();
            done.Add(path);
        }
        taken = done;
        return target?.ToJsonString() ?? "null";
    }

    // The object holding the last step, or null when the text has none there.
    private static JsonObject? At(JsonNode? node, List<object> steps)
    {
        for (var i = 0; i < steps.Count - 1 && node is not null; i++)
        {
            node = steps[i] switch
            {
                string name when node is JsonObject o => o.TryGetPropertyValue(name, out var child) ? child : null,
                int at when node is JsonArray a => at < a.Count ? a[at] : null,
                _ => null,
            };
        }
        return node as JsonObject;
    }

    private static bool AlikeBut(JsonObject a, JsonObject b, string member)
    {
        var (x, y) = ((JsonObject)a.DeepClone(), (JsonObject)b.DeepClone());
        x.Remove(member);
        y.Remove(member);
        return JsonNode.DeepEquals(x, y);
    }

    // "$.a[2]['odd name'].b" as its steps: member names and places in lists; null when it is no such path.
    private static List<object>? PathSteps(string path)
    {
        if (!path.StartsWith('$'))
            return null;
        var steps = new List<object>();
        var i = 1;
        while (i < path.Length)
        {
            if (path[i] == '.')
            {
                var end = i + 1;
                while (end < path.Length && (char.IsAsciiLetterOrDigit(path[end]) || path[end] == '_'))
                    end++;
                steps.Add(path[(i + 1)..end]);
                i = end;
            }
            else if (string.CompareOrdinal(path, i, "['", 0, 2) == 0 && path.IndexOf("']", i + 2, StringComparison.Ordinal) is var close and >= 0)
            {
                steps.Add(path[(i + 2)..close].Replace("\\'", "'", StringComparison.Ordinal));
                i = close + 2;
            }
            else if (path[i] == '[' && path.IndexOf(']', i) is var shut and > 0
                && int.TryParse(path.AsSpan(i + 1, shut - i - 1), NumberStyles.None, CultureInfo.InvariantCulture, out var at))
            {
                steps.Add(at);
                i = shut + 1;
            }
            else
                return null;
        }
        return steps;
    }

    // The value's text mended to read as the type, or null (its path noted) when nothing of it reads.
    private static string? Mend(JsonElement value, Type type, string path, List<string> faults)
    {
        var raw = value.GetRawText();
        if (Reads(raw, type, out _) && Sound(value, type))
            return raw;
        var info = Options.GetTypeInfo(type);
        var noted = faults.Count;
        string? mended = null;
        if (info.Kind == JsonTypeInfoKind.Object && value.ValueKind == JsonValueKind.Object)
            mended = MendMembers(value, info, path, faults);
        else if (info.Kind == JsonTypeInfoKind.Enumerable && value.ValueKind == JsonValueKind.Array && info.ElementType is { } element)
            mended = MendElements(value, element, path, faults);
        if (mended is not null && Reads(mended, type, out _))
            return mended;
        // Given up whole: the value's own path says it, not the parts tried inside it.
        faults.RemoveRange(noted, faults.Count - noted);
        faults.Add(path);
        return null;
    }

    private static string MendMembers(JsonElement value, JsonTypeInfo info, string path, List<string> faults)
    {
        var members = info.Properties;
        var keys = new List<Key>();
        var placed = new bool[members.Count];
        foreach (var entry in value.EnumerateObject())
        {
            // A key that is not valid text (half a character) is read leniently, to be matched as any damaged key.
            var valid = IsValidName(entry);
            var name = valid ? entry.Name : LenientName(entry);
            var at = valid ? IndexOf(info, name) : -1;
            if (at >= 0)
                placed[at] = true;
            keys.Add(new Key(entry, name, at));
        }

        // A key one letter or character away from a member the object lacks is that member's key, damaged.
        for (var m = 0; m < members.Count; m++)
        {
            if (placed[m])
                continue;
            var i = keys.FindIndex(k => k.Member < 0 && OneEditApart(k.Name, members[m].Name));
            if (i < 0)
                continue;
            keys[i] = keys[i] with { Member = m };
            placed[m] = true;
            faults.Add(KeyFaultStart + PrintablePath(path, keys[i].Name) + ", not one it writes, read as " + ChildPath(path, members[m].Name));
        }
        foreach (var key in keys.Where(k => k.Member < 0))
            faults.Add(KeyFaultStart + PrintablePath(path, key.Name) + ", not one it writes");
        var since = SinceOf(info);
        var shape = ShapeOf(since, placed);
        for (var m = 0; m < members.Count; m++)
        {
            if (!placed[m] && !MayLack(since, m, shape))
                faults.Add(ChildPath(path, members[m].Name));
        }

        var text = new StringBuilder("{");
        foreach (var (entry, _, at) in keys)
        {
            if (at < 0)
                continue;
            var member = members[at];
            var name = JsonSerializer.Serialize(member.Name, StringInfo);
            var raw = entry.Value.GetRawText();
            // Read as a member, so a member's own converter and handling count.
            string? kept = Reads("{" + name + ":" + raw + "}", info.Type, out _) && Sound(entry.Value, member.PropertyType) ? raw : null;
            if (kept is null)
            {
                var memberPath = ChildPath(path, member.Name);
                var noted = faults.Count;
                kept = Mend(entry.Value, member.PropertyType, memberPath, faults);
                if (kept is not null && !Reads("{" + name + ":" + kept + "}", info.Type, out _))
                {
                    faults.RemoveRange(noted, faults.Count - noted);
                    faults.Add(memberPath);
                    kept = null;
                }
            }
            if (kept is null)
                continue;
            if (text.Length > 1)
                text.Append(',');
            text.Append(name).Append(':').Append(kept);
        }
        return text.Append('}').ToString();
    }

    // A key of an object as found, and the member it is read as (-1 for none).
    private readonly record struct Key(JsonProperty Entry, string Name, int Member);

    /// <summary>
    /// Whether the value holds, at every depth, exactly the keys its record writes: none the record does not declare,
    /// and none lacking but those added after the newest key the object holds (<see cref="AddedLaterAttribute"/>) or
    /// written only now and then (skipped when null, say).
    /// </summary>
    private static bool Sound(JsonElement value, Type type)
    {
        var info = Options.GetTypeInfo(type);
        switch (info.Kind)
        {
            case JsonTypeInfoKind.Object when value.ValueKind == JsonValueKind.Object:
                var members = info.Properties;
                var placed = new bool[members.Count];
                foreach (var entry in value.EnumerateObject())
                {
                    var at = IndexOf(info, entry);
                    if (at < 0 || !Sound(entry.Value, members[at].PropertyType))
                        return false;
                    placed[at] = true;
                }
                var since = SinceOf(info);
                var shape = ShapeOf(since, placed);
                for (var m = 0; m < members.Count; m++)
                {
                    if (!placed[m] && !MayLack(since, m, shape))
                        return false;
                }
                return true;
            case JsonTypeInfoKind.Enumerable or JsonTypeInfoKind.Dictionary when info.ElementType is { } element
                && value.ValueKind is JsonValueKind.Array or JsonValueKind.Object:
                if (Options.GetTypeInfo(element).Kind == JsonTypeInfoKind.None)
                    return true;
                if (value.ValueKind == JsonValueKind.Array)
                {
                    foreach (var item in value.EnumerateArray())
                    {
                        if (!Sound(item, element))
                            return false;
                    }
                }
                else
                {
                    foreach (var entry in value.EnumerateObject())
                    {
                        if (!Sound(entry.Value, element))
                            return false;
                    }
                }
                return true;
            default:
                return true;
        }
    }

    // Of each member, the shape that added it (0: kept from the first), or -1 for one written only now and then.
    private static int[] SinceOf(JsonTypeInfo info) => shapes.GetValue(info, static i => i.Properties.Select(ShapeOf).ToArray());

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<JsonTypeInfo, int[]> shapes = new();

    private static int ShapeOf(JsonPropertyInfo member)
    {
        if (member.ShouldSerialize is not null)
            return -1;
        var provider = member.AttributeProvider
            ?? member.DeclaringType.GetMember(member.Name, BindingFlags.Public | BindingFlags.Instance).FirstOrDefault();
        if (provider?.IsDefined(typeof(MayBeLeftOutAttribute), inherit: true) == true)
            return -1;
        return provider?.GetCustomAttributes(typeof(AddedLaterAttribute), inherit: true).OfType<AddedLaterAttribute>().FirstOrDefault()?.Shape ?? 0;
    }

    // The build an object is of: that of the newest key it holds.
    private static int ShapeOf(int[] since, bool[] placed)
    {
        var shape = 0;
        for (var m = 0; m < since.Length; m++)
        {
            if (placed[m])
                shape = Math.Max(shape, since[m]);
        }
        return shape;
    }

    private static bool MayLack(int[] since, int member, int shape) => since[member] < 0 || since[member] > shape;

    // One letter or character put in, left out or changed.
    private static bool OneEditApart(string a, string b)
    {
        if (Math.Abs(a.Length - b.Length) > 1 || a == b)
            return false;
        var start = 0;
        while (start < a.Length && start < b.Length && a[start] == b[start])
            start++;
        var (endA, endB) = (a.Length, b.Length);
        while (endA > start && endB > start && a[endA - 1] == b[endB - 1])
            (endA, endB) = (endA - 1, endB - 1);
        return endA - start <= 1 && endB - start <= 1;
    }

    // A key whose text holds half a character, its escapes read one character each.
    private static string LenientName(JsonProperty entry)
    {
        var raw = entry.ToString();
        var name = new StringBuilder();
        for (var i = 1; i < raw.Length && raw[i] != '"'; i++)
        {
            if (raw[i] != '\\' || i + 1 >= raw.Length)
            {
                name.Append(raw[i]);
                continue;
            }
            i++;
            if (raw[i] == 'u' && i + 4 < raw.Length
                && int.TryParse(raw.AsSpan(i + 1, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var code))
            {
                name.Append((char)code);
                i += 4;
            }
            else
                name.Append(raw[i] switch { 'n' => '\n', 't' => '\t', 'r' => '\r', 'b' => '\b', 'f' => '\f', var c => c });
        }
        return name.ToString();
    }

    // A key's path for a log line: what is not plain printable text written as its escape.
    private static string PrintablePath(string path, string name)
    {
        var plain = new StringBuilder(name.Length);
        foreach (var c in name)
        {
            if (c is >= ' ' and <= '~')
                plain.Append(c);
            else
                plain.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
        }
        return ChildPath(path, plain.ToString());
    }

    private static string MendElements(JsonElement value, Type element, string path, List<string> faults)
    {
        var text = new StringBuilder("[");
        var i = 0;
        foreach (var item in value.EnumerateArray())
        {
            if (i > 0)
                text.Append(',');
            text.Append(Mend(item, element, path + "[" + i.ToString(CultureInfo.InvariantCulture) + "]", faults) ?? EmptyValue(element));
            i++;
        }
        return text.Append(']').ToString();
    }

    private static string EmptyValue(Type type) =>
        type.IsValueType && Nullable.GetUnderlyingType(type) is null
            ? JsonSerializer.Serialize(Activator.CreateInstance(type), type, Options)
            : "null";

    private static bool Reads(string json, Type type, out object? value)
    {
        try
        {
            value = JsonSerializer.Deserialize(json, type, Options);
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            value = null;
            return false;
        }
    }

    // As the text's overload, from its parsed document's own bytes.
    private static bool Reads(JsonElement json, Type type, out object? value)
    {
        try
        {
            value = json.Deserialize(type, Options);
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            value = null;
            return false;
        }
    }

    private static JsonTypeInfo<string> StringInfo => (JsonTypeInfo<string>)Options.GetTypeInfo(typeof(string));

    private static string ChildPath(string path, string name) =>
        name.Length > 0 && name.All(c => char.IsAsciiLetterOrDigit(c) || c == '_') ? path + "." + name : path + "['" + name.Replace("'", "\\'", StringComparison.Ordinal) + "']";

    /// <summary>
    /// The elements of the array under <paramref name="key"/> in a JSON object, each as its own JSON text, in order, from
    /// UTF-8 that may be cut short or broken part way: reading stops at the first fault of the text, and what was whole
    /// before it is kept. Without that key, the array under a key one letter or character away from it is read.
    /// <paramref name="whole"/> tells whether the text was one sound object holding that array under that key and no
    /// other key. Never throws on bad data.
    /// </summary>
    public static List<string> ReadElements(ReadOnlySpan<byte> utf8, string key, out bool whole)
    {
        ArgumentNullException.ThrowIfNull(key);
        var exact = new List<string>();
        List<string>? near = null;
        whole = false;
        var found = false;
        var other = false;
        // Not the final block: a cut-short text ends the reading where it was cut instead of throwing.
        var reader = new Utf8JsonReader(utf8, isFinalBlock: false, new JsonReaderState(new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip }));
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
                return exact;
            while (true)
            {
                if (!reader.Read())
                    break;
                if (reader.TokenType == JsonTokenType.EndObject)
                {
                    // Nothing but blanks may follow the object.
                    whole = found && !other && !reader.Read();
                    break;
                }
                var name = NameOf(ref reader);
                other |= name != key;
                if (!reader.Read())
                    break;
                var into = name == key ? exact : near is null && OneEditApart(name, key) ? near = [] : null;
                if (into is null || reader.TokenType != JsonTokenType.StartArray)
                {
                    if (!reader.TrySkip())
                        break;
                    continue;
                }

                found |= into == exact;
                if (!ReadArray(ref reader, utf8, into))
                    break;
            }
        }
        catch (JsonException)
        {
        }

        // Without its own key, the list under a damaged one.
        return found || near is null ? exact : near;
    }

    // The elements up to the array's end, or false where the text ends or breaks first.
    private static bool ReadArray(ref Utf8JsonReader reader, ReadOnlySpan<byte> utf8, List<string> into)
    {
        while (true)
        {
            if (!reader.Read())
                return false;
            if (reader.TokenType == JsonTokenType.EndArray)
                return true;
            var start = (int)reader.TokenStartIndex;
            if (!reader.TrySkip())
                return false;
            into.Add(Encoding.UTF8.GetString(utf8[start..(int)reader.BytesConsumed]));
        }
    }

    // A key as text, one holding half a character read leniently rather than thrown on.
    private static string NameOf(ref Utf8JsonReader reader)
    {
        try
        {
            return reader.GetString() ?? "";
        }
        catch (InvalidOperationException)
        {
            return Encoding.UTF8.GetString(reader.HasValueSequence ? System.Buffers.BuffersExtensions.ToArray(reader.ValueSequence) : reader.ValueSpan.ToArray());
        }
    }

    // A name holding half a character (an escape with no partner) is no name this game writes: it equals none.
    static bool NameEquals(ref Utf8JsonReader reader, string key)
    {
        try
        {
            return reader.ValueTextEquals(key);
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>
    /// Whether the JSON object's text names <paramref name="key"/> among its own members, whatever its value; false for
    /// text that is no object, or is broken before the key. Never throws on bad data.
    /// </summary>
    public static bool HasMember(string json, string key)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(key);
        var utf8 = System.Text.Encoding.UTF8.GetBytes(json);
        var reader = new Utf8JsonReader(utf8, isFinalBlock: false, new JsonReaderState(new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip }));
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
                return false;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                if (NameEquals(ref reader, key))
                    return true;
                if (!reader.Read() || !reader.TrySkip())
                    return false;
            }
        }
        catch (JsonException)
        {
        }

        return false;
    }

    /// <summary>
    /// Fills an existing record from a JSON object: each key present replaces that member's value
    /// (lists and nested records are replaced by what the JSON holds, not merged or appended);
    /// members whose key is absent keep their current value. All or nothing: on bad input it throws
    /// <see cref="JsonException"/> and the target is left as it was.
    /// </summary>
    public static void Overwrite(string json, object target)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(target);
        var type = target.GetType();
        if (type.IsValueType)
            throw new ArgumentException("Overwrite needs a reference type; a boxed struct would be filled and dropped", nameof(target));

        var info = Options.GetTypeInfo(type);
        if (info.Kind != JsonTypeInfoKind.Object)
            throw new ArgumentException($"{type.Name} is not a record with members", nameof(target));

        using var doc = JsonDocument.Parse(json, DocumentOptions);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
            throw new JsonException($"Expected a JSON object to fill {type.Name}, got {doc.RootElement.ValueKind}");

        // Read every value first so a bad member leaves the target untouched.
        var pending = new List<(JsonPropertyInfo Member, object? Value)>();
        foreach (var entry in doc.RootElement.EnumerateObject())
        {
            var member = Find(info, entry.Name);
            if (member?.Set is null)
                continue;
            object? value;
            try
            {
                value = entry.Value.Deserialize(member.PropertyType, Options);
            }
            catch (Exception e) when (e is NotSupportedException or InvalidOperationException)
            {
                throw new JsonException($"Cannot read '{entry.Name}' of {type.Name}: {e.Message}", e);
            }
            pending.Add((member, value));
        }
        foreach (var (member, value) in pending)
            member.Set!(target, value);
    }

    /// <summary>Overwrite that reports bad input instead of throwing; the target is untouched when it answers false.</summary>
    public static bool TryOverwrite(string? json, object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (string.IsNullOrWhiteSpace(json))
            return false;
        try
        {
            Overwrite(json, target);
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>
    /// Reads a flat JSON object as ordered key/text pairs (tables and remote values): a string gives its
    /// text, null gives "", any other value its raw JSON, or with <paramref name="textsOnly"/> a
    /// <see cref="JsonException"/> naming its path. Throws <see cref="JsonException"/> when not an object.
    /// </summary>
    public static IReadOnlyList<KeyValuePair<string, string>> ReadTextMap(string json, bool textsOnly = false)
    {
        ArgumentNullException.ThrowIfNull(json);
        using var doc = JsonDocument.Parse(json, DocumentOptions);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
            throw new JsonException($"Expected a JSON object, got {doc.RootElement.ValueKind}");
        var result = new List<KeyValuePair<string, string>>();
        var place = 0;
        foreach (var entry in doc.RootElement.EnumerateObject())
        {
            // Half a character (a lone surrogate escape) in a key or a text is no text: named by its path, as any fault is.
            if (!IsValidText(entry, out var name))
                throw new JsonException($"The key or its value is not valid text. Path: {(name is null ? "$ (member " + (place + 1).ToString(CultureInfo.InvariantCulture) + ")" : MemberPath(name))}");
            place++;
            if (textsOnly && entry.Value.ValueKind != JsonValueKind.String)
                throw new JsonException($"The value is {entry.Value.ValueKind}, not a text. Path: {MemberPath(entry.Name)}");
            var text = entry.Value.ValueKind switch
            {
                JsonValueKind.String => entry.Value.GetString() ?? "",
                JsonValueKind.Null => "",
                _ => entry.Value.GetRawText(),
            };
            result.Add(new KeyValuePair<string, string>(entry.Name, text));
        }
        return result;
    }

    private static bool IsValidName(JsonProperty entry)
    {
        try
        {
            _ = entry.Name;
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    private static bool IsValidText(JsonProperty entry, out string? name)
    {
        name = null;
        try
        {
            name = entry.Name;
            if (entry.Value.ValueKind == JsonValueKind.String)
                _ = entry.Value.GetString();
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    // As the serializer writes a member's path: "$.name", or "$['odd name']".
    private static string MemberPath(string name) => ChildPath("$", name);

    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
    };

    private static int IndexOf(JsonTypeInfo info, string name)
    {
        var members = info.Properties;
        for (var i = 0; i < members.Count; i++)
        {
            if (string.Equals(members[i].Name, name, StringComparison.Ordinal))
                return i;
        }
        return -1;
    }

    // As by its name, without making the name: a check of a large record costs no more than its reading.
    private static int IndexOf(JsonTypeInfo info, JsonProperty entry)
    {
        var raw = System.Runtime.InteropServices.JsonMarshal.GetRawUtf8PropertyName(entry);
        if (raw.IndexOf((byte)'\\') >= 0 || !System.Text.Unicode.Utf8.IsValid(raw))
            return IsValidName(entry) ? IndexOf(info, entry.Name) : -1;
        var names = utf8Names.GetValue(info, static i => i.Properties.Select(p => Encoding.UTF8.GetBytes(p.Name)).ToArray());
        for (var i = 0; i < names.Length; i++)
        {
            if (raw.SequenceEqual(names[i]))
                return i;
        }
        return -1;
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<JsonTypeInfo, byte[][]> utf8Names = new();

    private static JsonPropertyInfo? Find(JsonTypeInfo info, string name)
    {
        foreach (var p in info.Properties)
        {
            if (string.Equals(p.Name, name, StringComparison.Ordinal))
                return p;
        }
        return null;
    }

    /// <summary>The same options reflecting over every record: what the generated contexts must agree with.</summary>
    internal static JsonSerializerOptions ReflectionOptions => reflectionOptions.Value;

    private static readonly Lazy<JsonSerializerOptions> reflectionOptions = new(() => CreateOptions(generated: false));

    private static JsonSerializerOptions CreateOptions(bool generated = true)
    {
        var reflection = new DefaultJsonTypeInfoResolver();
        reflection.Modifiers.Add(OrderByDeclaration);
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            PropertyNamingPolicy = null,
            DictionaryKeyPolicy = null,
            WriteIndented = false,
            PropertyNameCaseInsensitive = false,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
            ReadCommentHandling = JsonCommentHandling.Skip,
            TypeInfoResolver = generated ? new RecordsResolver(reflection) : reflection,
        };
        // Every whole-number member of every record and file reads 5.0 as 5.
        JsonConverter[] wholeNumbers =
        [
            new WholeNumberConverter<int>(), new WholeNumberConverter<long>(), new WholeNumberConverter<short>(), new WholeNumberConverter<sbyte>(),
            new WholeNumberConverter<uint>(), new WholeNumberConverter<ulong>(), new WholeNumberConverter<ushort>(), new WholeNumberConverter<byte>(),
            new WholeNumberEnumConverterFactory(),
        ];
        foreach (var converter in wholeNumbers)
            options.Converters.Add(converter);
        options.MakeReadOnly();
        return options;
    }

    /// <summary>The generated contexts first, in the order their assemblies were first met, then reflection.</summary>
    private sealed class RecordsResolver(IJsonTypeInfoResolver reflection) : IJsonTypeInfoResolver
    {
        private readonly Lock gate = new();
        private readonly HashSet<Assembly> met = [];
        private volatile IJsonTypeInfoResolver[] generated = [EngineJsonContext.Default.WithAddedModifier(OrderByDeclaration)];

        public JsonTypeInfo? GetTypeInfo(Type type, JsonSerializerOptions options)
        {
            Meet(type);
            foreach (var context in generated)
            {
                if (context.GetTypeInfo(type, options) is { } info)
                    return info;
            }
            return reflection.GetTypeInfo(type, options);
        }

        // A record's assembly, or for a list or an array that of its elements, may name a context.
        private void Meet(Type type)
        {
            lock (gate)
            {
                MeetUnderLock(type);
            }
        }

        private void MeetUnderLock(Type type)
        {
            if (type.HasElementType)
            {
                MeetUnderLock(type.GetElementType()!);
                return;
            }
            if (type.IsGenericType)
            {
                foreach (var argument in type.GetGenericArguments())
                    MeetUnderLock(argument);
            }
            if (!met.Add(type.Assembly))
                return;
            if (type.Assembly.GetCustomAttribute<JsonRecordsContextAttribute>() is { } named
                && Activator.CreateInstance(named.ContextType) is IJsonTypeInfoResolver context)
            {
                generated = [.. generated, context.WithAddedModifier(OrderByDeclaration)];
            }
        }
    }

    // Reflection hands members most-derived first, the generator too and its properties before its fields; records
    // read naturally with the base's members first, each type's in the order they were written.
    private static void OrderByDeclaration(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object || info.Properties.Count < 2)
            return;
        // A plain stable insertion sort: a handful of members, and no generic sorting code to compile at start.
        var members = info.Properties.ToArray();
        var keys = new MemberKey[members.Length];
        for (var i = 0; i < members.Length; i++)
            keys[i] = SortKey(members[i]);
        for (var i = 1; i < members.Length; i++)
        {
            var (member, key) = (members[i], keys[i]);
            var j = i - 1;
            for (; j >= 0 && After(keys[j], key); j--)
                (members[j + 1], keys[j + 1]) = (members[j], keys[j]);
            (members[j + 1], keys[j + 1]) = (member, key);
        }
        info.Properties.Clear();
        for (var i = 0; i < members.Length; i++)
        {
            members[i].Order = i;
            info.Properties.Add(members[i]);
        }
    }

    private static bool After(MemberKey a, MemberKey b) =>
        a.Depth != b.Depth ? a.Depth > b.Depth : a.Kind != b.Kind ? a.Kind > b.Kind : a.Token > b.Token;

    private readonly record struct MemberKey(int Depth, int Kind, int Token);

    private static MemberKey SortKey(JsonPropertyInfo p)
    {
        if (p.AttributeProvider is not MemberInfo member || member.DeclaringType is null)
            return new MemberKey(int.MaxValue, 2, 0);
        var depth = 0;
        for (var t = member.DeclaringType.BaseType; t is not null; t = t.BaseType)
            depth++;
        // Fields and properties sit in separate metadata tables; an auto-property's backing field
        // sits among the plain fields in source order, so it tells where the property was written.
        if (member is FieldInfo)
            return new MemberKey(depth, 0, member.MetadataToken);
        var backing = member.DeclaringType.GetField($"<{member.Name}>k__BackingField",
            BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
        return backing is not null ? new MemberKey(depth, 0, backing.MetadataToken) : new MemberKey(depth, 1, member.MetadataToken);
    }
}
