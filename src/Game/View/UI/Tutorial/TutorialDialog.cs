using System.Numerics;
using Bulwark.Engine.Scene;
using Bulwark.Engine.UI;
using Bulwark.Game.Components.Ui;

namespace Bulwark.Game.View.UI.Tutorial;

/// <summary>The tutorial's speech bubble: a localized line, and a continue button for the lines that wait to be read.</summary>
public sealed class TutorialDialog : PanelBase
{
    internal Button? _button;
    internal SceneObject? _buttonImage;
    internal RectTransform? _buble;
    internal TextLocalizationComponent? _title;

    [NonSerialized] private float _initialYPos;
    [NonSerialized] private bool _isReady;

    /// <summary>The localization key of the line shown last.</summary>
    public string CurrentKey => _title?.LocalizationKey ?? "";

    public bool IsContinueShown => _buttonImage != null && _buttonImage.ActiveSelf;

    protected override void Awake()
    {
        base.Awake();
        EnsureReady();
    }

    /// <summary>Shows the line with the continue button; closing the dialog is the reader's answer.</summary>
    public TutorialDialog SetDialogText(string locKey)
    {
        EnsureReady();
        _buttonImage?.SetActive(true);
        _title?.SetLocalizationKey(locKey);
        Open();
        return this;
    }

    /// <summary>Shows the line without the continue button; an empty key keeps the line already shown.</summary>
    public TutorialDialog SetActiveManual(string locKey)
    {
        EnsureReady();
        _buttonImage?.SetActive(false);
        if (!string.IsNullOrEmpty(locKey)) _title?.SetLocalizationKey(locKey);
        Open();
        return this;
    }

    public void SetYOffset(float yOffset)
    {
        EnsureReady();
        if (_buble != null) _buble.AnchoredPosition = new Vector2(_buble.AnchoredPosition.X, _initialYPos + yOffset);
    }

    /// <summary>Back only answers a line that waits to be read; the others belong to a step still running.</summary>
    public override void ProcessBackButtonPressed()
    {
        if (IsContinueShown) CloseAnimated();
    }

    private void EnsureReady()
    {
        if (_isReady) return;
        _isReady = true;
        if (_buble != null) _initialYPos = _buble.AnchoredPosition.Y;
        _button?.OnClick.AddListener(CloseAnimated);
    }

    private void CloseAnimated() => Close(new PanelCloseOptions(animated: true, isReplaced: false));
}
