/*
 * Shared row and column layout, where IsVertical selects the main axis. Calculate reports the
 * group's totals for an axis: sums along the main axis, the largest child across it. Place then
 * positions the children, reading back the preferred total, so Calculate must have run for that
 * axis first. Both take child sizes from ChildSizes, which keeps them consistent about controlled
 * and expanded children.
 */
using Bulwark.Engine.Scene;

namespace Bulwark.Engine.UI;

/// <summary>Lays children in a row or a column with spacing, optionally sizing and expanding them.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private float _spacing;
    private bool _controlWidth;
    private bool _controlHeight;
    private bool _expandWidth;
    private bool _expandHeight;

    public float Spacing { get => _spacing; set { _spacing = value; SetDirty(); } }

    /// <summary>Sets the children's widths from their layout sizes; otherwise their own widths are kept.</summary>
    public bool ChildControlWidth { get => _controlWidth; set { _controlWidth = value; SetDirty(); } }
    public bool ChildControlHeight { get => _controlHeight; set { _controlHeight = value; SetDirty(); } }

    /// <summary>Hands spare width to the children (when they are controlled).</summary>
    public bool ChildForceExpandWidth { get => _expandWidth; set { _expandWidth = value; SetDirty(); } }
    public bool ChildForceExpandHeight { get => _expandHeight; set { _expandHeight = value; SetDirty(); } }

    protected abstract bool IsVertical { get; }

    private bool Controls(int axis) => axis == 0 ? _controlWidth : _controlHeight;

    private bool Expands(int axis) => axis == 0 ? _expandWidth : _expandHeight;

    /// <summary>
    /// An uncontrolled child reports its current size as both min and preferred, so the group
    /// measures it but does not resize it. Force expand raises flexible to at least 1, giving
    /// children without a flexible size a share too.
    /// </summary>
    private void ChildSizes(RectTransform child, int axis, out float min, out float preferred, out float flexible)
    {
        if (!Controls(axis))
        {
            min = preferred = child.Rect.Size[axis];
            flexible = 0f;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        if (Expands(axis)) flexible = MathF.Max(flexible, 1f);
    }

    protected override void Calculate(int axis)
    {
        float pad = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        // True when this axis is the one children follow each other on: axis 0 for a row, axis 1
        // for a column.
        bool along = (axis == 1) == IsVertical;
        float totalMin = pad, totalPref = pad, totalFlex = 0f;
        var children = RectChildren;
        for (int i = 0; i < children.Count; i++)
        {
            ChildSizes(children[i], axis, out float min, out float pref, out float flex);
            if (along)
            {
                // Gaps go only between children. A row with padding 10, spacing 5 and preferred
                // widths 50 and 30 totals 10 + 50 + 35 = 95.
                float gap = i > 0 ? _spacing : 0f;
                totalMin += min + gap;
                totalPref += pref + gap;
                totalFlex += flex;
            }
            else
            {
                totalMin = MathF.Max(totalMin, min + pad);
                totalPref = MathF.Max(totalPref, pref + pad);
                totalFlex = MathF.Max(totalFlex, flex);
            }
        }
        // Preferred is never reported below min, even if a child's own preferred size is smaller
        // than its min.
        SetTotals(axis, totalMin, MathF.Max(totalPref, totalMin), totalFlex);
    }

    protected override void Place(int axis)
    {
        var children = RectChildren;
        float size = RectTransform.Rect.Size[axis];
        float pad = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        bool along = (axis == 1) == IsVertical;
        if (!along)
        {
            float inner = size - pad;
            for (int i = 0; i < children.Count; i++)
            {
                var child = children[i];
                ChildSizes(child, axis, out float min, out float pref, out float flex);
                // A controlled flexible child fills the inner size; others take their preferred
                // size, capped by it. Min wins over both: with inner 100, a preferred 140 gives
                // 100, but a min of 120 gives 120 and overflows.
                float s = !Controls(axis) ? child.Rect.Size[axis]
                    : flex > 0f ? MathF.Max(inner, min)
                    : MathF.Max(min, MathF.Min(inner, pref));
                SetChildAlongAxis(child, axis, AlignmentOffset(axis, s), s);
            }
            return;
        }
        float totalPref = GetTotalPreferred(axis);
        // The preferred total already includes padding and gaps, so this is purely what is left to
        // hand out. When negative, children still get their preferred sizes and run past the rect.
        float spare = size - totalPref;
        float totalFlex = 0f;
        for (int i = 0; i < children.Count; i++)
        {
            ChildSizes(children[i], axis, out _, out _, out float flex);
            totalFlex += flex;
        }
        // If the spare space is shared out, children start at the leading padding; otherwise the
        // block is aligned as a whole, its padding taken off first.
        float pos = spare > 0f && totalFlex > 0f ? (axis == 0 ? Padding.Left : Padding.Top) : AlignmentOffset(axis, totalPref - pad);
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            ChildSizes(child, axis, out float min, out float pref, out float flex);
            float s = Controls(axis) ? MathF.Max(min, pref) : child.Rect.Size[axis];
            // Spare space is split by flexible weight: 100 spare with weights 1 and 3 adds 25 and
            // 75.
            if (spare > 0f && totalFlex > 0f && Controls(axis)) s += spare * flex / totalFlex;
            SetChildAlongAxis(child, axis, pos, s);
            pos += s + _spacing;
        }
    }
}
