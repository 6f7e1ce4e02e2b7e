using Bulwark.Engine.Scene;
using Bulwark.Engine.UI;

namespace Bulwark.Game.View.UI;

/// <summary>The world-space canvas the base and hero HP bars are created under.</summary>
public sealed class WorldCanvasView : Component
{
    internal Canvas? _worldCanvas;

    /// <summary>The engine canvas itself, seen by the battle camera.</summary>
    public Canvas WorldCanvas => FindCanvas()
        ?? throw new InvalidOperationException("The world canvas view has no canvas on its object.");

    internal Canvas? FindCanvas() => _worldCanvas ??= GetComponent<Canvas>();
}
