/*
 * Moves a panel between its closed and opened look with one tween sequence at a time. PlayOpen and
 * PlayClose stop what is running, set a direction flag and start a new sequence; the flags tell
 * the complete, kill and disable handlers which ending is still due. Opening ends in
 * SetOpenedState, and closing in FinishCloseAnimation, which also runs the pending callback. The
 * panel takes no input from the start of either animation until an opening ends.
 */
using System.Numerics;
using Bulwark.Engine.Animation;
using Bulwark.Engine.Scene;
using Bulwark.Engine.Tweens;
using Bulwark.Engine.UI;

namespace Bulwark.Game.View.UI;

/// <summary>
/// Opens a panel by growing it from 70 % while it fades in (and its backdrop darkens), and closes it the other way,
/// on unscaled time by default so panels animate while the game is paused.
/// </summary>
public sealed class PopupScaleAnimator : Component
{
    public const float CLOSED_SCALE = 0.7f;
    public const float OPENED_SCALE = 1.0f;
    /// <summary>
    /// About 0.61, so the backdrop dims what lies behind it without hiding it.
    /// </summary>
    public const float BACKGROUND_OPENED_ALPHA = 155f / 255f;
    public const float MIN_DURATION = 0.01f;

    private RectTransform? _animatedTarget;
    private CanvasGroup? _canvasGroup;
    private Graphic? _backgroundFadeTarget;
    private bool _playOpenOnEnable;
    private bool _disableObjectOnClose;
    private bool _ignoreTimeScale = true;
    private float _openDuration = 0.25f;
    private AnimationCurve _openCurveX = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    private AnimationCurve _openCurveY = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    private float _closeDuration = 0.2f;
    private AnimationCurve _closeCurveX = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    private AnimationCurve _closeCurveY = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

    [NonSerialized] private Sequence _sequence;
    [NonSerialized] private bool _isOpeningAnimation;
    [NonSerialized] private bool _isClosingAnimation;
    /// <summary>
    /// True only while Stop kills the sequence, so the kill handlers do not take that for an
    /// outside kill and finish the animation.
    /// </summary>
    [NonSerialized] private bool _suppressUnexpectedOpenKillRestore;
    /// <summary>
    /// Kept in a field rather than in the tween's closure, because a close can end by completion,
    /// by an outside kill or by being disabled, and each path must find it.
    /// </summary>
    [NonSerialized] private Action? _pendingCloseComplete;
    [NonSerialized] private bool _pendingDisable;

    public event Action? OnOpenComplete;
    public event Action? OnCloseComplete;

    public RectTransform? AnimatedTarget { get => _animatedTarget; set => _animatedTarget = value; }

    public CanvasGroup? CanvasGroup { get => _canvasGroup; set => _canvasGroup = value; }

    /// <summary>A graphic (usually a full-screen backdrop) whose alpha fades with the panel.</summary>
    public Graphic? BackgroundFadeTarget { get => _backgroundFadeTarget; set => _backgroundFadeTarget = value; }

    public bool PlayOpenOnEnable { get => _playOpenOnEnable; set => _playOpenOnEnable = value; }

    public bool DisableObjectOnClose { get => _disableObjectOnClose; set => _disableObjectOnClose = value; }

    public bool IgnoreTimeScale { get => _ignoreTimeScale; set => _ignoreTimeScale = value; }

    /// <summary>
    /// NaN counts as 0 and is then raised to the minimum, as negative values are: -1 gives 0.01.
    /// </summary>
    public float OpenDuration { get => _openDuration; set => _openDuration = MathF.Max(MIN_DURATION, float.IsNaN(value) ? 0f : value); }

    public float CloseDuration { get => _closeDuration; set => _closeDuration = MathF.Max(MIN_DURATION, float.IsNaN(value) ? 0f : value); }

    public AnimationCurve OpenCurveX { get => _openCurveX; set => _openCurveX = value; }

    public AnimationCurve OpenCurveY { get => _openCurveY; set => _openCurveY = value; }

    public AnimationCurve CloseCurveX { get => _closeCurveX; set => _closeCurveX = value; }

