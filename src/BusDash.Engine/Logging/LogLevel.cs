/*
 * Grades log lines; DebugLog echoes Info only when asked to or without a file.
 */
namespace BusDash.Engine.Logging;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
