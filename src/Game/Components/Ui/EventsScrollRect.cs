using Bulwark.Engine.Scene;
using Bulwark.Engine.UI;

namespace Bulwark.Game.Components.Ui;

/// <summary>
/// Reports each frame after the scroll view on its object has moved its content. Add it after the <see cref="ScrollRect"/>,
/// so its late update runs after the scroll view's.
/// </summary>
public sealed class EventsScrollRect : Component
{
    public UiEvent OnScrollRectLateUpdate { get; } = new();

    public ScrollRect? ScrollRect => GetComponent<ScrollRect>();

    protected override void LateUpdate() => OnScrollRectLateUpdate.Invoke();
}
