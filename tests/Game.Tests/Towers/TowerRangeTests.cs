/*
 * Checks the rings that show a tower's range, both while placing a tower and after tapping one,
 * and the range centre they are drawn around. The constructor builds a TowerField, a camera
 * looking down on the grid and the range controller on top of them. Placement tests call
 * ShowPlacement directly. Tap tests turn a grid cell into a screen point, leave it in Taps and
 * call Tick, which has to find the tower under it. Fades are advanced with World.Step, since
 * TowerField.Frame moves only the clock.
 */
using System.Numerics;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;
using Bulwark.Game.BattleGrid;
using Bulwark.Game.Controllers;
using Bulwark.Game.GameData;
using Data;

namespace Bulwark.Game.Tests.Towers;

public sealed class TowerRangeTests : IDisposable
{
    private readonly TowerField _field;
    private readonly Taps _taps = new();
    private readonly Camera _camera;
    private readonly TowerAttackRangeController _range;

    private sealed class Taps : IInputTapProvider
    {
        public Vector2? Next;

        /// <summary>
        /// Hands out a waiting tap once and clears it, so a second call returns false with a zero
        /// position.
        /// </summary>
        public bool TryConsumeTap(out Vector2 screenPosition)
        {
            screenPosition = Next ?? Vector2.Zero;
            bool had = Next.HasValue;
            Next = null;
            return had;
        }
    }

    private sealed class FixedCamera(Camera camera) : ICamera
    {
        public Camera Camera => camera;
        public Transform MovingObject => camera.Transform;
        public float CameraSmoothTime => 0f;
        public bool IsCameraSizeLocked => false;
        public Bulwark.Game.View.CameraSettings GetSettings(Bulwark.Game.View.CameraMode mode) => default;
        public void LockCameraSize(float multiplier) { }
    }

    public TowerRangeTests()
    {
        var data = TowerField.ShippedTowers();
        // Dud has a maximum range of 0, which covers the case where there is no ring to show.
        data = [.. data, new TowerData("Dud", 1, StatusEffectType.None, 1f, 0f, 0f, TowerTargetPriorityType.None, false, TowerAttackType.Cone, 90, 1)];
        _field = new TowerField(data);
        var cameraObject = new SceneObject("Camera");
        _camera = cameraObject.AddComponent<Camera>();
        _camera.Projection = CameraProjection.Orthographic;
        _camera.OrthographicSize = 8f;
        // The small shift in z keeps the view from being exactly vertical, where looking at a
        // point with a vertical up direction leaves the camera's roll undefined.
        cameraObject.Transform.Position = new Vector3(0f, 30f, -0.01f);
        cameraObject.Transform.LookAt(Vector3.Zero);
        _range = new TowerAttackRangeController(_field.Grid, _field.Location, _field.Towers, _field.Data, new FixedCamera(_camera), _taps);
        _range.Initialize();
        _range.LevelLoaded();
    }

    public void Dispose() => _field.Dispose();

    [Theory]
    [InlineData("MiniGun", true, false, 7f, 0f)]
    [InlineData("Mortar", true, true, 12f, 3f)]
    [InlineData("Dud", false, false, 0f, 0f)]
    public void TheRingsFollowTheTowersRange(string id, bool shown, bool inner, float outerScale, float innerScale)
    {
        var center = new Vector3(1f, 0f, 2f);
        _range.ShowPlacement(id, center);
        var view = _range.PlacementView!;
        Assert.Equal(shown, view.SceneObject.ActiveSelf);
        if (!shown) return;
        Assert.Equal(center + new Vector3(0f, 1.1f, 0f), view.Transform.LocalPosition);
        var outer = view.OuterRenderer!;
        Assert.Equal(new Vector3(outerScale, outerScale, 1f), outer.Transform.LocalScale);
        // Placement rings have full opacity at once, without the fade that a tap starts.
        Assert.Equal(1f, outer.Color.A / view._color.A, 4);
        Assert.Equal(inner, view.InnerRenderer!.SceneObject.ActiveSelf);
        if (inner) Assert.Equal(new Vector3(innerScale, innerScale, 1f), view.InnerRenderer.Transform.LocalScale);
        Assert.False(view.IsAnimating);
    }

