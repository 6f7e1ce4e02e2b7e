/*
 * Advances the placement in progress, once per Tick, from touches, keys and the wheel. Touches run
 * first, then desktop input, and a wall then takes its latest route status and moves towards its
 * target cell. The handlers share the placement fields with the rest of the controller and may end
 * the placement at any step, so the item and view are tested again between steps. Preview turns
 * into PreviewDrag here when a touch picks the item up again.
 */
using System.Numerics;
using Bulwark.Engine.Input;
using Bulwark.Game.BattleGrid;
using Bulwark.Game.View.UI;

namespace Bulwark.Game.Controllers;

public sealed partial class BottomPanelController
{
    public const int MOUSE_POINTER_ID = InputState.MOUSE_FINGER_ID;

    /// <summary>The pointer is the mouse (no touch screen reports fingers): it turns by button, key and wheel.</summary>
    private bool IsMouseDriven => _input.Source.TouchCount == 0;

    public void Tick()
    {
        if (_dragItem == null || _dragView == null) return;
        ProcessTouches();
        // EndDrag, reached from the touches, can cancel and null both fields, and Enter or Esc can
        // do the same in the next step.
        if (_dragItem == null || _dragView == null) return;
        ProcessDesktopInput();
        if (_dragItem == null || _dragView == null) return;
        if (_dragItem.DragType == DragType.Tetro)
        {
            // Only walls need these two steps: a tower's result is known at once and its view is
            // put straight on its cell.
            RefreshRouteStatus();
            Glide();
        }
    }

    private void ProcessTouches()
    {
        for (int i = 0; i < _input.TouchCount && _dragItem != null; i++)
        {
            var touch = _input.GetTouch(i);
            bool isWall = _dragItem.DragType == DragType.Tetro;
            // While one finger holds a wall, each other finger that lands turns it clockwise once.
            // The continue keeps that touch from also being read as a move.
            if (isWall && (_placementState is PlacementState.Drag or PlacementState.PreviewDrag)
                && touch.Phase == TouchPhase.Began && touch.FingerId != _primaryPointerId)
            {
                RotateCurrentTetromino(1);
                continue;
            }
            // Only PreviewDrag is followed here. In the Drag state this loop moves nothing, and
            // moves arrive through the public Drag and EndDrag.
            if (_placementState == PlacementState.PreviewDrag)
            {
                if (touch.FingerId != _primaryPointerId) continue;
                if (touch.Phase is TouchPhase.Moved or TouchPhase.Stationary) Drag(_selectedID, _selectedEntity, touch.Position);
                else if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled) EndDrag(_selectedID, _selectedEntity, touch.Position);
                continue;
            }
            if (_placementState == PlacementState.Preview && touch.Phase == TouchPhase.Began)
            {
                bool isOffTarget = _hasTutorialPlacementTarget && (!_hasDragPosition || _dragPosition != _tutorialPlacementTarget);
                // Off the tutorial target the UI test is skipped, so a touch on top of UI can
                // still pick the item up.
                if (isOffTarget || !IsOverUI(touch.Position)) BeginPlacementPreviewDrag(touch.Position, touch.FingerId);
            }
        }
    }

    /// <summary>R, the right button and the wheel turn a wall; Enter confirms and Esc cancels.</summary>
    private void ProcessDesktopInput()
    {
        bool isWall = _dragItem!.DragType == DragType.Tetro;
        if (isWall && _input.IsRotatePressed)
        {
            if (_placementState == PlacementState.Preview) RotatePlacementPreview();
            else RotateCurrentTetromino(1);
        }
        float wheel = _input.ScrollDelta;
        if (isWall && wheel != 0f && !IsOverUI(_input.MousePosition))
        {
            // Down turns clockwise, up counter-clockwise; a notch is a quarter.
            int notches = (int)MathF.Round(wheel);
            // Small deltas round to zero but still count as one notch: 0.3 becomes 1 and turns the
            // wall by -1, while -2 turns it by 2.
            if (notches == 0) notches = wheel > 0f ? 1 : -1;
            RotateCurrentTetromino(-notches);
            UpdatePlacementMenuState();
        }
        if (_placementState == PlacementState.Preview && _input.GetKeyDown(Key.Enter)
            && CanConfirmPlacement())
        {
            ConfirmPlacementPreview();
            return;
        }
        if (_input.GetKeyDown(Key.Escape) && !PanelManager.IsAnyPanelOpen) CancelDrag();
    }

    /// <summary>
    /// A wall's route check can finish after the cell was set, so its status is polled and acted on
    /// only when it changes. Reaching Complete enables confirm and raises the preview event.
    /// </summary>
    private void RefreshRouteStatus()
    {
        if (!_hasDragPosition) return;
        var status = _blockRoutePreview.CurrentStatus;
        if (status == _blockRoutePreviewStatus) return;
        _blockRoutePreviewStatus = status;
        _canPlaceDrag = status == RoutePreviewBuildStatus.Complete;
        SetDragColor(status == RoutePreviewBuildStatus.Invalid ? PlaceTowerResult.Invalid : PlaceTowerResult.Place);
        UpdatePlacementMenuState();
        RaisePlacementPreviewStarted();
    }

    private void Glide()
    {
        if (!_hasDragTargetPosition || _dragTransform == null || _dragTransform.SceneObject.IsDestroyed) return;
        var current = _dragTransform.LocalPosition;
        if (Vector3.DistanceSquared(current, _dragTargetLocalPosition) <= SNAP_DISTANCE_SQR)
        {
            if (current != _dragTargetLocalPosition) _dragTransform.LocalPosition = _dragTargetLocalPosition;
        }
        else
        {
            // The view covers a share of the remaining distance per frame, such as a quarter at t
            // = 0.25. The clamp stops a long frame from overshooting.
            float t = Math.Clamp(_clock.UnscaledDeltaTime * DRAG_VIEW_MOVE_SPEED, 0f, 1f);
            _dragTransform.LocalPosition = Vector3.Lerp(current, _dragTargetLocalPosition, t);
        }
        // The menu is placed from the view's own position, so it has to follow while the view
        // moves.
        if (_placementState == PlacementState.Preview) SetPlacementMenu();
    }

    private void BeginPlacementPreviewDrag(Vector2 screenPosition, int pointerId)
    {
        if (!_hasDragPosition) return;
        int previous = _primaryPointerId;
        // The pointer id is set before projecting because TryProjectPointer chooses its lift by
        // it. A miss puts the old id back.
        _primaryPointerId = pointerId;
        if (!TryProjectPointer(screenPosition, out var cell))
        {
            _primaryPointerId = previous;
            return;
        }
        _dragPointerPosition = cell;
        _hasDragPointerPosition = true;
        // Keeps the item from jumping when grabbed off centre: origin (5,3) under cell (7,4) gives
        // (-2,-1), and Drag adds that back to reach (5,3).
        _dragOriginOffset = new GridPosition(_dragPosition.X - cell.X, _dragPosition.Y - cell.Y);
        // Must come before the Drag call below, which returns at once in the Preview state.
        _placementState = PlacementState.PreviewDrag;
        _placementMenu?.Hide();
        Drag(_selectedID, _selectedEntity, screenPosition);
    }

    // The event system's raycast of every raycaster at the point, as that finger with the left button.
    private bool IsOverUI(Vector2 screenPosition)
    {
        if (_eventSystem is not { IsActiveAndEnabled: true } events) return false;
        events.RaycastAll(screenPosition, _raycastResults);
        bool isOver = _raycastResults.Count > 0;
        _raycastResults.Clear();
        return isOver;
    }
}
