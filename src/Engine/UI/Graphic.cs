using System.Numerics;
using Bulwark.Engine.Mathematics;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;

namespace Bulwark.Engine.UI;

/// <summary>
/// Something a canvas draws: it builds a mesh of quads in its rect (rebuilt only when marked dirty or when the rect
/// changes), lets vertex modifiers on its object rewrite it, and answers raycasts when it is a raycast target, even
/// fully transparent.
/// </summary>
public abstract class Graphic : Component
{
    private Color _color = Color.White;
    private Material? _material;
    [NonSerialized] private UiMesh? _mesh;
    [NonSerialized] private bool _dirty = true;
    [NonSerialized] private Rect _builtRect;

    public Color Color
    {
        get => _color;
        set
        {
            if (_color == value) return;
            _color = value;
            SetVerticesDirty();
        }
    }

    /// <summary>Multiplies the colour when drawn; controls' colour transitions set it without rebuilding meshes.</summary>
    public Color TintColor { get; set; } = Color.White;

    public bool RaycastTarget { get; set; } = true;

    /// <summary>The shading; null draws plain (the grey-scale UI material is "UIGreyscale").</summary>
    public Material? Material
    {
        get => _material;
        set => _material = value;
    }

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>The texture the mesh samples, or null for plain colour.</summary>
    public virtual Texture2D? MainTexture => null;

    /// <summary>The canvas this graphic draws with, as found by the last collection.</summary>
    public Canvas? SortingCanvas { get; internal set; }

    // As of the UI's last walk: the nearest group and mask above (or, for the group, on) this graphic.
    [NonSerialized] internal CanvasGroup? NearestGroup;
    [NonSerialized] internal RectMask? NearestMask;

    public Canvas? Canvas => GetComponentInParent<Canvas>();

    public bool IsVerticesDirty => _dirty;

    /// <summary>How many times the mesh was built; tests and benchmarks read it.</summary>
    public int RebuildCount { get; private set; }

    public void SetVerticesDirty() => _dirty = true;

    /// <summary>The mesh in local space, rebuilt first when dirty.</summary>
    public UiMesh Mesh
    {
        get
        {
            _mesh ??= new UiMesh();
            var rect = RectTransform.Rect;
            if (_dirty || rect != _builtRect || NeedsRebuild)
            {
                _dirty = false;
                _builtRect = rect;
                _mesh.Clear();
                OnPopulateMesh(_mesh);
                ApplyModifiers(_mesh);
                RebuildCount++;
            }
            return _mesh;
        }
    }

    protected abstract void OnPopulateMesh(UiMesh mesh);

    /// <summary>Lets a graphic ask for a rebuild for reasons of its own (a changed shared font).</summary>
    protected virtual bool NeedsRebuild => false;

    /// <summary>Whether a point inside the rect counts as a hit (a cut-out lets its hole through).</summary>
    public virtual bool IsRaycastLocationValid(Vector2 screenPoint, IUiCamera? camera) => true;

    /// <summary>True when the graphic takes a raycast at the screen point: target, inside its rect and every clip.</summary>
    public bool Raycast(Vector2 screenPoint, IUiCamera? camera)
    {
        if (!RaycastTarget || !IsActiveAndEnabled) return false;
        if (!RectTransform.ContainsScreenPoint(screenPoint, camera)) return false;
        for (var o = SceneObject; o != null; o = o.Parent)
        {
            var mask = o.GetComponent<RectMask>();
            if (mask != null && mask.Enabled && !ReferenceEquals(o, SceneObject) && !mask.RectTransform.ContainsScreenPoint(screenPoint, camera)) return false;
        }
        CanvasGroup.Resolve(SceneObject, out _, out _, out bool blocks);
        return blocks && IsRaycastLocationValid(screenPoint, camera);
    }

    /// <summary>The world-space clip rectangle of the enclosing rect masks; false when nothing clips.</summary>
    public bool TryGetClipRect(out Rect clip)
    {
        clip = default;
        bool any = false;
        for (var o = SceneObject.Parent; o != null; o = o.Parent)
        {
            var mask = o.GetComponent<RectMask>();
            if (mask == null || !mask.Enabled) continue;
            var r = mask.RectTransform.GetWorldRect();
            clip = any ? Rect.Intersect(clip, r) : r;
            any = true;
        }
        return any;
    }

    protected internal override void OnEnable() => _dirty = true;

    internal override bool AffectsUiHierarchy => true;

    /// <summary>
    /// Adds this graphic to the frame's draw list, faded by its canvas groups' <paramref name="alpha"/>, seen through
    /// its canvas's <paramref name="camera"/> (none for an overlay).
    /// </summary>
    internal virtual void AppendTo(UiDrawList list, float alpha, IUiCamera? camera, int sortingOrder)
    {
        var mesh = Mesh;
        if (mesh.IndexCount == 0) return;
        var tint = TintColor;
        tint = tint with { A = tint.A * alpha };
        bool clipped = TryGetWalkedClipRect(out var clip);
        list.AddMesh(mesh, Transform.LocalToWorld, tint, MainTexture, Material, clipped, clip, camera, sortingOrder);
    }

    /// <summary>As <see cref="TryGetClipRect"/>, over the masks the UI's last walk found instead of a hierarchy walk.</summary>
    internal bool TryGetWalkedClipRect(out Rect clip)
    {
        clip = default;
        var mask = NearestMask;
        if (mask == null) return false;
        clip = mask.RectTransform.GetWorldRect();
        for (var m = mask.ParentMask; m != null; m = m.ParentMask) clip = Rect.Intersect(clip, m.RectTransform.GetWorldRect());
        return true;
    }

    private void ApplyModifiers(UiMesh mesh)
    {
        var comps = SceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IMeshModifier m && comps[i].IsActiveAndEnabled) m.ModifyMesh(mesh);
    }
}
