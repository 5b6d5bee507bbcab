namespace TambleChef.Game.Core;

/// <summary>The few things the shell asks of the player's data, in one place.</summary>
internal static class ShellData
{
    public static bool IsTestUser => false;

    /// <summary>The cloud record's client id once the cloud save exists; null reads as "null" in records.</summary>
    public static string? CloudClientId => null;

    public static void MarkSubscribed()
    {
    }
}
