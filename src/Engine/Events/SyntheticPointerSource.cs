using System.Numerics;

namespace Bulwark.Engine.Events;

/// <summary>
/// Pointers that tests drive: press, move and release between frames; the event system sees them in the next frame
/// with the right went-down and went-up flags. Mouse pointers (id 0 by default) stay and hover after release.
/// </summary>
public sealed class SyntheticPointerSource : IPointerInputSource
{
    public const int MOUSE_ID = 0;

    private readonly List<PointerInput> _pointers = new();

    public int PointerCount => _pointers.Count;

    public PointerInput GetPointer(int index) => _pointers[index];

    public void Press(int id, Vector2 position, int button = 0)
    {
        int i = IndexOf(id);
        var p = i >= 0 ? _pointers[i] : new PointerInput { Id = id, CanHover = id == MOUSE_ID };
        p.Position = position;
        p.IsDown = true;
        p.WentDown = true;
        p.WentUp = false;
        p.Button = button;
        if (i >= 0) _pointers[i] = p;
        else _pointers.Add(p);
    }

    public void Move(int id, Vector2 position)
    {
        int i = IndexOf(id);
        if (i < 0)
        {
            _pointers.Add(new PointerInput { Id = id, Position = position, CanHover = true });
            return;
        }
        var p = _pointers[i];
        p.Position = position;
        _pointers[i] = p;
    }

    public void Release(int id)
    {
        int i = IndexOf(id);
        if (i < 0) return;
        var p = _pointers[i];
        p.IsDown = false;
        p.WentUp = true;
        _pointers[i] = p;
    }

    /// <summary>Turns the wheel of a hovering pointer (the mouse) for the next frame.</summary>
    public void Scroll(int id, float delta)
    {
        int i = IndexOf(id);
        if (i < 0) return;
        var p = _pointers[i];
        p.ScrollDelta += delta;
        _pointers[i] = p;
    }

    /// <summary>Called by the event system after it read a frame: clears the edges and drops released touches.</summary>
    public void EndFrame()
    {
        for (int i = _pointers.Count - 1; i >= 0; i--)
        {
            var p = _pointers[i];
            if (p.WentUp && !p.CanHover)
            {
                _pointers.RemoveAt(i);
                continue;
            }
            p.WentDown = false;
            p.WentUp = false;
            p.ScrollDelta = 0f;
            _pointers[i] = p;
        }
    }

    private int IndexOf(int id)
    {
        for (int i = 0; i < _pointers.Count; i++)
            if (_pointers[i].Id == id) return i;
        return -1;
    }
}
