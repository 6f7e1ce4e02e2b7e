using System.Numerics;
using Bulwark.Engine.Scene;

namespace Bulwark.Engine.UI;

/// <summary>
/// The root of a tree of UI graphics. A screen-overlay root canvas is scaled from <see cref="ReferenceResolution"/> to
/// the window, so its children are laid out in reference pixels while its world space is window pixels. Canvases draw
/// in ascending <see cref="SortingOrder"/>, then in hierarchy order; a nested canvas draws with its parent unless it
/// overrides the sorting.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 DEFAULT_REFERENCE_RESOLUTION = new(1080f, 1920f);

    [NonSerialized] private UiSystem? _system;
    [NonSerialized] private float _scaleFactor = 1f;

    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpaceOverlay;

    private int _sortingOrder;
    private bool _overrideSorting;

    public int SortingOrder
    {
        get => _sortingOrder;
        set
        {
            if (_sortingOrder == value) return;
            _sortingOrder = value;
            World?.MarkUiHierarchyChanged();
        }
    }

    /// <summary>A nested canvas with this set sorts by its own order instead of drawing with its parent.</summary>
    public bool OverrideSorting
    {
        get => _overrideSorting;
        set
        {
            if (_overrideSorting == value) return;
            _overrideSorting = value;
            World?.MarkUiHierarchyChanged();
        }
    }

    internal override bool AffectsUiHierarchy => true;

    public Vector2 ReferenceResolution { get; set; } = DEFAULT_REFERENCE_RESOLUTION;

    /// <summary>0 scales by the width, 1 by the height, in between blends them logarithmically.</summary>
    public float MatchWidthOrHeight { get; set; }

    /// <summary>When false an overlay canvas uses one window pixel per UI unit.</summary>
    public bool ScaleWithScreen { get; set; } = true;

    /// <summary>The camera that sees a world-space canvas; also used for its raycasts.</summary>
    public IUiCamera? WorldCamera { get; set; }

    /// <summary>Window pixels per reference pixel.</summary>
    public float ScaleFactor => RootCanvas._scaleFactor;

    public RectTransform RectTransform => (RectTransform)Transform;

    public bool IsRootCanvas => GetParentCanvas() == null;

    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            for (var p = c.GetParentCanvas(); p != null; p = p.GetParentCanvas()) c = p;
            return c;
        }
    }

    /// <summary>The canvas whose sort order this one draws with.</summary>
    public Canvas SortingCanvas
    {
        get
        {
            var c = this;
            while (!c.OverrideSorting && c.GetParentCanvas() is { } p) c = p;
            return c;
        }
    }

    public int EffectiveSortingOrder => SortingCanvas.SortingOrder;

    /// <summary>The camera for raycasts and conversions (the world's main camera when none is set), or null on an overlay canvas.</summary>
    public IUiCamera? EventCamera
    {
        get
        {
            var root = RootCanvas;
            if (root.RenderMode != CanvasRenderMode.WorldSpace) return null;
            return root.WorldCamera ?? World?.Rendering.MainCamera;
        }
    }

    private Canvas? GetParentCanvas()
    {
        for (var o = SceneObject.Parent; o != null; o = o.Parent)
            if (o.GetComponent<Canvas>() is { } c && c.Enabled) return c;
        return null;
    }

    protected internal override void OnEnable()
    {
        _system = UiSystem.Of(World!);
        _system.Register(this);
        ApplyScale();
    }

    protected internal override void OnDisable() => _system?.Unregister(this);

    /// <summary>Sizes and scales a root overlay canvas to the window.</summary>
    internal void ApplyScale()
    {
        if (RenderMode != CanvasRenderMode.ScreenSpaceOverlay || !IsRootCanvas || Transform is not RectTransform rt) return;
        float w = ScreenMetrics.Width, h = ScreenMetrics.Height;
        float scale = ScaleWithScreen ? ComputeScale(w, h) : 1f;
        _scaleFactor = scale;
        var size = new Vector2(w / scale, h / scale);
        if (rt.SizeDelta != size || rt.AnchoredPosition != new Vector2(w / 2f, h / 2f) || rt.LocalScale.X != scale)
        {
            rt.AnchorMin = Vector2.Zero;
            rt.AnchorMax = Vector2.Zero;
            rt.Pivot = new Vector2(0.5f, 0.5f);
            rt.SizeDelta = size;
            rt.AnchoredPosition = new Vector2(w / 2f, h / 2f);
            rt.LocalScale = new Vector3(scale, scale, 1f);
            rt.LocalRotation = Quaternion.Identity;
        }
    }

    internal float ComputeScale(float width, float height)
    {
        var r = ReferenceResolution;
        if (r.X <= 0f || r.Y <= 0f) return 1f;
        float match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        float logW = MathF.Log2(width / r.X), logH = MathF.Log2(height / r.Y);
        return MathF.Pow(2f, logW + (logH - logW) * match);
    }
}
