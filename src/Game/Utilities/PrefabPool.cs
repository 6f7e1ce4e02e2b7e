using Bulwark.Engine.Scene;

namespace Bulwark.Game.Utilities;

/// <summary>
/// Whole scene objects cloned from one template and addressed by index. The pool owns its instances:
/// they are deactivated, never destroyed, and the list never shrinks.
/// </summary>
public sealed class PrefabPool
{
    private readonly List<SceneObject> _instances = new();

    public PrefabPool(SceneObject prefab)
    {
        Prefab = prefab ?? throw new ArgumentNullException(nameof(prefab));
    }

    public SceneObject Prefab { get; }

    public int Count => _instances.Count;

    /// <summary>
    /// The instance at <paramref name="index"/>, moved under <paramref name="parent"/> when needed; past the end a
    /// new clone is appended (at the new last index, whatever was asked). The active state is left as it is.
    /// </summary>
    public SceneObject Get(int index, Transform? parent)
    {
        if (index >= 0 && index < _instances.Count)
        {
            var instance = _instances[index];
            if (!ReferenceEquals(instance.Transform.Parent, parent)) instance.SetParent(parent?.SceneObject, false);
            return instance;
        }
        var clone = SceneObject.Instantiate(Prefab, parent);
        _instances.Add(clone);
        return clone;
    }

    /// <summary>Only deactivates: a pool filled with <see cref="Get"/> hands instances out by index.</summary>
    public void Return(SceneObject instance) => instance.SetActive(false);

    /// <summary>Deactivates every instance from <paramref name="activeCount"/> to the end.</summary>
    public void DeactivateExtra(int activeCount)
    {
        for (int i = Math.Max(0, activeCount); i < _instances.Count; i++) _instances[i].SetActive(false);
    }

    public void DeactivateAll() => DeactivateExtra(0);
}
