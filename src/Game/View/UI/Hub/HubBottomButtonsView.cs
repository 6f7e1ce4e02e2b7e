/*
 * Offers the missions button, binding both of its callbacks to HubWindowState.Mission, and hides
 * the other buttons. Init sets this up; RefreshState afterwards only passes the selection on to
 * the missions button.
 */
using Bulwark.Engine.Scene;

namespace Bulwark.Game.View.UI.Hub;

/// <summary>The hub's bottom bar: only the missions button is offered; the other tabs stay hidden.</summary>
public sealed class HubBottomButtonsView : Component
{
    internal HubBottomButtonItem? _buttonTowers;
    internal HubBottomButtonItem? _buttonMissions;
    internal HubBottomButtonItem? _buttonTalents;
    internal HubBottomButtonItem?[] _buttonsFakeLocked = [];

    public HubBottomButtonItem? MissionsButton => _buttonMissions;

    public void Init(Action<HubWindowState> onClick, Action<HubWindowState> onClickInactive)
    {
        if (_buttonMissions != null)
        {
            _buttonMissions.Init(() => onClick(HubWindowState.Mission), () => onClickInactive(HubWindowState.Mission));
            // While it is unlocked its clicks reach onClick; onClickInactive is called only if the
            // button is locked later.
            _buttonMissions.SetLocked(false);
        }
        Hide(_buttonTowers);
        Hide(_buttonTalents);
        for (int i = 0; i < _buttonsFakeLocked.Length; i++) Hide(_buttonsFakeLocked[i]);
    }

    /// <summary>
    /// Any state other than Mission deselects the button.
    /// </summary>
    public void RefreshState(HubWindowState newState, bool immediate)
        => _buttonMissions?.SetSelected(newState == HubWindowState.Mission, immediate);

    private static void Hide(HubBottomButtonItem? item)
    {
        if (item != null) item.SceneObject.SetActive(false);
    }
}
