using Bulwark.Engine.Scene;

namespace Bulwark.Engine.UI;

/// <summary>Alpha, interactivity and raycast blocking for a whole subtree.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;

    private bool _ignoreParentGroups;

    /// <summary>Stops the walk up: groups above this one have no say below it.</summary>
    public bool IgnoreParentGroups
    {
        get => _ignoreParentGroups;
        set
        {
            if (_ignoreParentGroups == value) return;
            _ignoreParentGroups = value;
            World?.MarkUiHierarchyChanged();
        }
    }

    /// <summary>The next enclosing active group that counts (none past one that ignores its parents), as of the UI's last walk.</summary>
    [NonSerialized] internal CanvasGroup? ParentGroup;

    internal override bool AffectsUiHierarchy => true;

    /// <summary>The alpha of a chain of groups found by the UI's walk: no hierarchy walk, no lookups.</summary>
    internal static float ChainAlpha(CanvasGroup? group)
    {
        float alpha = 1f;
        for (var g = group; g != null; g = g.ParentGroup) alpha *= g.Alpha;
        return alpha;
    }

    /// <summary>The nearest active group on <paramref name="obj"/> or its ancestors, linked to the ones above it.</summary>
    internal static CanvasGroup? FindChain(SceneObject? obj)
    {
        CanvasGroup? first = null, last = null;
        for (var o = obj; o != null; o = o.Parent)
        {
            var g = o.GetComponent<CanvasGroup>();
            if (g == null || !g.IsActiveAndEnabled) continue;
            if (last == null) first = g;
            else last.ParentGroup = g;
            last = g;
            g.ParentGroup = null;
            if (g.IgnoreParentGroups) break;
        }
        return first;
    }

    /// <summary>The combined state of the enabled groups on <paramref name="obj"/> and its ancestors.</summary>
    public static void Resolve(SceneObject obj, out float alpha, out bool interactable, out bool blocksRaycasts)
    {
        alpha = 1f;
        interactable = true;
        blocksRaycasts = true;
        for (var o = obj; o != null; o = o.Parent)
        {
            var g = o.GetComponent<CanvasGroup>();
            if (g == null || !g.Enabled) continue;
            alpha *= g.Alpha;
            interactable &= g.Interactable;
            blocksRaycasts &= g.BlocksRaycasts;
            if (g.IgnoreParentGroups) break;
        }
    }
}
