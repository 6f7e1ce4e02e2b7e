/*
 * Carries one item from selection to a placed wall or tower. BeginDrag starts in the Drag state
 * and PlaceAtGridCenter in Preview, both through BeginPlacement, which takes the view, the input
 * lock and the pause. Drag and turns work out a clamped origin, and UpdateDragPlacement judges it
 * and sets the colour, range or route preview. EndDrag moves to Preview, where
 * ConfirmPlacementPreview checks again and commits. Completion and cancelling both finish in
 * ClearDrag, which releases what was taken and resets the shared fields.
 */
using System.Numerics;
using Bulwark.Engine.Mathematics;
using Bulwark.Engine.Scene;
using Bulwark.Game.BattleGrid;
using Bulwark.Game.Time;
using Bulwark.Game.View;
using Bulwark.Game.View.UI.BottomPanel;

namespace Bulwark.Game.Controllers;

public sealed partial class BottomPanelController
{
    /// <summary>An upward drag out of an entry takes its item for placement.</summary>
    public void BeginDrag(string id, BottomPanelEntity? entity, Vector2 screenPosition, int pointerId)
    {
        if (!_items.TryGetValue(id, out var item)) return;
        BeginPlacement(id, entity, item, PlacementState.Drag, pointerId);
        _gameplayAudio.PlayBlockDrag();
        Drag(id, entity, screenPosition);
        // Comes after BeginPlacement, because cancelling an earlier placement in there sets the
        // upgradable id to null.
        if (item.DragType == DragType.Tower) _towerPlacement?.SetUpgradable(id);
    }

    /// <summary>A click on an entry previews its item at the grid centre.</summary>
    public void PlaceAtGridCenter(string id, BottomPanelEntity? entity)
    {
        // An item held by a pointer is not replaced by a click, whereas one resting in Preview is
        // cancelled by BeginPlacement and replaced.
        if (_placementState is PlacementState.Drag or PlacementState.PreviewDrag) return;
        if (!_gridQuery.IsLoaded || !_items.TryGetValue(id, out var item)) return;
        BeginPlacement(id, entity, item, PlacementState.Preview, NO_POINTER_ID);
        // Called directly because Drag ignores calls in the Preview state.
        UpdateDragPlacement(GetGridCenterOrigin(item));
        ShowPlacementMenu();
        RaisePlacementPreviewStarted();
        if (item.DragType == DragType.Tower) _towerPlacement?.SetUpgradable(id);
    }

    /// <summary>
    /// True means that the entry was found. PlaceAtGridCenter may still return without starting,
    /// for instance while another item is being dragged.
    /// </summary>
    public bool TryPlaceAtGridCenter(string id)
    {
        if (_view == null || !_view.TryGetEntity(id, out var entity)) return false;
        PlaceAtGridCenter(id, entity);
        return true;
    }

    public void Drag(string id, BottomPanelEntity? entity, Vector2 screenPosition)
    {
        if (_dragItem == null || _dragView == null || _placementState == PlacementState.Preview) return;
        // Events from an entry other than the selected one must not move the current item.
        if (!string.Equals(id, _selectedID, StringComparison.Ordinal)) return;

        if (TryProjectPointer(screenPosition, out var cell))
        {
            _dragPointerPosition = cell;
            _hasDragPointerPosition = true;
            var candidate = new GridPosition(cell.X + _dragOriginOffset.X, cell.Y + _dragOriginOffset.Y);
            var origin = _gridQuery.ClampWallOrigin(candidate, _dragItem.Shape, _dragClockwiseTurns);
            // Pointer moves that keep the same origin skip the placement and route checks. A turn
            // changes the cells without needing a new origin, so RotateCurrentTetromino calls
            // UpdateDragPlacement itself.
            if (!_hasDragPosition || origin != _dragPosition) UpdateDragPlacement(origin);
            return;
        }

        // Off the grid there is no cell to place on. Clearing _hasDragPosition makes a release
        // here cancel in EndDrag, and makes the next hit on the grid run a full update even on the
        // old cell.
        _canPlaceDrag = false;
        _hasDragPosition = false;
        _hasDragPointerPosition = false;
        _blockRoutePreviewStatus = RoutePreviewBuildStatus.Invalid;
        if (_dragItem.DragType == DragType.Tower) _towerRangeDisplay?.HidePlacement();
        else _blockRoutePreview.Update();
        SetDragColor(PlaceTowerResult.Invalid);
    }

