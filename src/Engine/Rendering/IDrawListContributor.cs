namespace Bulwark.Engine.Rendering;

/// <summary>
/// Adds its own items to every frame's draw list after the scene's renderers (UI canvases, text, particles). Register
/// with <see cref="RenderSystem.AddContributor"/>. Must not allocate per call.
/// </summary>
public interface IDrawListContributor
{
    void Contribute(DrawList list);
}
