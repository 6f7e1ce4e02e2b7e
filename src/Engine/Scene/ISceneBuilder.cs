namespace Bulwark.Engine.Scene;

/// <summary>Builds a scene's objects in code. Registered with the scene manager under the scene's name.</summary>
public interface ISceneBuilder
{
    void Build(Scene scene);
}
