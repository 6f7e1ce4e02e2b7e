using System.Numerics;
using Bulwark.Engine.Mathematics;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;

namespace Bulwark.Game.BattleGrid;

/// <summary>Finds the grid cell under a screen point by casting the camera ray onto the level plane.</summary>
public static class GridScreenProjection
{
    private const float DIRECTION_EPSILON = 1e-5f;

    /// <summary>The cell under a screen point (pixels from the lower left) seen through the camera.</summary>
    public static bool TryGetGridPosition(Camera? camera, IGridQuery gridQuery, Transform? runtimeRoot, Vector2 screenPosition, out GridPosition position)
    {
        position = default;
        if (camera == null) return false;
        return TryGetGridPosition(camera.ScreenPointToRay(screenPosition), gridQuery, runtimeRoot, out position);
    }

    /// <summary>The cell hit by a world ray; the cell may lie outside the grid, callers test it.</summary>
    public static bool TryGetGridPosition(Ray ray, IGridQuery gridQuery, Transform? runtimeRoot, out GridPosition position)
    {
        position = default;
        if (runtimeRoot == null || !gridQuery.IsLoaded) return false;

        Vector3 point = runtimeRoot.TransformPoint(new Vector3(0f, gridQuery.Origin.Y, 0f));
        Vector3 normal = SafeNormalize(runtimeRoot.Up);
        Vector3 direction = ray.Direction;
        float denom = Vector3.Dot(normal, direction);
        if (MathX.Approximately(denom, 0f)) return false;

        float distance = Vector3.Dot(point - ray.Origin, normal) / denom;
        if (!(distance > 0f)) return false;

        Vector3 local = runtimeRoot.InverseTransformPoint(ray.Origin + direction * distance);
        position = gridQuery.WorldToGrid(local);
        return true;
    }

    private static Vector3 SafeNormalize(Vector3 v)
    {
        float length = v.Length();
        return length > DIRECTION_EPSILON ? v / length : Vector3.Zero;
    }
}
