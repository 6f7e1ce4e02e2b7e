using System.Numerics;
using Bulwark.Engine.Mathematics;

namespace Bulwark.Engine.Scene;

/// <summary>
/// A transform for UI: anchors, pivot, anchored position and size delta, in reference pixels. The local position
/// follows from them and the parent's rect; writing the local position directly moves the anchored position.
/// </summary>
public class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);
    [NonSerialized] private Rect _rect = new(-50f, -50f, 100f, 100f);
    [NonSerialized] private Vector2 _anchorReference;
    [NonSerialized] private Vector2 _appliedLocal;
    [NonSerialized] private Transform? _appliedParent;
    [NonSerialized] private bool _applying;
    [NonSerialized] private int _version;

    public Vector2 AnchorMin { get => _anchorMin; set { _anchorMin = value; Apply(); } }
    public Vector2 AnchorMax { get => _anchorMax; set { _anchorMax = value; Apply(); } }
    public Vector2 Pivot { get => _pivot; set { _pivot = value; Apply(); } }
    public Vector2 AnchoredPosition { get => _anchoredPosition; set { _anchoredPosition = value; Apply(); } }
    public Vector2 SizeDelta { get => _sizeDelta; set { _sizeDelta = value; Apply(); } }

    /// <summary>The rect in local space, relative to the pivot.</summary>
    public Rect Rect
    {
        get
        {
            if (!ReferenceEquals(_appliedParent, Parent)) Apply();
            return _rect;
        }
    }

    /// <summary>Grows whenever this rect's size or place changes; layout and graphics compare it to know when to rebuild.</summary>
    public int Version => _version;

    /// <summary>Raised after the rect's size changed.</summary>
    public event Action<RectTransform>? SizeChanged;

    /// <summary>Sets one dimension's size, counting the anchors' spread.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = ParentRect.Size;
        var d = _sizeDelta;
        if (axis == 0) d.X = size - parentSize.X * (_anchorMax.X - _anchorMin.X);
        else d.Y = size - parentSize.Y * (_anchorMax.Y - _anchorMin.Y);
        SizeDelta = d;
    }

    /// <summary>Fills the parent: anchors at the corners, no size delta, centred.</summary>
    public void Stretch()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = Vector2.Zero;
        _anchoredPosition = Vector2.Zero;
        Apply();
    }

    /// <summary>World corners in the order lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        GetLocalCorners(corners);
        var m = LocalToWorld;
        for (int i = 0; i < 4; i++) corners[i] = Vector3.Transform(corners[i], m);
    }

    public void GetLocalCorners(Span<Vector3> corners)
    {
        var r = Rect;
        corners[0] = new Vector3(r.XMin, r.YMin, 0f);
        corners[1] = new Vector3(r.XMin, r.YMax, 0f);
        corners[2] = new Vector3(r.XMax, r.YMax, 0f);
        corners[3] = new Vector3(r.XMax, r.YMin, 0f);
    }

    /// <summary>The screen-axis bounds of the world corners (the screen rect on an overlay canvas).</summary>
    public Rect GetWorldRect()
    {
        Span<Vector3> c = stackalloc Vector3[4];
        GetWorldCorners(c);
        float x0 = c[0].X, x1 = c[0].X, y0 = c[0].Y, y1 = c[0].Y;
        for (int i = 1; i < 4; i++)
        {
            x0 = MathF.Min(x0, c[i].X); x1 = MathF.Max(x1, c[i].X);
            y0 = MathF.Min(y0, c[i].Y); y1 = MathF.Max(y1, c[i].Y);
        }
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    private Rect ParentRect => Parent is RectTransform p ? p.Rect : default;

    /// <summary>Recomputes the rect and local position from the anchors and the parent's rect.</summary>
    internal void Apply()
    {
        var parent = Parent;
        _appliedParent = parent;
        var pr = parent is RectTransform prt ? prt.Rect : default;
        var aMin = pr.PointAt(_anchorMin);
        var aMax = pr.PointAt(_anchorMax);
        var size = aMax - aMin + _sizeDelta;
        _anchorReference = aMin + (aMax - aMin) * _pivot;
        var local = _anchorReference + _anchoredPosition;
        var oldSize = _rect.Size;
        _rect = new Rect(-_pivot * size, size);
        _version++;
        var lp = LocalPosition;
        if (lp.X != local.X || lp.Y != local.Y)
        {
            _applying = true;
            try { LocalPosition = new Vector3(local, lp.Z); }
            finally { _applying = false; }
        }
        _appliedLocal = local;
        if (oldSize != size)
        {
            var so = SceneObject;
            for (int i = 0; i < so.ChildCount; i++)
                if (so.GetChild(i).Transform is RectTransform child) child.Apply();
            SizeChanged?.Invoke(this);
        }
    }

    protected override void OnTransformChanged()
    {
        if (_applying) return;
        if (!ReferenceEquals(_appliedParent, Parent))
        {
            Apply();
            return;
        }
        var lp = LocalPosition;
        if (lp.X != _appliedLocal.X || lp.Y != _appliedLocal.Y)
        {
            _appliedLocal = new Vector2(lp.X, lp.Y);
            _anchoredPosition = _appliedLocal - _anchorReference;
            _version++;
        }
    }

    internal void CopyRectFrom(RectTransform other)
    {
        _anchorMin = other._anchorMin;
        _anchorMax = other._anchorMax;
        _pivot = other._pivot;
        _anchoredPosition = other._anchoredPosition;
        _sizeDelta = other._sizeDelta;
        Apply();
    }
}
