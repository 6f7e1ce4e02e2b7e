using Bulwark.Engine.Scene;

namespace Bulwark.Engine.UI;

/// <summary>
/// Runs layout passes: measure children first, then set parents first, x before y. Marked rects are rebuilt in the
/// next UI refresh; <see cref="ForceRebuildLayoutImmediate"/> does it now.
/// </summary>
public static class LayoutRebuilder
{
    [ThreadStatic] private static List<RectTransform>? _pending;
    [ThreadStatic] private static List<RectTransform>? _batch;

    /// <summary>Queues the outermost layout controller above (or at) <paramref name="rect"/> for the next refresh.</summary>
    public static void MarkLayoutForRebuild(RectTransform rect)
    {
        var root = FindLayoutRoot(rect);
        if (root == null) return;
        _pending ??= new List<RectTransform>();
        if (!_pending.Contains(root)) _pending.Add(root);
    }

    public static void ForceRebuildLayoutImmediate(RectTransform rect)
    {
        for (int axis = 0; axis < 2; axis++)
        {
            Calculate(rect.SceneObject, axis);
            Set(rect.SceneObject, axis);
        }
    }

    internal static void RebuildPending()
    {
        if (_pending == null || _pending.Count == 0) return;
        _batch ??= new List<RectTransform>();
        _batch.Clear();
        _batch.AddRange(_pending);
        _pending.Clear();
        for (int i = 0; i < _batch.Count; i++)
        {
            var rt = _batch[i];
            if (!rt.IsDestroyed && rt.SceneObject.ActiveInHierarchy) ForceRebuildLayoutImmediate(rt);
        }
        _batch.Clear();
    }

    internal static void ResetForTests() => _pending?.Clear();

    private static RectTransform? FindLayoutRoot(RectTransform rect)
    {
        RectTransform? root = HasController(rect.SceneObject) ? rect : null;
        for (var o = rect.SceneObject.Parent; o != null; o = o.Parent)
        {
            if (!HasController(o)) break;
            root = o.RectTransform;
        }
        // A plain element under a group still needs its group to rebuild.
        if (root == null && rect.SceneObject.Parent is { } p && HasController(p)) root = p.RectTransform;
        return root;
    }

    private static bool HasController(SceneObject o)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutController && comps[i].IsActiveAndEnabled) return true;
        return false;
    }

    private static void Calculate(SceneObject o, int axis)
    {
        if (!o.ActiveInHierarchy) return;
        for (int i = 0; i < o.ChildCount; i++) Calculate(o.GetChild(i), axis);
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutController c && comps[i].IsActiveAndEnabled) c.CalculateLayoutInput(axis);
    }

    private static void Set(SceneObject o, int axis)
    {
        if (!o.ActiveInHierarchy) return;
        var comps = o.Components;
        // Fitters size the rect before groups place children inside it.
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ContentSizeFitter f && f.IsActiveAndEnabled) f.SetLayout(axis);
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutController c and not ContentSizeFitter && comps[i].IsActiveAndEnabled) c.SetLayout(axis);
        for (int i = 0; i < o.ChildCount; i++) Set(o.GetChild(i), axis);
    }
}
