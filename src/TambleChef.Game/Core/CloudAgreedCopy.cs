using System.Buffers;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using System.Text.Unicode;
using TambleChef.Engine.Json;
using TambleChef.Engine.Logging;
using TambleChef.Engine.Ports;

namespace TambleChef.Game.Core;

/// <summary>
/// The cloud copy this device last agreed with, kept in the data folder with its version tag, so a later run
/// can tell what another device changed meanwhile and add it to what this device did. Beside it, the last saves
/// this device sent up, kept before each write leaves (its answer may never come): when one of them comes back
/// from the cloud it is this device's own progress, already on the device, and is taken as the agreed copy
/// instead of being added again; when another device built on one, that save is where both copies part.
/// One account at a time.
/// </summary>
public sealed class CloudAgreedCopy
{
    public const string FileName = "cloud_agreed.json";

    /// <summary>How many of the device's writes are remembered at most: all those over the agreed copy, up to this.</summary>
    public const int PendingKept = 32;

    /// <summary>How many of the writes over older copies are remembered.</summary>
    public const int OlderPendingKept = 4;

    public string userId = "";

    /// <summary>The agreed copy's version tag; empty when the service gives none.</summary>
    public string etag = "";

    public GameData? save;

    /// <summary>The agreed copy's own lineage in the cloud (<see cref="DatabaseClient.Lineage"/>).</summary>
    [AddedLater(1)]
    public string[] lineage = [];

    /// <summary>The device's last writes, oldest first.</summary>
    [AddedLater(1)]
    public PendingWrite[] pending = [];

    /// <summary>This device's writer id in the account's records (<see cref="CloudWriter"/>); empty in copies kept before it was.</summary>
    [AddedLater(2)]
    public string writer = "";

    /// <summary>The agreed copy's writer marks in the cloud (<see cref="DatabaseClient.Writers"/>).</summary>
    [AddedLater(2)]
    public CloudWriter[] writers = [];

    /// <summary>
    /// The copies agreed before the agreed one, oldest first, the last few: a write that lands late over one of them
    /// was built where this device once was. Absent in copies kept before it was.
    /// </summary>
    [AddedLater(3)]
    public GameData[]? earlier;

    /// <summary>How many copies agreed before the agreed one are remembered.</summary>
    public const int EarlierKept = 4;

    /// <summary>Larger than any copy this game writes (a save, the pending ones, the earlier copies, the marks): anything bigger is damage.</summary>
    public const int MaxFileBytes = 4 * 1024 * 1024;

    /// <summary>Where a damaged copy is set aside (the newest kept), as the save's own.</summary>
    public const string BadFileName = FileName + ".bad";

