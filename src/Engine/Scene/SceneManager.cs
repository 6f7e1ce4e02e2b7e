using Bulwark.Engine.Core;
using Bulwark.Engine.Logging;

namespace Bulwark.Engine.Scene;

/// <summary>
/// Scenes by name, built by registered builders. One scene is active at a time; a persistent scene keeps objects
/// alive across switches.
/// </summary>
public sealed class SceneManager
{
    /// <summary>Frames a load spends preparing before it may activate, so callers see progress move.</summary>
    private const int PREPARE_FRAMES = 2;

    private readonly World _world;
    private readonly Dictionary<string, ISceneBuilder> _builders = new(StringComparer.Ordinal);
    private readonly List<SceneLoadOperation> _loads = new();

    internal SceneManager(World world)
    {
        _world = world;
        ActiveScene = new Scene(world, "Untitled") { IsLoaded = true };
        PersistentScene = new Scene(world, "Persistent") { IsLoaded = true };
    }

    public Scene ActiveScene { get; private set; }

    /// <summary>Objects moved here survive scene switches.</summary>
    public Scene PersistentScene { get; }

    public IEnumerable<string> RegisteredNames => _builders.Keys.Order(StringComparer.Ordinal);

    public void Register(string name, ISceneBuilder builder) => _builders[name] = builder;

    public void Register(string name, Action<Scene> build) => _builders[name] = new DelegateBuilder(build);

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>Moves a root object (and its subtree) into the persistent scene.</summary>
    public void MakePersistent(SceneObject obj)
    {
        if (obj.Parent != null) obj.SetParent(null, true);
        obj.Scene?.RemoveRoot(obj);
        PersistentScene.AddRoot(obj);
        obj.SetSceneForRoot(PersistentScene);
    }

    /// <summary>Starts loading a scene in single-scene mode; the current scene goes when the new one activates.</summary>
    public SceneLoadOperation LoadAsync(string name)
    {
        if (!_builders.ContainsKey(name)) throw new ArgumentException($"Unknown scene '{name}'. Known scenes: {string.Join(", ", RegisteredNames)}.", nameof(name));
        var op = new SceneLoadOperation(name);
        _loads.Add(op);
        return op;
    }

    /// <summary>Swaps to the scene at once (start-up and tests).</summary>
    public Scene Load(string name)
    {
        if (!_builders.TryGetValue(name, out var builder)) throw new ArgumentException($"Unknown scene '{name}'. Known scenes: {string.Join(", ", RegisteredNames)}.", nameof(name));
        return Activate(name, builder);
    }

    internal void Tick()
    {
        for (int i = 0; i < _loads.Count; i++)
        {
            var op = _loads[i];
            if (op.FramesPrepared < PREPARE_FRAMES)
            {
                op.FramesPrepared++;
                op.Progress = 0.9f * op.FramesPrepared / PREPARE_FRAMES;
                continue;
            }
            if (!op.AllowSceneActivation) continue;
            _loads.RemoveAt(i--);
            Exception? error = null;
            try { Activate(op.SceneName, _builders[op.SceneName]); }
            catch (Exception e)
            {
                EngineLog.Exception(e);
                error = e;
            }
            op.Finish(error);
        }
    }

    private Scene Activate(string name, ISceneBuilder builder)
    {
        var old = ActiveScene;
        // Unloaded first, so an object made in an OnDestroy joins an inactive scene and goes with the rest.
        old.IsLoaded = false;
        while (old.Roots.Count > 0) old.Roots[^1].DestroyNow();
        var scene = new Scene(_world, name);
        ActiveScene = scene;
        scene.IsLoaded = true;
        builder.Build(scene);
        return scene;
    }

    internal void UnloadAll()
    {
        foreach (var scene in new[] { ActiveScene, PersistentScene })
        {
            scene.IsLoaded = false;
            while (scene.Roots.Count > 0) scene.Roots[^1].DestroyNow();
        }
    }

    private sealed class DelegateBuilder(Action<Scene> build) : ISceneBuilder
    {
        public void Build(Scene scene) => build(scene);
    }
}
