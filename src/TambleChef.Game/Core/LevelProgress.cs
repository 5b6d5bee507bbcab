namespace TambleChef.Game.Core;

/// <summary>
/// Questions about a restaurant's levels asked of any save: the player's own and the event save keep
/// their stages apart but walk them alike.
/// </summary>
public static class LevelProgress
{
    /// <summary>The highest level with a stage cleared; 1 when none is.</summary>
    public static int Highest(int totalLevels, Func<int, int> stagesOf)
    {
        for (int level = totalLevels; level >= 1; level--)
            if (stagesOf(level) > 0) return level;
        return 1;
    }

    /// <summary>Levels are played in rounds: the first level not ahead of the last one, 1 once every level stands level.</summary>
    public static int Next(int totalLevels, Func<int, int> stagesOf)
    {
        if (totalLevels < 1) return 1;
        int last = stagesOf(totalLevels);
        for (int level = 1; level <= totalLevels; level++)
            if (stagesOf(level) <= last) return level;
        return 1;
    }
}
