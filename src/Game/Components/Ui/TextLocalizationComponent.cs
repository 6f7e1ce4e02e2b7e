using Bulwark.Engine.Scene;
using Bulwark.Engine.UI;
using Bulwark.Game.Controllers;

namespace Bulwark.Game.Components.Ui;

/// <summary>A text that shows its key's text in the current language and follows every language change while it is active.</summary>
public sealed class TextLocalizationComponent : Component, ILocalizationExpectant
{
    private Text? _text;
    private string _localeId = "";
    private object?[] _params = [];

    public Text? Text
    {
        get => _text ??= GetComponent<Text>();
        set => _text = value;
    }

    public string LocalizationKey
    {
        get => _localeId;
        set => SetLocalizationKey(value);
    }

    /// <summary>Format arguments for the text's placeholders.</summary>
    public object?[] Params
    {
        get => _params;
        set
        {
            _params = value ?? [];
            if (IsActiveAndEnabled) Init();
        }
    }

    public void SetLocalizationKey(string key)
    {
        _localeId = key ?? "";
        if (IsActiveAndEnabled) Init();
        // A template built before the texts load gets its text when it is enabled.
        else if (_localeId.Length > 0 && LocalizationController.IsDataLoaded) SetData(LocalizationController.Localize(_localeId, _params));
    }

    /// <summary>Registers for language changes and shows the text now; a text without a key waits for one.</summary>
    public void Init()
    {
        if (_localeId.Length == 0)
        {
            LocalizationController.RemoveDataExpectant(this);
            return;
        }
        LocalizationController.LocalizeOnDataLoaded(this, _params);
    }

    public void UpdateText() => SetData(LocalizationController.Localize(_localeId, _params));

    public void SetData(string desiredString)
    {
        var text = Text;
        if (text != null) text.Value = desiredString;
    }

    protected override void OnEnable() => Init();

    protected override void OnDisable() => LocalizationController.RemoveDataExpectant(this);
}
