namespace Bulwark.Engine.UI;

/// <summary>A graphic that draws nothing but takes raycasts: invisible hit areas and input blockers.</summary>
public sealed class RaycastGraphic : Graphic
{
    protected override void OnPopulateMesh(UiMesh mesh)
    {
    }
}
