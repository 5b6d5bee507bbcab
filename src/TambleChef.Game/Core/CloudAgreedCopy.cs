using TambleChef.Engine.Json;
using TambleChef.Engine.Logging;

namespace TambleChef.Game.Core;

/// <summary>
/// The cloud copy this device last agreed with, kept in the data folder with its version tag, so a later run
/// can tell what another device changed meanwhile and add it to what this device did. One account at a time.
/// </summary>
public sealed class CloudAgreedCopy
{
    public const string FileName = "cloud_agreed.json";

    public string userId = "";
    public string etag = "";
    public GameData? save;

    /// <summary>The kept copy of this account, or null (none, another account's, or unreadable).</summary>
    public static CloudAgreedCopy? Load(string userId)
    {
        try
        {
            var files = GamePorts.Files;
            if (!files.Exists(FileName)) return null;
            if (JsonRecords.TryFromJson<CloudAgreedCopy>(files.ReadAllText(FileName), out var kept)
                && kept.userId == userId && kept.etag.Length > 0 && kept.save is not null)
                return kept;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Cant read " + FileName + ": " + e.Message);
        }

        return null;
    }

    public static void Store(string userId, string etag, GameData save)
    {
        try
        {
            GamePorts.Files.WriteAllText(FileName, JsonRecords.ToJson(new CloudAgreedCopy { userId = userId, etag = etag, save = save }));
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
