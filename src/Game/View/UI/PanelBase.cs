/*
 * Gives a panel its open and close life cycle and keeps PanelManager's stack in step with it. Open
 * pushes the panel, activates it, raises its events and then plays the optional animation. Close
 * ends in FinishClose, either at once or when the closing animation is done, and that is where the
 * panel leaves the stack and IsOpen falls. The dark backdrop is one static reference, shown or
 * hidden by what the stack holds.
 */
using Bulwark.Engine.Scene;
using Bulwark.Engine.UI;

namespace Bulwark.Game.View.UI;

/// <summary>
/// A modal panel: opens on top of <see cref="PanelManager"/>'s stack (closing the others first unless told not to),
/// raises its open and close events, plays its optional scale-and-fade animation and runs one-shot callbacks.
/// </summary>
public class PanelBase : Component
{
    private static Button? _darkBackground;

    private bool _useDarkBackground;
    private bool _replaceOthers = true;
    private PopupScaleAnimator? _scaleAnimator;
    private bool _isFullScreenWindow = true;

    [NonSerialized] private Action? _onSingleOpen;
    [NonSerialized] private Action? _onSingleClose;
    [NonSerialized] private int _initialSiblingIndex;
    [NonSerialized] private bool _scaleAnimatorBound;

    public event Action? OnOpened;
    public event Action? OnClosed;
    public event Action? OnCloseRequested;
    public event Action? OnOpenComplete;
    public event Action? OnCloseComplete;

    public bool UseDarkBackground
    {
        get => _useDarkBackground;
        set => _useDarkBackground = value;
    }

    /// <summary>Opening closes every other stacked panel first, without animation.</summary>
    public bool ReplaceOthers
    {
        get => _replaceOthers;
        set => _replaceOthers = value;
    }

    public bool IsFullScreenWindow
    {
        get => _isFullScreenWindow;
        set => _isFullScreenWindow = value;
    }

    public PopupScaleAnimator? ScaleAnimator
    {
        get => _scaleAnimator;
        set => _scaleAnimator = value;
    }

    [field: NonSerialized] public bool IsOpen { get; private set; }

    /// <summary>
    /// While set, Close returns before it raises OnCloseRequested, and the default back-button
    /// handling goes through Close too.
    /// </summary>
    [field: NonSerialized] public bool IsCloseLocked { get; private set; }

    [field: NonSerialized] public bool IsOpeningForbidden { get; private set; }

    /// <summary>The shared backdrop shown while a stacked panel asks for it.</summary>
    public static void SetDarkBackgroundReference(Button? background) => _darkBackground = background;

    public void LockClosing(bool isLocked) => IsCloseLocked = isLocked;

    public void ForbidOpening(bool isForbidden) => IsOpeningForbidden = isForbidden;

    /// <summary>
    /// Callbacks add up until the next opening, which runs them once and drops them.
    /// </summary>
    public void AddSingleOnOpen(Action callback) => _onSingleOpen += callback;

    public void AddSingleOnClose(Action callback) => _onSingleClose += callback;

    public virtual void Open()
    {
        if (IsOpen || IsOpeningForbidden) return;
        // Read before PushPanel moves the object to the last sibling place; FinishClose puts this
        // index back.
        _initialSiblingIndex = SceneObject.SiblingIndex;
        // This has to come before the push, or CloseAll would take this panel off the stack as
        // well.
        if (_replaceOthers) PanelManager.CloseAll(new PanelCloseOptions(animated: false, isReplaced: true));
        PanelManager.PushPanel(this);
        SceneObject.SetActive(true);
        IsOpen = true;
        UpdateDarkBackground();

        OnOpened?.Invoke();
        var single = _onSingleOpen;
        // Cleared before the call, so a callback that registers another one keeps it for the next
        // opening.
        _onSingleOpen = null;
        single?.Invoke();

        if (_scaleAnimator != null)
        {
            BindAnimator(_scaleAnimator);
            // OnOpenComplete is raised here through the bound animator when it finishes, not by
            // this method.
            _scaleAnimator.PlayOpen(null);
        }
        else
        {
            OnOpenComplete?.Invoke();
        }
    }

    public virtual void Close() => Close(new PanelCloseOptions());

    public virtual void Close(PanelCloseOptions options)
    {
        if (!IsOpen)
        {
            // A panel shown by other means still counts as open.
            if (!SceneObject.ActiveSelf) return;
            // Lets FinishClose pass its guard. Such a panel may not be on the stack, and
            // ForceRemovePanel then does nothing.
            IsOpen = true;
        }
        if (IsCloseLocked) return;
        OnCloseRequested?.Invoke();
        var animator = _scaleAnimator;
        if (animator != null) BindAnimator(animator);
        if (animator != null && options.Animated)
        {
            // FinishClose deactivates the object itself, so the animator is told not to. IsOpen
            // stays true until the animation ends.
            animator.PlayClose(() => FinishClose(options), disableOnClose: false);
            return;
        }
        if (animator != null)
        {
            // An instant close drops any running animation and sets the closed pose by hand.
            animator.Stop();
            animator.ResetToClosedState();
        }
        FinishClose(options);
    }

    public virtual void ProcessBackButtonPressed() => Close(new PanelCloseOptions());

    /// <summary>A panel that goes with its scene leaves the stack, so nothing stays "open" behind a destroyed window.</summary>
    protected override void OnDestroy()
    {
        if (PanelManager.Contains(this)) PanelManager.ForceRemovePanel(this);
    }

    private void FinishClose(PanelCloseOptions options)
    {
        if (!IsOpen) return;
        // Cleared before the callbacks below, so a Close called from one of them finds the panel
        // already closed.
        IsOpen = false;
        SceneObject.SetActive(false);
        // CloseAll pops a panel before closing it, so the top may already be another panel;
        // popping blindly would remove that one.
        if (ReferenceEquals(PanelManager.CurrentPanel, this)) PanelManager.PopPanel();
        else PanelManager.ForceRemovePanel(this);

        OnClosed?.Invoke();
        var single = _onSingleClose;
        _onSingleClose = null;
        single?.Invoke();

        // When replaced, the panel that is opening refreshes the backdrop after its own push, so
        // the backdrop does not change in between.
        if (!options.IsReplaced) UpdateDarkBackground();
        SceneObject.SiblingIndex = _initialSiblingIndex;
        // After an animated close the animator raises its own completion right after this method
        // returns, and raising the event here too would report it twice.
        if (_scaleAnimator == null || !options.Animated) OnCloseComplete?.Invoke();
    }

    private void BindAnimator(PopupScaleAnimator animator)
    {
        // Without the flag, each opening or closing would add another pair of handlers and repeat
        // the completion events.
        if (_scaleAnimatorBound) return;
        _scaleAnimatorBound = true;
        animator.OnOpenComplete += () => OnOpenComplete?.Invoke();
        animator.OnCloseComplete += () => OnCloseComplete?.Invoke();
    }

    private static void UpdateDarkBackground()
    {
        var background = _darkBackground;
        if (background == null || background.IsDestroyed) return;
        // On opening, this panel is already on the stack and counts; on closing, it has already
        // been removed.
        background.SceneObject.SetActive(PanelManager.IsAnyOtherPanelRequireBackground());
    }

    internal static void ResetForTests() => _darkBackground = null;
}
