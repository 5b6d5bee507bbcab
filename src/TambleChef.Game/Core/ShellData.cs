namespace TambleChef.Game.Core;

/// <summary>The few things the shell asks of the player's data, in one place.</summary>
internal static class ShellData
{
    public static bool IsTestUser => DataController.Instance?.IsTestUser ?? false;

    /// <summary>The cloud client id: the signed-in account's id; null (read as "null" in records) for a guest.</summary>
    public static string? CloudClientId => DatabaseController.Instance?.SignedInAccountId;

    /// <summary>Marks the subscription in memory; the next save writes it.</summary>
    public static void MarkSubscribed()
    {
        var data = DataController.Instance;
        if (data?.gameData is not null)
        {
            data.Subcribed = 1;
        }
    }
}
