namespace Bulwark.Engine.Logging;

/// <summary>Appends entries to a text file; a file that cannot be opened disables the sink instead of failing the game.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly Lock _lock = new();
    private StreamWriter? _writer;

    public FileLogSink(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            _writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _writer = null;
            Console.Error.WriteLine($"[warning] Log file '{path}' cannot be written: {e.Message}");
        }
    }

    public void Write(in LogEntry entry)
    {
        lock (_lock)
        {
            if (_writer == null) return;
            _writer.Write(DateTime.UtcNow.ToString("HH:mm:ss.fff"));
            _writer.Write(entry.Level switch { LogLevel.Warning => " [warning] ", LogLevel.Error => " [error] ", _ => " [log] " });
            _writer.WriteLine(entry.Message);
            if (entry.StackTrace != null) _writer.WriteLine(entry.StackTrace);
        }
    }

    public void Dispose()
    {
        lock (_lock)
        {
            _writer?.Dispose();
            _writer = null;
        }
    }
}
