namespace Driftwell.Engine;

/// <summary>One line of the engine log, with the object it was about, if any.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, GameObject? Context);
