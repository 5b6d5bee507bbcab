namespace TambleChef.Game.Play;

/// <summary>
/// Which wave text a spawn loop plays, and where an order icon sits on a seat's board.
/// </summary>
public static class WaveSelection
{
    /// <summary>
    /// The wave text and whether tutorial trimming applies. Levels with six or more texts switch to their
    /// second set once the restaurant's highest cleared level reaches 5 (first restaurant) or 12 (later ones).
    /// </summary>
    public static (string? Wave, bool Trim) Choose(string[]? waves, int chapter, int stagesCleared,
        int highestLevel, string? currentWave, bool isTut)
    {
        if (waves is null || waves.Length <= 5)
        {
            return (currentWave, false);
        }

        var s = Math.Min(2, stagesCleared);
        var threshold = chapter <= 1 ? 5 : 12;
        var wave = highestLevel >= threshold ? waves[s + 3] : waves[s];
        return (wave, isTut);
    }

    /// <summary>The board slot (0 to 4) of order icon <paramref name="index"/> of <paramref name="total"/>; -1 for none.</summary>
    public static int SlotIndex(int index, int total) => (total, index) switch
    {
        (1, 0) => 2,
        (2, 0) => 1,
        (2, 1) => 3,
        (3, 0) => 0,
        (3, 1) => 2,
        (3, 2) => 4,
        _ => -1,
    };

    /// <summary>The patience-bar sprite index for a fill: plenty above one half, half above a fifth, else little.</summary>
    public static int BarSprite(float fill) => fill > 0.5f ? 0 : fill > 0.2f ? 1 : 2;
}
