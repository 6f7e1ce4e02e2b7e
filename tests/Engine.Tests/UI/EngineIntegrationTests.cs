/*
 * Checks the UI together with the engine parts around it instead of the fixture's own pointers.
 * One test sends touches through a HeadlessHost into the world's input and on to the event system.
 * The other builds the world's draw list and inspects what the canvas put into it.
 */
using System.Numerics;
using Bulwark.Engine.Events;
using Bulwark.Engine.Hosting;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.UI;

namespace Bulwark.Engine.Tests.UI;

public sealed class EngineIntegrationTests : UiFixture
{
    [Fact]
    public void TheHeadlessHostsTouchesDriveButtonsAndDragsThroughTheEventSystem()
    {
        var host = new HeadlessHost(World);
        // Routes the host's touches into the world; the event system reads its pointers from there
        // when RunFrame steps.
        World.Input.Source = host.Input;
        var es = EventSystem.FindOrCreate();
        var canvas = MakeCanvas();
        var button = MakeGraphic<Image>(canvas.SceneObject, "button", new(300, 300), new(200, 100)).SceneObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        host.Input.Touch(4, new Vector2(300, 300));
        host.RunFrame();
        // Asked while the finger is still down, before the release ends touch 4.
        Assert.True(es.IsPointerOverUI(4));
        host.Input.Release(4);
        host.RunFrame();
        Assert.Equal(1, clicks);
        // No graphic lies here, and the canvas by itself must not count as UI.
        host.Input.Touch(5, new Vector2(900, 1500));
        host.RunFrame();
        Assert.False(es.IsPointerOverUI(5));
    }

    [Fact]
    public void UiJoinsTheFrameDrawListAsScreenMeshesAndGlyphsOverTheWorld()
    {
        var canvas = MakeCanvas();
        canvas.SortingOrder = 7;
        MakeGraphic<Image>(canvas.SceneObject, "panel", new(300, 300), new(200, 100));
        var text = MakeGraphic<Text>(canvas.SceneObject, "label", new(300, 300), new(200, 100));
        text.Value = "<b>Hi</b>";
        var list = World.Rendering.Build();
        int meshes = 0, glyphs = 0;
        for (int i = 0; i < list.Count; i++)
        {
            ref readonly var item = ref list[i];
            // Holds for each item in the list, so the canvas's sorting order reaches meshes and
            // glyph runs alike.
            Assert.Equal(DrawQueue.Overlay, item.Queue);
            Assert.Equal(7, item.SortingOrder);
            if (item.Kind == DrawItemKind.ScreenMesh) meshes++;
            if (item.Kind == DrawItemKind.ScreenGlyphRun) glyphs += item.GlyphCount;
        }
        Assert.Equal(1, meshes);
        Assert.Equal(4, glyphs); // two letters, drawn twice for bold
        // The panel comes before the label in the hierarchy, so its single quad is the first item.
        Assert.Equal(4, list[0].Mesh!.VertexCount);
    }
}
