using Bulwark.Engine.Scene;
using Bulwark.Engine.UI;

namespace Bulwark.Game.View.UI;

/// <summary>The world-space canvas that carries the base and hero HP bars.</summary>
public sealed class WorldCanvasView : Component
{
    public Canvas? WorldCanvas;
}
