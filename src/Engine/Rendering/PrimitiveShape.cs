namespace Bulwark.Engine.Rendering;

/// <summary>The built-in mesh shapes.</summary>
public enum PrimitiveShape
{
    Box = 0,
    Plane = 1,
    Cylinder = 2,
    Sphere = 3,
}
