/*
 * Gives the save tests a clean SaveSystem, a private folder and helpers to run saves and inspect
 * files. The fixture does not call SaveSystem.Init: a test first writes any starting file, then
 * calls Init, then registers records. StepUntilDone drives asynchronous saves by stepping the
 * world, while ReadBack and WriteFile go through SaveFile directly, so a file can be checked apart
 * from SaveSystem's state.
 */
using System.Diagnostics;
using Bulwark.Engine.Core;
using Bulwark.Engine.Logging;
using Bulwark.Game.Save;

namespace Bulwark.Game.Tests.Save;

/// <summary>A world, a captured log and an empty data folder; the save system's statics are reset around each test.</summary>
public abstract class SaveFixture : IDisposable
{
    protected const double FRAME = 1.0 / 30.0;

    protected readonly World World = new();
    protected readonly CaptureLogSink LogSink = new();
    protected readonly string Folder = Path.Combine(Path.GetTempPath(), "bulwark-save-" + Guid.NewGuid().ToString("N"));
    private readonly IDisposable _sinkHandle;

    protected SaveFixture()
    {
        // The state is static, so it is cleared here as well as in Dispose, in case something else
        // left it set.
        SaveSystem.ResetForTests();
        Directory.CreateDirectory(Folder);
        _sinkHandle = EngineLog.AddSink(LogSink);
    }

    protected string SavePath => Path.Combine(Folder, SaveSystem.SAVE_FILE_NAME);

    protected string TempPath => Path.Combine(Folder, SaveSystem.TEMP_FILE_NAME);

    public virtual void Dispose()
    {
        _sinkHandle.Dispose();
        World.Dispose();
        SaveSystem.ResetForTests();
        try { Directory.Delete(Folder, true); }
        catch (IOException) { }
    }

    /// <summary>Registers the four records in the order their owners acquire them.</summary>
    protected static (Save<AudioSnapshot> Audio, Save<TutorialsSnapshot> Tutorials, Save<HubSnapshot> Hub, Save<AnalyticsSnapshot> Analytics) RegisterOwners()
        => (new Save<AudioSnapshot>("Audio", new AudioSnapshot()),
            new Save<TutorialsSnapshot>("Tutorials", new TutorialsSnapshot()),
            new Save<HubSnapshot>("HubSnapshot", new HubSnapshot()),
            new Save<AnalyticsSnapshot>("AnalyticsSnapshot", new AnalyticsSnapshot()));

    /// <summary>Runs frames until the task ends; the worker writes in parallel, so frames are spaced a little.</summary>
    protected void StepUntilDone(Task task)
    {
        // An asynchronous save needs world frames to finish, so blocking on the task would hang.
        // The ten seconds are real time and turn a stuck save into a failure.
        var watch = Stopwatch.StartNew();
        while (!task.IsCompleted)
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10), "the save did not finish");
            World.Step(FRAME);
            Thread.Sleep(1);
        }
        // Rethrows a failed task's own exception, not an AggregateException.
        task.GetAwaiter().GetResult();
    }

    protected T StepUntilDone<T>(Task<T> task)
    {
        // Without the cast this overload would call itself without end.
        StepUntilDone((Task)task);
        return task.GetAwaiter().GetResult();
    }

    /// <summary>The file's entries in file order, read back with the real loader.</summary>
    protected static List<(string Key, byte[] Value)> ReadBack(string path)
    {
        var entries = new OrderedDictionary<string, byte[]>();
        // Works for files written with the default key; the decoder's error becomes the failure
        // message.
        Assert.True(SaveFile.TryDecode(File.ReadAllBytes(path), SaveSettings.DefaultScrambleKey, entries, out string error), error);
        return entries.Select(e => (e.Key, e.Value)).ToList();
    }

    protected static void WriteFile(string path, params (string Key, byte[] Value)[] entries)
    {
        var table = new OrderedDictionary<string, byte[]>();
        // A repeated key keeps its first position and takes the last value.
        foreach (var (key, value) in entries) table[key] = value;
        File.WriteAllBytes(path, SaveFile.Encode(table, SaveSettings.DefaultScrambleKey));
    }

    protected static byte[] Encode<T>(T value) => MessagePack.MessagePackSerializer.Serialize(value, SaveSystem.SerializerOptions);

    protected static T Decode<T>(byte[] bytes) => MessagePack.MessagePackSerializer.Deserialize<T>(bytes, SaveSystem.SerializerOptions);
}
