using Bulwark.Engine.Scene;

namespace Bulwark.Game.View.UI.Tutorial;

/// <summary>Marks the canvas above the main one that carries the tutorial's overlays.</summary>
public sealed class TutorialCanvasView : Component
{
}
