using System.Collections;
using System.Reflection;

namespace Bulwark.Engine.Scene;

/// <summary>
/// Deep-clones a template: the object tree, every component's settings, and references inside the tree remapped to
/// their clones. Fields marked [NonSerialized] keep the value a fresh instance starts with; arrays, lists, dictionaries
/// and hash sets are copied, other references (sprites, meshes, materials, configs) are shared.
/// </summary>
internal static class TemplateCloner
{
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();
    private static readonly Lock Gate = new();

    public static SceneObject Clone(SceneObject template, SceneObject? parent, bool keepWorld)
    {
        if (template.IsDestroyed) throw new ArgumentException($"Cannot instantiate destroyed '{template.Name}'.", nameof(template));
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var root = CloneTree(template, map);
        foreach (var (source, clone) in map)
            if (source is Component sc && clone is Component cc && source is not Transform) CopyFields(sc, cc, map);
        foreach (var (source, clone) in map)
            if (source is Component sc && clone is Component cc && source is not Transform) cc.OnCloned(sc);

        if (parent != null)
        {
            if (keepWorld)
            {
                // Placed while still detached, so Awake and OnEnable already see the final world pose.
                root.Transform.SetLocalPositionAndRotation(template.Transform.Position, template.Transform.Rotation);
                root.Transform.LocalScale = template.Transform.LossyScale;
            }
            root.SetParent(parent, keepWorld);
        }
        else if (Core.World.CurrentOrNull is { } world)
        {
            var scene = world.Scenes.ActiveScene;
            scene.AddRoot(root);
            root.SetSceneForRoot(scene);
        }
        return root;
    }

    public static T CloneComponent<T>(T template, SceneObject? parent, bool keepWorld) where T : Component
    {
        var owner = template.SceneObject;
        int index = IndexOf(owner, template);
        var clone = Clone(owner, parent, keepWorld);
        return (T)clone.Components[index];
    }

    private static int IndexOf(SceneObject owner, Component c)
    {
        for (int i = 0; i < owner.Components.Count; i++)
            if (ReferenceEquals(owner.Components[i], c)) return i;
        throw new ArgumentException("The component is not on its object.");
    }

    private static SceneObject CloneTree(SceneObject source, Dictionary<object, object> map)
    {
        // Built detached and inactive-in-hierarchy: nothing wakes until the finished tree joins a scene.
        var clone = SceneObject.CreateDetached(source.Name, source.Transform is RectTransform);
        clone.Layer = source.Layer;
        if (!source.ActiveSelf) clone.SetActive(false);
        clone.Transform.CopyLocalFrom(source.Transform);
        if (source.Transform is RectTransform srt && clone.Transform is RectTransform crt) crt.CopyRectFrom(srt);
        map[source] = clone;
        map[source.Transform] = clone.Transform;
        for (int i = 1; i < source.Components.Count; i++)
        {
            var sc = source.Components[i];
            if (sc.IsDestroyed) continue;
            var cc = (Component)Activator.CreateInstance(sc.GetType(), nonPublic: true)!;
            map[sc] = cc;
            clone.AddComponent(cc);
        }
        for (int i = 0; i < source.ChildCount; i++)
        {
            var child = CloneTree(source.GetChild(i), map);
            child.SetParent(clone, false);
        }
        return clone;
    }

    private static void CopyFields(Component source, Component target, Dictionary<object, object> map)
    {
        target.Enabled = source.Enabled;
        foreach (var field in FieldsOf(source.GetType()))
            field.SetValue(target, CloneValue(field.GetValue(source), map));
    }

    private static object? CloneValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case SceneObject or Component:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case Delegate:
                return null;
            case Array array:
            {
                var copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                for (int i = 0; i < array.Length; i++) copy.SetValue(CloneValue(array.GetValue(i), map), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list) copy.Add(CloneValue(item, map));
                return copy;
            }
            case IDictionary:
            case not null when IsGenericOf(value.GetType(), typeof(HashSet<>)):
                // Each clone gets its own table; the entries themselves are shared.
                return Activator.CreateInstance(value.GetType(), value);
            default:
                return value;
        }
    }

    private static bool IsGenericOf(Type type, Type definition) => type.IsGenericType && type.GetGenericTypeDefinition() == definition;

    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (Gate)
        {
            if (FieldCache.TryGetValue(type, out var cached)) return cached;
            var fields = new List<FieldInfo>();
            for (var t = type; t != null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!f.IsDefined(typeof(NonSerializedAttribute), false) && (!f.IsInitOnly || IsSetting(f)))
                        fields.Add(f);
            cached = fields.ToArray();
            FieldCache[type] = cached;
            return cached;
        }
    }

    // Readonly fields hold collections and handles a constructor built; only plain values are copied into them.
    private static bool IsSetting(FieldInfo f) => f.FieldType.IsValueType || f.FieldType == typeof(string);
}
