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

    public static TheoryData<string, Action<GraphicsCacheTests>> Changes => new()
    {
        { "a graphic added", t => MakeGraphic<Text>(t._hud.SceneObject, "label", new Vector2(50, 50), new Vector2(80, 20)) },
        { "a graphic's object destroyed", t => SceneObject.Destroy(t.Named("hud1")) },
        { "a graphic removed", t => SceneObject.Destroy(t.Named("bar2").GetComponent<Image>()) },
        { "an object deactivated", t => t.Named("hud2").SetActive(false) },
        { "a graphic disabled", t => t.Named("bar0").GetComponent<Image>()!.Enabled = false },
        { "a canvas deactivated", t => t._bars.SceneObject.SetActive(false) },
        { "re-parented to another canvas", t => t.Named("bar3").SetParent(t._hud.SceneObject) },
        { "re-parented under a plain object", t => t.Named("hud0").SetParent(new SceneObject("mob")) },
        { "a sibling moved", t => t.Named("hud3").SetAsFirstSibling() },
        { "a canvas re-sorted", t => t._bars.SortingOrder = 9 },
        { "a nested canvas sorting itself", t =>
            {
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
        var before = _ui.Graphics.ToList();

        apply(this);
        World.Step(FRAME);
        World.Step(FRAME);

        var cached = _ui.Graphics.ToList();
        _ui.CollectGraphics();
        Assert.Equal(_ui.Graphics.ToList(), cached);
        Assert.NotEqual(before, cached);
        Assert.True(cached.All(g => g.IsActiveAndEnabled), change);
    }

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

    private SceneObject Named(string name)
        => _hud.SceneObject.FindInDescendants(name) ?? _bars.SceneObject.FindInDescendants(name)
            ?? throw new InvalidOperationException(name);
}
