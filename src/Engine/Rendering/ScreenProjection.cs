using System.Numerics;
using Bulwark.Engine.Mathematics;

namespace Bulwark.Engine.Rendering;

/// <summary>
/// A camera's world-to-screen mapping with its matrix and viewport worked out once, for projecting many points in one
/// frame. Gives exactly what <see cref="Camera.WorldToScreenPoint"/> gives.
/// </summary>
internal readonly struct ScreenProjection
{
    private readonly Matrix4x4 _worldToCamera;
    private readonly Vector4 _pixelRect;
    private readonly float _aspect;
    private readonly bool _isOrthographic;
    private readonly float _orthographicSize;
    private readonly float _tanHalfFov;

    public ScreenProjection(Camera camera)
    {
        _worldToCamera = camera.WorldToCamera;
        _pixelRect = camera.PixelRect;
        _aspect = camera.Aspect;
        _isOrthographic = camera.IsOrthographic;
        _orthographicSize = camera.OrthographicSize;
        _tanHalfFov = MathF.Tan(camera.FieldOfView * 0.5f * MathX.DEG2RAD);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = Vector3.Transform(world, _worldToCamera);
        float halfH = _isOrthographic ? _orthographicSize : MathF.Max(v.Z, 1e-6f) * _tanHalfFov;
        float halfW = halfH * _aspect;
        var p = _pixelRect;
        return new Vector3(p.X + (0.5f + 0.5f * v.X / halfW) * p.Z, p.Y + (0.5f + 0.5f * v.Y / halfH) * p.W, v.Z);
    }
}
