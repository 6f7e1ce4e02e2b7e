using Bulwark.Engine.Scene;

namespace Bulwark.Engine.UI;

/// <summary>Clips the drawing and the raycasts of every graphic below it to its rect.</summary>
public sealed class RectMask : Component
{
    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>The next enclosing mask, as of the UI's last walk.</summary>
    [NonSerialized] internal RectMask? ParentMask;

    internal override bool AffectsUiHierarchy => true;
}
