using System.Numerics;
using Bulwark.Engine.Mathematics;
using Bulwark.Engine.Scene;

namespace Bulwark.Engine.UI;

/// <summary>
/// Covers its rect except one target rectangle, which stays visible and lets pointers through: the dimmed tutorial
/// overlay around the thing to press.
/// </summary>
public sealed class CutoutMask : Graphic
{
    private RectTransform? _target;
    [NonSerialized] private Rect _lastHole;

    public RectTransform? Target
    {
        get => _target;
        set
        {
            _target = value;
            SetVerticesDirty();
        }
    }

    /// <summary>Extra margin around the target, in this graphic's local units.</summary>
    public float Padding { get; set; }

    protected internal override void LateUpdate()
    {
        // The target may move on its own (a scrolling list, a tween), so follow it each frame.
        if (TryGetHole(out var hole) && hole != _lastHole) SetVerticesDirty();
    }

    /// <summary>The target's rectangle in this graphic's local space, clipped to its rect.</summary>
    public bool TryGetHole(out Rect hole)
    {
        hole = default;
        if (_target == null || !_target.SceneObject.ActiveInHierarchy) return false;
        Span<Vector3> c = stackalloc Vector3[4];
        _target.GetWorldCorners(c);
        var inv = RectTransform.WorldToLocal;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            var p = Vector3.Transform(c[i], inv);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        min -= new Vector2(Padding);
        max += new Vector2(Padding);
        hole = Rect.Intersect(RectTransform.Rect, Rect.MinMax(min, max));
        return true;
    }

    protected override void OnPopulateMesh(UiMesh mesh)
    {
        var r = RectTransform.Rect;
        var color = Color;
        if (!TryGetHole(out var h) || h.Width <= 0f || h.Height <= 0f)
        {
            _lastHole = default;
            mesh.AddRect(r.Min, r.Max, Vector2.Zero, Vector2.One, color);
            return;
        }
        _lastHole = h;
        AddPart(mesh, r, new Vector2(r.XMin, r.YMin), new Vector2(r.XMax, h.YMin), color);
        AddPart(mesh, r, new Vector2(r.XMin, h.YMax), new Vector2(r.XMax, r.YMax), color);
        AddPart(mesh, r, new Vector2(r.XMin, h.YMin), new Vector2(h.XMin, h.YMax), color);
        AddPart(mesh, r, new Vector2(h.XMax, h.YMin), new Vector2(r.XMax, h.YMax), color);
    }

    private static void AddPart(UiMesh mesh, Rect r, Vector2 min, Vector2 max, Rendering.Color color)
    {
        if (max.X <= min.X || max.Y <= min.Y) return;
        var uvMin = (min - r.Min) / r.Size;
        var uvMax = (max - r.Min) / r.Size;
        mesh.AddRect(min, max, uvMin, uvMax, color);
    }

    public override bool IsRaycastLocationValid(Vector2 screenPoint, IUiCamera? camera)
    {
        if (!TryGetHole(out var h)) return true;
        return !RectTransform.TryScreenToLocal(screenPoint, out var local, camera) || !h.Contains(local);
    }
}
