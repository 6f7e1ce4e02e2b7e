using Bulwark.Engine.UI;

namespace Bulwark.Game.Components.Ui;

/// <summary>An invisible area that takes touches: a graphic with no vertices.</summary>
public sealed class NonDrawingGraphic : Graphic
{
    protected override void OnPopulateMesh(UiMesh mesh)
    {
    }
}
