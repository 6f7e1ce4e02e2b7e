/*
 * Drives the placement controller through a test rig and checks how a dragged wall moves, stays
 * inside the grid, turns and confirms. Two routes lead in: calls such as AddItem, DragTo and Drag
 * go straight to the rig or controller, while finger input is set on a simulator and takes effect
 * in Frame. State runs from a held drag to Preview on release, through PreviewDrag when the
 * preview is picked up, and to None on confirmation. xUnit builds a new instance per test, so the
 * rig and simulator are not shared between tests.
 */
using System.Numerics;
using Bulwark.Engine.Input;
using Bulwark.Game.BattleGrid;
using static Bulwark.Game.Controllers.BottomPanelController;

namespace Bulwark.Game.Tests.Placement;

public sealed class PlacementDragTests : IDisposable
{
    private readonly PlacementRig _rig = new();
    private readonly InputSimulator _input = new();

    /// <summary>
    /// The world reads its input from the simulator from here on, so a Touch or Release is seen
    /// only at the next Poll.
    /// </summary>
    public PlacementDragTests() => _rig.World.Input.Source = _input;

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Polls before ticking, so the tick acts on the touches set just before the call; in the other
    /// order they would arrive a frame late.
    /// </summary>
    private void Frame()
    {
        _rig.World.Input.Poll();
        _rig.Tick();
    }

    [Fact]
    public void TheFirstStepPutsTheWallOnItsTargetAndLaterStepsGlideThenSnap()
    {
        _rig.Controller.AddItem("O");
        _rig.DragTo("O", new GridPosition(2, 2), release: false);
        var view = _rig.Runtime.RuntimeRoot!.SceneObject.GetComponentInChildren<Bulwark.Game.View.UI.BottomPanel.TetrominoBlockView>()!;
        var first = _rig.Grid.GridToWorld(new GridPosition(2, 2)) + new Vector3(0f, TETROMINO_PREVIEW_HEIGHT_OFFSET, 0f);
        Assert.Equal(first, view.Transform.LocalPosition);

        // The wall is held above the finger by this screen offset, so the finger must sit that far
        // below a cell for the wall to land on it.
        var lift = new Vector2(0f, DRAG_SCREEN_OFFSET_Y * _rig.Canvas.ScaleFactor);
        _rig.Controller.Drag("O", null, _rig.CellOnScreen(new GridPosition(6, 2)) - lift);
        var target = _rig.Grid.GridToWorld(new GridPosition(6, 2)) + new Vector3(0f, TETROMINO_PREVIEW_HEIGHT_OFFSET, 0f);
        // Drag only sets a new target; the view has not moved until the next tick.
        Assert.Equal(first, view.Transform.LocalPosition);
        _rig.Tick();
        // One frame covers 24 / 30 of the way.
        Assert.Equal(first.X + (target.X - first.X) * 0.8f, view.Transform.LocalPosition.X, 3);
        // Exact equality needs the final snap, because a glide that covers 80% of the gap leaves a
        // remainder each time.
        _rig.Tick(10);
        Assert.Equal(target, view.Transform.LocalPosition);
    }

    [Fact]
    public void AFingerOffTheGridStillGivesAnOriginInsideIt()
    {
        _rig.Controller.AddItem("I");
        // The finger is left of the grid and beyond its far end, so both axes have to be clamped.
        _rig.DragTo("I", new GridPosition(-3, 40), release: true);
        Assert.True(_rig.Controller.TryGetDragPosition(out var origin));
        // Clamping again must change nothing, which shows the origin already fits the whole shape
        // and not just its first cell.
        Assert.Equal(_rig.Grid.ClampWallOrigin(origin, _rig.Controller.Items["I"].Shape, 0), origin);
        Assert.InRange(origin.X, 0, PlacementRig.WIDTH - 1);
        Assert.InRange(origin.Y, 0, PlacementRig.HEIGHT - 4);
    }

