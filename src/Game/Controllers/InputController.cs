using System.Numerics;
using Bulwark.Engine.DI;
using Bulwark.Engine.Events;
using Bulwark.Engine.Input;
using Bulwark.Game.View.UI;

namespace Bulwark.Game.Controllers;

/// <summary>
/// Turns one finger into taps on the battlefield for the tower range display and the debug spawn. A press that moves
/// more than <see cref="TAP_THRESHOLD"/> reference pixels, a second finger, a press begun on the UI and the placement
/// drag lock all give no tap. Ticks first among the controllers.
/// </summary>
public sealed class InputController : ITickable, IInputDragLock, IInputTapProvider
{
    /// <summary>Reference pixels a press may move and still count as a tap.</summary>
    public const float TAP_THRESHOLD = 25f;
    public const float TAP_THRESHOLD_SQR = TAP_THRESHOLD * TAP_THRESHOLD;
    public const int NO_POINTER_ID = int.MinValue;

    private readonly InputState _input;
    private readonly ICameraSwipe _cameraController;
    private readonly EventSystem? _eventSystem;
    private readonly MainCanvasView? _mainCanvas;

    private Vector3 _lastPointerPosition;
    private Vector2 _pressPosition;
    private Vector2 _tapPosition;
    private int _pressPointerId = NO_POINTER_ID;
    private bool _isSwiping;
    private bool _isDragLocked;
    private bool _hasPress;
    private bool _hasTap;

    /// <param name="mainCanvas">Sets the pixel scale of the tap threshold; without it screen pixels count one to one.</param>
    /// <param name="eventSystem">Without one nothing is over the UI.</param>
    public InputController(InputState input, ICameraSwipe cameraController, MainCanvasView? mainCanvas = null, EventSystem? eventSystem = null)
    {
        _input = input;
        _cameraController = cameraController;
        _mainCanvas = mainCanvas;
        _eventSystem = eventSystem;
    }

    public bool IsDragLocked => _isDragLocked;

    internal bool HasPress => _hasPress;

    internal Vector3 LastPointerPosition => _lastPointerPosition;

    public void Tick()
    {
        if (_isDragLocked)
        {
            ForgetPress();
            _hasTap = false;
            StopSwipe();
            return;
        }
        if (_input.TouchCount != 1)
        {
            ForgetPress();
            StopSwipe();
            return;
        }

        var touch = _input.GetTouch(0);
        if (touch.Phase == TouchPhase.Canceled)
        {
            ForgetPress();
            _hasTap = false;
            StopSwipe();
            return;
        }
        if (touch.Phase == TouchPhase.Began)
        {
            ForgetPress();
            _hasTap = false;
            if (IsOverUI(touch.FingerId))
            {
                StopSwipe();
                return;
            }
            _pressPosition = touch.Position;
            _pressPointerId = touch.FingerId;
            _hasPress = true;
        }
        else if (!_hasPress)
        {
            StopSwipe();
            return;
        }

        if (touch.FingerId != _pressPointerId) return;
        if (touch.Phase == TouchPhase.Ended)
        {
            if (ReferenceDistanceSquared(touch.Position, _pressPosition) <= TAP_THRESHOLD_SQR)
            {
                _tapPosition = touch.Position;
                _hasTap = true;
            }
            ForgetPress();
            StopSwipe();
            return;
        }
        _isSwiping = true;
        _lastPointerPosition = new Vector3(touch.Position, 0f);
    }

    public bool TryConsumeTap(out Vector2 screenPosition)
    {
        if (!_hasTap)
        {
            screenPosition = Vector2.Zero;
            return false;
        }
        screenPosition = _tapPosition;
        _hasTap = false;
        return true;
    }

    public void LockDrag()
    {
        _hasTap = false;
        ForgetPress();
        _isDragLocked = true;
        StopSwipe();
    }

    public void UnlockDrag() => _isDragLocked = false;

    // A disabled event system keeps its last pointer data; like a missing one, it puts nothing over the UI.
    private bool IsOverUI(int fingerId) => _eventSystem is { IsActiveAndEnabled: true } events && events.IsPointerOverUI(fingerId);

    // The threshold is in reference pixels, so a tap is the same reach on every window size.
    private float ReferenceDistanceSquared(Vector2 a, Vector2 b)
    {
        float scale = _mainCanvas?.ScaleFactor ?? 1f;
        if (!(scale > 0f)) scale = 1f;
        return Vector2.DistanceSquared(a, b) / (scale * scale);
    }

    private void ForgetPress()
    {
        _hasPress = false;
        _pressPointerId = NO_POINTER_ID;
    }

    private void StopSwipe()
    {
        if (!_isSwiping) return;
        _isSwiping = false;
        _cameraController.StopSwipe();
    }
}
