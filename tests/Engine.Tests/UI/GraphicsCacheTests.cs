/*
 * Checks that the UI system's cached list of graphics stays correct when the hierarchy changes,
 * and is left alone when it does not. The constructor builds two canvases with four images each.
 * Each entry of Changes alters that scene in one way, and the theory then compares the cached list
 * and its drawing with a fresh walk. Snapshot turns a draw list into text for comparison, and
 * Named finds the objects to alter.
 */
using System.Numerics;
using Bulwark.Engine.Scene;
using Bulwark.Engine.UI;

namespace Bulwark.Engine.Tests.UI;

public sealed class GraphicsCacheTests : UiFixture
{
    private readonly UiSystem _ui;
    private readonly Canvas _hud;
    private readonly Canvas _bars;

    public GraphicsCacheTests()
    {
        _ui = UiSystem.Of(World);
        _hud = MakeCanvas("HUD", 5);
        _bars = MakeCanvas("Bars", 1);
        for (int i = 0; i < 4; i++)
        {
            MakeGraphic<Image>(_hud.SceneObject, "hud" + i, new Vector2(100, 100 + i * 50), new Vector2(40, 40));
            MakeGraphic<Image>(_bars.SceneObject, "bar" + i, new Vector2(300, 100 + i * 50), new Vector2(40, 10));
        }
    }

    /// <summary>
    /// The actions take the test instance as a parameter because this static data is made without
    /// one; xUnit builds a new instance, and so a new scene, for each case.
    /// </summary>
    public static TheoryData<string, Action<GraphicsCacheTests>> Changes => new()
    {
        { "a graphic added", t => MakeGraphic<Text>(t._hud.SceneObject, "label", new Vector2(50, 50), new Vector2(80, 20)).Value = "hi" },
        { "a graphic's object destroyed", t => SceneObject.Destroy(t.Named("hud1")) },
        { "a graphic removed", t => SceneObject.Destroy(t.Named("bar2").GetComponent<Image>()) },
        { "an object deactivated", t => t.Named("hud2").SetActive(false) },
        { "a graphic disabled", t => t.Named("bar0").GetComponent<Image>()!.Enabled = false },
        { "a canvas deactivated", t => t._bars.SceneObject.SetActive(false) },
        { "re-parented to another canvas", t => t.Named("bar3").SetParent(t._hud.SceneObject) },
        { "re-parented under a plain object", t => t.Named("hud0").SetParent(new SceneObject("mob")) },
        { "a sibling moved", t => t.Named("hud3").SetAsFirstSibling() },
        { "a canvas re-sorted", t => t._bars.SortingOrder = 9 },
        { "a faded group added", t => t.Named("hud1").AddComponent<CanvasGroup>().Alpha = 0.5f },
        { "a mask added above graphics", t =>
            {
                // Moves two images under a 30 by 30 mask, smaller than the images themselves, so
                // the clip recorded in the draw commands changes.
                var holder = SceneObject.CreateUI("masked", t._hud.SceneObject);
                holder.RectTransform!.SizeDelta = new Vector2(30, 30);
                holder.AddComponent<RectMask>();
                t.Named("hud2").SetParent(holder);
                t.Named("hud3").SetParent(holder);
            }
        },
        { "a nested canvas sorting itself", t =>
            {
                // Order -3 puts this image's canvas below the other two although it stays inside
                // the HUD.
                var nested = t.Named("hud2").AddComponent<Canvas>();
                nested.OverrideSorting = true;
                nested.SortingOrder = -3;
            }
        },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void TheCachedGraphicsListMatchesAFreshWalkAfterEachChange(string change, Action<GraphicsCacheTests> apply)
    {
        World.Step(FRAME);
        var before = Snapshot(_ui.BuildDrawList());

        apply(this);
        World.Step(FRAME);
        World.Step(FRAME);

        // Both results are copied before CollectGraphics runs, since that call refills the list
        // that Graphics exposes and would hide a stale cache.
        var cached = _ui.Graphics.ToList();
        var drawn = Snapshot(_ui.BuildDrawList());
        _ui.CollectGraphics();
        Assert.Equal(_ui.Graphics.ToList(), cached);
        var fresh = new UiDrawList();
        UiDrawListBuilder.Build(_ui, fresh);
        Assert.Equal(Snapshot(fresh), drawn);
        // Guards the test itself: a change that left the drawing as it was would prove nothing
        // about the cache.
        Assert.NotEqual(before, drawn);
        Assert.True(cached.All(g => g.IsActiveAndEnabled), change);
    }

    /// <summary>
    /// Moving an object and recolouring a graphic alter how things look but not which graphics
    /// exist or their order, so the version must stay the same.
    /// </summary>
    [Fact]
    public void AnUnchangedHierarchyIsNotWalkedAgain()
    {
        World.Step(FRAME);
        int version = World.UiHierarchyVersion;
        Named("hud0").Transform.LocalPosition = new Vector3(5, 5, 0);
        _ui.Graphics[0].Color = new Bulwark.Engine.Rendering.Color(1, 0, 0);
        World.Step(FRAME);
        Assert.Equal(version, World.UiHierarchyVersion);
    }

    /// <summary>
    /// Writes vertices, glyphs and commands in list order, so a different draw order gives a
    /// different string. Only the fields appended here take part in the comparison.
    /// </summary>
    private static string Snapshot(UiDrawList list)
    {
        var text = new System.Text.StringBuilder();
        foreach (var v in list.Vertices) text.Append(v.Position).Append(v.Color).Append(';');
        foreach (var g in list.Glyphs) text.Append(g.Codepoint).Append(g.Position).Append(';');
        foreach (var c in list.Commands) text.Append(c.Kind).Append(c.Count).Append(c.HasClip).Append(c.Clip).Append(c.SortingOrder).Append('|');
        return text.ToString();
    }

    /// <summary>
    /// Searches the HUD first, then the bars, and throws if neither holds the name. An object moved
    /// out of both canvases can no longer be found.
    /// </summary>
    private SceneObject Named(string name)
        => _hud.SceneObject.FindInDescendants(name) ?? _bars.SceneObject.FindInDescendants(name)
            ?? throw new InvalidOperationException(name);
}
