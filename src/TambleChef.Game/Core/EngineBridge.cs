/*
 * Static helpers that answer without a running engine: clock reads throw, log calls append to a
 * shared list, text lookups echo their key and random picks return the lower bound.
 */
namespace TambleChef.Game.Core;

// Interim: these forward to the engine's ambient facades once the object model lands.
static class GameClock
{
    public static DateTime UtcNow => throw new InvalidOperationException("No world clock yet.");
    public static DateTime LocalNow => throw new InvalidOperationException("No world clock yet.");
}

static class GameLog
{
    public static readonly List<string> Lines = new();
    public static void Warning(string message) => Lines.Add("W " + message);
    public static void Error(string message) => Lines.Add("E " + message);
}

static class GameTexts
{
    public static string Get(string key) => key;
}

static class GameRandom
{
    /// <summary>
    /// Range(3, 10) returns 3 on each call; maxExclusive has no effect.
    /// </summary>
    public static int Range(int min, int maxExclusive) => min;
}
