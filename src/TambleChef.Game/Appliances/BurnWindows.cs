namespace TambleChef.Game.Appliances;

/// <summary>How long finished food waits before it burns, by the player's difficulty tier.</summary>
public static class BurnWindows
{
    public const float Normal = 15f;
    public const float Easy = 23f;
    public const float Hard = 12f;

    /// <summary>
    /// 15 s at tier 0, 23 s at tier -1, 12 s at tier 1. Slow foods (croissant, lobster) keep the easy window
    /// at tier 1 as well.
    /// </summary>
    public static float For(int tier, bool slowFood = false) => tier switch
    {
        -1 => Easy,
        1 => slowFood ? Easy : Hard,
        _ => Normal,
    };
}
