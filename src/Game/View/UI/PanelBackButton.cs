using Bulwark.Engine.Input;
using Bulwark.Engine.Scene;

namespace Bulwark.Game.View.UI;

/// <summary>The desktop's back button: Esc closes the top panel the way a phone's back key would, and never quits.</summary>
public sealed class PanelBackButton : Component
{
    protected override void Update()
    {
        if (World?.Input.GetKeyDown(Key.Escape) != true) return;
        PanelManager.CurrentPanel?.ProcessBackButtonPressed();
    }
}
