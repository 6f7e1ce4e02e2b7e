/*
 * Plays placements with a scripted mouse and keyboard in a loaded level, from the inventory entry
 * to the standing wall. The fixture's helpers set the input and then step frames, so checks made
 * after them see the controller's reaction. A drag from an entry gives Drag, a release over the
 * grid gives Preview, picking that up gives PreviewDrag, and confirming or cancelling returns to
 * None. Time stands still while a wall is being placed, so the tests also check that it runs again
 * and that the drag lock is gone afterwards.
 */
using System.Numerics;
using Bulwark.Engine.Input;
using Bulwark.Game.BattleGrid;
using Bulwark.Game.Controllers;
using Bulwark.Game.Locations;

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
        // Gives the placement check some frames to finish for the turned wall before CanPlaceDrag
        // is read.
        Step(10);
        Assert.True(Controller.TryGetDragPosition(out var origin));
        Assert.True(Controller.CanPlaceDrag, $"status at {origin}");
        Click(ConfirmCentre);

        Assert.Equal(BottomPanelController.PlacementState.None, Controller.State);
        Assert.Equal(1, Controller.InstalledBlocksCount);
        var shape = Controller.Items["L"].Shape;
        // The footprint is worked out from the origin read before confirming and the same single
        // turn, so it shows that the wall was built where the preview stood.
        foreach (var cell in Footprint(shape, origin, 1)) Assert.True(Grid.HasWall(cell), $"no wall at {cell}");
        // The only L added has been used up, so its entry must be gone from the panel.
        Assert.False(Panel.TryGetEntity("L", out _));
        Step(30);
        // Asks only for running time, not for a particular scale.
        Assert.True(Time.CurrentTimeScale > 0f);
        // Tolerates messages with this one prefix; any other logged error fails the test.
        Assert.DoesNotContain(Errors(), e => !e.StartsWith("Failed to late inject", StringComparison.Ordinal));
    }

    /// <summary>
    /// The cell the tests aim at, where an unturned L gets its origin at (7, 2).
    /// </summary>
    private static readonly GridPosition Open = new(8, 3);

    /// <summary>
    /// Leaves an unturned L in Preview over Open with the button up, ready to be confirmed, turned
    /// or picked up again.
    /// </summary>
    private void PreviewL()
    {
        DragFromEntry("L", CellOnScreen(Open));
        Release(CellOnScreen(Open));
        Assert.Equal(BottomPanelController.PlacementState.Preview, Controller.State);
    }

    public static TheoryData<string, string, int> TurnInputs => new()
    {
        // input, state it is used in, the turns it leaves
        { "R", "Drag", 1 }, { "R", "Preview", 1 }, { "R", "PreviewDrag", 1 },
        { "RightButton", "Drag", 1 }, { "RightButton", "Preview", 1 }, { "RightButton", "PreviewDrag", 1 },
        { "WheelDown", "Drag", 1 }, { "WheelDown", "Preview", 1 }, { "WheelDown", "PreviewDrag", 1 },
        { "WheelUp", "Drag", 3 }, { "WheelUp", "Preview", 3 }, { "WheelUp", "PreviewDrag", 3 },
        { "WheelOverPanel", "Drag", 0 },
    };

    [Theory]
    [MemberData(nameof(TurnInputs))]
    public void TheKeyTheRightButtonAndTheWheelTurnTheWallInEveryState(string input, string state, int turns)
    {
        StartLevel();
        var over = CellOnScreen(Open);
        // The panel case ends its drag on another entry, so the pointer is over the inventory when
        // the wheel moves.
        if (state == "Drag") DragFromEntry("L", input == "WheelOverPanel" ? EntryCentre("T") + new Vector2(0f, 5f) : over);
        else PreviewL();
        if (state == "PreviewDrag")
        {
            // Pressing on the resting preview and then moving is what picks it up.
            MouseTo(over, true);
            MouseTo(over + new Vector2(0f, 40f * Scale), true);
            Assert.Equal(BottomPanelController.PlacementState.PreviewDrag, Controller.State);
        }
        // In Preview the button is already up, so there is nothing to let go of at the end.
        bool held = state != "Preview";
        var at = Input.MousePosition;
        switch (input)
        {
            // A tap is a press and a release in separate frames, and together they must make a
            // single turn.
            case "R": Tap(Key.R); break;
            case "RightButton":
                Input.SetMouseButton(1, true);
                Step();
                Input.SetMouseButton(1, false);
                Step();
                break;
            case "WheelDown": Input.Scroll(-1f); Step(); break;
            case "WheelUp": Input.Scroll(1f); Step(); break;
            case "WheelOverPanel": Input.Scroll(-1f); Step(); break;
        }
        Assert.Equal(turns, Controller.DragClockwiseTurns);
        // Turning must not end or restart the drag that is under way.
        Assert.Equal(state, Controller.State.ToString());
        if (held) Release(at);
    }

    [Fact]
    public void AFastPressAndDragNeverTurnsTheBlock()
    {
        StartLevel();
        var from = EntryCentre("L");
        MouseTo(from, true);
        // Past the drag threshold in one frame, then straight to the grid in the next.
        MouseTo(from + new Vector2(0f, 200f * Scale), true);
        MouseTo(CellOnScreen(Open), true);
        Release(CellOnScreen(Open));
        // A second quick press, now on the resting preview, covers the other place where a press
        // could be mistaken for a turn.
        MouseTo(CellOnScreen(Open), true);
        MouseTo(CellOnScreen(new GridPosition(7, 4)), true);
        Release(CellOnScreen(new GridPosition(7, 4)));
        Assert.Equal(0, Controller.DragClockwiseTurns);
        Assert.Equal(BottomPanelController.PlacementState.Preview, Controller.State);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(720, 1280)]
    public void TwoWindowSizesGiveTheSameCell(int width, int height)
    {
        StartLevel(width: width, height: height);
        DragFromEntry("L", CellOnScreen(Open));
        Release(CellOnScreen(Open));
        Assert.True(Controller.TryGetDragPosition(out var origin));
        // The cursor sits on the item's middle: the origin is the cell plus the centred offset.
        Assert.Equal(new GridPosition(Open.X - 1, Open.Y - 1), origin);
    }

    [Fact]
    public void AClickPlacesOnceAndAScrollThenReleasePlacesNothing()
    {
        StartLevel(items: ["L", "T", "I", "O", "S", "Z", "J"]);
        var from = EntryCentre("T");
        MouseTo(from, true);
        // A sideways pull scrolls the inventory instead of lifting the item, so the release must
        // leave no placement and normal time.
        MouseTo(from + new Vector2(-120f * Scale, 0f), true);
        MouseTo(from + new Vector2(-200f * Scale, 0f), true);
        Release(from + new Vector2(-200f * Scale, 0f));
        Step(2);
        Assert.Equal(BottomPanelController.PlacementState.None, Controller.State);
        Assert.Equal(1f, Time.CurrentTimeScale);

        var raised = 0;
        Controller.PlacementPreviewStarted += (_, _) => raised++;
        // A plain click, without any drag, puts the item straight into Preview at the grid centre.
        Click(EntryCentre("O"));
        Step(10);
        Assert.Equal(BottomPanelController.PlacementState.Preview, Controller.State);
        Assert.Equal("O", Controller.SelectedID);
        Assert.Equal(0f, Time.CurrentTimeScale);
        // Raised once the centre's check completes, and only once.
        Assert.Equal(Controller.CanPlaceDrag ? 1 : 0, raised);
    }

    [Fact]
    public void EnterConfirmsEscapeCancelsAndADoubleConfirmLeavesNothingHeld()
    {
        StartLevel();
        PreviewL();
        Step(5);
        // The key and the click are set before the same step, so two confirmations compete for one
        // wall; exactly one may be installed.
        Input.SetKey(Key.Enter, true);
        Input.Click(ConfirmCentre);
        Step();
        Input.SetKey(Key.Enter, false);
        Step(30);
        Assert.Equal(1, Controller.InstalledBlocksCount);
        Assert.Equal(BottomPanelController.PlacementState.None, Controller.State);
        Assert.True(Time.CurrentTimeScale > 0f);
        Assert.False(Resolve<InputController>(Scope).IsDragLocked);

        DragFromEntry("T", CellOnScreen(new GridPosition(2, 6)));
        // Cancels while the button is still down, so the later release arrives with nothing in
        // hand and must not start a preview.
        Tap(Key.Escape);
        Assert.Equal(BottomPanelController.PlacementState.None, Controller.State);
        Release(CellOnScreen(new GridPosition(2, 6)));
        Assert.Equal(BottomPanelController.PlacementState.None, Controller.State);
        Assert.False(Resolve<InputController>(Scope).IsDragLocked);
    }

    [Fact]
    public void LosingFocusMidDragReleasesAtTheLastPoint()
    {
        StartLevel();
        DragFromEntry("L", CellOnScreen(Open));
        // The window loses focus with the button down; it comes back released.
        World.SetFocus(false);
        // The pointer comes back over (2, 2) already released. Using that point would give the
        // origin (1, 1), so the expected (7, 2) shows that the last point before the focus loss
        // was kept.
        Input.SetMouse(CellOnScreen(new GridPosition(2, 2)), false);
        Step(2);
        Assert.Equal(BottomPanelController.PlacementState.Preview, Controller.State);
        Assert.True(Controller.TryGetDragPosition(out var origin));
        Assert.Equal(new GridPosition(Open.X - 1, Open.Y - 1), origin);
    }

    [Fact]
    public void AnUnloadMidPlacementLeavesNothingPausedOrLocked()
    {
        StartLevel();
        DragFromEntry("L", CellOnScreen(Open));
        // Unloads with the button still down, so the controller has to end the drag itself, with
        // no release or cancel to prompt it.
        Resolve<ILocationLoader>(Scope).Unload();
        Step(30);
        Assert.Equal(BottomPanelController.PlacementState.None, Controller.State);
        Assert.True(Time.CurrentTimeScale > 0f);
        Assert.False(Resolve<InputController>(Scope).IsDragLocked);
    }
}
