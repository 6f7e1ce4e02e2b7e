/*
 * Compares two objects by lifting the deeper one to the other's depth, then climbing both until
 * they share a parent, where sibling order decides.
 */
using Bulwark.Engine.Scene;

namespace Bulwark.Engine.UI;

/// <summary>Orders objects as a depth-first walk of the scene would meet them.</summary>
internal static class HierarchyOrder
{
    public static int Compare(SceneObject a, SceneObject b)
    {
        if (ReferenceEquals(a, b)) return 0;
        int da = Depth(a), db = Depth(b);
        var x = a;
        var y = b;
        while (da > db) { x = x.Parent!; da--; }
        while (db > da) { y = y.Parent!; db--; }
        // Depths are counted again because the loops above changed da and db.
        if (ReferenceEquals(x, y)) return Depth(a) < Depth(b) ? -1 : 1; // an ancestor comes first
        while (!ReferenceEquals(x.Parent, y.Parent))
        {
            x = x.Parent!;
            y = y.Parent!;
        }
        // Two roots also leave the loop, both having a null parent; they compare by root index
        // within one scene, otherwise by scene name.
        if (x.Parent != null) return x.SiblingIndex.CompareTo(y.SiblingIndex);
        if (ReferenceEquals(x.Scene, y.Scene) && x.Scene != null) return x.Scene.RootIndexOf(x).CompareTo(x.Scene.RootIndexOf(y));
        return string.CompareOrdinal(x.Scene?.Name, y.Scene?.Name);
    }

    private static int Depth(SceneObject o)
    {
        int d = 0;
        for (var p = o.Parent; p != null; p = p.Parent) d++;
        return d;
    }
}
