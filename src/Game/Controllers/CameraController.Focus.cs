/*
 * Moves the camera along Z, either to a focus point over time or by the player's swipe. A focus
 * runs as a routine on the camera view and ends in FinishFocus, as does an instant one. While it
 * runs, swipes are refused, and a priority focus also turns away focus calls without priority.
 */
using System.Collections;
using System.Numerics;
using Bulwark.Game.View.UI;

namespace Bulwark.Game.Controllers;

public sealed partial class CameraController
{
    public void FocusOnPoint(Vector3 targetPosition, Action? onFocus, float duration, bool priority)
    {
        // A refused call returns silently: its onFocus is never invoked.
        if (IsFocusing && _currentIsPriority && !priority) return;
        if (targetPosition.LengthSquared() < ZERO_TARGET_SQR) return;
        _swipeVelocity = Vector3.Zero;
        _isSwiping = false;
        _currentIsPriority = priority;
        StopFocus();
        var start = (_moveTransform ?? _cameraView.Transform).Position;
        var end = new Vector3(start.X, start.Y, targetPosition.Z);
        // Written as a negation so that NaN, like 0 and negative durations, jumps straight to the
        // end.
        if (!(duration > 0f))
        {
            FinishFocus(end, onFocus);
            return;
        }
        _focusCoroutine = _cameraView.StartRoutine(FocusRoutine(start, end, duration, onFocus));
    }

    public void FocusOnStartPoint(float duration, bool priority) => FocusOnPoint(_startPosition, null, duration, priority);

    public void FocusOnUpPoint(float duration, bool priority) => FocusOnPoint(_startPosition + Vector3.UnitZ * UP_POINT_DISTANCE, null, duration, priority);

    public bool Swipe(Vector3 delta)
    {
        if (PanelManager.IsAnyPanelOpen || IsFocusing)
        {
            _isSwiping = false;
            _swipeVelocity = Vector3.Zero;
            return false;
        }
        _isSwiping = true;
        float dpi = _screen.Dpi;
        // World units per pixel. At 400 dpi this is 15 / 400 = 0.0375, so a 100 pixel swipe shifts
        // the target by 3.75; below the threshold the screen height is the divisor instead.
        float scale = dpi < DPI_THRESHOLD ? EDITOR_SWIPE_SENSITIVITY / _screen.Height : SWIPE_SENSITIVITY / dpi;
        _targetPosition.Z -= delta.Y * scale;
        float dt = _clock.UnscaledDeltaTime;
        if (dt > 0f) _swipeVelocity = new Vector3(0f, 0f, delta.Y * scale / dt);
        return true;
    }

    public void StopSwipe() => _isSwiping = false;

    private IEnumerator FocusRoutine(Vector3 start, Vector3 end, float duration, Action? onFocus)
    {
        var move = _moveTransform ?? _cameraView.Transform;
        float elapsed = 0f;
        while (elapsed < duration)
        {
            yield return null;
            elapsed += _clock.UnscaledDeltaTime;
            float t = Math.Clamp(elapsed / duration, 0f, 1f);
            // Squaring t starts the move slowly: at half the time a quarter of the way is covered.
            move.Position = start + (end - start) * (t * t);
            _targetPosition = move.Position;
        }
        _focusCoroutine = null;
        FinishFocus(end, onFocus);
    }

    private void FinishFocus(Vector3 end, Action? onFocus)
    {
        (_moveTransform ?? _cameraView.Transform).Position = end;
        _targetPosition = end;
        _focusCoroutine = null;
        _currentIsPriority = false;
        // Comes last, with the focus state already cleared, so the callback may start another
        // focus.
        onFocus?.Invoke();
    }

    private void StopFocus()
    {
        _focusCoroutine?.Stop();
        _focusCoroutine = null;
    }
}
