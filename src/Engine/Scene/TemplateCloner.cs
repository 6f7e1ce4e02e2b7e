using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Bulwark.Engine.Scene;

/// <summary>
/// Deep-clones a template: the object tree, every component's settings, and references inside the tree remapped to
/// their clones at any depth (in structs, tuples, collections and holder objects). Fields marked [NonSerialized] keep
/// the value a fresh instance starts with. Arrays, lists, dictionaries and sets are copied with their comparers; a
/// holder object is copied when it reaches into the template, and shared otherwise, like sprites, meshes, materials
/// and configs.
/// </summary>
internal static class TemplateCloner
{
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();
    private static readonly Dictionary<Type, FieldInfo[]> AllFieldsCache = new();
    private static readonly Dictionary<Type, bool> HoldsReferencesCache = new();
    private static readonly Lock Gate = new();

    public static SceneObject Clone(SceneObject template, SceneObject? parent, bool keepWorld)
    {
        if (template.IsDestroyed) throw new ArgumentException($"Cannot instantiate destroyed '{template.Name}'.", nameof(template));
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var root = CloneTree(template, map);
        // The copies of collections and holders join the map as they are made, so walk a snapshot of the components.
        var components = new List<(Component Source, Component Clone)>();
        foreach (var (source, clone) in map)
            if (source is Component sc && clone is Component cc && source is not Transform) components.Add((sc, cc));
        foreach (var (source, clone) in components) CopyFields(source, clone, map);
        foreach (var (source, clone) in components) clone.OnCloned(source);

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
            case string or Type:
                return value;
        }
        var type = value.GetType();
        if (type.IsValueType) return HoldsReferences(type) ? CloneStruct(value, type, map) : value;
        // A collection or holder seen before in this clone maps to the same copy, so sharing inside the template survives.
        if (map.TryGetValue(value, out var copied)) return copied;
        switch (value)
        {
            case Array array:
            {
                var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
                map[value] = copy;
                for (int i = 0; i < array.Length; i++) copy.SetValue(CloneValue(array.GetValue(i), map), i);
                return copy;
            }
            case IList list when IsGenericOf(type, typeof(List<>)):
            {
                var copy = (IList)Activator.CreateInstance(type, list.Count)!;
                map[value] = copy;
                foreach (var item in list) copy.Add(CloneValue(item, map));
                return copy;
            }
            case IDictionary dictionary:
            {
                var copy = (IDictionary)CreateWithComparer(value, type);
                map[value] = copy;
                foreach (DictionaryEntry entry in dictionary) copy.Add(CloneValue(entry.Key, map)!, CloneValue(entry.Value, map));
                return copy;
            }
            case IEnumerable items when IsSet(type):
            {
                var copy = CreateWithComparer(value, type);
                map[value] = copy;
                var add = type.GetMethod("Add", [type.GetGenericArguments()[0]])!;
                foreach (var item in items) add.Invoke(copy, [CloneValue(item, map)]);
                return copy;
            }
        }
        // Assets and other objects that point at nothing inside the template stay shared; a holder that does is copied.
        if (IsSharedAsset(type) || !ReachesTemplate(value, map, new HashSet<object>(ReferenceEqualityComparer.Instance))) return value;
        var holder = RuntimeHelpers.GetUninitializedObject(type);
        map[value] = holder;
        foreach (var field in AllFieldsOf(type)) field.SetValue(holder, CloneValue(field.GetValue(value), map));
        return holder;
    }

    private static object CloneStruct(object boxed, Type type, Dictionary<object, object> map)
    {
        // GetValue handed over a boxed copy; setting fields on the box changes only that copy.
        foreach (var field in AllFieldsOf(type)) field.SetValue(boxed, CloneValue(field.GetValue(boxed), map));
        return boxed;
    }

    /// <summary>A fresh, empty collection of the same type with the same comparer (a default one would change lookups).</summary>
    private static object CreateWithComparer(object source, Type type)
    {
        var comparer = type.GetProperty("Comparer", BindingFlags.Instance | BindingFlags.Public)?.GetValue(source);
        if (comparer != null)
        {
            var ctor = type.GetConstructor([comparer.GetType()]) ?? FindComparerConstructor(type, comparer);
            if (ctor != null) return ctor.Invoke([comparer]);
        }
        return Activator.CreateInstance(type)!;
    }

    private static ConstructorInfo? FindComparerConstructor(Type type, object comparer)
    {
        foreach (var ctor in type.GetConstructors())
        {
            var parameters = ctor.GetParameters();
            if (parameters.Length == 1 && parameters[0].ParameterType.IsInstanceOfType(comparer) && parameters[0].ParameterType.IsInterface) return ctor;
        }
        return null;
    }

    private static bool IsGenericOf(Type type, Type definition) => type.IsGenericType && type.GetGenericTypeDefinition() == definition;

    private static bool IsSet(Type type) => IsGenericOf(type, typeof(HashSet<>)) || IsGenericOf(type, typeof(SortedSet<>));

    // Engine assets are built once and shared by every clone; they never point back into a template.
    private static bool IsSharedAsset(Type type)
        => typeof(Rendering.Sprite).IsAssignableFrom(type) || typeof(Rendering.Texture2D).IsAssignableFrom(type)
            || typeof(Rendering.Mesh).IsAssignableFrom(type) || typeof(Rendering.Material).IsAssignableFrom(type)
            || typeof(UI.Font).IsAssignableFrom(type) || typeof(UI.SpriteAtlas).IsAssignableFrom(type)
            || typeof(Audio.AudioClip).IsAssignableFrom(type) || typeof(Animation.AnimationClip).IsAssignableFrom(type)
            || typeof(Animation.AnimationCurve).IsAssignableFrom(type) || typeof(Animation.Gradient).IsAssignableFrom(type)
            || type.IsPointer || type.IsCOMObject || typeof(MemberInfo).IsAssignableFrom(type);

    /// <summary>True when a reference inside the template's tree can be reached from <paramref name="value"/>.</summary>
    private static bool ReachesTemplate(object? value, Dictionary<object, object> map, HashSet<object> seen)
    {
        if (value == null || value is string or Delegate or Type) return false;
        if (value is SceneObject or Component) return map.ContainsKey(value);
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || IsSharedAsset(type)) return false;
        if (type.IsValueType && !HoldsReferences(type)) return false;
        if (!type.IsValueType && !seen.Add(value)) return false;
        if (value is IEnumerable items and (Array or ICollection))
        {
            if (type.IsArray && !HoldsReferences(type.GetElementType()!)) return false;
            foreach (var item in items)
            {
                if (item is DictionaryEntry entry)
                {
                    if (ReachesTemplate(entry.Key, map, seen) || ReachesTemplate(entry.Value, map, seen)) return true;
                }
                else if (ReachesTemplate(item, map, seen)) return true;
            }
            return false;
        }
        foreach (var field in AllFieldsOf(type))
            if (ReachesTemplate(field.GetValue(value), map, seen)) return true;
        return false;
    }

    /// <summary>True for a type whose values can hold references (a struct with a reference field at any depth, or any class).</summary>
    private static bool HoldsReferences(Type type)
    {
        if (!type.IsValueType) return true;
        if (type.IsPrimitive || type.IsEnum) return false;
        lock (Gate)
        {
            if (HoldsReferencesCache.TryGetValue(type, out bool cached)) return cached;
        }
        bool holds = false;
        foreach (var field in AllFieldsOf(type))
            if (field.FieldType != type && HoldsReferences(field.FieldType)) { holds = true; break; }
        lock (Gate) HoldsReferencesCache[type] = holds;
        return holds;
    }

    /// <summary>Every instance field of the type and its bases (the runtime's own backing fields included).</summary>
    private static FieldInfo[] AllFieldsOf(Type type)
    {
        lock (Gate)
        {
            if (AllFieldsCache.TryGetValue(type, out var cached)) return cached;
        }
        var fields = new List<FieldInfo>();
        for (var t = type; t != null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsDefined(typeof(NonSerializedAttribute), false)) fields.Add(f);
        var result = fields.ToArray();
        lock (Gate) AllFieldsCache[type] = result;
        return result;
    }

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
