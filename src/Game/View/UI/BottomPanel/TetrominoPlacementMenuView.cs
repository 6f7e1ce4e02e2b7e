/*
 * Connects three optional buttons to the controller's preview actions and shows or hides the menu
 * through its scene object's active state. Initialize adds listeners without removing earlier
 * ones, so it is meant to run once per view.
 */
using Bulwark.Engine.Scene;
using Bulwark.Engine.UI;
using Bulwark.Game.Controllers;

namespace Bulwark.Game.View.UI.BottomPanel;

/// <summary>The rotate, cancel and confirm buttons shown beside a previewed item.</summary>
public sealed class TetrominoPlacementMenuView : Component
{
    internal Button? _rotateButton;
    internal Button? _cancelButton;
    internal Button? _confirmButton;

    public Button? RotateButton => _rotateButton;

    public Button? CancelButton => _cancelButton;

    public Button? ConfirmButton => _confirmButton;

    public bool IsShown => SceneObject.ActiveSelf;

    public void Initialize(BottomPanelController controller)
    {
        _rotateButton?.OnClick.AddListener(controller.RotatePlacementPreview);
        _cancelButton?.OnClick.AddListener(controller.CancelPlacementPreview);
        _confirmButton?.OnClick.AddListener(controller.ConfirmPlacementPreview);
    }

    public void Show(bool canConfirm) => Show(canConfirm, true);

    /// <summary>
    /// Both buttons are set before the menu is activated, so it does not appear in the state of the
    /// previous preview.
    /// </summary>
    public void Show(bool canConfirm, bool canRotate)
    {
        _rotateButton?.SceneObject.SetActive(canRotate);
        SetConfirmInteractable(canConfirm);
        SceneObject.SetActive(true);
    }

    /// <summary>
    /// Leaves the menu's visibility alone, so confirm can change while the menu stays open.
    /// </summary>
    public void SetConfirmInteractable(bool canConfirm)
    {
        if (_confirmButton != null) _confirmButton.Interactable = canConfirm;
    }

    public void Hide() => SceneObject.SetActive(false);
}
