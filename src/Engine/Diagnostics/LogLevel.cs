/*
 * Selects a log line's prefix and console stream: Info to standard output, the others to standard
 * error.
 */
namespace Driftwell.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
