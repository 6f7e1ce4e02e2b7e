/*
 * Holds a scene's root objects in sibling order and looks objects up from them by name or path.
 * SceneObject updates the list through AddRoot, RemoveRoot and RootList when objects are created,
 * moved or destroyed. SceneManager sets IsLoaded, which SceneObject.UpdateActivation reads, so a
 * root is active only in a loaded scene.
 */
using Bulwark.Engine.Core;

namespace Bulwark.Engine.Scene;

/// <summary>A set of root objects that is loaded and unloaded together.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    internal Scene(World world, string name)
    {
        World = world;
        Name = name;
    }

    public World World { get; }

    public string Name { get; }

    public bool IsLoaded { get; internal set; }

    public IReadOnlyList<SceneObject> Roots => _roots;

    internal List<SceneObject> RootList => _roots;

    public SceneObject? FindRoot(string name)
    {
        foreach (var r in _roots)
            if (string.Equals(r.Name, name, StringComparison.Ordinal)) return r;
        return null;
    }

    /// <summary>Finds an object by a path from a root ("Canvas/Panel"), or the first root of that name.</summary>
    public SceneObject? Find(string path)
    {
        // For "Canvas/Panel" the root Canvas searches for "Panel"; "Canvas/" hands on an empty
        // path, which returns Canvas itself. Only the first root named Canvas is tried.
        int slash = path.IndexOf('/');
        var root = FindRoot(slash < 0 ? path : path[..slash]);
        return root == null || slash < 0 ? root : root.Find(path[(slash + 1)..]);
    }

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        for (int i = 0; i < _roots.Count; i++) _roots[i].GetComponentsInChildren(includeInactive, results);
    }

    internal int RootIndexOf(SceneObject o) => _roots.IndexOf(o);

    internal void AddRoot(SceneObject o)
    {
        if (!_roots.Contains(o)) _roots.Add(o);
    }

    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);

    public override string ToString() => Name;
}
