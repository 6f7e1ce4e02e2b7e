using Bulwark.Engine.Events;
using Bulwark.Engine.Scene;
using Bulwark.Engine.UI;
using Bulwark.Game.Controllers;

namespace Bulwark.Game.Components.Ui;

/// <summary>
/// Clicks when its button is pressed. Add it before the button: a button that hides its own panel on click turns the
/// object inactive, and an inactive object gets no further click handlers.
/// </summary>
public sealed class ButtonSoundOnClick : Component, IPointerClickHandler
{
    private Button? _button;

    public Button? Button
    {
        get => _button ??= GetComponent<Button>();
        set => _button = value;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        // A toggle clicks too: any control on the object will do when there is no button.
        Selectable? control = Button ?? GetComponent<Selectable>();
        if (control == null || !control.IsInteractable()) return;
        AudioController.Instance?.PlayButtonClick();
    }
}
