namespace Bulwark.Engine.Rendering;

/// <summary>Pixel layout of a texture's raw bytes.</summary>
public enum TextureFormat
{
    /// <summary>Four 8-bit channels: red, green, blue, alpha.</summary>
    RGBA32 = 0,

    /// <summary>Two 8-bit channels: red, green. Level maps use it.</summary>
    RG16 = 1,

    /// <summary>One 8-bit channel.</summary>
    R8 = 2,
}
