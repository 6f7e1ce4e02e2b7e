using Bulwark.Engine.Scene;

namespace Bulwark.Game.View.UI.Hub;

/// <summary>A panel inside the hub window that the bottom bar switches to and from.</summary>
public class HubPanelViewBase : Component
{
    public virtual void ProcessSwitchToPanel() => SceneObject.SetActive(true);

    public virtual void ProcessSwitchFromPanel() => SceneObject.SetActive(false);
}
