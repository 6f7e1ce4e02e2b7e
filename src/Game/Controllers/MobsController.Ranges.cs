using System.Numerics;
using Bulwark.Game.BattleGrid;

namespace Bulwark.Game.Controllers;

public sealed partial class MobsController
{
    /// <summary>The base area's rectangle on the ground plane, at the outer edges of its cells.</summary>
    public readonly record struct BaseBounds(float MinX, float MinZ, float MaxX, float MaxZ);

    public static BaseBounds GetBaseBounds(IGridQuery grid)
    {
        var area = grid.BaseArea;
        var o = grid.Origin;
        float t = grid.TileSize;
        return new BaseBounds(o.X + (area.X - 0.5f) * t, o.Z + (area.Y - 0.5f) * t,
            o.X + (area.X + area.Width - 0.5f) * t, o.Z + (area.Y + area.Height - 0.5f) * t);
    }

    public static float GetSqrDistanceXZ(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return dx * dx + dz * dz;
    }

    /// <summary>Squared ground distance from p to the rectangle; 0 inside.</summary>
    public static float GetSqrDistanceToRectXZ(Vector3 p, BaseBounds bounds)
    {
        float dx = p.X < bounds.MinX ? bounds.MinX - p.X : p.X > bounds.MaxX ? p.X - bounds.MaxX : 0f;
        float dz = p.Z < bounds.MinZ ? bounds.MinZ - p.Z : p.Z > bounds.MaxZ ? p.Z - bounds.MaxZ : 0f;
        return dx * dx + dz * dz;
    }

    /// <summary>The row's attack range, or the hero's half radius plus the mob's half size when the row has none.</summary>
    public static float GetEffectiveAttackRange(MobInfo info, float halfRadius)
    {
        float range = info.Data?.AttackRange ?? 0f;
        return range > 0f ? range : halfRadius + MOB_HALF_SIZE;
    }

    public static float GetEffectiveAttackRangeSqr(MobInfo info, float halfRadius)
    {
        float range = GetEffectiveAttackRange(info, halfRadius);
        return range * range;
    }

    /// <summary>The row's attack range against the base, or the mob's half size when the row has none.</summary>
    internal static float GetBaseAttackRange(MobInfo info)
    {
        float range = info.Data?.AttackRange ?? 0f;
        return range > 0f ? range : MOB_HALF_SIZE;
    }
}
