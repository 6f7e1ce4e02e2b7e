/*
 * Points the player at one control and waits for a click on it. Execute resolves the target, shows
 * curtains and cutout, and listens to one button: the target itself or, for an image, the fallback
 * button. OnClick leads through the optional condition to Finish, which cleans up and completes,
 * while Cancel cleans up without completing. Both check _completion first, so a step that has
 * ended does nothing more. The chained setters return the same instance and belong before Execute.
 */
using System.Numerics;
using Bulwark.Engine.Scene;
using Bulwark.Engine.UI;
using Bulwark.Game.View.UI;
using Bulwark.Game.View.UI.Tutorial;

namespace Bulwark.Game.Controllers.TutorialRelated.Commands;

/// <summary>
/// Cuts a hole in the curtains over one control and goes on when it is clicked (and its condition, if any, holds).
/// An image target gets the transparent fallback button laid over it to take the click.
/// </summary>
public sealed class ShowArrowCommand : ICommand
{
    public const float DEFAULT_ANGLE = 35f;

    private readonly Func<Button?>? _buttonGetter;
    private readonly Func<Image?>? _imageGetter;
    private readonly Func<Button?> _fallbackButton;
    private readonly Func<TutorialUIBlocker?> _blocker;
    /// <summary>
    /// A button given directly takes precedence over _buttonGetter.
    /// </summary>
    private Button? _targetButton;
    private TutorialDialog? _dialog;
    private CutoutMaskParent? _cutout;
    private Func<bool>? _waitCondition;
    private float _arrowAngle = DEFAULT_ANGLE;
    private bool _hideArrow;
    private readonly PendingCompletion _completion = new();
    /// <summary>
    /// The button that carries the OnClick listener, kept so that CleanUp removes it from that same
    /// button without asking a getter again.
    /// </summary>
    private Button? _listened;
    private bool _isFallbackUsed;

    private ShowArrowCommand(Func<Button?>? buttonGetter, Func<Image?>? imageGetter, Func<Button?> fallbackButton, Func<TutorialUIBlocker?> blocker)
    {
        _buttonGetter = buttonGetter;
        _imageGetter = imageGetter;
        _fallbackButton = fallbackButton;
        _blocker = blocker;
    }

    public static ShowArrowCommand ForButton(Button button, Func<Button?> fallbackButton, Func<TutorialUIBlocker?> blocker)
        => new(null, null, fallbackButton, blocker) { _targetButton = button };

    public static ShowArrowCommand ForButton(Func<Button?> button, Func<Button?> fallbackButton, Func<TutorialUIBlocker?> blocker)
        => new(button, null, fallbackButton, blocker);

    public static ShowArrowCommand ForImage(Func<Image?> image, Func<Button?> fallbackButton, Func<TutorialUIBlocker?> blocker)
        => new(null, image, fallbackButton, blocker);

    public bool IsRunning => _completion.IsRunning;

    public ShowArrowCommand WithDialog(TutorialDialog? dialog)
    {
        _dialog = dialog;
        return this;
    }

    public ShowArrowCommand WithCutout(CutoutMaskParent? cutout)
    {
        _cutout = cutout;
        return this;
    }

    /// <summary>
    /// The condition is asked on a click only, never polled; a click while it is false is ignored
    /// and the step keeps waiting.
    /// </summary>
    public ShowArrowCommand WaitUntil(Func<bool> condition)
    {
        _waitCondition = condition;
        return this;
    }

    public ShowArrowCommand Angle(float angle)
    {
        _arrowAngle = angle;
        return this;
    }

    public ShowArrowCommand HideArrow()
    {
        _hideArrow = true;
        return this;
    }

