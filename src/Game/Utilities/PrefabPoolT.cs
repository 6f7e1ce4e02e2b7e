using Bulwark.Engine.Scene;

namespace Bulwark.Game.Utilities;

/// <summary>
/// Components of type <typeparamref name="T"/> cloned from one template and addressed by index, with rent and
/// return of indices. Freed indices are a stack: the last returned is rented first. Instances are deactivated,
/// never destroyed.
/// </summary>
public sealed class PrefabPool<T> where T : Component
{
    private readonly List<T> _instances = new();
    private readonly List<int> _freeIndices = new();

    public PrefabPool(T prefab)
    {
        Prefab = prefab ?? throw new ArgumentNullException(nameof(prefab));
    }

    public T Prefab { get; }

    public int Count => _instances.Count;

    public int FreeCount => _freeIndices.Count;

    /// <summary>
    /// The instance at <paramref name="index"/>, moved under <paramref name="parent"/> when needed; past the end a
    /// new clone is appended (at the new last index, whatever was asked). The active state is left as it is.
    /// </summary>
    public T Get(int index, Transform? parent)
    {
        if (index >= 0 && index < _instances.Count)
        {
            var instance = _instances[index];
            Reparent(instance, parent);
            return instance;
        }
        return Append(parent);
    }

    /// <summary>The most recently freed instance, or a new clone; the active state is left as it is.</summary>
    public T Rent(Transform? parent, out int index)
    {
        if (_freeIndices.Count > 0)
        {
            index = _freeIndices[^1];
            _freeIndices.RemoveAt(_freeIndices.Count - 1);
            var instance = _instances[index];
            Reparent(instance, parent);
            return instance;
        }
        index = _instances.Count;
        return Append(parent);
    }

    /// <summary>Deactivates the instance and frees its index; the index must come from <see cref="Rent"/>.</summary>
    public void Return(int index)
    {
        _instances[index].SceneObject.SetActive(false);
        _freeIndices.Add(index);
    }

    /// <summary>Only deactivates; no index is freed, so <see cref="Rent"/> never hands this instance out again.</summary>
    public void Return(T instance) => instance.SceneObject.SetActive(false);

    /// <summary>Deactivates every instance from <paramref name="activeCount"/> to the end.</summary>
    public void DeactivateExtra(int activeCount)
    {
        for (int i = Math.Max(0, activeCount); i < _instances.Count; i++) _instances[i].SceneObject.SetActive(false);
    }

    public void DeactivateAll() => DeactivateExtra(0);

    private T Append(Transform? parent)
    {
        var clone = SceneObject.Instantiate(Prefab, parent);
        _instances.Add(clone);
        return clone;
    }

    private static void Reparent(T instance, Transform? parent)
    {
        if (!ReferenceEquals(instance.Transform.Parent, parent)) instance.SceneObject.SetParent(parent?.SceneObject, false);
    }
}
