/*
 * Checks how the plain and the component-typed pool hand out clones of a detached template. Two
 * styles of use are covered: Get and DeactivateExtra address instances by position, while Rent and
 * Return let the pool choose the index. Each test builds its own templates and pools, and only the
 * world is common to them; xUnit constructs the class anew per test and disposes it afterwards.
 */
using Bulwark.Engine.Core;
using Bulwark.Engine.Scene;
using Bulwark.Game.Utilities;

namespace Bulwark.Game.Tests.Utilities;

public sealed class PrefabPoolTests : IDisposable
{
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    private sealed class Marker : Component
    {
        public int Value;
    }

    /// <summary>
    /// The value 7 differs from the field's default of 0, so a clone that reads 7 must carry the
    /// template's data.
    /// </summary>
    private static Marker Template()
    {
        var template = SceneObject.CreateDetached("Template");
        var marker = template.AddComponent<Marker>();
        marker.Value = 7;
        return marker;
    }

    [Fact]
    public void Get_past_the_end_appends_one_clone_and_reuses_it_by_index()
    {
        var pool = new PrefabPool(Template().SceneObject);
        var parent = new SceneObject("Parent").Transform;

        // Index 5 on an empty pool adds a single clone at index 0 rather than filling the gap,
        // which is why Get(0) below finds the same instance and only moves it to the new parent.
        var first = pool.Get(5, parent);
        Assert.Equal(1, pool.Count);
        Assert.Same(parent, first.Transform.Parent);
        Assert.Equal(7, first.GetComponent<Marker>()!.Value);

        var other = new SceneObject("Other").Transform;
        Assert.Same(first, pool.Get(0, other));
        Assert.Same(other, first.Transform.Parent);
        Assert.Equal(1, pool.Count);
    }

    [Fact]
    public void Rent_reuses_the_last_freed_index_and_an_instance_returned_by_reference_stays_out()
    {
        var pool = new PrefabPool<Marker>(Template());
        var a = pool.Rent(null, out int ia);
        var b = pool.Rent(null, out int ib);
        Assert.Equal((0, 1), (ia, ib));

        // Index 0 is freed last, so the next rent gives a and the one after gives b.
        pool.Return(ib);
        pool.Return(ia);
        Assert.False(a.SceneObject.ActiveSelf);
        Assert.Same(a, pool.Rent(null, out int again));
        Assert.Equal(0, again);
        Assert.False(a.SceneObject.ActiveSelf); // renting never changes the active state
        Assert.Same(b, pool.Rent(null, out _));

        // Returning by reference does not free index 1: FreeCount stays 0 and the next rent clones
        // at index 2, while b stays alive.
        pool.Return(b);
        Assert.Equal(0, pool.FreeCount);
        var fresh = pool.Rent(null, out int freshIndex);
        Assert.NotSame(b, fresh);
        Assert.Equal(2, freshIndex);
        Assert.False(b.IsDestroyed);
    }

    [Theory]
    [InlineData(2, new[] { true, true, false, false, false })]
    [InlineData(0, new[] { false, false, false, false, false })]
    [InlineData(9, new[] { true, true, true, true, true })]
    public void DeactivateExtra_switches_off_the_tail_only(int activeCount, bool[] expected)
    {
        var plain = new PrefabPool(Template().SceneObject);
        var typed = new PrefabPool<Marker>(Template());
        for (int i = 0; i < 5; i++)
        {
            plain.Get(i, null);
            typed.Get(i, null);
        }
        // A count of 9 exceeds the five pooled instances and must leave them all active without
        // failing.
        plain.DeactivateExtra(activeCount);
        typed.DeactivateExtra(activeCount);
        for (int i = 0; i < 5; i++)
        {
            Assert.Equal(expected[i], plain.Get(i, null).ActiveSelf);
            Assert.Equal(expected[i], typed.Get(i, null).SceneObject.ActiveSelf);
        }
    }
}