    public void Execute(Action onComplete)
    {
        _completion.Begin(onComplete);
        var button = _targetButton ?? _buttonGetter?.Invoke();
        var image = _imageGetter?.Invoke();
        // A target that exists but is inactive in the hierarchy counts as gone.
        if (button != null && !button.SceneObject.ActiveInHierarchy) button = null;
        if (image != null && !image.SceneObject.ActiveInHierarchy) image = null;
        // A target that is gone is skipped rather than waited for.
        if (button == null && image == null)
        {
            // Finish runs CleanUp as well, so a skipped step still closes its dialog and hides the
            // curtains.
            Finish();
            return;
        }

        var blocker = _blocker();
        RectTransform target;
        Image? spriteSource;
        if (button != null)
        {
            target = button.SceneObject.RectTransform!;
            // The cutout takes its sprite from the button's target graphic, or else from an Image
            // on the button's own object; with neither it gets null.
            spriteSource = button.TargetGraphic as Image ?? button.SceneObject.GetComponent<Image>();
            _listened = button;
        }
        else
        {
            target = image!.SceneObject.RectTransform!;
            spriteSource = image;
            _listened = _fallbackButton();
            // The fallback is laid out inside the curtains' object, so without curtains it stays
            // where it is but is still listened to.
            if (_listened != null && blocker != null) LayFallbackOver(_listened, blocker, target);
            _isFallbackUsed = _listened != null;
        }

        blocker?.Show(target, _arrowAngle, _hideArrow);
        _cutout?.Show(target, spriteSource?.Sprite);
        _listened?.OnClick.AddListener(OnClick);
        // With no button to click the step could never end, so it finishes at once and hides what
        // was just shown.
        if (_listened == null) Finish();
    }

    public void Cancel()
    {
        // CleanUp hides curtains that a later step may be using, so a step that already ended must
        // not run it again.
        if (!_completion.IsRunning) return;
        _completion.Forget();
        CleanUp();
    }

    private void OnClick()
    {
        if (!_completion.IsRunning) return;
        if (_waitCondition != null && !_waitCondition()) return;
        Finish();
    }

    private void Finish()
    {
        if (!_completion.IsRunning) return;
        // Must come before Complete, which may run the next command's Execute right away; the
        // other order would hide the curtains that command has just shown.
        CleanUp();
        _completion.Complete();
    }

    private void CleanUp()
    {
        _listened?.OnClick.RemoveListener(OnClick);
        _listened = null;
        // Only a step that used the fallback button switches it off.
        if (_isFallbackUsed) _fallbackButton()?.SceneObject.SetActive(false);
        _isFallbackUsed = false;
        _cutout?.Hide();
        _blocker()?.Hide();
        if (_dialog != null && _dialog.IsOpen) _dialog.Close(new PanelCloseOptions(animated: true, isReplaced: false));
    }

    /// <summary>The fallback button goes on top of the curtains, exactly over the image, invisible but taking the click.</summary>
    internal static void LayFallbackOver(Button fallback, TutorialUIBlocker blocker, RectTransform image)
    {
        var obj = fallback.SceneObject;
        obj.SetActive(true);
        obj.SetParent(blocker.SceneObject, keepWorld: false);
        obj.SetAsLastSibling();
        var rect = obj.RectTransform!;
        Span<Vector3> corners = stackalloc Vector3[4];
        image.GetWorldCorners(corners);
        // Corners 0 and 2 are opposite ones, so in the curtains' local space they give both centre
        // and size.
        var toLocal = blocker.SceneObject.RectTransform!.WorldToLocal;
        var bl = Vector3.Transform(corners[0], toLocal);
        var tr = Vector3.Transform(corners[2], toLocal);
        var own = blocker.SceneObject.RectTransform!.Rect;
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
        var centre = new Vector2((bl.X + tr.X) * 0.5f, (bl.Y + tr.Y) * 0.5f);
        // With anchors and pivot in the middle, the position counts from the parent's centre. If
        // the curtains span X from 0 to 800 and the image 500 to 600, the centre 550 minus 400
        // gives 150, with a width of 100.
        rect.AnchoredPosition = centre - own.Center;
        rect.SizeDelta = new Vector2(MathF.Abs(tr.X - bl.X), MathF.Abs(tr.Y - bl.Y));
        rect.LocalScale = Vector3.One;
        var graphic = obj.GetComponent<Image>();
        if (graphic != null) graphic.Color = new Engine.Rendering.Color(0f, 0f, 0f, 0f);
    }
}
