using Bulwark.Engine.Scene;

namespace Bulwark.Desktop.Scenes;

/// <summary>Runs an action once, on a given frame, when the window's size and the panels' layout have settled.</summary>
internal sealed class SettledAction : Component
{
    public Action? Action;
    public int Frame;
    private int _frames;

    protected override void Update()
    {
        if (++_frames == Frame) Action?.Invoke();
    }
}
