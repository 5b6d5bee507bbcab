using System.Globalization;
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
    public string[] lineage = [];

    /// <summary>The device's last writes, oldest first.</summary>
    public PendingWrite[] pending = [];

    /// <summary>This device's writer id in the account's records (<see cref="CloudWriter"/>); empty in copies kept before it was.</summary>
    public string writer = "";

    /// <summary>The agreed copy's writer marks in the cloud (<see cref="DatabaseClient.Writers"/>).</summary>
    public CloudWriter[] writers = [];

    /// <summary>
    /// The copies agreed before the agreed one, oldest first, the last few: a write that lands late over one of them
    /// was built where this device once was. Absent in copies kept before it was.
    /// </summary>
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
            if (!files.Exists(FileName)) return null;
            var bytes = files.ReadStart(FileName, MaxFileBytes + 1);
            string? fault = bytes.Length > MaxFileBytes ? "far too big" : null;
            CloudAgreedCopy? kept = null;
            if (fault is null)
            {
                if (Text(bytes) is not { } text) fault = "not UTF-8 text";
                else if (!JsonRecords.TryFromJson(text, out kept)) fault = "not a kept copy";
                else fault = kept.Fault();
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

    static readonly System.Text.UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    static string? Text(byte[] bytes)
    {
        int start = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        try
        {
            return StrictUtf8.GetString(bytes, start, bytes.Length - start);
        }
        catch (System.Text.DecoderFallbackException)
        {
            return null;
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
        string writer, CloudWriter[] writers, IEnumerable<GameData>? earlier = null)
    {
        try
        {
            GamePorts.Files.WriteAllText(FileName, JsonRecords.ToJson(new CloudAgreedCopy
            {
                userId = userId, etag = etag ?? "", save = save, lineage = lineage, pending = pending.TakeLast(PendingKept).ToArray(),
                writer = writer, writers = writers, earlier = earlier?.TakeLast(EarlierKept).ToArray(),
            }));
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
