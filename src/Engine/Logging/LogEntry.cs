namespace Bulwark.Engine.Logging;

/// <summary>One logged message. <see cref="StackTrace"/> is null when the caller asked for none.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, string? StackTrace, object? Context);
