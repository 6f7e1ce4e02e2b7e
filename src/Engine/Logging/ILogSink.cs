namespace Bulwark.Engine.Logging;

/// <summary>Receives every log entry. Sinks are called on the thread that logged.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}
