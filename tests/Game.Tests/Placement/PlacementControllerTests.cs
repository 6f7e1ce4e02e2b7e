/*
 * Checks the controller that takes an item from the bottom panel to a placed block. DragTo or
 * PlaceAtGridCenter opens a placement, which confirming turns into a block and cancelling or
 * unloading drops; while it is open, the game is paused and a lock is held. PlacementRig supplies
 * the controller with its panel, menu and fakes. The fakes write calls such as pauses, locks and
 * sounds into a journal, and many tests count its entries through Count.
 */
using System.Numerics;
using Bulwark.Engine.Rendering;
using Bulwark.Game.BattleGrid;
using Bulwark.Game.Controllers;
using Bulwark.Game.Templates;
using Bulwark.Game.Time;
using Bulwark.Game.View.UI.BottomPanel;
using static Bulwark.Game.Controllers.BottomPanelController;

namespace Bulwark.Game.Tests.Placement;

public sealed class PlacementControllerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the rig and its journal are
    /// fresh every time and Dispose runs after each case.
    /// </summary>
    private readonly PlacementRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private BottomPanelController Controller => _rig.Controller;

    private void Add(params string[] ids)
    {
        foreach (var id in ids) Controller.AddItem(id);
    }

    /// <summary>
    /// Compares the counts with each other and not with 1, so it also holds when a path opens more
    /// than one placement: each pause needs its resume, each lock its unlock, and both come in
    /// equal numbers.
    /// </summary>
    private void AssertReleasedOnce()
    {
        Assert.Equal(PlacementState.None, Controller.State);
        Assert.Equal(_rig.Count("Pause Placement"), _rig.Count("Resume Placement"));
        Assert.Equal(_rig.Count("Lock"), _rig.Count("Unlock"));
        Assert.Equal(_rig.Count("Pause Placement"), _rig.Count("Lock"));
    }

    /// <summary>
    /// Each name is a label of the switch in the test below. A name without a case would leave the
    /// placement open and fail on the state check.
    /// </summary>
    public static TheoryData<string> PathsToNone => new()
    {
        "cancel button", "drop over the panel", "confirm", "level completed", "level unloaded", "clear inventory cheat", "escape",
        "new start replaces", "mismatched end",
    };

    [Theory]
    [MemberData(nameof(PathsToNone))]
    public void EveryPathBackToNoneReleasesThePauseAndTheLockExactlyOnce(string path)
    {
        Add("L", "T");
        // Two of the paths end the drag themselves, so for them the pointer is still held; the
        // others begin with an open preview.
        _rig.DragTo("L", new GridPosition(5, 6), release: path != "drop over the panel" && path != "mismatched end");
        Assert.Equal(1, _rig.Count("Pause Placement"));
        Assert.Equal(1, _rig.Count("Lock"));
        switch (path)
        {
            case "cancel button": _rig.Menu.CancelButton!.OnClick.Invoke(); break;
            case "drop over the panel":
                // The middle of the panel is a point that certainly lies over it, where a drop
                // means giving up and not placing.
                var panelPoint = _rig.Panel.SceneObject.RectTransform!.GetWorldRect().Center;
                Controller.EndDrag("L", _rig.Entry("L"), panelPoint);
                break;
            case "confirm": _rig.Tick(); Controller.ConfirmPlacementPreview(); break;
            case "level completed": Controller.LevelCompleted(); break;
            case "level unloaded": Controller.LevelUnloaded(); break;
            case "clear inventory cheat": Controller.ClearInventoryCheat(); break;
            case "escape":
                // Escape arrives through the polled input: the key is set, Poll takes it over, and
                // only then can the controller's tick see it.
                var input = new Bulwark.Engine.Input.InputSimulator();
                _rig.World.Input.Source = input;
                input.SetKey(Bulwark.Engine.Input.Key.Escape, true);
                _rig.World.Input.Poll();
                _rig.Tick();
                break;
            case "new start replaces":
                // The preview of the first item is still open. Starting another has to release it
                // before the new one takes hold, and the cancel afterwards releases the second.
                Controller.PlaceAtGridCenter("T", _rig.Entry("T"));
                Assert.Equal(PlacementState.Preview, Controller.State);
                Controller.CancelPlacementPreview();
                break;
            // The drag belongs to L, so an end reported for T matches nothing that is running; it
            // closes the placement instead of leaving the game paused.
            case "mismatched end": Controller.EndDrag("T", _rig.Entry("T"), Vector2.Zero); break;
        }
        AssertReleasedOnce();
        // Nothing more to release when it is already over.
        Controller.CancelDrag();
        Controller.LevelUnloaded();
        // Repeated after two more calls that end a placement, because a second resume or unlock
        // would upset the balance.
        AssertReleasedOnce();
    }

    [Fact]
    public void APendingCheckTurningCompleteEnablesConfirmAndRaisesThePreviewEventWithoutMovement()
    {
        Add("L");
        var raised = new List<(string, GridPosition)>();
        Controller.PlacementPreviewStarted += (id, at) => raised.Add((id, at));
        // Set before the drag, so the very first route check comes back unfinished.
        _rig.Preview.Status = RoutePreviewBuildStatus.Pending;
        _rig.DragTo("L", new GridPosition(5, 6), release: true);
        Assert.Equal(PlacementState.Preview, Controller.State);
        Assert.False(_rig.Menu.ConfirmButton!.Interactable);
        // A preview exists, but its event waits for the finished check, so listeners are not told
        // of a position that may turn out to be blocked.
        Assert.Empty(raised);
        _rig.Tick();
        Assert.False(_rig.Menu.ConfirmButton.Interactable);

        // Only the status changes here while the pointer stays still, so the controller has to ask
        // again on each tick and not just on movement.
        _rig.Preview.Status = RoutePreviewBuildStatus.Complete;
        _rig.Tick();
        Assert.True(_rig.Menu.ConfirmButton.Interactable);
        Assert.True(Controller.TryGetDragPosition(out var origin));
        // One entry means the event was raised once, with the item's id and the position where it
        // stands.
        Assert.Equal([("L", origin)], raised);
    }

    [Fact]
    public void TheIBlockTurnsByMinusOneTwoAndTheSquarePlaysNoSound()
    {
        Add("I", "O");
        Controller.PlaceAtGridCenter("I", _rig.Entry("I"));
        Assert.True(Controller.TryGetDragPosition(out var before));
        Controller.RotatePlacementPreview();
        Assert.True(Controller.TryGetDragPosition(out var after));
        // A turn also shifts the origin of this block: from (4, 5) it would go to (3, 7).
        Assert.Equal(new GridPosition(before.X - 1, before.Y + 2), after);
        Assert.Equal(1, _rig.Count("Sound BlockRotate"));

        Controller.PlaceAtGridCenter("O", _rig.Entry("O"));
        Assert.True(_rig.Menu.RotateButton!.SceneObject.ActiveSelf);
        Controller.TryGetDragPosition(out var square);
        Controller.RotatePlacementPreview();
        // For the square the rotate button stays visible, but pressing it changes neither turns
        // nor position, so the sound count below still holds only the first block's turn.
        Assert.Equal(0, Controller.DragClockwiseTurns);
        Controller.TryGetDragPosition(out var still);
        Assert.Equal(square, still);
        Assert.Equal(1, _rig.Count("Sound BlockRotate"));
    }

    /// <summary>
    /// Moving the camera one way pushes the item out of view the other way: with +60 on X it lies
    /// beyond the left edge, with +60 on Z beyond the bottom. The four rows cover all four corners.
    /// </summary>
    [Theory]
    [InlineData("I", 60f, 60f, true, true)]
    [InlineData("I", -60f, -60f, false, false)]
    [InlineData("MiniGun", 60f, -60f, true, false)]
    [InlineData("MiniGun", -60f, 60f, false, true)]
    public void TheMenuIsClampedInsideTheSafeAreaWhereverItsItemLies(string id, float cameraX, float cameraZ, bool isLeft, bool isBottom)
    {
        using var rig = new PlacementRig(withTowers: true, walls: [new GridPosition(4, 5), new GridPosition(5, 5), new GridPosition(4, 6), new GridPosition(5, 6)]);
        rig.Controller.AddItem(id);
        rig.Controller.PlaceAtGridCenter(id, rig.Entry(id));
        Assert.True(rig.Menu.IsShown);
        // The camera slides far off, so the item's anchor lies beyond one corner of the window.
        rig.Camera.Transform.Position += new System.Numerics.Vector3(cameraX, 0f, cameraZ);
        // The menu's place is read only after a turn and a tick, and for the tower after placing
        // it again, so that it is worked out with the moved camera.
        rig.Controller.RotatePlacementPreview();
        rig.Tick();
        if (id == "MiniGun") rig.Controller.PlaceAtGridCenter(id, rig.Entry(id));

        var menu = rig.Menu.SceneObject.RectTransform!.AnchoredPosition;
        var area = rig.Canvas.SafeAreaParent.SceneObject.RectTransform!.Rect;
        // Walls and towers keep different distances from the sides, so the expected margin depends
        // on the item.
        float margin = id == "I" ? WALL_MENU_MARGIN_X : TOWER_MENU_MARGIN_X;
        // The menu position is measured from the lower left corner of the safe area. At the bottom
        // the menu may touch the edge, while at the top it stays MENU_TOP_MARGIN below it.
        Assert.Equal(isLeft ? margin : area.Width - margin, menu.X, 3);
        Assert.Equal(isBottom ? 0f : area.Height - MENU_TOP_MARGIN, menu.Y, 3);
    }

    [Fact]
    public void APreviewedWallsMenuSitsAboveItInsideTheSafeArea()
    {
        Add("I");
        Controller.PlaceAtGridCenter("I", _rig.Entry("I"));
        var menu = _rig.Menu.SceneObject.RectTransform!;
        var parent = _rig.Canvas.SafeAreaParent.SceneObject.RectTransform!.Rect;
        Assert.True(_rig.Menu.IsShown);
        // With the camera where it was, the item is in view, and the same limits hold as ranges.
        Assert.InRange(menu.AnchoredPosition.X, WALL_MENU_MARGIN_X, parent.Width - WALL_MENU_MARGIN_X);
        Assert.InRange(menu.AnchoredPosition.Y, 0f, parent.Height - MENU_TOP_MARGIN);
    }

    [Fact]
    public void ARefusedConfirmStaysOpenTintedInvalid()
    {
        Add("L");
        // The preview still finds the spot valid, so confirm is enabled; only the final commit is
        // turned down.
        _rig.Walls.RefuseCommit = true;
        _rig.DragTo("L", new GridPosition(5, 6), release: true);
        Assert.True(_rig.Menu.ConfirmButton!.Interactable);
        Controller.ConfirmPlacementPreview();
        Assert.Equal(PlacementState.Preview, Controller.State);
        // The refusal must be visible: confirm is disabled, and the placement stays open and
        // paused, with no block counted and no sound played.
        Assert.False(_rig.Menu.ConfirmButton.Interactable);
        Assert.Equal(0, Controller.InstalledBlocksCount);
        Assert.Equal(0, _rig.Count("Sound BlockPlace"));
        Assert.Equal(0, _rig.Count("Resume Placement"));
    }

    [Fact]
    public void TwoWallsOfOneKindKeepTheirOwnCollidersWhereTheyStand()
    {
        Add("O", "O");
        _rig.DragTo("O", new GridPosition(2, 3), release: true);
        Controller.ConfirmPlacementPreview();
        _rig.DragTo("O", new GridPosition(6, 8), release: true);
        Controller.ConfirmPlacementPreview();

        Assert.Equal(2, Controller.InstalledBlocksCount);
        // A square block covers four cells and registers one collider for each, so two blocks make
        // eight.
        Assert.Equal(8, _rig.Colliders.Static.Count);
        // Distinct objects show that the second block did not take over or move the colliders of
        // the first.
        Assert.Equal(8, _rig.Colliders.Static.Select(s => s.Collider).Distinct().Count());
        // Colliders are listed in the order of placing, so the first four belong to the block on
        // the left and the rest to the one on the right.
        var first = _rig.Colliders.Static.Take(4).Select(s => s.Centre).ToArray();
        var second = _rig.Colliders.Static.Skip(4).Select(s => s.Centre).ToArray();
        Assert.All(first, c => Assert.InRange(c.X, 0f, 4f));
        Assert.All(second, c => Assert.InRange(c.X, 4.5f, 9f));
        Assert.NotSame(Controller.PlacedBlocks[0], Controller.PlacedBlocks[1]);
    }

    [Fact]
    public void AfterAnUnloadNoBlockRemainsAndTheNextLevelStartsWithAnEmptyInventory()
    {
        Add("L", "T");
        _rig.DragTo("L", new GridPosition(5, 6), release: true);
        Controller.ConfirmPlacementPreview();
        var placed = Controller.PlacedBlocks[0];
        // Leaves a second item in preview, so the unload has to deal with a standing block and an
        // open placement together.
        Controller.PlaceAtGridCenter("T", _rig.Entry("T"));

        Controller.LevelUnloaded();
        _rig.Tick();
        // A tick and a world step run before the checks, so anything the unload leaves to the next
        // frame is covered as well.
        _rig.World.Step(1.0 / 30.0);
        Assert.Equal(0, Controller.InstalledBlocksCount);
        Assert.True(placed.SceneObject.IsDestroyed);
        Assert.Empty(_rig.Colliders.Static);
        AssertReleasedOnce();
        Controller.LevelLoaded();
        // The item that was in preview must not return to the inventory, and loading must not
        // bring back old entries.
        Assert.False(_rig.Panel.TryGetEntity("T", out _));
        Assert.Empty(_rig.Panel.Entities);
    }

    [Fact]
    public void TheSoundsPlayInOrder()
    {
        Add("L");
        _rig.DragTo("L", new GridPosition(5, 6), release: true);
        Controller.RotatePlacementPreview();
        Controller.ConfirmPlacementPreview();
        // Filtering by the prefix leaves out pauses and locks, so only the sequence of the sounds
        // counts.
        Assert.Equal(["Sound BlockDrag", "Sound BlockRotate", "Sound BlockPlace"], _rig.Fakes.Journal.Where(e => e.StartsWith("Sound", StringComparison.Ordinal)));
        Assert.Empty(_rig.Errors());
    }

    [Fact]
    public void AClickPreviewsWithoutTheDragSound()
    {
        Add("L");
        Assert.True(Controller.TryPlaceAtGridCenter("L"));
        Assert.Equal(PlacementState.Preview, Controller.State);
        Assert.Equal(0, _rig.Count("Sound BlockDrag"));
        // No entry carries this id, so the call answers false, whereas adding an unknown item
        // throws.
        Assert.False(Controller.TryPlaceAtGridCenter("Q"));
    }

    [Fact]
    public void AnItemWithoutAnIconIsNamedAndNothingIsAdded()
    {
        // The failure has to come before an entry is created, or the panel would keep a slot for
        // an item that cannot be drawn.
        var e = Assert.Throws<KeyNotFoundException>(() => Controller.AddItem("Nope"));
        Assert.Contains("'Nope'", e.Message);
        Assert.Empty(_rig.Panel.Entities);
    }

    [Fact]
    public void AddingAfterAHideReusesTheHiddenEntry()
    {
        Add("L", "T");
        var first = _rig.Entry("L");
        // Hiding frees the entry but keeps it in the panel. The next item takes it over under a
        // new id, so the count stays at two and does not grow to three.
        first.Hide();
        Controller.AddItem("I");
        Assert.Same(first, _rig.Entry("I"));
        Assert.Equal(2, _rig.Panel.Entities.Count);
    }

    /// <summary>
    /// Shown means wanted by the battle and no placement open; an open placement hides the button
    /// but does not forget that it is wanted.
    /// </summary>
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]
    [InlineData(false, true, false)]
    [InlineData(true, true, false)]
    public void TheStartButtonShowsOnlyWhenTheBattleWantsItAndNothingIsPlaced(bool visible, bool placing, bool shown)
    {
        Add("L");
        _rig.Battle.RaiseVisible(visible);
        if (placing) Controller.PlaceAtGridCenter("L", _rig.Entry("L"));
        Assert.Equal(shown, _rig.Panel.StartBattleButton!.SceneObject.ActiveSelf);
        // Ending the placement brings the button back to what the battle last asked for; in the
        // rows without a placement this changes nothing.
        Controller.CancelDrag();
        Assert.Equal(visible, _rig.Panel.StartBattleButton.SceneObject.ActiveSelf);
        // Invokes the click directly, so it reaches the battle even in the rows where the button
        // is hidden.
        _rig.Panel.StartBattleButton.OnClick.Invoke();
        Assert.Equal(1, _rig.Battle.Starts);
    }

    [Fact]
    public void ResetColorRestoresTheExactMaterialsAndSpritesAreNeverTinted()
    {
        var view = UnityLikeClone(TetrominoTemplates.CreateTetromino("L", [new(0, 0), new(0, 1), new(0, 2), new(1, 0)]));
        var sprite = new Bulwark.Engine.Scene.SceneObject("Badge", view.SceneObject).AddComponent<SpriteRenderer>();
        // The sprite is added to the view's own list, so SetColor and ResetColor do meet it and
        // have to pass over it.
        view._renderers = [.. view._renderers, sprite];
        // Keeps references to the shared materials, so the comparison after the reset asks for the
        // same materials and not for similar ones. The sprite's entry is null.
        var before = view._renderers.Select(r => r.SharedMaterial).ToArray();
        var white = _rig.World.Rendering.Materials.White;

        // Tinting a mesh swaps in the plain material and puts the colour into a property block, so
        // both have to be undone afterwards.
        view.SetColor(new Color(0f, 1f, 0f, 1f), white);
        Assert.All(view._renderers.OfType<MeshRenderer>(), r => Assert.Same(white, r.SharedMaterial));
        Assert.All(view._renderers.OfType<MeshRenderer>(), r => Assert.True(r.HasPropertyBlock));
        Assert.False(sprite.HasPropertyBlock);
        Assert.Null(sprite.SharedMaterial);

        view.ResetColor();
        Assert.Equal(before, view._renderers.Select(r => r.SharedMaterial));
        Assert.All(view._renderers, r => Assert.False(r.HasPropertyBlock));
        // Makes sure the remembered list includes the block's cap material, so the comparison
        // covers more than a single material.
        Assert.Contains(TetrominoTemplates.CapMaterial("L"), before);
    }

    /// <summary>
    /// Works on an instance below the rig's runtime root, so the tint never touches the template
    /// itself.
    /// </summary>
    private TetrominoBlockView UnityLikeClone(TetrominoBlockView template) => Bulwark.Engine.Scene.SceneObject.Instantiate(template, _rig.Runtime.RuntimeRoot);

    [Fact]
    public void TheCheatsTabHoldsItsThreeButtonsAndTheyAct()
    {
        var tab = Assert.Single(_rig.Cheats.Tabs);
        Assert.Equal("Inventory", tab.TabName);
        var buttons = tab.CheatItems.Cast<Bulwark.Game.Cheats.Model.ButtonCheatItem>().ToArray();
        Assert.Equal(["Clear inventory", "Add all tetrominoes", "Add all towers"], buttons.Select(b => b.Name));
        buttons[1].OnClick();
        // Counts available entries and not all of them, because clearing hides entries and leaves
        // them in the panel for reuse.
        Assert.Equal(7, _rig.Panel.Entities.Count(e => e.Available));
        buttons[0].OnClick();
        Assert.Equal(0, _rig.Panel.Entities.Count(e => e.Available));
    }
}
