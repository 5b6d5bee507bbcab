using System.Buffers;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;
using System.Text.Json.Nodes;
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
                if (DataFileReader.TextOf(bytes) is not { } text) fault = "not UTF-8 text";
                else if (Whole(text, out fault) is { } whole)
                {
                    // A value or a key this game does not write makes the copy no account's: it is not built on.
                    if (!JsonRecords.TryFromJsonKeeping(whole, out kept, out var faults)) fault = "not a kept copy";
                    else fault = faults.Count > 0 ? "does not read: " + string.Join(", ", faults) : kept.Fault();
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
    static string Compact(string json, int from)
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
            return System.Text.Encoding.UTF8.GetString(written.WrittenSpan);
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

    // A kept file with each save whole again, or null with the fault of a file whose entries are more than are kept or
    // would expand past what any kept saves hold; a file kept before saves were kept by their changes is whole already.
    static string? Whole(string text, out string? fault)
    {
        fault = null;
        if (!text.Contains("\"" + Changes + "\"", StringComparison.Ordinal) || JsonNode.Parse(text) is not JsonObject file) return text;
        var pending = file["pending"] as JsonArray;
        var earlier = file["earlier"] as JsonArray;
        var agreed = file["save"] as JsonObject;
        // Told from the entries as kept, before anything is built from them.
        if (pending?.Count > PendingKept || earlier?.Count > EarlierKept) fault = "more entries than are kept";
        else if (Length(Sizes(agreed)) + WholeSize(pending, agreed, follows: true) + WholeSize(earlier, agreed, follows: false) is var size
                 && size > MaxWholeBytes)
            fault = "saves kept by their changes that would hold " + (size / (1024 * 1024)).ToString(CultureInfo.InvariantCulture) + " MB whole";
        if (fault is not null) return null;
        if (!Unchain(pending, agreed, follows: true) || !Unchain(earlier, agreed, follows: false))
        {
            fault = "changes that do not fit the save they build on";
            return null;
        }
        return file.ToJsonString();
    }

    // How long the entries' saves would be whole, each field as long as the save it builds on holds it unless changed;
    // past one save's bound, longer than any kept saves.
    static long WholeSize(JsonArray? entries, JsonObject? agreed, bool follows)
    {
        var before = Sizes(agreed);
        long total = 0;
        for (int i = 0; entries is not null && i < entries.Count; i++)
        {
            var holder = entries[i] as JsonObject;
            var save = follows ? holder?["save"] as JsonObject : holder;
            Dictionary<string, long> sizes;
            if (holder?[Changes] is JsonObject changes)
            {
                sizes = new Dictionary<string, long>(before);
                foreach (var (key, size) in Sizes(changes)) sizes[key] = size;
                // A stretch of a list adds at most what it holds to the list it goes into.
                if (holder[Splices] is JsonObject splices)
                    foreach (var (key, size) in Sizes(splices)) sizes[key] = sizes.GetValueOrDefault(key) + size;
            }
            else sizes = Sizes(save);

            long whole = Length(sizes);
            if (whole > MaxSaveBytes) return MaxWholeBytes + 1;
            total += whole;
            if (follows && (save is not null || holder?[Changes] is not null)) before = sizes;
        }
        return total;
    }

    static long Length(Dictionary<string, long> sizes) => sizes.Sum(s => s.Key.Length + 4 + s.Value);

    static Dictionary<string, long> Sizes(JsonObject? record)
    {
        var sizes = new Dictionary<string, long>(StringComparer.Ordinal);
        foreach (var (key, value) in record ?? []) sizes[key] = value?.ToJsonString().Length ?? 4;
        return sizes;
    }

    // False when a stretch of a list does not fit the list it goes into.
    static bool Unchain(JsonArray? entries, JsonObject? agreed, bool follows)
    {
        var before = agreed;
        for (int i = 0; entries is not null && i < entries.Count; i++)
        {
            var holder = entries[i] as JsonObject;
            var save = follows ? holder?["save"] as JsonObject : holder;
            if (holder?[Changes] is JsonObject changes)
            {
                // Nothing to build on: a damaged file, refused as one whose entry has no save.
                if (before is null)
                {
                    if (!follows) entries[i] = null;
                    continue;
                }
                save = (JsonObject)before.DeepClone();
                foreach (var (key, value) in changes) save[key] = value?.DeepClone();
                if (holder[Splices] is JsonObject splices)
                    foreach (var (key, splice) in splices)
                        if (!Apply(save, key, splice)) return false;
                if (follows)
                {
                    holder.Remove(Changes);
                    holder.Remove(Splices);
                    holder["save"] = save;
                }
                else entries[i] = save;
            }

            if (follows && save is not null) before = save;
        }
        return true;
    }

    static bool Apply(JsonObject save, string key, JsonNode? splice)
    {
        if (save[key] is not JsonArray list || splice is not JsonArray { Count: 3 } parts || parts[2] is not JsonArray stretch
            || parts[0] is not JsonValue at || !at.TryGetValue(out int head) || parts[1] is not JsonValue held || !held.TryGetValue(out int removed)
            || head < 0 || removed < 0 || head > list.Count - removed)
            return false;
        for (int k = 0; k < removed; k++) list.RemoveAt(head);
        for (int k = 0; k < stretch.Count; k++) list.Insert(head + k, stretch[k]?.DeepClone());
        return true;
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
            GamePorts.Files.WriteAllText(FileName, Compact(JsonRecords.ToJson(new CloudAgreedCopy
            {
                userId = userId, etag = etag ?? "", save = save, lineage = lineage, pending = pending.TakeLast(PendingKept).ToArray(),
                writer = writer, writers = writers, earlier = earlier?.TakeLast(EarlierKept).ToArray(),
            }), compactFrom));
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
