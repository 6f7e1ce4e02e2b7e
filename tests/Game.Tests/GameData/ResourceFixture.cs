/*
 * Gives a test an empty temporary folder as the resource store, data assets registered from memory
 * under "Data/", and the engine's log output. The store is static, so a second live fixture would
 * replace the first one's; dispose each before creating the next.
 */
using Bulwark.Engine.IO;
using Bulwark.Engine.Logging;

namespace Bulwark.Game.Tests.GameData;

/// <summary>A resource store with code-registered data files and a log capture, undone on dispose.</summary>
internal sealed class ResourceFixture : IDisposable
{
    private readonly IDisposable _sink;

    public ResourceFixture()
    {
        Folder = Path.Combine(Path.GetTempPath(), "bulwark-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Resources.Store = new FileResourceStore(Folder);
        _sink = EngineLog.AddSink(Log);
    }

    public string Folder { get; }

    public CaptureLogSink Log { get; } = new();

    public void Add(string name, byte[] bytes) => Resources.Register("Data/" + name, new TextAsset(name, bytes));

    public void Dispose()
    {
        _sink.Dispose();
        Resources.ResetForTests();
        Directory.Delete(Folder, true);
    }
}
