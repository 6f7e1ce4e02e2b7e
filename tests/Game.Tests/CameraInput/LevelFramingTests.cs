/*
 * Checks the camera fit against real level data. The constructor points Resources at the
 * repository's assets, Start builds the scene, and the loader resolved from its scope loads a
 * level. LargestCornerExtent then measures the result, where 1 means that the farthest padded
 * corner touches the viewport edge.
 */
using System.Numerics;
using Bulwark.Engine.IO;
using Bulwark.Game.BattleGrid;
using Bulwark.Game.Controllers;
using Bulwark.Game.Locations;
using Bulwark.Game.Tests.DataTool;
using Bulwark.Game.View;

namespace Bulwark.Game.Tests.CameraInput;

/// <summary>Shipped levels loaded through the main scene, framed by the camera controller as the loader calls it.</summary>
public sealed class LevelFramingTests : HudFixture
{
    public LevelFramingTests() => Resources.Store = new FileResourceStore(Path.Combine(RepoPaths.Root, "assets", "Resources"));

    private float LargestCornerExtent()
    {
        var grid = Resolve<IGridQuery>(Scope);
        var root = Resolve<ILocationRuntimeProvider>(Scope).RuntimeRoot!;
        var camera = Resolve<ICamera>(Scope).Camera;
        float p = Resolve<CameraView>(Scope).LevelFitPadding, s = grid.TileSize;
        var o = grid.Origin;
        float largest = 0f;
        // The origin is the centre of the first cell, so the outer edge lies half a tile before
        // it, plus the margin. With origin 0, tile 1, width 6 and margin 0.75 the range is -1.25
        // to 6.25, or 7.5 wide.
        foreach (float x in (ReadOnlySpan<float>)[o.X - s / 2f - p, o.X + s * (grid.Width - 1) + s / 2f + p])
        {
            foreach (float z in (ReadOnlySpan<float>)[o.Z - s / 2f - p, o.Z + s * (grid.Height - 1) + s / 2f + p])
            {
                var v = camera.WorldToViewportPoint(root.TransformPoint(new Vector3(x, o.Y, z)));
                Assert.InRange(v.X, -1e-4f, 1f + 1e-4f);
                Assert.InRange(v.Y, -1e-4f, 1f + 1e-4f);
                largest = MathF.Max(largest, 2f * MathF.Max(MathF.Abs(v.X - 0.5f), MathF.Abs(v.Y - 0.5f)));
            }
        }
        return largest;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(8)]
    public void EveryLoadFramesTheLevelAndAResizedWindowIsFramedAgain(int level)
    {
        Start(540, 960);
        Resolve<ILocationLoader>(Scope).Load(level);
        Assert.Equal(1f, LargestCornerExtent(), 1e-4f);

        World.Screen.SetSize(1400, 700);
        Step();
        Assert.Equal(1f, LargestCornerExtent(), 1e-4f);
    }

    [Fact]
    public void AfterAnUnloadAResizeLeavesTheCameraAlone()
    {
        Start(540, 960);
        var loader = Resolve<ILocationLoader>(Scope);
        loader.Load(1);
        var camera = Resolve<ICamera>(Scope).Camera;
        loader.Unload();
        // Read after the unload, so only a new fit caused by the resize could make the final
        // comparison fail.
        float size = camera.OrthographicSize;
        World.Screen.SetSize(1400, 700);
        Step();
        Assert.Equal(size, camera.OrthographicSize);
    }
}