    public AnimationCurve CloseCurveY { get => _closeCurveY; set => _closeCurveY = value; }

    public bool IsAnimating => _sequence.IsActive;

    /// <summary>
    /// Falls back to the component's own transform and remembers it; the cast needs that to be a
    /// RectTransform.
    /// </summary>
    private RectTransform Target => _animatedTarget ??= (RectTransform)Transform;

    /// <summary>
    /// Looks for a group on the object and adds one if there is none, so fading needs no setup.
    /// </summary>
    private CanvasGroup Group => _canvasGroup ??= GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();

    protected override void Awake()
    {
        // With play-on-enable set, OnEnable applies the closed state itself before it plays.
        if (_playOpenOnEnable) return;
        Stop();
        ResetToClosedState();
    }

    protected override void OnEnable()
    {
        if (!_playOpenOnEnable) return;
        ResetToClosedState();
        PlayOpen(null);
    }

    protected override void OnDisable()
    {
        // Copied first, because Stop clears both flags.
        bool opening = _isOpeningAnimation;
        bool closing = _isClosingAnimation;
        if (!opening && !closing) return;
        Stop();
        if (opening && SceneObject.ActiveSelf)
        {
            // A parent was hidden mid-open: show the panel fully opened when it comes back.
            SetOpenedState();
        }
        else if (closing)
        {
            // A close cut short still has to finish, or the panel would stay on the stack.
            _isClosingAnimation = true;
            // Stop has just cleared the flag, and without setting it again this call would return
            // at once and lose the pending callback.
            FinishCloseAnimation();
        }
    }

    public void PlayOpen(Action? onComplete)
    {
        Stop();
        SetInteractable(false);
        _isOpeningAnimation = true;
        _isClosingAnimation = false;
        float duration = MathF.Max(MIN_DURATION, _openDuration);
        var progress = Tweening.Value(0f, 1f, duration, ApplyOpenProgress);
        _sequence = Tweening.Sequence().Append(progress);
        if (_backgroundFadeTarget != null)
            _sequence.Join(Tweening.Value(0f, BACKGROUND_OPENED_ALPHA, duration, SetBackgroundAlpha).SetEase(Ease.Linear));
        _sequence.SetLink(this).SetUnscaled(_ignoreTimeScale)
            .OnComplete(() =>
            {
                // Cleared before the callbacks, so one that hides the object does not make
                // OnDisable treat the opening as unfinished.
                _isOpeningAnimation = false;
                SetOpenedState();
                onComplete?.Invoke();
                OnOpenComplete?.Invoke();
            })
            .OnKill(OnOpenKilled);
    }

    public void PlayClose(Action? onComplete, bool disableOnClose)
    {
        Stop();
        SetInteractable(false);
        _isOpeningAnimation = false;
        _isClosingAnimation = true;
        _pendingCloseComplete = onComplete;
        // Both the caller and the DisableObjectOnClose setting have to agree. PanelBase passes
        // false and deactivates the object itself.
        _pendingDisable = disableOnClose && _disableObjectOnClose;
        float duration = MathF.Max(MIN_DURATION, _closeDuration);
        var progress = Tweening.Value(0f, 1f, duration, ApplyCloseProgress);
        _sequence = Tweening.Sequence().Append(progress);
        if (_backgroundFadeTarget != null)
            _sequence.Join(Tweening.Value(BACKGROUND_OPENED_ALPHA, 0f, duration, SetBackgroundAlpha).SetEase(Ease.Linear));
        _sequence.SetLink(this).SetUnscaled(_ignoreTimeScale)
            .OnComplete(FinishCloseAnimation)
            .OnKill(OnCloseKilled);
    }

    /// <summary>Scale 0.7, transparent, backdrop clear, not interactable.</summary>
    public void ResetToClosedState()
    {
        Target.LocalScale = new Vector3(CLOSED_SCALE, CLOSED_SCALE, 1f);
        Group.Alpha = 0f;
        SetBackgroundAlpha(0f);
        SetInteractable(false);
    }

