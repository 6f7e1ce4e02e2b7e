/*
 * Write appends entries to a list under one lock, and the queries take the same lock, so a test
 * can read while other threads log.
 */
namespace Bulwark.Engine.Logging;

/// <summary>Keeps entries in memory so tests can assert on what was logged.</summary>
public sealed class CaptureLogSink : ILogSink
{
    private readonly List<LogEntry> _entries = new();
    private readonly Lock _lock = new();

    public IReadOnlyList<LogEntry> Entries
    {
        // Copies under the lock, so a list already handed out is unaffected by later Write or
        // Clear calls.
        get { lock (_lock) return _entries.ToArray(); }
    }

    public void Write(in LogEntry entry)
    {
        lock (_lock) _entries.Add(entry);
    }

    public void Clear()
    {
        lock (_lock) _entries.Clear();
    }

    public int Count(LogLevel level)
    {
        lock (_lock)
        {
            int n = 0;
            foreach (var e in _entries) if (e.Level == level) n++;
            return n;
        }
    }

    public bool Contains(LogLevel level, string fragment)
    {
        lock (_lock)
        {
            // Level and text must match in the same entry, case-sensitively.
            foreach (var e in _entries)
                if (e.Level == level && e.Message.Contains(fragment, StringComparison.Ordinal)) return true;
            return false;
        }
    }
}
