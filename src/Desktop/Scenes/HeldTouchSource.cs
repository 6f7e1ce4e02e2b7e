/*
 * Forwards mouse, scroll and key reads to a wrapped input source and appends one more touch to its
 * list while Position is set.
 */
using System.Numerics;
using Bulwark.Engine.Input;

namespace Bulwark.Desktop.Scenes;

/// <summary>The window's own input with one extra finger held down where a scene puts it.</summary>
internal sealed class HeldTouchSource : IInputSource
{
    public const int FINGER_ID = 7;

    private readonly IInputSource _inner;

    public HeldTouchSource(IInputSource inner) => _inner = inner;

    public Vector2? Position { get; set; }

    public Vector2 MousePosition => _inner.MousePosition;

    public float ScrollDelta => _inner.ScrollDelta;

    public bool IsMouseButtonDown(int button) => _inner.IsMouseButtonDown(button);

    public bool IsKeyDown(Key key) => _inner.IsKeyDown(key);

    public int TouchCount => _inner.TouchCount + (Position.HasValue ? 1 : 0);

    public void GetTouch(int index, out int fingerId, out Vector2 position)
    {
        if (index < _inner.TouchCount)
        {
            _inner.GetTouch(index, out fingerId, out position);
            return;
        }
        // The added finger follows the inner touches: with two of them it is index 2 of a count of
        // 3. Position must be set here, since Value throws on null.
        fingerId = FINGER_ID;
        position = Position!.Value;
    }
}