    /// <summary>Stops the running animation without its completion.</summary>
    public void Stop()
    {
        // The flags fall before the kill and even when nothing is running, so no handler sees an
        // animation as still due.
        _isOpeningAnimation = false;
        _isClosingAnimation = false;
        if (!_sequence.IsActive) return;
        _suppressUnexpectedOpenKillRestore = true;
        // Passing this object as the killer lets the handlers recognise the kill as the animator's
        // own, and the finally block lifts the suppression even if the kill throws.
        try { _sequence.Kill(false, this); }
        finally { _suppressUnexpectedOpenKillRestore = false; }
    }

    private void OnOpenKilled(TweenKillInfo info)
    {
        // A kill by deactivation is settled in OnDisable; only an outside Kill snaps open here.
        if (info.WasCompleted || _suppressUnexpectedOpenKillRestore || info.IsKilledBy(this) || info.Reason != TweenKillReason.Killed) return;
        // Snaps open only while the object is visible in the hierarchy.
        if (_isOpeningAnimation && !IsDestroyed && SceneObject.ActiveInHierarchy)
        {
            _isOpeningAnimation = false;
            SetOpenedState();
        }
    }

    private void OnCloseKilled(TweenKillInfo info)
    {
        // Wider than the opening's test: every outside reason except a destroyed link finishes the
        // close, even on an inactive object, because the caller still waits for its callback.
        if (info.WasCompleted || _suppressUnexpectedOpenKillRestore || info.IsKilledBy(this) || info.Reason == TweenKillReason.LinkDestroyed) return;
        if (_isClosingAnimation && !IsDestroyed) FinishCloseAnimation();
    }

    private void FinishCloseAnimation()
    {
        // Makes the ending run once, whichever of completion, kill or disabling comes first.
        if (!_isClosingAnimation) return;
        _isClosingAnimation = false;
        ResetToClosedState();
        var onComplete = _pendingCloseComplete;
        // Cleared before the call, so a callback that starts another close does not have its new
        // callback wiped.
        _pendingCloseComplete = null;
        // This can lead into OnDisable, which returns early because the closing flag is already
        // down.
        if (_pendingDisable) SceneObject.SetActive(false);
        _pendingDisable = false;
        onComplete?.Invoke();
        OnCloseComplete?.Invoke();
    }

    private void ApplyOpenProgress(float p)
    {
        // A curve value of 0.5 gives 0.7 + 0.3 * 0.5 = 0.85. The scale is not clamped, so a curve
        // that passes 1 overshoots, while alpha follows the plain progress and stays within 0 to
        // 1.
        Target.LocalScale = new Vector3(
            CLOSED_SCALE + (OPENED_SCALE - CLOSED_SCALE) * _openCurveX.Evaluate(p),
            CLOSED_SCALE + (OPENED_SCALE - CLOSED_SCALE) * _openCurveY.Evaluate(p),
            1f);
        Group.Alpha = Math.Clamp(p, 0f, 1f);
    }

    private void ApplyCloseProgress(float p)
    {
        // The opening's formula run backwards: a curve value of 0 gives 1, and 1 gives 0.7. At
        // progress 0.25 alpha is 0.75.
        Target.LocalScale = new Vector3(
            OPENED_SCALE - (OPENED_SCALE - CLOSED_SCALE) * _closeCurveX.Evaluate(p),
            OPENED_SCALE - (OPENED_SCALE - CLOSED_SCALE) * _closeCurveY.Evaluate(p),
            1f);
        Group.Alpha = Math.Clamp(1f - p, 0f, 1f);
    }

    private void SetOpenedState()
    {
        Target.LocalScale = new Vector3(OPENED_SCALE, OPENED_SCALE, 1f);
        Group.Alpha = 1f;
        SetBackgroundAlpha(BACKGROUND_OPENED_ALPHA);
        SetInteractable(true);
    }

    private void SetBackgroundAlpha(float alpha)
    {
        var target = _backgroundFadeTarget;
        if (target == null) return;
        var c = target.Color;
        // Only alpha changes, so the backdrop keeps its own tint.
        target.Color = c with { A = alpha };
    }

    private void SetInteractable(bool on)
    {
        var group = Group;
        group.Interactable = on;
        group.BlocksRaycasts = on;
    }
}
