using Bulwark.Engine.Scene;

namespace Bulwark.Engine.UI;

/// <summary>Clips the drawing and the raycasts of every graphic below it to its rect.</summary>
public sealed class RectMask : Component
{
    public RectTransform RectTransform => (RectTransform)Transform;
}
