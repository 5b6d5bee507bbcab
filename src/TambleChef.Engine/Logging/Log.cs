/*
 * Forwards to the log of whichever world is World.Current at each call, keeping no state itself.
 */
namespace TambleChef.Engine.Logging;

/// <summary>The current world's log.</summary>
public static class Log
{
    public static void Info(string text) => World.Current.Log.Info(text);

    public static void Warning(string text) => World.Current.Log.Warning(text);

    public static void Error(string text) => World.Current.Log.Error(text);

    /// <summary>
    /// Recorded as an Error line holding the exception's ToString text.
    /// </summary>
    public static void Exception(Exception exception) => World.Current.Log.Exception(exception);

    public static IReadOnlyList<LogLine> Lines => World.Current.Log.Lines;
}