    public void EndDrag(string id, BottomPanelEntity? entity, Vector2 screenPosition)
    {
        if (_dragItem == null) return;
        if (!string.Equals(id, _selectedID, StringComparison.Ordinal))
        {
            CancelDrag();
            return;
        }
        if (_placementState is not (PlacementState.Drag or PlacementState.PreviewDrag)) return;
        // Applies the release point first, so that the test below judges where the pointer was let
        // go and not the last move.
        Drag(id, entity, screenPosition);
        // Letting go over the panel or off the grid gives the placement up.
        if ((_view != null && _view.ContainsScreenPosition(screenPosition)) || !_hasDragPosition)
        {
            CancelDrag();
            return;
        }
        // Set before the event is raised, since RaisePlacementPreviewStarted does nothing outside
        // Preview.
        _placementState = PlacementState.Preview;
        _primaryPointerId = NO_POINTER_ID;
        ShowPlacementMenu();
        RaisePlacementPreviewStarted();
    }

    public void RotatePlacementPreview()
    {
        if (_dragItem is not { DragType: DragType.Tetro } || _placementState != PlacementState.Preview) return;
        RotateCurrentTetromino(1);
        UpdatePlacementMenuState();
    }

    public void CancelPlacementPreview() => CancelDrag();

    public void ConfirmPlacementPreview()
    {
        if (_dragItem == null || _dragView == null || _placementState != PlacementState.Preview) return;
        // A wall whose route check is still pending also lands here, as _canPlaceDrag is true for
        // walls only at Complete.
        if (!_hasDragPosition || !_canPlaceDrag)
        {
            RefusePlacement();
            return;
        }
        // A valid cell that is not the tutorial's is ignored without a refusal, and the preview
        // stays as it is.
        if (_hasTutorialPlacementTarget && _dragPosition != _tutorialPlacementTarget) return;

        var item = _dragItem;
        if (item.DragType == DragType.Tetro)
        {
            // _canPlaceDrag comes from an earlier check, so the wall is tested again at the moment
            // of commit, and TryPlaceWall runs only if that passes.
            if (_wallPlacement.CanPlaceWall(_dragPosition, item.Shape, _dragClockwiseTurns)
                && _wallPlacement.TryPlaceWall(_dragPosition, item.Shape, _dragClockwiseTurns))
            {
                // The preview floats above the grid and may still be gliding. CompleteWall copies
                // this position to the lasting wall, so it is first set exactly on the cell.
                _dragTransform!.LocalPosition = _gridQuery.GridToWorld(_dragPosition);
                _gameplayAudio.PlayBlockPlace();
                CompleteWall();
                return;
            }
            _blockRoutePreview.Update();
            RefusePlacement();
            return;
        }
        ConfirmTower(item);
    }

    private void ConfirmTower(BottomPanelItem item)
    {
        _towerPlacement?.SetUpgradable(null);
        _towerPlacement?.ResetUpgradable();
        // Asked afresh, so the choice between upgrading and building rests on the current grid and
        // towers. Upgrade comes back only when _towerPlacement exists and accepts the item.
        var result = GetTowerResult(item);
        if (result == PlaceTowerResult.Upgrade && _towerPlacement != null)
        {
            _towerPlacement.UpgradeTower(_dragPosition, item.Shape, _dragClockwiseTurns, item.ID);
            _gameplayAudio.PlayTowerUpgrade();
            CompleteTower();
            return;
        }
        // The tower is built before the grid is marked: a build that fails leaves the grid as it was.
        if (result == PlaceTowerResult.Place && _towerPlacement != null
            && _towerPlacement.PlaceTower(_dragPosition, item.Shape, _dragClockwiseTurns, item.ID))
        {
            _gridTowerPlace.PlaceTower(_dragPosition, item.Shape, _dragClockwiseTurns);
            _gameplayAudio.PlayTowerPlace(item.ID);
            CompleteTower();
            return;
        }
        RefusePlacement();
    }

