using Bulwark.Engine.Scene;
using Bulwark.Engine.UI;
using Bulwark.Game.Components.Ui;

namespace Bulwark.Game.Cheats.View;

/// <summary>The small button on the main canvas that opens the cheats panel.</summary>
public sealed class ActivateCheatsWindowButton : Component
{
    public const string TITLE_KEY = "Cheats.Title";

    internal Button? _button;
    internal TextLocalizationComponent? _title;

    public Button? Button => _button;

    /// <summary>Runs <paramref name="onClick"/> on every press.</summary>
    public void Init(Action onClick)
    {
        _button?.OnClick.AddListener(onClick);
        _title?.SetLocalizationKey(TITLE_KEY);
    }

    public void SetVisible(bool isVisible) => SceneObject.SetActive(isVisible);
}
