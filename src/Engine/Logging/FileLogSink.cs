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
            _writer.WriteLine(Printable(entry.Message));
            if (entry.StackTrace != null) _writer.WriteLine(Printable(entry.StackTrace));
        }
    }

    /// <summary>Control characters (a NUL from a corrupt file's name or text) written as \uXXXX, so the log stays text.</summary>
    internal static string Printable(string text)
    {
        int bad = 0;
        foreach (char c in text)
            if (char.IsControl(c) && c is not ('\n' or '\r' or '\t')) bad++;
        if (bad == 0) return text;
        var builder = new System.Text.StringBuilder(text.Length + bad * 5);
        foreach (char c in text)
        {
            if (char.IsControl(c) && c is not ('\n' or '\r' or '\t')) builder.Append("\\u").Append(((int)c).ToString("x4"));
            else builder.Append(c);
        }
        return builder.ToString();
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
