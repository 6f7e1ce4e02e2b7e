namespace Bulwark.Engine.Rendering;

/// <summary>How a camera projects.</summary>
public enum CameraProjection
{
    Perspective = 0,
    Orthographic = 1,
}