    [Fact]
    public void ASecondFingerTurnsTheDraggedWallAndTheFirstFingerMovesAPreview()
    {
        _rig.Controller.AddItem("L");
        _rig.DragTo("L", new GridPosition(5, 6), release: false);
        _input.Touch(3, _rig.CellOnScreen(new GridPosition(5, 6)));
        Frame();
        // The second finger lands far from the wall, so the turn comes from the extra touch and
        // not from where it is.
        _input.Touch(8, new Vector2(10f, 10f));
        Frame();
        Assert.Equal(1, _rig.Controller.DragClockwiseTurns);
        Assert.Equal(1, _rig.Count("Sound BlockRotate"));
        // Lifting the second finger must not count as another turn.
        _input.Release(8);
        Frame();
        Assert.Equal(1, _rig.Controller.DragClockwiseTurns);
        _input.Release(3);
        Frame();
        _rig.Controller.EndDrag("L", _rig.Entry("L"), _rig.CellOnScreen(new GridPosition(5, 6)) - new Vector2(0f, DRAG_SCREEN_OFFSET_Y * _rig.Canvas.ScaleFactor));
        Assert.Equal(PlacementState.Preview, _rig.Controller.State);
        _rig.Controller.TryGetDragPosition(out var before);

        // A finger on open ground picks the preview up where it lies and moves it by its own travel.
        var lift = new Vector2(0f, DRAG_SCREEN_OFFSET_Y * _rig.Canvas.ScaleFactor);
        // The same lift is taken off both touch points, so it cancels out and the travel from (5,
        // 6) to (5, 8) is exactly two cells up.
        _input.Touch(4, _rig.CellOnScreen(new GridPosition(5, 6)) - lift);
        Frame();
        Assert.Equal(PlacementState.PreviewDrag, _rig.Controller.State);
        _input.Touch(4, _rig.CellOnScreen(new GridPosition(5, 8)) - lift);
        Frame();
        _input.Release(4);
        Frame();
        Assert.Equal(PlacementState.Preview, _rig.Controller.State);
        Assert.True(_rig.Controller.TryGetDragPosition(out var after));
        Assert.Equal(new GridPosition(before.X, before.Y + 2), after);
    }

    [Fact]
    public void ATutorialTargetHoldsConfirmUntilTheItemIsOnItAndHighlightsItsCells()
    {
        _rig.Controller.AddItem("O");
        var target = new GridPosition(3, 3);
        _rig.Controller.SetTutorialPlacementTarget("O", target);
        // Counts the active sprites only, one for each of the O's four cells; hidden ones are
        // filtered out.
        var highlights = _rig.Runtime.RuntimeRoot!.SceneObject.GetComponentsInChildren<Bulwark.Engine.Rendering.SpriteRenderer>()
            .Count(r => r.SceneObject.ActiveInHierarchy);
        Assert.Equal(4, highlights);

        _rig.DragTo("O", new GridPosition(6, 6), release: true);
        Assert.False(_rig.Menu.ConfirmButton!.Interactable);
        // Confirming directly, past the disabled button, must be refused by the controller as
        // well.
        _rig.Controller.ConfirmPlacementPreview();
        Assert.Equal(PlacementState.Preview, _rig.Controller.State);

        // Subscribed after the first drop, so the list holds only what the drop on the target
        // raises.
        var raised = new List<GridPosition>();
        _rig.Controller.PlacementPreviewStarted += (_, at) => raised.Add(at);
        // The O's centred offset is (0, 0), so the finger's cell is its origin.
        _rig.DragTo("O", target, release: true);
        Assert.True(_rig.Menu.ConfirmButton.Interactable);
        Assert.Equal([target], raised);
        Assert.Equal(0, _rig.Runtime.RuntimeRoot.SceneObject.GetComponentsInChildren<Bulwark.Engine.Rendering.SpriteRenderer>()
            .Count(r => r.SceneObject.ActiveInHierarchy));
        _rig.Controller.ConfirmPlacementPreview();
        Assert.Equal(PlacementState.None, _rig.Controller.State);
    }
}
