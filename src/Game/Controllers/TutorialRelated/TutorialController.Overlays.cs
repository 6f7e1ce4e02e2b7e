/*
 * Creates the tutorial's overlay objects on the tutorial canvas and moves the pointing finger over
 * it. CreateOverlays runs from PostInitialize and leaves the overlays inactive; one that cannot be
 * made stays null, and the other methods then skip it. ShowFingerTap and ShowFingerSwipe convert
 * their targets through screen space to tutorial canvas coordinates, then go through ShowFingerAt,
 * which ends any earlier swipe. CloseOverlays takes the dialog, finger, cut-out and blocker down
 * when a tutorial ends or is cancelled.
 */
using System.Numerics;
using Bulwark.Engine.Scene;
using Bulwark.Engine.Tweens;
using Bulwark.Engine.UI;
using Bulwark.Engine.Animation;
using Bulwark.Game.LifetimeScopes;
using Bulwark.Game.Templates;
using Bulwark.Game.Utilities;
using Bulwark.Game.View.UI;
using Bulwark.Game.View.UI.Tutorial;

namespace Bulwark.Game.Controllers.TutorialRelated;

public sealed partial class TutorialController : ITutorialBlocker
{
    public const string FALLBACK_BUTTON_NAME = "TutorialFallbackButton";
    public const float FINGER_SWIPE_SECONDS = 0.8f;
    public const float FINGER_SWIPE_PAUSE = 0.25f;

    [LateInject] private TutorialCanvasView? _tutorialCanvas = null;

    private TutorialDialog? _dialog;
    private TutorialUIBlocker? _blocker;
    private CutoutMaskParent? _cutout;
    private Button? _fallbackButton;
    private RectTransform? _fingerPointer;
    private Animator? _fingerAnimator;
    /// <summary>
    /// The default value means no swipe; KillFingerTween puts it back after each stop.
    /// </summary>
    private Tween _fingerTween;

    public TutorialUIBlocker? Blocker => _blocker;

    public TutorialDialog? Dialog => _dialog;

    public CutoutMaskParent? Cutout => _cutout;

    internal Button? FallbackButton => _fallbackButton;

    internal RectTransform? FingerPointer => _fingerPointer;

    internal Animator? FingerAnimator => _fingerAnimator;

    private void CreateOverlays()
    {
        var canvas = _tutorialCanvas?.SceneObject;
        // Without a canvas all overlay fields stay null, the fallback button included.
        if (canvas == null) return;
        _cutout = Spawn<CutoutMaskParent>(ResourcesLoader.CUTOUT_MASK, canvas);
        _dialog = Spawn<TutorialDialog>(ResourcesLoader.TUTORIAL_DIALOG, canvas);
        _blocker = Spawn<TutorialUIBlocker>(ResourcesLoader.TUTORIAL_BLOCKER, canvas);

        var fallback = SceneObject.CreateUI(FALLBACK_BUTTON_NAME, canvas);
        fallback.SetActive(false);
        var image = fallback.AddComponent<Image>();
        // Alpha 0 keeps the button unseen while it still has a target graphic.
        image.Color = new Engine.Rendering.Color(0f, 0f, 0f, 0f);
        _fallbackButton = fallback.AddComponent<Button>();
        _fallbackButton.TargetGraphic = image;

        var pointer = Spawn<RectTransform>(ResourcesLoader.TUTORIAL_FINGER_POINTER, canvas);
        if (pointer != null)
        {
            pointer.SceneObject.SetActive(false);
            _fingerPointer = pointer;
            _fingerAnimator = pointer.SceneObject.GetComponentInChildren<Animator>(true);
        }
    }

    /// <summary>
    /// Any failure to load or copy is logged and becomes null, so one missing overlay does not stop
    /// the rest of the controller from starting.
    /// </summary>
    private static T? Spawn<T>(string path, SceneObject parent) where T : Component
    {
        try
        {
            var copy = SceneObject.Instantiate(ResourcesLoader.Load<T>(path), parent.Transform);
            copy.SceneObject.SetActive(false);
            return copy;
        }
        catch (Exception e)
        {
            Log.E(LOG_PREFIX + string.Format("Overlay '{0}' could not be created: {1}", path, e.Message), false);
            return null;
        }
    }

    /// <summary>The finger at a point of the tutorial canvas, still; any swipe stops.</summary>
    public void ShowFingerAt(Vector2 anchoredPosition)
    {
        if (_fingerPointer == null) return;
        _fingerPointer.SceneObject.SetActive(false);
        // Stopped before the new position is set, since a running swipe would go on moving the
        // finger away from it.
        KillFingerTween();
        _fingerPointer.AnchoredPosition = anchoredPosition;
        _fingerPointer.LocalScale = Vector3.One;
        _fingerPointer.SceneObject.SetActive(true);
    }

