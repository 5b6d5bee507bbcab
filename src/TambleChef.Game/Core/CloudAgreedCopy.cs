using System.Globalization;
using TambleChef.Engine.Json;
using TambleChef.Engine.Logging;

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

    /// <summary>How many of the device's last writes are remembered.</summary>
    public const int PendingKept = 4;

    public string userId = "";

    /// <summary>The agreed copy's version tag; empty when the service gives none.</summary>
    public string etag = "";

    public GameData? save;

    /// <summary>The agreed copy's own lineage in the cloud (<see cref="DatabaseClient.Lineage"/>).</summary>
    public string[] lineage = [];

    /// <summary>The device's last writes, oldest first.</summary>
    public PendingWrite[] pending = [];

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

    /// <summary>The kept copy of this account, or null (none, another account's, or unreadable).</summary>
    public static CloudAgreedCopy? Load(string userId)
    {
        try
        {
            var files = GamePorts.Files;
            if (!files.Exists(FileName)) return null;
            if (JsonRecords.TryFromJson<CloudAgreedCopy>(files.ReadAllText(FileName), out var kept) && kept.userId == userId)
            {
                kept.etag ??= "";
                kept.lineage ??= [];
                kept.pending = (kept.pending ?? []).Where(p => p is not null && p.identity.Length > 0).ToArray();
                return kept.save is not null || kept.pending.Length > 0 ? kept : null;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Cant read " + FileName + ": " + e.Message);
        }

        return null;
    }

    public static void Store(string userId, string? etag, GameData? save, string[] lineage, IEnumerable<PendingWrite> pending)
    {
        try
        {
            GamePorts.Files.WriteAllText(FileName, JsonRecords.ToJson(new CloudAgreedCopy
            {
                userId = userId, etag = etag ?? "", save = save, lineage = lineage, pending = pending.TakeLast(PendingKept).ToArray(),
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
