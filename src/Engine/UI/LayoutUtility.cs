using Bulwark.Engine.Scene;

namespace Bulwark.Engine.UI;

/// <summary>Reads the min, preferred and flexible sizes of a rect from the layout elements on its object.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rt, int axis) => Get(rt, axis, 0, 0f);

    /// <summary>The preferred size, never below the min size.</summary>
    public static float GetPreferredSize(RectTransform rt, int axis) => MathF.Max(Get(rt, axis, 0, 0f), Get(rt, axis, 1, 0f));

    public static float GetFlexibleSize(RectTransform rt, int axis) => Get(rt, axis, 2, 0f);

    public static bool IsIgnored(RectTransform rt) => rt.GetComponent<LayoutElement>() is { Enabled: true, IgnoreLayout: true };

    private static float Get(RectTransform rt, int axis, int which, float fallback)
    {
        var comps = rt.SceneObject.Components;
        float best = -1f;
        bool overridden = false;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ILayoutElement e || !comps[i].Enabled) continue;
            float v = which switch
            {
                0 => axis == 0 ? e.MinWidth : e.MinHeight,
                1 => axis == 0 ? e.PreferredWidth : e.PreferredHeight,
                _ => axis == 0 ? e.FlexibleWidth : e.FlexibleHeight,
            };
            if (v < 0f) continue;
            // A LayoutElement's own values win over what the graphics measure.
            if (e is LayoutElement)
            {
                best = overridden ? MathF.Max(best, v) : v;
                overridden = true;
            }
            else if (!overridden) best = MathF.Max(best, v);
        }
        return best < 0f ? fallback : best;
    }
}
