/*
 * Checks how dropping and confirming a tower changes the grid, the placement state and the
 * player's items. Most cases use the shared rig with a fake tower provider, whose build can be
 * made to fail; the upgrade case builds its own rig with the real TowersController. A drop opens a
 * preview, ConfirmPlacementPreview tries the build, and the grid's CanPlaceTower answer shows
 * whether the cell was marked.
 */
using Bulwark.Game.BattleGrid;
using static Bulwark.Game.Controllers.BottomPanelController;

namespace Bulwark.Game.Tests.Placement;

public sealed class PlacementTowerTests : IDisposable
{
    /// <summary>
    /// A 2 by 2 block of wall, x 7 to 8 and y 8 to 9, on which the MiniGun can stand.
    /// </summary>
    private static readonly GridPosition[] Walls = [new(7, 8), new(8, 8), new(7, 9), new(8, 9)];
    private readonly PlacementRig _rig = new(withTowers: true, walls: Walls);

    public void Dispose() => _rig.Dispose();

    private static readonly GridShape One = new([new GridPosition(0, 0)], 1);

    /// <summary>
    /// The grid must be marked after a successful build, not before: here it still answers Place,
    /// not Upgrade. The preview stays open with its pause held, and cancelling then releases pause
    /// and drag lock exactly once.
    /// </summary>
    [Fact]
    public void AFailedBuildLeavesTheGridUnmarkedAndThePlacementOpen()
    {
        _rig.Controller.AddItem("MiniGun");
        _rig.Towers.BuildFails = true;
        _rig.DragTo("MiniGun", new GridPosition(7, 8), release: true);
        Assert.True(_rig.Menu.ConfirmButton!.Interactable);
        Assert.False(_rig.Menu.RotateButton!.SceneObject.ActiveSelf);

        _rig.Controller.ConfirmPlacementPreview();
        Assert.Equal(["PlaceTower MiniGun 7,8"], _rig.Fakes.Journal.Where(e => e.StartsWith("PlaceTower", StringComparison.Ordinal)));
        Assert.Equal(PlaceTowerResult.Place, _rig.Grid.CanPlaceTower(new GridPosition(7, 8), One, 0));
        Assert.Equal(PlacementState.Preview, _rig.Controller.State);
        Assert.False(_rig.Menu.ConfirmButton.Interactable);
        Assert.Equal(0, _rig.Count("Resume Placement"));

        _rig.Controller.CancelPlacementPreview();
        Assert.Equal(1, _rig.Count("Resume Placement"));
        Assert.Equal(1, _rig.Count("Unlock"));
    }

    /// <summary>
    /// Upgrade in place of Place shows that the cell is now taken by a tower. The single item was
    /// used up, so its entry leaves the panel.
    /// </summary>
    [Fact]
    public void ABuiltTowerMarksTheGridAndPlaysItsSound()
    {
        _rig.Controller.AddItem("MiniGun");
        _rig.DragTo("MiniGun", new GridPosition(8, 9), release: true);
        _rig.Controller.ConfirmPlacementPreview();
        Assert.Equal(PlacementState.None, _rig.Controller.State);
        Assert.Equal(PlaceTowerResult.Upgrade, _rig.Grid.CanPlaceTower(new GridPosition(8, 9), One, 0));
        Assert.Equal(1, _rig.Count("Sound TowerPlace MiniGun"));
        Assert.False(_rig.Panel.TryGetEntity("MiniGun", out _));
    }

    [Fact]
    public void ATowerOffTheWallsCannotBeConfirmed()
    {
        _rig.Controller.AddItem("MiniGun");
        _rig.DragTo("MiniGun", new GridPosition(2, 2), release: true);
        Assert.False(_rig.Menu.ConfirmButton!.Interactable);
        // Called directly, past the disabled button: the controller itself has to refuse the
        // build.
        _rig.Controller.ConfirmPlacementPreview();
        Assert.Equal(0, _rig.Fakes.Journal.Count(e => e.StartsWith("PlaceTower", StringComparison.Ordinal)));
    }

    [Fact]
    public void ADropStraddlingTwoTowersOfItsKindIsInvalidAndOneOnATowerUpgradesIt()
    {
        var column = new[] { new GridPosition(3, 3), new GridPosition(3, 4), new GridPosition(3, 5), new GridPosition(3, 6) };
        using var rig = new PlacementRig(walls: column, realTowers: true);
        var towers = rig.RealTowers!;
        // Covers its origin and the cell above, so towers at (3, 3) and (3, 5) fill the four wall
        // cells.
        var pair = new GridShape([new GridPosition(0, 0), new GridPosition(0, 1)], 2);
        foreach (var at in new[] { new GridPosition(3, 3), new GridPosition(3, 5) })
        {
            // Placing by hand skips the panel controller, so the tower list and the grid must both
            // be told.
            Assert.True(towers.PlaceTower(at, pair, 0, "BigGun"));
            rig.Grid.PlaceTower(at, pair, 0);
        }
        rig.Controller.AddItem("BigGun");
        rig.Controller.AddItem("BigGun");

        // The finger on (3, 4) puts the origin there: the footprint covers (3, 4) and (3, 5), across both towers.
        rig.DragTo("BigGun", new GridPosition(3, 4), release: true);
        Assert.True(rig.Controller.TryGetDragPosition(out var origin));
        Assert.Equal(new GridPosition(3, 4), origin);
        Assert.False(rig.Controller.CanPlaceDrag);
        Assert.False(rig.Menu.ConfirmButton!.Interactable);

        // The same footprint now covers (3, 5) and (3, 6), which belong to one tower, so the drop
        // is valid. The count stays at two because that tower is upgraded and none is added.
        rig.DragTo("BigGun", new GridPosition(3, 5), release: true);
        Assert.True(rig.Controller.CanPlaceDrag);
        rig.Controller.ConfirmPlacementPreview();
        Assert.Equal(1, rig.Count("Sound TowerUpgrade"));
        Assert.Equal(2, towers.Towers.Count);
    }
}