    /// <summary>What tells one save from another as the hosted service keeps it (numbers there are doubles).</summary>
    public static string IdentityOf(GameData record)
    {
        ArgumentNullException.ThrowIfNull(record);
        return string.Join("|",
            ((double)record.SaveTimeUtc).ToString("R", CultureInfo.InvariantCulture),
            ((double)record.SaveTime).ToString("R", CultureInfo.InvariantCulture),
            record.gold.ToString(CultureInfo.InvariantCulture),
            record.ruby.ToString(CultureInfo.InvariantCulture),
            record.xp.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The kept copy of this account, or null (none, or another account's). A damaged file (cut short, not UTF-8,
    /// wrong shapes or types, nulls where this game writes none, values no save holds, far too big) is logged and set
    /// aside, and the device goes on as if none were kept.
    /// </summary>
    public static CloudAgreedCopy? Load(string userId)
    {
        try
        {
            var files = GamePorts.Files;
            if (DataFileReader.ReadAtMost(files, FileName, MaxFileBytes, out var tooLarge) is not { } bytes) return null;
            string? fault = tooLarge ? "far too big" : null;
            CloudAgreedCopy? kept = null;
            if (fault is null)
            {
                var text = bytes.AsMemory(bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? Encoding.UTF8.Preamble.Length : 0);
                if (!Utf8.IsValid(text.Span)) fault = "not UTF-8 text";
                else
                {
                    // A value or a key this game does not write makes the copy no account's: it is not built on, and
                    // nothing of it is mended.
                    kept = Read(text, out fault);
                    fault ??= kept!.Fault();
                }
            }

            if (fault is not null)
            {
                SetAside(fault);
                return null;
            }

            if (kept!.userId != userId) return null;
            kept.save?.Normalize();
            foreach (var p in kept.pending) p.save?.Normalize();
            foreach (var e in kept.earlier ?? []) e.Normalize();
            return kept.save is not null || kept.pending.Length > 0 ? kept : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Cant read " + FileName + ": " + e.GetType().Name);
        }
        catch (Exception e)
        {
            SetAside(e.GetType().Name);
        }

        return null;
    }

    // What a kept save holds beyond the one before it: the fields whose values differ, and of a list, the stretch that
    // differs. A save differs from the one before it by what was played in between, so the writes kept while the cloud
    // does not answer, and the copies agreed before, cost little more than the agreed copy itself, however long the play
    // behind them and however long its lists.
    const string Changes = "changes";

    // Of a list that differs, where the differing stretch starts, how many entries it held before, and what it holds now.
    const string Splices = "splices";

    /// <summary>Below this the file is kept plain: its saves are small, and writing it costs no more than the saves.</summary>
    public const int CompactFrom = MaxFileBytes / 8;

    /// <summary>The most one save may hold, as the cloud takes a record: no save kept here was sent or agreed larger.</summary>
    public const int MaxSaveBytes = 4 * 1024 * 1024;

    /// <summary>The most the kept saves may hold together, each whole: a file kept by its changes expands no further.</summary>
    public const long MaxWholeBytes = 4L * MaxFileBytes;

    // The file as kept: past a size, each pending write's save (each earlier copy's) by its changes since the write
    // before it (since the agreed copy); the first of each whole where there is nothing to build on.
    static ReadOnlyMemory<byte> Compact(byte[] json, int from)
    {
        if (json.Length < from) return json;
        try
        {
            // Read in place and written out by the bytes it holds: a file kept at every save costs little more than its text.
            using var file = JsonDocument.Parse(json);
            if (file.RootElement.ValueKind != JsonValueKind.Object) return json;
            var agreed = file.RootElement.TryGetProperty("save", out var save) && save.ValueKind == JsonValueKind.Object ? Fields(save) : null;
            var written = new ArrayBufferWriter<byte>(json.Length / 4 + 256);
            using (var writer = new Utf8JsonWriter(written))
            {
                writer.WriteStartObject();
                foreach (var property in file.RootElement.EnumerateObject())
                {
                    writer.WritePropertyName(property.Name);
                    if (property.Name is "pending" or "earlier" && property.Value.ValueKind == JsonValueKind.Array)
                        Chain(writer, property.Value, agreed, follows: property.Name == "pending");
                    else Raw(writer, property.Value);
                }
                writer.WriteEndObject();
            }
            return written.WrittenMemory;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            // Kept whole rather than not at all.
            Log.Warning("Cant keep " + FileName + " by its changes: " + e.Message);
            return json;
        }
    }

    static Dictionary<string, JsonElement> Fields(JsonElement record)
    {
        var fields = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var property in record.EnumerateObject()) fields[property.Name] = property.Value;
        return fields;
    }

    static void Raw(Utf8JsonWriter writer, JsonElement value) => writer.WriteRawValue(JsonMarshal.GetRawUtf8Value(value), skipInputValidation: true);

    static bool Same(JsonElement a, JsonElement b) => JsonMarshal.GetRawUtf8Value(a).SequenceEqual(JsonMarshal.GetRawUtf8Value(b));

    static void Chain(Utf8JsonWriter writer, JsonElement entries, Dictionary<string, JsonElement>? agreed, bool follows)
    {
        var before = agreed;
        writer.WriteStartArray();
        foreach (var entry in entries.EnumerateArray())
        {
            // A pending write holds its save; an earlier copy is the save.
            var save = !follows ? entry : entry.ValueKind == JsonValueKind.Object && entry.TryGetProperty("save", out var held) ? held : default;
            var fields = save.ValueKind == JsonValueKind.Object ? Fields(save) : null;
            if (fields is null || before is null || !before.Keys.All(fields.ContainsKey))
            {
                Raw(writer, entry);
                if (follows && fields is not null) before = fields;
                continue;
            }

            writer.WriteStartObject();
            if (follows)
                foreach (var property in entry.EnumerateObject())
                {
                    if (property.Name == "save") continue;
                    writer.WritePropertyName(property.Name);
                    Raw(writer, property.Value);
                }
            writer.WriteStartObject(Changes);
            var lists = new List<(string Key, JsonElement Was, JsonElement Now)>();
            foreach (var (key, value) in fields)
            {
                if (before.TryGetValue(key, out var was) && Same(was, value)) continue;
                if (was.ValueKind == JsonValueKind.Array && value.ValueKind == JsonValueKind.Array) lists.Add((key, was, value));
                else
                {
                    writer.WritePropertyName(key);
                    Raw(writer, value);
                }
            }
            writer.WriteEndObject();
            if (lists.Count > 0)
            {
                writer.WriteStartObject(Splices);
                foreach (var (key, was, now) in lists)
                {
                    writer.WritePropertyName(key);
                    Splice(writer, was, now);
                }
                writer.WriteEndObject();
            }
            writer.WriteEndObject();
            if (follows) before = fields;
        }
        writer.WriteEndArray();
    }

    // [where the lists part, how many entries of the old one the stretch held, the new stretch]
    static void Splice(Utf8JsonWriter writer, JsonElement was, JsonElement now)
    {
        var old = was.EnumerateArray().ToList();
        var fresh = now.EnumerateArray().ToList();
        int head = 0;
        while (head < old.Count && head < fresh.Count && Same(old[head], fresh[head])) head++;
        int tail = 0;
        while (tail < old.Count - head && tail < fresh.Count - head && Same(old[^(tail + 1)], fresh[^(tail + 1)])) tail++;
        writer.WriteStartArray();
        writer.WriteNumberValue(head);
        writer.WriteNumberValue(old.Count - head - tail);
        writer.WriteStartArray();
        for (int k = head; k < fresh.Count - tail; k++) Raw(writer, fresh[k]);
        writer.WriteEndArray();
        writer.WriteEndArray();
    }

    /// <summary>The most entries (each value, list and record, at every depth) the kept saves may hold together, each whole: some eight bytes an entry, where a save of this game holds twelve and more.</summary>
    public const long MaxWholeEntries = MaxWholeBytes / 8;

    /// <summary>The most entries one kept save may hold whole.</summary>
    public const long MaxSaveEntries = MaxSaveBytes / 8;

    static readonly JsonDocumentOptions ReadOptions = new() { CommentHandling = JsonCommentHandling.Skip };

    // The kept copy, or null with the fault of a file whose entries are more than are kept, whose saves would hold more
    // bytes or entries than any kept saves hold, whose changes do not fit what they build on, or that does not read as a
    // kept copy. What each save holds whole is reckoned exactly from the file as kept, before any of it is built; then the
    // file's own marks are read without the saves, and each save is written whole from the stretches of the file it is
    // made of into one buffer, read, and the buffer used again for the next: what the reading holds at once is the file,
    // one save's text and the saves built, never the saves' text together.
    static CloudAgreedCopy? Read(ReadOnlyMemory<byte> text, out string? fault)
    {
        fault = null;
        JsonDocument file;
        try
        {
            file = JsonDocument.Parse(text, ReadOptions);
        }
        catch (JsonException)
        {
            fault = "not JSON";
            return null;
        }

        using (file)
        {
            var root = file.RootElement;
            const string Unread = "does not read as a kept copy";
            if (root.ValueKind != JsonValueKind.Object)
            {
                fault = Unread;
                return null;
            }
            var names = new HashSet<string>(StringComparer.Ordinal);
            foreach (var property in root.EnumerateObject())
                if (!names.Add(property.Name))
                {
                    fault = "a key held twice";
                    return null;
                }

            var pending = Listed(root, "pending");
            var earlier = Listed(root, "earlier");
            // Told from the entries as kept, before anything is built from them.
            if (pending.Count > PendingKept || earlier.Count > EarlierKept)
            {
                fault = "more entries than are kept";
                return null;
            }

            var reckoning = new Reckoning();
            var agreed = root.TryGetProperty("save", out var save) && save.ValueKind == JsonValueKind.Object ? Built.Of(save, text) : null;
            if ((agreed is not null && !reckoning.Add(agreed))
                || Chain(pending, agreed, follows: true, text, reckoning) is not { } pendingSaves
                || Chain(earlier, agreed, follows: false, text, reckoning) is not { } earlierSaves)
            {
                fault = reckoning.Fault;
                return null;
            }

            if (!JsonRecords.TryFromJsonWhole(Marks(root, agreed, pendingSaves, earlierSaves), out CloudAgreedCopy? kept)
                || (kept.pending is { } p && p.Length != pending.Count) || (kept.earlier is { } e && e.Length != earlier.Count))
            {
                fault = Unread;
                return null;
            }

            var buffer = new ArrayBufferWriter<byte>((int)Math.Min(MaxSaveBytes, pendingSaves.Concat(earlierSaves).Append(agreed).Max(b => b?.Bytes ?? 0)) + 2);
            GameData? Whole(Built built)
            {
                buffer.ResetWrittenCount();
                built.WriteTo(buffer, text);
                return JsonRecords.TryFromJsonWhole(buffer.WrittenMemory, out GameData? read) ? read : null;
            }

            if (agreed is not null && (kept.save = Whole(agreed)) is null) fault = Unread;
            for (int i = 0; i < pendingSaves.Count && fault is null; i++)
                if (pendingSaves[i] is { } built && (kept.pending[i].save = Whole(built)) is null) fault = Unread;
            for (int i = 0; i < earlierSaves.Count && fault is null; i++)
                if (earlierSaves[i] is { } built && (kept.earlier![i] = Whole(built)!) is null) fault = Unread;
            return fault is null ? kept : null;
        }
    }

    static List<JsonElement> Listed(JsonElement root, string key) =>
        root.TryGetProperty(key, out var list) && list.ValueKind == JsonValueKind.Array ? list.EnumerateArray().ToList() : [];

    // What the saves kept whole hold, and the first bound one of them passes.
    sealed class Reckoning
    {
        public long Bytes;
        public long Entries;
        public string? Fault;

        public bool Add(Built save)
        {
            if (save.Fault is not null) Fault = save.Fault;
            else if (save.Bytes > MaxSaveBytes || save.Entries > MaxSaveEntries) Fault = "a save kept by its changes larger than any save";
            else if ((Bytes += save.Bytes) > MaxWholeBytes || (Entries += save.Entries) > MaxWholeEntries)
                Fault = "saves kept by their changes that would hold more than " + (Bytes > MaxWholeBytes ? MaxWholeBytes / (1024 * 1024) + " MB" : MaxWholeEntries + " entries") + " whole";
            return Fault is null;
        }
    }

    // Each entry's save as it is whole (null where an entry holds none; a write's save is built on the one before it, an
    // earlier copy's on the agreed copy), or null when one passes a bound or does not fit what it builds on.
    static List<Built?>? Chain(List<JsonElement> entries, Built? agreed, bool follows, ReadOnlyMemory<byte> text, Reckoning reckoning)
    {
        var before = agreed;
        var saves = new List<Built?>(entries.Count);
        foreach (var entry in entries)
        {
            Built? built = null;
            if (entry.ValueKind == JsonValueKind.Object && entry.TryGetProperty(Changes, out var changes) && changes.ValueKind == JsonValueKind.Object)
            {
                // Nothing to build on: a damaged file, refused as one whose entry has no save.
                built = before is null ? Built.Failed("changes kept without the copy they build on")
                    : before.With(changes, entry.TryGetProperty(Splices, out var splices) ? splices : default, text);
            }
            else if (entry.ValueKind == JsonValueKind.Object && (follows ? (entry.TryGetProperty("save", out var held) ? held : default) : entry) is { ValueKind: JsonValueKind.Object } whole)
                built = Built.Of(whole, text);

            if (built is not null && !reckoning.Add(built)) return null;
            saves.Add(built);
            if (follows && built is not null) before = built;
        }
        return saves;
    }

    // The file without its saves: each one read on its own is written as none, the rest as kept.
    static ReadOnlyMemory<byte> Marks(JsonElement root, Built? agreed, List<Built?> pending, List<Built?> earlier)
    {
        var to = new ArrayBufferWriter<byte>(1024);
        to.Write("{"u8);
        bool first = true;
        foreach (var property in root.EnumerateObject())
        {
            if (!first) to.Write(","u8);
            first = false;
            Name(to, property);
            if (property.Name is "pending" or "earlier" && property.Value.ValueKind == JsonValueKind.Array)
            {
                var saves = property.Name == "pending" ? pending : earlier;
                to.Write("["u8);
                int i = 0;
                foreach (var entry in property.Value.EnumerateArray())
                {
                    if (i > 0) to.Write(","u8);
                    var built = saves[i++];
                    if (built is null) to.Write(JsonMarshal.GetRawUtf8Value(entry));
                    else if (property.Name == "earlier") to.Write("null"u8);
                    else
                    {
                        // The write's own marks.
                        to.Write("{"u8);
                        foreach (var mark in entry.EnumerateObject())
                        {
                            if (mark.Name == "save" || (built.Rebuilt && mark.Name is Changes or Splices)) continue;
                            Name(to, mark);
                            to.Write(JsonMarshal.GetRawUtf8Value(mark.Value));
                            to.Write(","u8);
                        }
                        to.Write("\"save\":null}"u8);
                    }
                }
                to.Write("]"u8);
            }
            else if (property.Name == "save" && agreed is not null) to.Write("null"u8);
            else to.Write(JsonMarshal.GetRawUtf8Value(property.Value));
        }
        to.Write("}"u8);
        return to.WrittenMemory;
    }

    static void Name(ArrayBufferWriter<byte> to, JsonProperty property)
    {
        to.Write("\""u8);
        to.Write(JsonMarshal.GetRawUtf8PropertyName(property));
        to.Write("\":"u8);
    }

    // How many entries a value holds: itself and, of a list or a record, each one inside it.
    static int EntriesOf(JsonElement value)
    {
        int entries = 1;
        if (value.ValueKind == JsonValueKind.Array)
            foreach (var item in value.EnumerateArray()) entries += EntriesOf(item);
        else if (value.ValueKind == JsonValueKind.Object)
            foreach (var property in value.EnumerateObject()) entries += EntriesOf(property.Value);
        return entries;
    }

    // Of each list a save holds, the kind of value its entries are as the game writes them.
    static readonly Dictionary<string, JsonValueKind> EntryKinds = JsonRecords.Options.GetTypeInfo(typeof(GameData)).Properties
        .Where(p => JsonRecords.Options.GetTypeInfo(p.PropertyType) is { Kind: JsonTypeInfoKind.Enumerable, ElementType: not null })
        .ToDictionary(p => p.Name, p => KindOf(JsonRecords.Options.GetTypeInfo(p.PropertyType).ElementType!), StringComparer.Ordinal);

    static JsonValueKind KindOf(Type type) =>
        type == typeof(string) ? JsonValueKind.String
        : type == typeof(bool) ? JsonValueKind.True
        : type.IsPrimitive || type == typeof(decimal) ? JsonValueKind.Number
        : JsonRecords.Options.GetTypeInfo(type).Kind switch
        {
            JsonTypeInfoKind.Enumerable => JsonValueKind.Array,
            JsonTypeInfoKind.Object or JsonTypeInfoKind.Dictionary => JsonValueKind.Object,
            _ => JsonValueKind.Undefined,
        };

    static bool Fits(JsonValueKind want, JsonValueKind kind) =>
        want == JsonValueKind.Undefined || kind == want || (want == JsonValueKind.True && kind == JsonValueKind.False)
        || (kind == JsonValueKind.Null && want is JsonValueKind.String or JsonValueKind.Object or JsonValueKind.Array);

    // A list of the file as kept: where each entry's text is, and how many bytes and entries those before it hold.
    sealed class Kept
    {
        readonly int[] at;
        readonly int[] bytesTo;
        readonly int[] entriesTo;

        public int Count => at.Length;

        Kept(int[] at, int[] bytesTo, int[] entriesTo) => (this.at, this.bytesTo, this.entriesTo) = (at, bytesTo, entriesTo);

        // Null when an entry is no value the game writes in that list.
        public static Kept? Of(JsonElement list, ReadOnlyMemory<byte> text, JsonValueKind want)
        {
            int count = list.GetArrayLength();
            var (at, bytesTo, entriesTo) = (new int[count], new int[count + 1], new int[count + 1]);
            int k = 0;
            foreach (var item in list.EnumerateArray())
            {
                if (!Fits(want, item.ValueKind)) return null;
                var raw = JsonMarshal.GetRawUtf8Value(item);
                text.Span.Overlaps(raw, out at[k]);
                bytesTo[k + 1] = bytesTo[k] + raw.Length;
                entriesTo[k + 1] = entriesTo[k] + EntriesOf(item);
                k++;
            }
            return new Kept(at, bytesTo, entriesTo);
        }

        public long Bytes(int start, int count) => bytesTo[start + count] - bytesTo[start];

        public long Entries(int start, int count) => entriesTo[start + count] - entriesTo[start];

        public void WriteTo(ArrayBufferWriter<byte> to, ReadOnlyMemory<byte> text, int start, int count, ref bool first)
        {
            for (int k = start; k < start + count; k++)
            {
                if (!first) to.Write(","u8);
                first = false;
                to.Write(text.Span.Slice(at[k], bytesTo[k + 1] - bytesTo[k]));
            }
        }
    }

    // A run of a kept list's entries.
    readonly record struct Stretch(Kept From, int Start, int Count);

    // A field of a save as it is whole: a value of the file as kept, or a list made of stretches of its lists.
    sealed record Field(JsonProperty Key, JsonElement Value, Stretch[]? List, long Bytes, long Entries)
    {
        public static Field Of(JsonProperty key, JsonElement value, Stretch[]? list)
        {
            long bytes = JsonMarshal.GetRawUtf8PropertyName(key).Length + 3, entries = 1;
            if (list is null) (bytes, entries) = (bytes + JsonMarshal.GetRawUtf8Value(value).Length, EntriesOf(value));
            else
            {
                int count = 0;
                foreach (var s in list) (bytes, entries, count) = (bytes + s.From.Bytes(s.Start, s.Count), entries + s.From.Entries(s.Start, s.Count), count + s.Count);
                bytes += 2 + Math.Max(0, count - 1);
            }
            return new Field(key, value, list, bytes, entries);
        }

        public int Length => List?.Sum(s => s.Count) ?? 0;
    }

    // One save as it is whole, told by its fields in order, and what it holds whole: nothing of it built until it is written.
    sealed class Built
    {
        readonly List<Field> fields;
        readonly Dictionary<string, int> index;
        public string? Fault { get; private init; }
        public bool Rebuilt { get; private init; }
        public long Bytes => 2 + fields.Sum(f => f.Bytes) + Math.Max(0, fields.Count - 1);
        public long Entries => 1 + fields.Sum(f => f.Entries);

        Built(List<Field> fields, Dictionary<string, int> index) => (this.fields, this.index) = (fields, index);

        public static Built Failed(string fault) => new([], []) { Fault = fault };

        const string Misfit = "changes that do not fit the save they build on";

        public static Built Of(JsonElement save, ReadOnlyMemory<byte> text)
        {
            var built = new Built([], new Dictionary<string, int>(StringComparer.Ordinal));
            foreach (var property in save.EnumerateObject())
                if (built.Set(property, property.Value, text, twice: false) is { } fault) return Failed(fault);
            return built;
        }

        // This save with the changes of the next: fields replaced, and a stretch of each list that differs put in place of
        // what it replaces, in one pass over the list's stretches.
        public Built With(JsonElement changes, JsonElement splices, ReadOnlyMemory<byte> text)
        {
            var built = new Built([.. fields], new Dictionary<string, int>(index, StringComparer.Ordinal)) { Rebuilt = true };
            foreach (var property in changes.EnumerateObject())
                if (built.Set(property, property.Value, text, twice: true) is { } fault) return Failed(fault);
            if (splices.ValueKind == JsonValueKind.Undefined) return built;
            if (splices.ValueKind != JsonValueKind.Object) return Failed(Misfit);
            foreach (var splice in splices.EnumerateObject())
            {
                if (!built.index.TryGetValue(splice.Name, out var at) || built.fields[at] is not { List: { } list } field
                    || splice.Value is not { ValueKind: JsonValueKind.Array } parts || parts.GetArrayLength() != 3
                    || parts[0].ValueKind != JsonValueKind.Number || !parts[0].TryGetInt32(out var head)
                    || parts[1].ValueKind != JsonValueKind.Number || !parts[1].TryGetInt32(out var removed)
                    || parts[2].ValueKind != JsonValueKind.Array || head < 0 || removed < 0 || head > field.Length - removed)
                    return Failed(Misfit);
                if (Kept.Of(parts[2], text, EntryKinds.GetValueOrDefault(splice.Name)) is not { } stretch) return Failed(Unwritten(splice.Name));
                built.fields[at] = Field.Of(field.Key, field.Value, Spliced(list, head, removed, stretch));
            }
            return built;
        }

        static string Unwritten(string key) => "a list holding what the game does not write in " + key;

        // Null, or the fault of a key held twice or of a list holding what the game does not write in it.
        string? Set(JsonProperty key, JsonElement value, ReadOnlyMemory<byte> text, bool twice)
        {
            Stretch[]? list = null;
            if (value.ValueKind == JsonValueKind.Array)
            {
                if (Kept.Of(value, text, EntryKinds.GetValueOrDefault(key.Name)) is not { } kept) return Unwritten(key.Name);
                list = [new Stretch(kept, 0, kept.Count)];
            }
            if (index.TryGetValue(key.Name, out var at))
            {
                if (!twice) return "a key held twice";
                fields[at] = Field.Of(fields[at].Key, value, list);
            }
            else
            {
                index[key.Name] = fields.Count;
                fields.Add(Field.Of(key, value, list));
            }
            return null;
        }

        // The list's stretches before the place, the stretch put in, and those after what it replaces.
        static Stretch[] Spliced(Stretch[] list, int head, int removed, Kept stretch)
        {
            var spliced = new List<Stretch>(list.Length + 3);
            int from = 0;
            foreach (var s in list)
            {
                if (from < head) Add(spliced, s with { Count = Math.Min(s.Count, head - from) });
                from += s.Count;
            }
            Add(spliced, new Stretch(stretch, 0, stretch.Count));
            from = 0;
            foreach (var s in list)
            {
                int skip = Math.Max(0, head + removed - from);
                if (skip < s.Count) Add(spliced, new Stretch(s.From, s.Start + skip, s.Count - skip));
                from += s.Count;
            }
            return [.. spliced];
        }

        static void Add(List<Stretch> list, Stretch s)
        {
            if (s.Count > 0) list.Add(s);
        }

        public void WriteTo(ArrayBufferWriter<byte> to, ReadOnlyMemory<byte> text)
        {
            to.Write("{"u8);
            for (int i = 0; i < fields.Count; i++)
            {
                if (i > 0) to.Write(","u8);
                var field = fields[i];
                Name(to, field.Key);
                if (field.List is null)
                {
                    to.Write(JsonMarshal.GetRawUtf8Value(field.Value));
                    continue;
                }
                to.Write("["u8);
                bool first = true;
                foreach (var s in field.List) s.From.WriteTo(to, text, s.Start, s.Count, ref first);
                to.Write("]"u8);
            }
            to.Write("}"u8);
        }
    }

    // What this game never writes here: nulls, entries without an identity, saves no play makes, lists longer than it keeps.
    string? Fault()
    {
        if (userId is null || etag is null || writer is null || lineage is null || pending is null || writers is null) return "a null where a value belongs";
        if (lineage.Length > DatabaseController.LineageKept || pending.Length > PendingKept || writers.Length > DatabaseController.WritersKept)
            return "more entries than are kept";
        if (lineage.Any(l => l is null)) return "a null in the lineage";
        if (writers.Any(w => w is null || w.id is null || w.last is null || w.over is null)) return "a writer mark without its values";
        if (pending.Any(p => p is null || string.IsNullOrEmpty(p.identity) || p.save is null || !DatabaseClient.IsUsable(p.save)))
            return "a pending write without its identity or save";
        if (save is not null && !DatabaseClient.IsUsable(save)) return "an agreed copy no save can be";
        if (earlier is not null && (earlier.Length > EarlierKept || earlier.Any(e => e is null || !DatabaseClient.IsUsable(e))))
            return "an earlier agreed copy no save can be";
        return null;
    }

    static void SetAside(string why)
    {
        Log.Warning(FileName + " is damaged (" + why + "); kept as " + BadFileName);
        try
        {
            DamagedCopies.SetAside(GamePorts.Files, FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Cant set " + FileName + " aside: " + e.Message);
            Clear();
        }
    }

    public static void Store(string userId, string? etag, GameData? save, string[] lineage, IEnumerable<PendingWrite> pending,
        string writer, CloudWriter[] writers, IEnumerable<GameData>? earlier = null, int compactFrom = CompactFrom)
    {
        try
        {
            // As UTF-8 throughout: the saves are written out once, and never as a text of their own.
            GamePorts.Files.WriteAllBytes(FileName, Compact(JsonRecords.ToJsonBytes(new CloudAgreedCopy
            {
                userId = userId, etag = etag ?? "", save = save, lineage = lineage, pending = pending.TakeLast(PendingKept).ToArray(),
                writer = writer, writers = writers, earlier = earlier?.TakeLast(EarlierKept).ToArray(),
            }), compactFrom).Span);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Cant write " + FileName + ": " + e.Message);
        }
    }

    public static void Clear()
    {
        try
        {
            GamePorts.Files.Delete(FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Cant remove " + FileName + ": " + e.Message);
        }
    }
}
