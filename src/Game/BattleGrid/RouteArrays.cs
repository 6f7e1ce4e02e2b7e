using System.Numerics;

namespace Bulwark.Game.BattleGrid;

/// <summary>Grow-only arrays for the routing state: a grown array keeps none of its contents unless said so.</summary>
internal static class RouteArrays
{
    public static void EnsureCapacity<T>(ref T[] array, int count)
    {
        if (count <= 0)
        {
            array ??= [];
            return;
        }
        if (array == null || array.Length < count) array = new T[count];
    }

    /// <summary>Doubling from 4, so a route that keeps growing a little does not allocate every time.</summary>
    public static void EnsurePointCapacity(ref Vector3[] path, int count)
    {
        path ??= new Vector3[4];
        if (path.Length >= count) return;
        int length = path.Length == 0 ? 4 : path.Length;
        while (length < count) length *= 2;
        path = new Vector3[length];
    }

    public static void Swap<T>(ref T a, ref T b) => (a, b) = (b, a);
}
