/*
 * Turns presses and releases into one event, true for down and false for up, and raises false when
 * the world loses focus. It listens for focus only between OnEnable and OnDisable.
 */
using Bulwark.Engine.Events;
using Bulwark.Engine.Scene;

namespace Bulwark.Game.View.UI.BottomPanel;

/// <summary>Reports a press and its release; losing focus or pausing the application counts as a release.</summary>
public sealed class UpDownPointer : Component, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>
    /// Remembered so that OnDisable unsubscribes from the same world that OnEnable subscribed to.
    /// </summary>
    [NonSerialized] private Bulwark.Engine.Core.World? _focusWorld;

    public event Action<bool>? OnPointerUpDown;

    public void OnPointerDown(PointerEventData eventData) => OnPointerUpDown?.Invoke(true);

    public void OnPointerUp(PointerEventData eventData) => OnPointerUpDown?.Invoke(false);

    protected override void OnEnable()
    {
        _focusWorld = World;
        if (_focusWorld != null) _focusWorld.FocusChanged += OnFocusChanged;
    }

    protected override void OnDisable()
    {
        if (_focusWorld != null) _focusWorld.FocusChanged -= OnFocusChanged;
        _focusWorld = null;
    }

    /// <summary>
    /// No press is tracked, so a listener can receive false without a preceding true.
    /// </summary>
    private void OnFocusChanged(bool hasFocus)
    {
        if (!hasFocus) OnPointerUpDown?.Invoke(false);
    }
}
