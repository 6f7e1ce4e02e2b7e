/*
 * Turns the touches and mouse of an InputState into a pointer list, rebuilt when the frame counter
 * gives a new value. Both PointerCount and GetPointer go through Refresh, so within one frame a
 * count and the entries read after it come from the same snapshot.
 */
using Bulwark.Engine.Input;

namespace Bulwark.Engine.Events;

/// <summary>
/// The world's touches as pointers (finger ids are pointer ids; the mouse is finger 0), plus the mouse hovering as
/// pointer 0 while no button is down.
/// </summary>
public sealed class InputStatePointerSource : IPointerInputSource
{
    private readonly InputState _input;
    /// <summary>
    /// The extra slot leaves room for the hovering mouse when the touches fill the rest.
    /// </summary>
    private readonly PointerInput[] _pointers = new PointerInput[InputState.MAX_TOUCHES + 1];
    private int _count;
    private int _frame = -1;
    private readonly Func<int> _frameCounter;

    public InputStatePointerSource(InputState input, Func<int> frameCounter)
    {
        _input = input;
        _frameCounter = frameCounter;
    }

    /// <summary>Whether the mouse hovers as pointer 0 between presses (a desktop window).</summary>
    public bool HoverMouse { get; set; } = true;

    public int PointerCount
    {
        get
        {
            Refresh();
            return _count;
        }
    }

    public PointerInput GetPointer(int index)
    {
        Refresh();
        // Valid indexes are those below PointerCount; the array is reused, so later slots may
        // still hold pointers of earlier frames.
        return _pointers[index];
    }

    private void Refresh()
    {
        int frame = _frameCounter();
        if (frame == _frame) return;
        _frame = frame;
        _count = 0;
        bool hasMouseFinger = false;
        for (int i = 0; i < _input.TouchCount && _count < _pointers.Length; i++)
        {
            var t = _input.GetTouch(i);
            // A finished touch stays listed for this frame with WentUp set and IsDown cleared, so
            // its release can be seen.
            bool up = t.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            hasMouseFinger |= t.FingerId == InputState.MOUSE_FINGER_ID;
            _pointers[_count++] = new PointerInput
            {
                Id = t.FingerId,
                Position = t.Position,
                IsDown = !up,
                WentDown = t.Phase == TouchPhase.Began,
                WentUp = up,
                CanHover = t.FingerId == InputState.MOUSE_FINGER_ID && HoverMouse,
                ScrollDelta = t.FingerId == InputState.MOUSE_FINGER_ID ? _input.ScrollDelta : 0f,
            };
        }
        // Skipped when the mouse is already listed as a finger, which keeps its id from appearing
        // twice.
        if (HoverMouse && !hasMouseFinger && _count < _pointers.Length)
            _pointers[_count++] = new PointerInput { Id = InputState.MOUSE_FINGER_ID, Position = _input.MousePosition, CanHover = true, ScrollDelta = _input.ScrollDelta };
    }
}
