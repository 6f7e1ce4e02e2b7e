using System.Numerics;
using Bulwark.Engine.Mathematics;
using Bulwark.Engine.Scene;

namespace Bulwark.Engine.UI;

/// <summary>
/// Screen and rect conversions. Without a camera the rect lives on a screen-overlay canvas, whose world space is screen
/// pixels; with one, the screen point's ray is cut with the rect's plane.
/// </summary>
public static class RectTransformUtility
{
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, IUiCamera? camera, out Vector3 worldPoint)
    {
        var m = rect.LocalToWorld;
        var origin = m.Translation;
        var normal = Vector3.TransformNormal(Vector3.UnitZ, m);
        if (normal.LengthSquared() < 1e-12f)
        {
            worldPoint = default;
            return false;
        }
        Ray ray = camera?.ScreenPointToRay(screenPoint) ?? new Ray(new Vector3(screenPoint, -100000f), Vector3.UnitZ);
        var plane = MathX.PlaneFrom(normal, origin);
        float denom = Vector3.Dot(plane.Normal, ray.Direction);
        if (MathF.Abs(denom) < 1e-9f)
        {
            worldPoint = default;
            return false;
        }
        float distance = (-Vector3.Dot(plane.Normal, ray.Origin) - plane.D) / denom;
        if (camera != null && distance < 0f)
        {
            worldPoint = default;
            return false;
        }
        worldPoint = ray.GetPoint(distance);
        return true;
    }

    /// <summary>The point of the rect's plane under <paramref name="screenPoint"/>, in the rect's local space.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, IUiCamera? camera, out Vector2 localPoint)
    {
        if (!ScreenPointToWorldPointInRectangle(rect, screenPoint, camera, out var world))
        {
            localPoint = default;
            return false;
        }
        var local = rect.InverseTransformPoint(world);
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, IUiCamera? camera = null)
        => ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var local) && rect.Rect.Contains(local);

    /// <summary>The screen point of a world point: itself on an overlay canvas, projected through a camera otherwise.</summary>
    public static Vector2 WorldToScreenPoint(IUiCamera? camera, Vector3 worldPoint)
    {
        if (camera == null) return new Vector2(worldPoint.X, worldPoint.Y);
        var p = camera.WorldToScreenPoint(worldPoint);
        return new Vector2(p.X, p.Y);
    }
}
