/*
 * Severity of a log line, which DebugLog prints as a five-character label.
 */
namespace BusDash.Platform;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