    /// <summary>
    /// Shows the refusal but keeps the placement open, so the player can move, turn or cancel. For
    /// a wall, RefreshRouteStatus replaces the stored Invalid on a later Tick if the route preview
    /// reports something else.
    /// </summary>
    private void RefusePlacement()
    {
        _canPlaceDrag = false;
        _blockRoutePreviewStatus = RoutePreviewBuildStatus.Invalid;
        SetDragColor(PlaceTowerResult.Invalid);
        UpdatePlacementMenuState();
    }

    private void BeginPlacement(string id, BottomPanelEntity? entity, BottomPanelItem item, PlacementState state, int pointerId)
    {
        // Must run before the fields below are filled, because ClearDrag would wipe them.
        if (_dragItem != null) CancelDrag();
        _selectedID = id;
        _selectedEntity = entity;
        _dragItem = item;
        _dragClockwiseTurns = 0;
        // Puts the pointer at the middle of the item. A row of three cells from (0,0) to (2,0) has
        // the pivot (2,0) in doubled units and the offset (-1,0), so a pointer on (6,4) gives
        // origin (5,4) and covers x 5 to 7.
        _dragOriginOffset = item.GetCenteredOriginOffset(0);
        _primaryPointerId = pointerId;
        _placementState = state;

        var root = _locationRuntime.RuntimeRoot ?? throw new InvalidOperationException("Location runtime root is not ready.");
        _dragView = item.GetView(0, root);
        _dragTransform = _dragView.Transform;
        _dragTransform.LocalScale = Vector3.One;
        _dragTransform.LocalRotation = TurnRotation(0);

        if (!_isDragLocked)
        {
            _inputDragLock.LockDrag();
            _isDragLocked = true;
        }
        _placementMenu?.Hide();
        // The flags pair each pause and lock with one release in ClearDrag.
        if (!_hasPlacementPause)
        {
            _time.Pause(TimePauseOwner.Placement);
            _hasPlacementPause = true;
        }
        _blockRoutePreview.Show();
        _view?.SetStartBattleHiddenByPlacement(true);
        // A view returned to its pool is inactive, and an upgrade result may have hidden it, so it
        // is switched on for each placement.
        _dragTransform.SceneObject.SetActive(true);
    }

