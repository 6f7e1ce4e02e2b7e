using Bulwark.Engine.Input;
using Bulwark.Game.BattleGrid;
using Bulwark.Game.Controllers;

namespace Bulwark.Game.Tests.Placement;

public sealed class PlacementMouseTests : PlacementFixture
{
    [Fact]
    public void ADraggedTurnedAndConfirmedWallStandsOnItsCellsAndTimeRunsAgain()
    {
        StartLevel();
        var target = new GridPosition(8, 3);
        DragFromEntry("L", CellOnScreen(target));
        Assert.Equal(BottomPanelController.PlacementState.Drag, Controller.State);
        Assert.Equal(0f, Time.CurrentTimeScale);
        Release(CellOnScreen(target));
        Assert.Equal(BottomPanelController.PlacementState.Preview, Controller.State);
        Tap(Key.R);
        Assert.Equal(1, Controller.DragClockwiseTurns);
        Step(10);
        Assert.True(Controller.TryGetDragPosition(out var origin));
        Assert.True(Controller.CanPlaceDrag, $"status at {origin}");
        Click(ConfirmCentre);

        Assert.Equal(BottomPanelController.PlacementState.None, Controller.State);
        Assert.Equal(1, Controller.InstalledBlocksCount);
        var shape = Controller.Items["L"].Shape;
        foreach (var cell in Footprint(shape, origin, 1)) Assert.True(Grid.HasWall(cell), $"no wall at {cell}");
        Assert.False(Panel.TryGetEntity("L", out _));
        Step(30);
        Assert.True(Time.CurrentTimeScale > 0f);
        Assert.DoesNotContain(Errors(), e => !e.StartsWith("Failed to late inject", StringComparison.Ordinal));
    }
}
