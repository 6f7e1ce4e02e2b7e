/*
 * Fits a rect to its own content: enabling the component or setting a mode marks the rect for a
 * layout rebuild, and SetLayout then writes the measured min or preferred size, one axis at a
 * time. An Unconstrained axis keeps its size.
 */
using Bulwark.Engine.Scene;

namespace Bulwark.Engine.UI;

/// <summary>Sizes its rect to the min or preferred size of its own layout elements (a group, a text).</summary>
public sealed class ContentSizeFitter : Component, ILayoutController
{
    private FitMode _horizontal;
    private FitMode _vertical;

    public FitMode HorizontalFit { get => _horizontal; set { _horizontal = value; SetDirty(); } }
    public FitMode VerticalFit { get => _vertical; set { _vertical = value; SetDirty(); } }

    public void SetDirty()
    {
        if (World != null && Transform is RectTransform rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    protected internal override void OnEnable() => SetDirty();

    public void CalculateLayoutInput(int axis)
    {
    }

    public void SetLayout(int axis)
    {
        var mode = axis == 0 ? _horizontal : _vertical;
        if (mode == FitMode.Unconstrained || Transform is not RectTransform rt) return;
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        // Differences up to 0.0001 count as equal, so a rect that already fits is not resized
        // again.
        if (MathF.Abs(rt.Rect.Size[axis] - size) > 0.0001f) rt.SetSizeWithCurrentAnchors(axis, size);
    }
}
