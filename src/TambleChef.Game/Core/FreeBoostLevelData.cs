/*
 * Looks up free-booster levels by scanning one array, skipping null entries; the first match wins.
 */
namespace TambleChef.Game.Core;

/// <summary>The free-booster levels ("free_boost_level_data").</summary>
public sealed class FreeBoostLevelData
{
    public FreeBoostLevel[] FreeBoostLevels = [];

    public bool IsFreeBoostLevel(int chapter, int id) => Find(chapter, id) is not null;

    /// <summary>
    /// An unlisted level gives 0, as does a listed one whose time is 0.
    /// </summary>
    public int GetFreeBoostTime(int chapter, int id) => Find(chapter, id)?.time ?? 0;

    FreeBoostLevel? Find(int chapter, int id)
    {
        foreach (var level in FreeBoostLevels)
            if (level is not null && level.chapter == chapter && level.id == id) return level;
        return null;
    }
}
