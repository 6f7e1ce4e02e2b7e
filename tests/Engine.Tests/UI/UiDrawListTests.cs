/*
 * Checks the draw list that the UI system builds from the canvases of a world: the order of
 * commands, clips, group alpha and projection through a camera. Overlay canvases come from the
 * fixture's helpers, while the world space test builds its canvas by hand and gives it a
 * FlatCamera. No frame is stepped, as BuildDrawList is called directly.
 */
using System.Numerics;
using Bulwark.Engine.Mathematics;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;
using Bulwark.Engine.UI;

namespace Bulwark.Engine.Tests.UI;

public sealed class UiDrawListTests : UiFixture
{
    /// <summary>Looks down +Z from z = -10: one world unit is 10 pixels, the origin is the window centre.</summary>
    private sealed class FlatCamera : IUiCamera
    {
        public Ray ScreenPointToRay(Vector2 p) => new(new Vector3((p.X - 540f) / 10f, (p.Y - 960f) / 10f, -10f), Vector3.UnitZ);

        public Vector3 WorldToScreenPoint(Vector3 w) => new(w.X * 10f + 540f, w.Y * 10f + 960f, w.Z + 10f);
    }

    [Fact]
    public void CanvasesDrawBySortOrderWithGroupAlphaAndMaskClips()
    {
        // The canvas with the higher order is created first, so creation order alone would give
        // the wrong result.
        var top = MakeCanvas("top", 2);
        var bottom = MakeCanvas("bottom", 1);
        var a = MakeGraphic<Image>(top.SceneObject, "a", new(100, 100), new(10, 10));
        a.Color = Color.Red;
        var masked = MakeGraphic<Image>(bottom.SceneObject, "mask", new(500, 500), new(100, 100));
        masked.SceneObject.AddComponent<RectMask>();
        // Position zero is the mask's lower left corner, so this image spans 300 to 600 on both
        // axes and covers the whole mask.
        MakeGraphic<Image>(masked.SceneObject, "inner", Vector2.Zero, new(300, 300));
        bottom.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var list = UiSystem.Of(World).BuildDrawList();
        var cmds = list.Commands;
        Assert.Equal(3, cmds.Length);
        // The mask's own image is drawn unclipped; only its child gets the clip, 500 - 50 = 450
        // with size 100.
        Assert.False(cmds[0].HasClip);
        Assert.True(cmds[1].HasClip);
        Assert.Equal(new Rect(450, 450, 100, 100), cmds[1].Clip);
        Assert.Equal(0.5f, list.Vertices[0].Color.A);
        // Start points into Indices, which in turn gives the vertex. Full red also shows that the
        // other canvas's group alpha did not leak here.
        Assert.Equal(Color.Red, list.Vertices[list.Indices[cmds[2].Start]].Color);
    }

    [Fact]
    public void WorldSpaceCanvasesAreProjectedThroughTheirCamera()
    {
        var root = SceneObject.CreateUI("hp bar");
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.WorldCamera = new FlatCamera();
        var rt = root.RectTransform!;
        rt.SizeDelta = new Vector2(2f, 0.5f);
        rt.LocalPosition = new Vector3(3f, 4f, 0f);
        root.AddComponent<Image>();
        var list = UiSystem.Of(World).BuildDrawList();
        var min = new Vector2(float.MaxValue);
        foreach (var v in list.Vertices) min = Vector2.Min(min, new Vector2(v.Position.X, v.Position.Y));
        // The centre (3, 4) lands on pixel (570, 1000) and the size is 20 by 5 pixels, so the
        // lowest corner is (560, 997.5).
        Assert.Equal(new Vector2(540f + 20f, 960f + 37.5f), min);
        var results = new List<Bulwark.Engine.Events.RaycastResult>();
        // The ray goes through the centre of the bar, using the camera's inverse mapping.
        Bulwark.Engine.Events.EventSystem.FindOrCreate().RaycastAll(new Vector2(570f, 1000f), results);
        Assert.Single(results);
    }
}
