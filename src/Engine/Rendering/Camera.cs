using System.Numerics;
using Bulwark.Engine.Mathematics;
using Bulwark.Engine.Scene;

namespace Bulwark.Engine.Rendering;

/// <summary>
/// Looks along its transform's forward (+Z), perspective or orthographic. Screen points are pixels from the lower-left
/// corner of the window, y up; viewport points are 0-1 over the camera's own rect. The screen size comes from the
/// world's <see cref="Screen"/>.
/// </summary>
public sealed class Camera : Component, UI.IUiCamera
{
    [NonSerialized] internal int _registryIndex = -1;

    public CameraProjection Projection { get; set; } = CameraProjection.Perspective;

    public bool IsOrthographic
    {
        get => Projection == CameraProjection.Orthographic;
        set => Projection = value ? CameraProjection.Orthographic : CameraProjection.Perspective;
    }

    /// <summary>Half the viewport's height in world units, when orthographic.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Vertical field of view in degrees, when perspective.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClipPlane { get; set; } = 0.3f;

    public float FarClipPlane { get; set; } = 1000f;

    /// <summary>Viewport as fractions of the screen: x, y from the lower-left, width, height.</summary>
    public Vector4 Rect { get; set; } = new(0, 0, 1, 1);

    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;

    /// <summary>Layers drawn, one bit per layer.</summary>
    public uint CullingMask { get; set; } = uint.MaxValue;

    /// <summary>Cameras draw from low to high depth; the lowest is the main camera.</summary>
    public int Depth { get; set; }

    /// <summary>Overrides the aspect of the pixel rect when positive.</summary>
    public float AspectOverride { get; set; }

    public Vector3 Forward => Transform.Forward;

    public Vector3 Up => Transform.Up;

    public Vector3 Right => Transform.Right;

    private Screen Screen => (World ?? Core.World.Current).Screen;

    /// <summary>The viewport in pixels from the lower-left corner: x, y, width, height.</summary>
    public Vector4 PixelRect
    {
        get
        {
            var s = Screen;
            var r = Rect;
            return new Vector4(r.X * s.Width, r.Y * s.Height, MathF.Max(1f, r.Z * s.Width), MathF.Max(1f, r.W * s.Height));
        }
    }

    public float Aspect
    {
        get
        {
            if (AspectOverride > 0f) return AspectOverride;
            var p = PixelRect;
            return p.Z / p.W;
        }
    }

    /// <summary>World to view: the camera at the origin looking along +Z, scale ignored.</summary>
    public Matrix4x4 WorldToCamera => Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Transform.Rotation));

    /// <summary>x, y in 0-1 over the viewport, z the distance in front of the camera along its forward.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var v = Vector3.Transform(world, WorldToCamera);
        float halfH = HalfHeightAt(v.Z);
        float halfW = halfH * Aspect;
        return new Vector3(0.5f + 0.5f * v.X / halfW, 0.5f + 0.5f * v.Y / halfH, v.Z);
    }

    /// <summary>Pixels from the lower-left corner of the screen; z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var p = PixelRect;
        return new Vector3(p.X + viewport.X * p.Z, p.Y + viewport.Y * p.W, viewport.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var p = PixelRect;
        return new Vector3((screen.X - p.X) / p.Z, (screen.Y - p.Y) / p.W, screen.Z);
    }

    /// <summary>The world point at viewport (x, y) and distance z in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float halfH = HalfHeightAt(viewport.Z);
        var local = new Vector3((viewport.X * 2f - 1f) * halfH * Aspect, (viewport.Y * 2f - 1f) * halfH, viewport.Z);
        return Vector3.Transform(local, Transform.Rotation) + Transform.Position;
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>The ray from the near plane through viewport point (x, y).</summary>
    public Ray ViewportPointToRay(Vector2 viewport)
    {
        var near = ViewportToWorldPoint(new Vector3(viewport, NearClipPlane));
        if (IsOrthographic) return new Ray(near, Forward);
        return new Ray(near, near - Transform.Position);
    }

    public Ray ScreenPointToRay(Vector2 screen)
    {
        var v = ScreenToViewportPoint(new Vector3(screen, 0f));
        return ViewportPointToRay(new Vector2(v.X, v.Y));
    }

    /// <summary>Where the ray through a screen point meets a plane; false when it runs parallel or away.</summary>
    public bool TryScreenPointToPlane(Vector2 screen, Plane plane, out Vector3 hit)
    {
        var ray = ScreenPointToRay(screen);
        if (MathX.Raycast(plane, ray, out float d))
        {
            hit = ray.GetPoint(d);
            return true;
        }
        hit = default;
        return false;
    }

    /// <summary>A snapshot of this camera for the backend.</summary>
    public CameraView GetView() => new()
    {
        Camera = this,
        Position = Transform.Position,
        Rotation = Transform.Rotation,
        Forward = Forward,
        Up = Up,
        Right = Right,
        Projection = Projection,
        OrthographicSize = OrthographicSize,
        FieldOfView = FieldOfView,
        NearClipPlane = NearClipPlane,
        FarClipPlane = FarClipPlane,
        Aspect = Aspect,
        PixelRect = PixelRect,
        BackgroundColor = BackgroundColor,
        ClearFlags = ClearFlags,
        CullingMask = CullingMask,
        Depth = Depth,
    };

    protected internal override void OnEnable() => World?.Rendering.AddCamera(this);

    protected internal override void OnDisable() => World?.Rendering.RemoveCamera(this);

    private float HalfHeightAt(float distance)
        => IsOrthographic ? OrthographicSize : MathF.Max(distance, 1e-6f) * MathF.Tan(FieldOfView * 0.5f * MathX.DEG2RAD);
}
