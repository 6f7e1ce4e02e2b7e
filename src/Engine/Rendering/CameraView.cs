using System.Numerics;

namespace Bulwark.Engine.Rendering;

/// <summary>A camera as it stood when the draw list was built: what the backend needs to set up its pass.</summary>
public readonly struct CameraView
{
    public Camera Camera { get; init; }
    public Vector3 Position { get; init; }
    public Quaternion Rotation { get; init; }
    public Vector3 Forward { get; init; }
    public Vector3 Up { get; init; }
    public Vector3 Right { get; init; }
    public CameraProjection Projection { get; init; }
    public bool IsOrthographic => Projection == CameraProjection.Orthographic;
    public float OrthographicSize { get; init; }

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; init; }
    public float NearClipPlane { get; init; }
    public float FarClipPlane { get; init; }
    public float Aspect { get; init; }

    /// <summary>Viewport in pixels from the lower-left corner: x, y, width, height.</summary>
    public Vector4 PixelRect { get; init; }
    public Color BackgroundColor { get; init; }
    public CameraClearFlags ClearFlags { get; init; }
    public uint CullingMask { get; init; }
    public int Depth { get; init; }

    public bool Sees(int layer) => (CullingMask & (1u << layer)) != 0;
}
