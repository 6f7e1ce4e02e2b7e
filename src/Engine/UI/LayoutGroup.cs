using System.Numerics;
using Bulwark.Engine.Scene;

namespace Bulwark.Engine.UI;

/// <summary>
/// Base of the layout groups: gathers the active, non-ignored rect children, reports its own min, preferred and
/// flexible sizes, and rebuilds when its size or its set of active children changes.
/// </summary>
public abstract class LayoutGroup : Component, ILayoutController, ILayoutElement
{
    private Padding _padding;
    private TextAnchor _childAlignment = TextAnchor.UpperLeft;
    [NonSerialized] private List<RectTransform>? _children;
    [NonSerialized] private long _signature;
    [NonSerialized] private Vector2 _minSize;
    [NonSerialized] private Vector2 _preferredSize;
    [NonSerialized] private Vector2 _flexibleSize;

    public Padding Padding { get => _padding; set { _padding = value; SetDirty(); } }
    public TextAnchor ChildAlignment { get => _childAlignment; set { _childAlignment = value; SetDirty(); } }

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>The children this group places, after the last measure.</summary>
    protected List<RectTransform> RectChildren => _children ??= new List<RectTransform>();

    public float MinWidth => _minSize.X;
    public float MinHeight => _minSize.Y;
    public float PreferredWidth => _preferredSize.X;
    public float PreferredHeight => _preferredSize.Y;
    public float FlexibleWidth => _flexibleSize.X;
    public float FlexibleHeight => _flexibleSize.Y;

    public void SetDirty()
    {
        if (World != null) LayoutRebuilder.MarkLayoutForRebuild(RectTransform);
    }

    protected internal override void OnEnable() => SetDirty();

    protected internal override void OnDisable()
    {
        if (SceneObject.Parent?.RectTransform is { } parent) LayoutRebuilder.MarkLayoutForRebuild(parent);
    }

    protected internal override void LateUpdate()
    {
        long sig = Signature();
        if (sig == _signature) return;
        _signature = sig;
        SetDirty();
    }

    // PERF: a cheap fingerprint of what this group depends on, checked every frame instead of hooks on every child.
    private long Signature()
    {
        var so = SceneObject;
        long h = so.ChildCount;
        for (int i = 0; i < so.ChildCount; i++) h = h * 31 + (so.GetChild(i).ActiveSelf ? 1 : 2);
        var size = RectTransform.Rect.Size;
        return h * 1_000_003 + BitConverter.SingleToInt32Bits(size.X) * 7919L + BitConverter.SingleToInt32Bits(size.Y);
    }

    public void CalculateLayoutInput(int axis)
    {
        if (axis == 0) CollectChildren();
        Calculate(axis);
    }

    public void SetLayout(int axis)
    {
        Place(axis);
        _signature = Signature();
    }

    protected abstract void Calculate(int axis);

    protected abstract void Place(int axis);

    protected void SetTotals(int axis, float min, float preferred, float flexible)
    {
        if (axis == 0) { _minSize.X = min; _preferredSize.X = preferred; _flexibleSize.X = flexible; }
        else { _minSize.Y = min; _preferredSize.Y = preferred; _flexibleSize.Y = flexible; }
    }

    protected float GetTotalPreferred(int axis) => axis == 0 ? _preferredSize.X : _preferredSize.Y;

    private void CollectChildren()
    {
        var list = RectChildren;
        list.Clear();
        var so = SceneObject;
        for (int i = 0; i < so.ChildCount; i++)
        {
            var c = so.GetChild(i);
            if (!c.ActiveInHierarchy || c.RectTransform is not { } rt || LayoutUtility.IsIgnored(rt)) continue;
            list.Add(rt);
        }
    }

    /// <summary>How far to shift content of <paramref name="required"/> size inside the free space, by the alignment.</summary>
    protected float AlignmentOffset(int axis, float required)
    {
        float available = RectTransform.Rect.Size[axis] - (axis == 0 ? _padding.Horizontal : _padding.Vertical);
        float share = axis == 0 ? ((int)_childAlignment % 3) * 0.5f : ((int)_childAlignment / 3) * 0.5f;
        return (available - required) * share + (axis == 0 ? _padding.Left : _padding.Top);
    }

    /// <summary>Places a child from the left edge (axis 0) or the top edge (axis 1) with a size.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float position, float size)
    {
        var aMin = child.AnchorMin;
        var aMax = child.AnchorMax;
        var sd = child.SizeDelta;
        var ap = child.AnchoredPosition;
        var pivot = child.Pivot;
        if (axis == 0)
        {
            aMin.X = aMax.X = 0f;
            sd.X = size;
            ap.X = position + size * pivot.X;
        }
        else
        {
            aMin.Y = aMax.Y = 1f;
            sd.Y = size;
            ap.Y = -position - size * (1f - pivot.Y);
        }
        if (child.AnchorMin != aMin) child.AnchorMin = aMin;
        if (child.AnchorMax != aMax) child.AnchorMax = aMax;
        if (child.SizeDelta != sd) child.SizeDelta = sd;
        if (child.AnchoredPosition != ap) child.AnchoredPosition = ap;
    }
}
