/*
 * Writes an event as a JSON object and appends it to the file, which is opened and closed on each
 * call. Write errors of the two caught kinds cost only that event, while other exceptions reach
 * the caller.
 */
using System.Text;
using System.Text.Json;
using Bulwark.Game.Utilities;

namespace Bulwark.Game.Controllers.Analytics;

/// <summary>Appends each event as one JSON line to "analytics.jsonl" in the data folder.</summary>
public sealed class AnalyticsFileSink : IAnalyticsSink
{
    public const string FILE_NAME = "analytics.jsonl";

    private readonly string? _path;
    private bool _hasWarned;

    /// <param name="dataFolder">The data folder; empty records nothing.</param>
    public AnalyticsFileSink(string dataFolder) => _path = string.IsNullOrEmpty(dataFolder) ? null : Path.Combine(dataFolder, FILE_NAME);

    public string? FilePath => _path;

    public void Record(string name, Dictionary<string, string> parameters)
    {
        if (_path == null) return;
        try
        {
            File.AppendAllText(_path, ToJsonLine(name, parameters), Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An unwritable folder costs the events, never the game; one warning is enough.
            if (_hasWarned) return;
            // Only the warning is silenced: later events still try the file, so recording resumes
            // once it can be written.
            _hasWarned = true;
            Log.W($"Analytics events cannot be written to '{_path}' and are dropped: {e.Message}", false);
        }
    }

    /// <summary>
    /// An event "level" with level 3 becomes {"event":"level","params":{"level":"3"}} and a line
    /// break.
    /// </summary>
    internal static string ToJsonLine(string name, Dictionary<string, string> parameters)
    {
        using var buffer = new MemoryStream();
        // The inner using block ends before the buffer is read, because disposing the writer
        // flushes its last bytes into the stream.
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("event", name);
            json.WriteStartObject("params");
            foreach (var (key, value) in parameters) json.WriteString(key, value);
            json.WriteEndObject();
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }
}