    /// <summary>
    /// Judges the item at an origin the callers have already clamped. _dragClockwiseTurns must be
    /// up to date, because the checks, bounds and route preview all read it.
    /// </summary>
    private void UpdateDragPlacement(GridPosition origin)
    {
        var item = _dragItem!;
        _dragPosition = origin;
        _hasDragPosition = true;
        var world = _gridQuery.GridToWorld(origin);

        if (item.DragType == DragType.Tower)
        {
            _dragTransform!.LocalPosition = world;
            var result = GetTowerResult(item);
            // Over a tower that can be upgraded the dragged view is hidden, and it comes back as
            // soon as the result changes.
            _dragTransform.SceneObject.SetActive(result != PlaceTowerResult.Upgrade);
            _canPlaceDrag = result != PlaceTowerResult.Invalid;
            var bounds = GetShapeBounds(origin, item.Shape, _dragClockwiseTurns);
            _towerRangeDisplay?.ShowPlacement(item.ID, _gridQuery.GridRectCenterToWorld(bounds));
            SetDragColor(_canPlaceDrag ? result : PlaceTowerResult.Invalid);
        }
        else
        {
            _dragTargetLocalPosition = world + new Vector3(0f, TETROMINO_PREVIEW_HEIGHT_OFFSET, 0f);
            // The first target is taken at once, so the wall does not fly in from where the pooled
            // view last stood. Later targets are reached by Glide.
            if (!_hasDragTargetPosition)
            {
                _dragTransform!.LocalPosition = _dragTargetLocalPosition;
                _hasDragTargetPosition = true;
            }
            bool canPlace = _wallPlacement.CanPlaceWall(origin, item.Shape, _dragClockwiseTurns);
            _blockRoutePreview.Update(origin, item.Shape, _dragClockwiseTurns, canPlace);
            _blockRoutePreviewStatus = _blockRoutePreview.CurrentStatus;
            // Stricter than the colour: a pending route keeps confirm off until RefreshRouteStatus
            // sees Complete.
            _canPlaceDrag = _blockRoutePreviewStatus == RoutePreviewBuildStatus.Complete;
            // A pending check shows green while confirm waits for it.
            SetDragColor(_blockRoutePreviewStatus == RoutePreviewBuildStatus.Invalid ? PlaceTowerResult.Invalid : PlaceTowerResult.Place);
        }
        UpdatePlacementMenuState();
    }

    /// <summary>
    /// Joins the grid's answer with the towers' own: a cell the grid calls Upgrade becomes Invalid
    /// when the towers refuse this item. It also has a side effect, since a result other than
    /// Upgrade resets the upgradable state left by the previous cell.
    /// </summary>
    private PlaceTowerResult GetTowerResult(BottomPanelItem item)
    {
        var result = _gridTowerPlace.CanPlaceTower(_dragPosition, item.Shape, _dragClockwiseTurns);
        if (result == PlaceTowerResult.Upgrade)
        {
            // The towers take the footprint's origin and test every cell of it against one tower.
            bool canUpgrade = _towerPlacement != null
                && _towerPlacement.CanUpgradeTower(_dragPosition, item.Shape, _dragClockwiseTurns, item.ID, _whiteMaterial, _upgradePlacementColor);
            return canUpgrade ? PlaceTowerResult.Upgrade : PlaceTowerResult.Invalid;
        }
        _towerPlacement?.ResetUpgradable();
        return result;
    }

    private void SetDragColor(PlaceTowerResult type)
    {
        // Skips repainting an unchanged result. ClearDrag drops _hasDragColor, so a new
        // placement's first colour is applied even when it equals the stored type.
        if (_hasDragColor && _isDragColorType == type) return;
        _hasDragColor = true;
        _isDragColorType = type;
        var color = type switch
        {
            PlaceTowerResult.Place => _validPlacementColor,
            PlaceTowerResult.Upgrade => _upgradePlacementColor,
            _ => _invalidPlacementColor,
        };
        _dragView?.SetColor(color, _whiteMaterial);
    }

    /// <summary>
    /// Enter and the menu's confirm button share this rule: a known cell, an allowed result and,
    /// when the tutorial sets a target, exactly that cell.
    /// </summary>
    private bool CanConfirmPlacement()
        => _hasDragPosition && _canPlaceDrag && (!_hasTutorialPlacementTarget || _dragPosition == _tutorialPlacementTarget);

    private void UpdatePlacementMenuState()
    {
        if (_placementState != PlacementState.Preview || _placementMenu == null) return;
        SetPlacementMenu();
        _placementMenu.SetConfirmInteractable(CanConfirmPlacement());
    }

    private void ShowPlacementMenu()
    {
        if (_placementMenu == null || _dragItem == null) return;
        SetPlacementMenu();
        _placementMenu.Show(CanConfirmPlacement(), _dragItem.DragType == DragType.Tetro);
    }

