namespace Bulwark.Engine.Logging;

/// <summary>Writes entries to standard error, so standard output stays free for tool output.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly Lock _lock = new();

    public void Write(in LogEntry entry)
    {
        lock (_lock)
        {
            var w = Console.Error;
            w.Write(entry.Level switch { LogLevel.Warning => "[warning] ", LogLevel.Error => "[error] ", _ => "[log] " });
            w.WriteLine(entry.Message);
            if (entry.StackTrace != null) w.WriteLine(entry.StackTrace);
        }
    }
}
