using Bulwark.Engine.Scene;
using Bulwark.Engine.UI;

namespace Bulwark.Game.View.UI;

/// <summary>The band along the top of the battle screen with the pause button.</summary>
public sealed class TopPanelView : Component
{
    internal Button? _pauseButton;
    private Action? _pauseCallback;

    protected override void Awake()
    {
        // The one listener reads the callback when clicked, so replacing it never stacks listeners.
        _pauseButton?.OnClick.RemoveAllListeners();
        _pauseButton?.OnClick.AddListener(OnPauseClicked);
    }

    /// <summary>Shows or hides the pause button; the battle shows it while a level is loaded.</summary>
    public void SetActivePauseButton(bool state)
    {
        if (_pauseButton != null) _pauseButton.SceneObject.SetActive(state);
    }

    /// <summary>The action the pause button runs, replacing any earlier one; null leaves the button doing nothing.</summary>
    public void SetCallback(Action? pauseCallback)
    {
        _pauseCallback = pauseCallback;
        if (_pauseButton == null) return;
        _pauseButton.OnClick.RemoveAllListeners();
        _pauseButton.OnClick.AddListener(OnPauseClicked);
    }

    private void OnPauseClicked() => _pauseCallback?.Invoke();
}