    /// <summary>Beside the item's anchor, kept inside the safe area (reference pixels from its lower left).</summary>
    private void SetPlacementMenu()
    {
        if (_placementMenu == null || _dragView == null || _dragItem == null) return;
        var menu = _placementMenu.SceneObject.RectTransform!;
        var screen = _camera.Camera.WorldToScreenPoint(_dragView.GetPanelPosition());
        // The screen point is written to Position and read back as AnchoredPosition, which gives
        // it in the parent's units, where the margins apply.
        menu.Position = new Vector3(screen.X, screen.Y, 0f);
        var anchored = menu.AnchoredPosition;
        var parentRect = ((RectTransform)menu.Parent!).Rect;
        float margin = _dragItem.DragType == DragType.Tower ? TOWER_MENU_MARGIN_X : WALL_MENU_MARGIN_X;
        menu.AnchoredPosition = new Vector2(
            ClampLowFirst(anchored.X, margin, parentRect.Width - margin),
            ClampLowFirst(anchored.Y + MENU_OFFSET_Y, 0f, parentRect.Height - MENU_TOP_MARGIN));
    }

    // Lower bound first: a parent too small for both margins keeps the menu at its upper bound.
    internal static float ClampLowFirst(float value, float min, float max)
    {
        // With value 50, min 60 and max 40, the first test raises it to 60 and the second lowers
        // it to 40.
        if (value < min) value = min;
        if (value > max) value = max;
        return value;
    }

    /// <summary>
    /// Stays silent until the preview could be placed, so for a wall with a pending route the event
    /// comes later, from RefreshRouteStatus. The tutorial highlight goes out only on the target
    /// cell, but the event is raised for other valid cells too.
    /// </summary>
    private void RaisePlacementPreviewStarted()
    {
        if (_dragItem == null || !_hasDragPosition || !_canPlaceDrag || _placementState != PlacementState.Preview) return;
        if (_hasTutorialPlacementTarget && _dragPosition == _tutorialPlacementTarget) _tutorialPlacementHighlightPool?.DeactivateAll();
        PlacementPreviewStarted?.Invoke(_dragItem.ID, _dragPosition);
    }

    /// <summary>Turns a wall by quarter turns (negative: counter-clockwise), keeping its pivot on its cell.</summary>
    private void RotateCurrentTetromino(int quarterTurns)
    {
        var item = _dragItem;
        // A shape that looks the same after a quarter turn is left alone, as is a sum of full
        // circles such as four wheel notches.
        if (item is not { DragType: DragType.Tetro } || item.IsQuarterTurnSymmetric || (quarterTurns & 3) == 0) return;
        // The mask wraps both ways: from 0, a turn of -1 gives 3.
        int next = (_dragClockwiseTurns + quarterTurns) & 3;
        GridPosition origin = default;
        if (_hasDragPosition)
        {
            // For the row of three at (5,4), going from 0 to 1 changes the doubled pivot from
            // (2,0) to (0,-2) and moves the origin to (6,5). The cells become (6,5), (6,4) and
            // (6,3), so the middle stays on (6,4).
            origin = item.GetRotatedOrigin(_dragPosition, _dragClockwiseTurns, next);
            if (_hasDragPointerPosition)
                _dragOriginOffset = new GridPosition(origin.X - _dragPointerPosition.X, origin.Y - _dragPointerPosition.Y);
        }
        _dragClockwiseTurns = next;
        _dragTransform!.LocalRotation = TurnRotation(next);
        _gameplayAudio.PlayBlockRotate();
        // Clamped again because the turned shape reaches over other cells and may cross the grid's
        // edge.
        if (_hasDragPosition) UpdateDragPlacement(_gridQuery.ClampWallOrigin(origin, item.Shape, next));
    }

