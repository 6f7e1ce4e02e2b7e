using System.Numerics;
using Bulwark.Engine.Events;
using Bulwark.Engine.Input;
using Bulwark.Engine.Scene;
using Bulwark.Engine.UI;
using Bulwark.Game.Utilities;

namespace Bulwark.Game.View.UI;

/// <summary>
/// The battle's overlay canvas: the safe-area parent of every battle and hub window, and the reader of the floating
/// joystick that steers the hero (WASD and the arrows steer it too while no finger does).
/// </summary>
public sealed class MainCanvasView : Component
{
    private const int NO_FINGER = -1;

    internal Transform? _safeAreaParent;
    internal JoystickView? _joystickView;
    internal RectTransform? _tutorialJoystick;

    private Canvas? _canvas;
    private int _activeTouchFingerId = NO_FINGER;
    private Vector2 _touchStartPosition;
    private bool _isTouching;
    private readonly List<RaycastResult> _raycastResults = new();

    /// <summary>The parent of every UI template created at run time.</summary>
    public Transform SafeAreaParent => _safeAreaParent ?? Transform;

    /// <summary>The canvas's camera when it is not a screen overlay, else null.</summary>
    public IUiCamera? CanvasCamera => Canvas is { RenderMode: not CanvasRenderMode.ScreenSpaceOverlay } c ? c.WorldCamera : null;

    /// <summary>Window pixels per reference pixel of this canvas.</summary>
    public float ScaleFactor => Canvas?.ScaleFactor ?? 1f;

    public JoystickView? Joystick => _joystickView;

    /// <summary>True while a finger steers the joystick.</summary>
    public bool IsTouching => _isTouching;

    internal Vector2 TouchStartPosition => _touchStartPosition;

    private Canvas? Canvas => _canvas ??= GetComponent<Canvas>();

    protected override void Awake()
    {
        _canvas = GetComponent<Canvas>();
        if (_tutorialJoystick != null) _tutorialJoystick.SceneObject.SetActive(false);
    }

    /// <summary>The hero's movement input: zero while any panel is open (the touch is dropped), else the joystick's.</summary>
    public Vector2 GetJoystickInput()
    {
        if (PanelManager.IsAnyPanelOpen)
        {
            ResetTouch();
            return Vector2.Zero;
        }
        return GetTutorialJoystickInput();
    }

    /// <summary>The joystick's input without the open-panel test, for the tutorial.</summary>
    public Vector2 GetTutorialJoystickInput()
    {
        var input = GetTouchJoystickInput();
        if (_isTouching || World is not { } world) return input;
        return world.Input.KeyboardJoystick;
    }

    /// <summary>Drops the steering finger and hides the joystick.</summary>
    public void HideJoystick() => ResetTouch();

    public void SetTutorialJoystickVisible(bool visible) => CodeUtilities.SetActiveSafe(_tutorialJoystick, visible);

    /// <summary>The tutorial marker's centre in screen pixels.</summary>
    public Vector2 GetTutorialJoystickScreenPosition()
        => _tutorialJoystick == null ? Vector2.Zero : RectTransformUtility.WorldToScreenPoint(CanvasCamera, _tutorialJoystick.Position);

    public void SubscribeToJoystickShow(Action callback)
    {
        if (_joystickView != null) _joystickView.OnShow += callback;
    }

    private Vector2 GetTouchJoystickInput()
    {
        if (World is not { } world) return Vector2.Zero;
        var input = world.Input;
        for (int i = 0; i < input.TouchCount; i++)
        {
            var touch = input.GetTouch(i);
            if (!_isTouching)
            {
                if (touch.Phase != TouchPhase.Began || IsPointerOverUI(touch.Position)) continue;
                _activeTouchFingerId = touch.FingerId;
                _touchStartPosition = touch.Position;
                _isTouching = true;
                _joystickView?.Show(touch.Position);
            }
            if (touch.FingerId != _activeTouchFingerId) continue;
            if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled) break;
            if (_joystickView == null) return Vector2.Zero;
            _joystickView.UpdateHandle(touch.Position);
            return _joystickView.GetNormalizedInput(touch.Position);
        }
        ResetTouch();
        return Vector2.Zero;
    }

    private bool IsPointerOverUI(Vector2 screenPosition)
    {
        // PERF: one reused result list; this runs only on the frame a finger goes down.
        var eventSystem = World is { } world ? UiSystem.Of(world).EventSystem : null;
        if (eventSystem == null) return false;
        eventSystem.RaycastAll(screenPosition, _raycastResults);
        bool isOver = _raycastResults.Count > 0;
        _raycastResults.Clear();
        return isOver;
    }

    private void ResetTouch()
    {
        _activeTouchFingerId = NO_FINGER;
        _isTouching = false;
        _joystickView?.Hide();
    }
}
