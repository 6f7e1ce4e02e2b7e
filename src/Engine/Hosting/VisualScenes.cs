using Bulwark.Engine.Scene;

namespace Bulwark.Engine.Hosting;

/// <summary>
/// Named scenes for looking at the renderer and the game by eye (--scene NAME). Hosts register them into a world's
/// scene manager; the game adds its own.
/// </summary>
public sealed class VisualScenes
{
    private readonly SortedDictionary<string, Action<Scene.Scene>> _builders = new(StringComparer.Ordinal);

    public IEnumerable<string> Names => _builders.Keys;

    public void Add(string name, Action<Scene.Scene> build)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("A visual scene needs a name.", nameof(name));
        _builders[name] = build;
    }

    public bool Contains(string name) => _builders.ContainsKey(name);

    /// <summary>Registers every scene with the world's scene manager under its name.</summary>
    public void RegisterInto(SceneManager scenes)
    {
        foreach (var kv in _builders) scenes.Register(kv.Key, kv.Value);
    }
}