    /// <summary>
    /// Leaves a copy of the preview on the grid and keeps the pooled view for later placements. The
    /// cast holds because only wall items get here, and their views come from the tetromino pool.
    /// </summary>
    private void CompleteWall()
    {
        var view = (TetrominoBlockView)_dragView!;
        // Reset before copying, so the lasting wall does not start with the placement tint.
        view.ResetColor();
        var placed = SceneObject.Instantiate(view, _dragTransform!.Parent);
        placed.Transform.LocalPosition = view.Transform.LocalPosition;
        placed.Transform.LocalRotation = view.Transform.LocalRotation;
        placed.Transform.LocalScale = view.Transform.LocalScale;
        _blocks.Add(placed);
        placed.SetAnimation();
        view.SceneObject.SetActive(false);
        for (int i = 0; i < placed.CellCount; i++)
            if (placed.GetBlockCollider(i) is { } collider) _collisionRegister.RegisterVC(collider, true);
        // Has to precede ClearDrag, which forgets the selected entry.
        _selectedEntity?.Hide();
        ClearDrag();
    }

    /// <summary>
    /// The dragged view was only a preview, so it goes back to its pool. The tower itself was built
    /// or upgraded by _towerPlacement before this call.
    /// </summary>
    private void CompleteTower()
    {
        _dragView!.ResetColor();
        _dragItem!.Return(_dragView);
        _selectedEntity?.Hide();
        ClearDrag();
    }

    /// <summary>Drops the placement in progress: the view goes back to its pool and everything it held is released.</summary>
    public void CancelDrag()
    {
        if (_dragView != null && _dragItem != null)
        {
            _dragView.ResetColor();
            _dragItem.Return(_dragView);
        }
        ClearDrag();
    }

    /// <summary>
    /// The common end of each placement. It drops the view reference without returning the view to
    /// its pool, so callers deal with the view first. Calling it with nothing in progress is
    /// allowed, as the flags stop a second resume or unlock.
    /// </summary>
    private void ClearDrag()
    {
        _towerPlacement?.SetUpgradable(null);
        _towerPlacement?.ResetUpgradable();
        _towerRangeDisplay?.HidePlacement();
        _placementMenu?.Hide();
        _blockRoutePreview.HidePlacementPreview();
        _view?.SetStartBattleHiddenByPlacement(false);
        _dragItem = null;
        _dragView = null;
        _dragTransform = null;
        _dragTargetLocalPosition = default;
        _dragPosition = default;
        _dragPointerPosition = default;
        _dragOriginOffset = default;
        _placementState = PlacementState.None;
        _dragClockwiseTurns = 0;
        _selectedID = "";
        _selectedEntity = null;
        _canPlaceDrag = false;
        _primaryPointerId = NO_POINTER_ID;
        _hasDragPosition = false;
        _hasDragPointerPosition = false;
        _hasDragTargetPosition = false;
        _hasDragColor = false;
        _isDragColorType = PlaceTowerResult.Invalid;
        _blockRoutePreviewStatus = RoutePreviewBuildStatus.Invalid;
        if (_hasPlacementPause)
        {
            // Lowered before the call, so a ClearDrag reached from inside Resume would not resume
            // twice.
            _hasPlacementPause = false;
            _time.Resume(TimePauseOwner.Placement);
        }
        if (_isDragLocked)
        {
            _isDragLocked = false;
            _inputDragLock.UnlockDrag();
        }
    }

    private bool TryProjectPointer(Vector2 screenPosition, out GridPosition cell)
    {
        // The finger would hide the item; the mouse gets no lift, a cursor hides nothing.
        float lift = _primaryPointerId == MOUSE_POINTER_ID && IsMouseDriven ? 0f : DRAG_SCREEN_OFFSET_Y * _mainCanvas.ScaleFactor;
        var shifted = new Vector2(screenPosition.X, screenPosition.Y + lift);
        return GridScreenProjection.TryGetGridPosition(_camera.Camera, _gridQuery, _locationRuntime.RuntimeRoot, shifted, out cell);
    }

    /// <summary>
    /// One turn is 90 degrees about the vertical axis, so 3 turns give 270.
    /// </summary>
    private static System.Numerics.Quaternion TurnRotation(int clockwiseTurns) => MathX.Euler(0f, clockwiseTurns * 90f, 0f);
}
