namespace TambleChef.Game.Core;

/// <summary>
/// Safe reads of the per-level and per-stage arrays of configuration records: a short or empty
/// array (a malformed remote text) answers its nearest entry or the default instead of throwing.
/// </summary>
static class ConfigArrays
{
    public static T At<T>(T[]? values, int index) where T : struct
    {
        if (values is null || values.Length == 0) return default;
        return values[Math.Clamp(index, 0, values.Length - 1)];
    }

    public static string At(string[]? values, int index)
    {
        if (values is null || values.Length == 0) return "";
        return values[Math.Clamp(index, 0, values.Length - 1)] ?? "";
    }

    /// <summary>Upgrade levels are 1 to 3; a save may hold anything.</summary>
    public static int ClampLevel(int level) => Math.Clamp(level, 1, 3);
}