    public void TriggerFingerAnimation(string trigger)
    {
        var animator = _fingerAnimator;
        if (animator == null) return;
        animator.Enabled = true;
        // Both triggers are cleared first, so one left unused cannot fire later over the new one;
        // the zero-length update applies the change without waiting for the next frame.
        animator.ResetTrigger(TutorialTemplates.IDLE_TRIGGER);
        animator.ResetTrigger(TutorialTemplates.TAP_TRIGGER);
        animator.SetTrigger(trigger);
        animator.Update(0f);
    }

    /// <summary>The finger tapping the centre of a main-canvas control.</summary>
    public void ShowFingerTap(RectTransform target)
    {
        ShowFingerAt(ScreenToTutorialCanvasPosition(GetMainCanvasRectScreenPosition(target)));
        TriggerFingerAnimation(TutorialTemplates.TAP_TRIGGER);
    }

    /// <summary>The finger sliding from one screen point to another, again and again, on unscaled time.</summary>
    public void ShowFingerSwipe(Vector2 startScreenPosition, Vector2 endScreenPosition)
    {
        var start = ScreenToTutorialCanvasPosition(startScreenPosition);
        var end = ScreenToTutorialCanvasPosition(endScreenPosition);
        ShowFingerAt(start);
        TriggerFingerAnimation(TutorialTemplates.IDLE_TRIGGER);
        var pointer = _fingerPointer;
        if (pointer == null) return;
        // One loop lasts 1.3 seconds: 0.8 sliding, 0.25 resting at the end, a jump back to the
        // start and another 0.25 there. Unscaled time keeps it moving while the script holds the
        // battle paused, and the link ties it to the finger's object.
        _fingerTween = Tweening.Sequence()
            .Append(pointer.TweenAnchoredPosition(end, FINGER_SWIPE_SECONDS).SetEase(Ease.InOutSine))
            .AppendInterval(FINGER_SWIPE_PAUSE)
            .AppendCallback(() => pointer.AnchoredPosition = start)
            .AppendInterval(FINGER_SWIPE_PAUSE)
            .SetLoops(-1)
            .SetUnscaled()
            .SetLink(pointer.SceneObject);
    }

    public void HideFtuePointerVisuals()
    {
        KillFingerTween();
        _fingerPointer?.SceneObject.SetActive(false);
    }

    public Vector2 ScreenToTutorialCanvasPosition(Vector2 screenPosition)
    {
        var rect = _tutorialCanvas?.SceneObject.RectTransform;
        if (rect == null) return screenPosition;
        // An overlay canvas is converted with a null camera, the other render modes with the
        // canvas's own. Without a canvas rect the point has already been returned unchanged.
        var camera = _tutorialCanvas!.SceneObject.GetComponent<Canvas>() is { RenderMode: not CanvasRenderMode.ScreenSpaceOverlay } c ? c.WorldCamera : null;
        RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, screenPosition, camera, out var local);
        return local;
    }

    public Vector2 GetMainCanvasRectScreenPosition(RectTransform rect)
    {
        // Screen space is the common ground here: the main canvas may have a camera of its own, so
        // its world points cannot be used directly as tutorial canvas positions.
        var centre = rect.GetWorldRect().Center;
        return RectTransformUtility.WorldToScreenPoint(_mainCanvas?.CanvasCamera, new Vector3(centre, 0f));
    }

    private void HideBlocker() => _blocker?.Hide();

    private void BlockWholeScreen() => _blocker?.BlockOnly();

    private void StopFingerAnimation() => KillFingerTween();

    private void KillFingerTween()
    {
        if (_fingerTween.IsActive) _fingerTween.Kill(false);
        _fingerTween = default;
    }

    /// <summary>Closes the dialog (off the panel stack too) and hides the finger, the cut-out and the curtains.</summary>
    private void CloseOverlays()
    {
        HideFtuePointerVisuals();
        if (_dialog != null)
        {
            if (_dialog.IsOpen || _dialog.SceneObject.ActiveSelf) _dialog.Close(new PanelCloseOptions(animated: true, isReplaced: false));
            // Done even when the dialog was already closed, because Tick starts no queued tutorial
            // while PanelManager reports an open panel.
            PanelManager.ForceRemovePanel(_dialog);
        }
        _cutout?.Hide();
        _blocker?.Hide();
    }
}
