using System.Diagnostics;

namespace Bulwark.Engine.Logging;

/// <summary>
/// The engine's log. Static because every layer logs and the log has no per-world state;
/// sinks are swapped by the host and by tests (<see cref="ResetForTests"/>).
/// </summary>
public static class EngineLog
{
    private static readonly Lock Gate = new();
    private static ILogSink[] _sinks = [new ConsoleLogSink()];

    /// <summary>Adds a sink; returns a handle that removes it again.</summary>
    public static IDisposable AddSink(ILogSink sink)
    {
        lock (Gate) _sinks = [.. _sinks, sink];
        return new Removal(sink);
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate) _sinks = Array.FindAll(_sinks, s => !ReferenceEquals(s, sink));
    }

    /// <summary>Replaces every sink (the host installs console + file).</summary>
    public static void SetSinks(params ILogSink[] sinks)
    {
        lock (Gate) _sinks = [.. sinks];
    }

    public static void Write(LogLevel level, string message, object? context = null, bool withStackTrace = true)
    {
        string? trace = withStackTrace ? new StackTrace(2, false).ToString() : null;
        var entry = new LogEntry(level, message, trace, context);
        var sinks = _sinks;
        for (int i = 0; i < sinks.Length; i++)
        {
            try { sinks[i].Write(entry); }
            catch { /* a broken sink must never take the game down */ }
        }
    }

    public static void Log(string message, object? context = null) => Write(LogLevel.Log, message, context, false);
    public static void Warning(string message, object? context = null) => Write(LogLevel.Warning, message, context, false);
    public static void Error(string message, object? context = null) => Write(LogLevel.Error, message, context, true);
    public static void Exception(Exception e, object? context = null) => Write(LogLevel.Error, e.ToString(), context, false);

    internal static void ResetForTests() => SetSinks(new ConsoleLogSink());

    private sealed class Removal(ILogSink sink) : IDisposable
    {
        public void Dispose() => RemoveSink(sink);
    }
}
