/*
 * Tags each LogLine; Logger.Contains matches the level exactly, not as a threshold.
 */
namespace TambleChef.Engine.Logging;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
