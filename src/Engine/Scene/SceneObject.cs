/*
 * Keeps the object tree and drives the life cycle of the components on it. Joining a scene,
 * re-parenting and SetActive lead to UpdateActivation, which works out whether the object is
 * active in the hierarchy and passes a change to its components, then its children.
 * RefreshComponentState and SetRunning turn that into Awake, OnEnable and OnDisable. Destroy marks
 * an object and queues it with its world, or calls DestroyNow directly when it has no scene.
 * SetParent updates the lists, the subtree's scene and the pose before activation, so callbacks
 * see the finished move.
 */
using Bulwark.Engine.Core;
using Bulwark.Engine.Logging;

namespace Bulwark.Engine.Scene;

/// <summary>
/// A node of the scene graph: a name, a layer, an active flag, a parent, children in sibling order and components.
/// A new object joins the current world's active scene; a detached object (a template) belongs to no scene and is never
/// active in the hierarchy, so its components never wake.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = new();
    private readonly List<Component> _components = new();
    private string _name;
    private int _layer;
    private bool _activeSelf = true;
    /// <summary>
    /// Cached by UpdateActivation: the own flag combined with the parent's state or, for a root,
    /// the scene's IsLoaded. DestroyNow also clears it.
    /// </summary>
    private bool _activeInHierarchy;
    private SceneObject? _parent;
    /// <summary>
    /// The same for a whole tree, because SetSceneRecursive hands it down; null means detached.
    /// </summary>
    private Scene? _scene;
    private bool _destroyed;
    private bool _pendingDestroy;

    public SceneObject(string name = "SceneObject", SceneObject? parent = null)
        : this(name, parent, false, attachToScene: true)
    {
    }

    private SceneObject(string name, SceneObject? parent, bool ui, bool attachToScene)
    {
        _name = name;
        Transform = ui ? new RectTransform() : new Transform();
        Transform.Attach(this);
        // The transform stays component 0: AddComponent rejects another and Destroy refuses to
        // remove it. TemplateCloner relies on this when it copies components from index 1.
        _components.Add(Transform);
        if (parent != null)
        {
            // The layer is inherited only here; a later SetParent leaves it alone.
            _layer = parent._layer;
            SetParent(parent, false);
        }
        else if (attachToScene && World.CurrentOrNull is { } world)
        {
            var scene = world.Scenes.ActiveScene;
            scene.AddRoot(this);
            SetSceneForRoot(scene);
        }
    }

    /// <summary>An object with a <see cref="RectTransform"/>, for UI.</summary>
    public static SceneObject CreateUI(string name, SceneObject? parent = null) => new(name, parent, true, attachToScene: true);

    /// <summary>An object outside every scene: templates and pools' prototypes.</summary>
    public static SceneObject CreateDetached(string name, bool ui = false) => new(name, null, ui, attachToScene: false);

    public string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is a number from 0 to 31.");
            _layer = value;
        }
    }

    public Transform Transform { get; private set; }

    public RectTransform? RectTransform => Transform as RectTransform;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy;

    public SceneObject? Parent => _parent;

    public int ChildCount => _children.Count;

    public IReadOnlyList<SceneObject> Children => _children;

    public IReadOnlyList<Component> Components => _components;

    public Scene? Scene => _scene;

    public World? World => _scene?.World;

    public bool IsDetached => _scene == null;

    /// <summary>True once destroyed at the end of a frame (or at once, for a detached object).</summary>
    public bool IsDestroyed => _destroyed;

    /// <summary>True from the <see cref="Destroy"/> call on; the object goes at the end of the frame.</summary>
    public bool IsDestroying => _pendingDestroy || _destroyed;

    public SceneObject GetChild(int index) => _children[index];

    public int SiblingIndex
    {
        get => _parent != null ? _parent._children.IndexOf(this) : _scene?.RootIndexOf(this) ?? 0;
        set
        {
            var list = _parent?._children ?? _scene?.RootList;
            if (list == null) return;
            // Removed first, so the index counts the list without this object: in [A, B, C],
            // setting A to 1 inserts it into [B, C] and gives [B, A, C]. SetAsLastSibling's
            // int.MaxValue is clamped to the end.
            list.Remove(this);
            list.Insert(Math.Clamp(value, 0, list.Count), this);
            World?.MarkUiHierarchyChanged();
        }
    }

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    public void SetAsFirstSibling() => SiblingIndex = 0;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        UpdateActivation();
    }

    /// <summary>Moves the object under <paramref name="parent"/> (null: a root of its scene).</summary>
    public void SetParent(SceneObject? parent, bool keepWorld = true)
    {
        if (_destroyed) throw new InvalidOperationException($"'{_name}' is destroyed.");
        // A null parent is a no-op only for a root already in a scene. A detached root goes on and
        // joins the current world's active scene.
        if (ReferenceEquals(parent, _parent) && (parent != null || _scene != null)) return;
        // The walk starts at the new parent itself, so parenting an object to itself is caught
        // too. A cycle would make the recursive walks endless.
        for (var p = parent; p != null; p = p._parent)
            if (ReferenceEquals(p, this)) throw new InvalidOperationException($"Cannot parent '{_name}' under itself or its own descendant.");
        if (parent != null && parent.IsDestroying) throw new InvalidOperationException($"Cannot parent '{_name}' under '{parent._name}': it is being destroyed.");
        // A detached object has no world, so it can be moved under an object of any world.
        if (parent?.World is { } target && World is { } own && !ReferenceEquals(target, own))
            throw new InvalidOperationException($"Cannot parent '{_name}' under '{parent._name}': it belongs to another world.");

        // Read before the parent changes, while the transform still gives the old world pose.
        var worldPos = keepWorld ? Transform.Position : default;
        var worldRot = keepWorld ? Transform.Rotation : default;
        var worldScale = keepWorld ? Transform.LossyScale : default;

        if (_parent != null) _parent._children.Remove(this);
        else _scene?.RemoveRoot(this);

        _parent = parent;
        if (parent != null)
        {
            parent._children.Add(this);
            // A detached parent has a null scene, so the whole subtree leaves its scene and
            // UpdateActivation below turns it off.
            SetSceneRecursive(parent._scene);
        }
        else
        {
            // An unparented child becomes a root of the scene it is already in, so a child in the
            // persistent scene stays there.
            var scene = _scene ?? World.CurrentOrNull?.Scenes.ActiveScene;
            scene?.AddRoot(this);
            SetSceneRecursive(scene);
        }

        Transform.MarkHierarchyDirty();
        World?.MarkUiHierarchyChanged();
        if (keepWorld)
        {
            // Converts the old world scale to a local one: a scale of 2 under a parent of scale 4
            // becomes 0.5.
            var parentScale = parent?.Transform.LossyScale ?? System.Numerics.Vector3.One;
            Transform.LocalScale = SafeDivide(worldScale, parentScale);
            Transform.Rotation = worldRot;
            Transform.Position = worldPos;
        }
        // Last, so an Awake or OnEnable set off by the move sees the new parent and the final
        // pose.
        UpdateActivation();
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    internal Component AddComponent(Component component)
    {
        if (_destroyed) throw new InvalidOperationException($"Cannot add {component.GetType().Name} to destroyed '{_name}'.");
        if (component is Transform) throw new InvalidOperationException("A scene object has exactly one transform.");
        // Attached and listed before the refresh, so Awake can reach its object and be found by
        // GetComponent. On an active object Awake, and OnEnable if enabled, run before this method
        // returns.
        component.Attach(this);
        _components.Add(component);
        RefreshComponentState(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        // Goes in the order components were added. A destroyed component is still listed while its
        // OnDestroy runs, hence the check.
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i]._destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        // Appends to the caller's list without clearing it, which lets GetComponentsInChildren
        // collect a whole tree in one list.
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i]._destroyed) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search of its whole branch, as nothing below it can be
        // active in the hierarchy.
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        for (int i = 0; i < _children.Count; i++)
        {
            var hit = _children[i].GetComponentInChildren<T>(includeInactive);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>Components of this object and its descendants, depth first in sibling order.</summary>
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        GetComponents(results);
        for (int i = 0; i < _children.Count; i++) _children[i].GetComponentsInChildren(includeInactive, results);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(includeInactive, list);
        return list.ToArray();
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var o = this; o != null; o = o._parent)
        {
            // Passes over an inactive object but keeps climbing, because an ancestor may still be
            // active.
            if (!includeInactive && !o._activeInHierarchy) continue;
            var hit = o.GetComponent<T>();
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>Finds a descendant by a slash-separated path of child names ("Panel/Button").</summary>
    public SceneObject? Find(string path)
    {
        var current = this;
        // PERF: walks the path as spans, so a lookup makes no strings.
        var rest = path.AsSpan();
        while (rest.Length > 0)
        {
            int slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            rest = slash < 0 ? default : rest[(slash + 1)..];
            // Empty parts are skipped, so "Panel//Button" finds the same object as "Panel/Button",
            // and an empty path returns this object.
            if (part.IsEmpty) continue;
            SceneObject? next = null;
            var children = current._children;
            // Takes the first child of that name and never backtracks: if it lacks the rest of the
            // path, a later sibling of the same name is not tried.
            for (int i = 0; i < children.Count; i++)
                if (part.SequenceEqual(children[i]._name)) { next = children[i]; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>The first descendant with that name, depth first.</summary>
    public SceneObject? FindInDescendants(string name)
    {
        foreach (var child in _children)
        {
            if (string.Equals(child._name, name, StringComparison.Ordinal)) return child;
            // Each child's subtree is searched before the next sibling, so a deep match under the
            // first child wins over a second child of that name.
            var hit = child.FindInDescendants(name);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>Destroys the object and its descendants at the end of the frame.</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj == null || obj._pendingDestroy || obj._destroyed) return;
        // Set before queuing, so a repeated call does nothing and SetParent already refuses this
        // object as a new parent.
        obj._pendingDestroy = true;
        var world = obj.World;
        if (world == null) obj.DestroyNow();
        else world.EnqueueDestroy(obj);
    }

    /// <summary>Destroys a single component at the end of the frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component == null || component._destroyed) return;
        if (component is Transform) throw new InvalidOperationException("A transform is destroyed with its object.");
        var world = component.SceneObject.World;
        if (world == null) component.SceneObject.DestroyComponentNow(component);
        else world.EnqueueDestroy(component);
    }

    /// <summary>A deep clone of <paramref name="template"/> with every component's settings, placed under <paramref name="parent"/>.</summary>
    public static SceneObject Instantiate(SceneObject template, Transform? parent = null, bool keepWorld = false)
        => TemplateCloner.Clone(template, parent?.SceneObject, keepWorld);

    /// <summary>Clones the object holding <paramref name="template"/> and returns the clone's matching component.</summary>
    public static T Instantiate<T>(T template, Transform? parent = null, bool keepWorld = false) where T : Component
        => TemplateCloner.CloneComponent(template, parent?.SceneObject, keepWorld);

    internal void DestroyNow()
    {
        if (_destroyed) return;
        _pendingDestroy = true;
        // Children first, so a parent's OnDestroy still sees a consistent (already emptied) subtree.
        for (int i = _children.Count - 1; i >= 0; i--) _children[i].DestroyNow();
        bool wasActive = _activeInHierarchy;
        _activeInHierarchy = false;
        // All components are stopped before any is destroyed, so every OnDisable here comes before
        // the first OnDestroy.
        if (wasActive)
            for (int i = 0; i < _components.Count; i++) SetRunning(_components[i], false);
        for (int i = _components.Count - 1; i >= 0; i--)
        {
            var c = _components[i];
            if (c._destroyed) continue;
            c._destroyed = true;
            // A component that never woke gets no OnDestroy.
            if (c._awoken) Safe(c, static x => x.OnDestroy());
        }
        // Unlinked only after the callbacks, so OnDestroy can still read Parent, Scene and World.
        if (_parent != null) _parent._children.Remove(this);
        else _scene?.RemoveRoot(this);
        _parent = null;
        _scene = null;
        _destroyed = true;
    }

    internal void DestroyComponentNow(Component c)
    {
        // A component can be queued twice, since Destroy sets no pending mark on it; the second
        // turn ends here.
        if (c._destroyed) return;
        SetRunning(c, false);
        c._destroyed = true;
        if (c._awoken) Safe(c, static x => x.OnDestroy());
        _components.Remove(c);
    }

    /// <summary>Brings one component's running state in line with its object's activity and its enabled flag.</summary>
    internal void RefreshComponentState(Component c)
    {
        if (c._destroyed) return;
        if (_activeInHierarchy && !c._awoken)
        {
            // Set before the call, so a nested refresh cannot run Awake again. Awake does not
            // depend on Enabled; only running does.
            c._awoken = true;
            Safe(c, static x => x.Awake());
            // Awake may have destroyed the component or switched the object off; going on could
            // start a destroyed component.
            if (c._destroyed || !_activeInHierarchy) return;
        }
        SetRunning(c, _activeInHierarchy && c.Enabled);
    }

    /// <summary>
    /// Expects the caller to have put the object in the scene's root list already; it sets the
    /// scene on the whole subtree before any callback can run.
    /// </summary>
    internal void SetSceneForRoot(Scene? scene)
    {
        SetSceneRecursive(scene);
        UpdateActivation();
    }

    private void SetSceneRecursive(Scene? scene)
    {
        _scene = scene;
        for (int i = 0; i < _children.Count; i++) _children[i].SetSceneRecursive(scene);
    }

    internal void UpdateActivation()
    {
        bool parentActive = _parent != null ? _parent._activeInHierarchy : _scene is { IsLoaded: true };
        bool now = _activeSelf && parentActive && !_destroyed;
        if (now == _activeInHierarchy)
        {
            // The children may still differ, e.g. after a re-parent under an inactive object and back.
            if (now) for (int i = 0; i < _children.Count; i++) _children[i].UpdateActivation();
            return;
        }
        // Stored before the calls below, because RefreshComponentState and the children's
        // UpdateActivation read it.
        _activeInHierarchy = now;
        if (now)
        {
            // A callback may deactivate this object, which ends the loop. A component added by a
            // callback may be visited twice, but its awoken and running flags make the second
            // visit do nothing.
            for (int i = 0; i < _components.Count && _activeInHierarchy; i++) RefreshComponentState(_components[i]);
            for (int i = 0; i < _children.Count; i++) _children[i].UpdateActivation();
        }
        else
        {
            for (int i = 0; i < _components.Count; i++) SetRunning(_components[i], false);
            for (int i = 0; i < _children.Count; i++) _children[i].UpdateActivation();
        }
    }

    private void SetRunning(Component c, bool running)
    {
        // Only real changes pass, so OnEnable and OnDisable alternate. The flag is set before the
        // callback, so a nested call for the same state returns here.
        if (c._isRunning == running) return;
        c._isRunning = running;
        if (c.AffectsUiHierarchy) World?.MarkUiHierarchyChanged();
        if (running)
        {
            World?.Runner.Add(c);
            Safe(c, static x => x.OnEnable());
        }
        else
        {
            // Uses the component's own references, not World, which is already null when SetParent
            // has moved the object under a detached parent.
            c._runner?.Remove(c);
            c._routineOwnerWorld?.Routines.StopAll(c);
            Safe(c, static x => x.OnDisable());
        }
    }

    private static void Safe(Component c, Action<Component> call)
    {
        // An exception is logged and goes no further, so one failing component does not stop the
        // others or leave an activation or destruction half done.
        try { call(c); }
        catch (Exception e) { EngineLog.Exception(e, c); }
    }

    /// <summary>
    /// Divides per axis; where the parent's scale is 0 it keeps the world value, so 2 over 0 gives
    /// 2 rather than infinity.
    /// </summary>
    private static System.Numerics.Vector3 SafeDivide(System.Numerics.Vector3 a, System.Numerics.Vector3 b)
        => new(b.X == 0 ? a.X : a.X / b.X, b.Y == 0 ? a.Y : a.Y / b.Y, b.Z == 0 ? a.Z : a.Z / b.Z);

    public override string ToString() => _name;
}
