/*
 * Builds a detached template whose Hud component reaches child objects through a struct, a tuple,
 * a class, a list and a dictionary, then clones it and compares the two graphs. A reference to an
 * object inside the template must lead to its counterpart in the clone. Collections and holders of
 * such references are copied, while objects that lead nowhere into the template stay shared.
 */
using Bulwark.Engine.Core;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;

namespace Bulwark.Engine.Tests.Scene;

/// <summary>Templates built in code carry slots, rows and views in structs, tuples and holders; clones must own theirs.</summary>
public sealed class DeepCloneTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one gets its own world, which
    /// Dispose tears down afterwards.
    /// </summary>
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    private struct Slot
    {
        public SceneObject Icon;
        public int Count;
    }

    private sealed class Row
    {
        public SceneObject? Label;
        public Slot Slot;
        public int Clicks;
    }

    private sealed class Settings
    {
        public float Speed = 2f;
    }

    private sealed class Hud : Component
    {
        public Slot Slot;
        public (SceneObject Bar, int Index) Entry;
        public Row? First;
        public Row? SameRow;
        public Dictionary<string, SceneObject> ByName = new(StringComparer.OrdinalIgnoreCase);
        public HashSet<string> Tags = new(StringComparer.OrdinalIgnoreCase);
        public List<Row> Rows = new();
        public Settings Shared = new();
        public Sprite? Icon;
    }

    [Fact]
    public void ReferencesIntoTheTemplateAreRemappedAtEveryDepthAndHoldersAreOwned()
    {
        var template = SceneObject.CreateDetached("HUD");
        var icon = new SceneObject("Icon", template);
        var bar = new SceneObject("Bar", template);
        var hud = template.AddComponent<Hud>();
        var row = new Row { Label = bar, Slot = new Slot { Icon = icon, Count = 3 } };
        hud.Slot = new Slot { Icon = icon, Count = 5 };
        hud.Entry = (bar, 7);
        // One row is stored in three places on purpose. The clone must hold one new row in all
        // three, not three copies, so the cloning has to remember what it has already copied.
        hud.First = row;
        hud.SameRow = row;
        hud.Rows.Add(row);
        hud.ByName["icon"] = icon;
        hud.Tags.Add("Boss");
        hud.Icon = Sprite.Create(ShapeTextures.Circle("dot", 8, Color.White, Color.Black, 1f), 8f);

        var clone = SceneObject.Instantiate(hud);
        var cloneIcon = clone.SceneObject.Find("Icon");
        var cloneBar = clone.SceneObject.Find("Bar");

        Assert.Same(cloneIcon, clone.Slot.Icon);
        Assert.Equal(5, clone.Slot.Count);
        Assert.Same(cloneBar, clone.Entry.Bar);
        Assert.Equal(7, clone.Entry.Index);
        Assert.NotSame(row, clone.First);
        Assert.Same(clone.First, clone.SameRow);
        Assert.Same(clone.First, clone.Rows[0]);
        Assert.Same(cloneBar, clone.First!.Label);
        Assert.Same(cloneIcon, clone.First.Slot.Icon);
        // The key was stored as "icon". Finding it as "ICON" shows that the copied dictionary kept
        // its case-insensitive comparer; the tag lookup below does the same for the set.
        Assert.Same(cloneIcon, clone.ByName["ICON"]);
        Assert.Contains("boss", clone.Tags);
        Assert.NotSame(hud.Tags, clone.Tags);

        // What points at nothing inside the template stays shared: assets and plain settings.
        Assert.Same(hud.Icon, clone.Icon);
        Assert.Same(hud.Shared, clone.Shared);

        clone.First.Clicks++;
        Assert.Equal(0, row.Clicks);
    }
}
