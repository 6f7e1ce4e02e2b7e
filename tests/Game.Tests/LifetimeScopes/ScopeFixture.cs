/*
 * Sets up and tears down the world, log, folder and statics around a test that starts a
 * GameLifetimeScope. xUnit creates a new instance per test, so the constructor and Dispose run
 * once for each. StartScope builds the root, and Resolve and Errors then read its container and
 * the captured log.
 */
using Bulwark.Engine.Core;
using Bulwark.Engine.IO;
using Bulwark.Engine.Logging;
using Bulwark.Engine.Scene;
using Bulwark.Game.LifetimeScopes;
using Bulwark.Game.Save;

namespace Bulwark.Game.Tests.LifetimeScopes;

/// <summary>A world with a captured log and a private data folder; every static the root touches is reset.</summary>
public abstract class ScopeFixture : IDisposable
{
    protected readonly World World = new();
    protected readonly CaptureLogSink LogSink = new();
    protected readonly string Folder = Path.Combine(Path.GetTempPath(), "bulwark-scope-" + Guid.NewGuid().ToString("N"));
    private readonly IDisposable _sinkHandle;

    protected ScopeFixture()
    {
        // Statics outlive a test instance, so they're reset before the test runs and again in
        // Dispose.
        SaveSystem.ResetForTests();
        GameLifetimeScope.ResetForTests();
        Journal.Entries.Clear();
        Flaky.Attempts = 0;
        Directory.CreateDirectory(Folder);
        Resources.Store = new FileResourceStore(Folder);
        _sinkHandle = EngineLog.AddSink(LogSink);
    }

    public virtual void Dispose()
    {
        _sinkHandle.Dispose();
        World.Dispose();
        Resources.ResetForTests();
        SaveSystem.ResetForTests();
        GameLifetimeScope.ResetForTests();
        // A folder still in use is left behind rather than failing the test.
        try { Directory.Delete(Folder, true); }
        catch (IOException) { }
    }

    /// <summary>Builds a root with the given controllers, wired the way the scene builder wires it, then activates it.</summary>
    protected GameLifetimeScope StartScope(Type[] controllers, Action<GameLifetimeScope>? wire = null)
    {
        var root = new SceneObject("Root");
        // Inactive while the fields are set: activation starts the build, which reads them.
        root.SetActive(false);
        var scope = root.AddComponent<GameLifetimeScope>();
        scope.DataFolder = Folder;
        scope.ControllerTypes = controllers;
        scope.FactoryTypes = [];
        wire?.Invoke(scope);
        root.SetActive(true);
        return scope;
    }

    protected T Resolve<T>(GameLifetimeScope scope) where T : class => (T)scope.Container!.Resolve(typeof(T));

    protected string[] Errors() => LogSink.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToArray();
}
