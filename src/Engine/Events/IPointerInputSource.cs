namespace Bulwark.Engine.Events;

/// <summary>Where the event system reads pointers each frame: the backend's input, or a synthetic source in tests.</summary>
public interface IPointerInputSource
{
    int PointerCount { get; }

    PointerInput GetPointer(int index);
}