    [Fact]
    public void BetweenLevelsThePlacementRingsStayHidden()
    {
        _range.LevelCompleted();
        _range.ShowPlacement("MiniGun", Vector3.Zero);
        Assert.False(_range.PlacementView!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ATappedTowersRingsFadeInHoldAndFadeOutWhileTheGameIsPaused()
    {
        var tower = _field.Place("Mortar", new GridPosition(4, 4), TowerField.TwoByTwo);
        // Game time stands still from here on, so the fades below can only finish if they ignore
        // the time scale.
        _field.World.Clock.TimeScale = 0f;
        // Aims at cell (5, 5), the corner opposite the tower's origin, so the hit must be found
        // through the whole footprint.
        var screen = _camera.WorldToScreenPoint(_field.Location.RuntimeRoot!.TransformPoint(_field.Grid.GridToWorld(new GridPosition(5, 5))));
        _taps.Next = new Vector2(screen.X, screen.Y);

        _range.Tick();
        var view = _range.TapView!;
        Assert.True(view.SceneObject.ActiveSelf);
        Assert.Equal(tower.RangeCenter + new Vector3(0f, 1.1f, 0f), view.Transform.LocalPosition);
        // The rings are switched on by the tap but start fully transparent.
        Assert.Equal(0f, view.OuterRenderer!.Color.A);

        // Nine steps are 0.3 seconds, by which time the fade-in must have reached the full
        // colours.
        for (int i = 0; i < 9; i++) _field.World.Step(1f / 30f);
        Assert.Equal(view._color.A, view.OuterRenderer.Color.A, 3);
        Assert.Equal(view._innerColor.A, view.InnerRenderer!.Color.A, 3);
        // Another 102 steps, or 3.4 seconds, must cover both the hold and the fade-out.
        for (int i = 0; i < 30 * 3 + 12; i++) _field.World.Step(1f / 30f);
        Assert.False(view.SceneObject.ActiveSelf);
        Assert.False(view.IsAnimating);
    }

    [Fact]
    public void ATapOffEveryTowerLeavesTheRingsAsTheyWere()
    {
        _field.Place("Mortar", new GridPosition(4, 4), TowerField.TwoByTwo);
        var screen = _camera.WorldToScreenPoint(_field.Grid.GridToWorld(new GridPosition(9, 9)));
        _taps.Next = new Vector2(screen.X, screen.Y);
        _range.Tick();
        Assert.False(_range.TapView!.SceneObject.ActiveSelf);
        // The tap is used up even though it hit no tower.
        Assert.Null(_taps.Next);
    }

    public static TheoryData<string, GridShape, int> Footprints()
    {
        var data = new TheoryData<string, GridShape, int>();
        // Four quarter turns of three shapes give twelve cases.
        for (int turns = 0; turns < 4; turns++)
        {
            data.Add("MiniGun", TowerField.Single, turns);
            data.Add("BigGun", TowerField.OneByTwo, turns);
            data.Add("Mortar", TowerField.TwoByTwo, turns);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Footprints))]
    public void TheRangeCentreIsTheCentreOfTheTurnedFootprint(string id, GridShape shape, int turns)
    {
        var origin = new GridPosition(5, 5);
        var tower = _field.Place(id, origin, shape, turns);
        // Starts from the extremes so that the first offset sets all four values, whatever its
        // sign after turning.
        int minX = int.MaxValue, minY = int.MaxValue, maxX = int.MinValue, maxY = int.MinValue;
        for (int i = 0; i < shape.Count; i++)
        {
            var o = shape.GetOffset(i, turns);
            minX = Math.Min(minX, o.X);
            minY = Math.Min(minY, o.Y);
            maxX = Math.Max(maxX, o.X);
            maxY = Math.Max(maxY, o.Y);
        }
        // The maximum is inclusive, hence the + 1. An unturned 1 by 2 footprint at (5, 5) has
        // offsets from (0, 0) to (0, 1) and gives a rectangle at (5, 5) of size 1 by 2.
        var bounds = new GridRect(origin.X + minX, origin.Y + minY, maxX - minX + 1, maxY - minY + 1);
        Assert.Equal(_field.Grid.GridRectCenterToWorld(bounds), tower.RangeCenter);
        // Attacks must measure from the same point the rings are drawn around, or the display
        // would mislead.
        Assert.Equal(tower.RangeCenter, tower.AttackType.StartPos);
        // Asks at the highest corner, which need not be the origin cell. It is always occupied,
        // because all three shapes are filled rectangles.
        Assert.True(_field.Towers.TryGetTowerRangeTarget(new GridPosition(origin.X + maxX, origin.Y + maxY), out string? found, out var center));
        Assert.Equal((id, tower.RangeCenter), (found, center));
    }
}
