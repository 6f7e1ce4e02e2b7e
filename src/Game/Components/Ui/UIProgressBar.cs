using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;
using Bulwark.Engine.UI;

namespace Bulwark.Game.Components.Ui;

/// <summary>A bar with a fill, an optional caption and an optional icon.</summary>
public sealed class UIProgressBar : Component
{
    private Image? _fillImage;
    private SlicedFilledImage? _slicedFill;
    private Text? _barText;
    private Image? _targetImage;

    public Image? FillImage { get => _fillImage; set => _fillImage = value; }

    /// <summary>A sliced fill that keeps its rounded ends; used instead of <see cref="FillImage"/> when set.</summary>
    public SlicedFilledImage? SlicedFill { get => _slicedFill; set => _slicedFill = value; }

    public Text? BarText { get => _barText; set => _barText = value; }

    public Image? TargetImage { get => _targetImage; set => _targetImage = value; }

    public void SetBarValue(float value)
    {
        if (_slicedFill != null) _slicedFill.FillAmount = value;
        else if (_fillImage != null) _fillImage.FillAmount = value;
    }

    public void SetBarText(string text)
    {
        if (_barText != null) _barText.Value = text;
    }

    /// <summary>Shows the icon exactly when there is one.</summary>
    public void SetTargetImage(Sprite? sprite)
    {
        if (_targetImage == null) return;
        _targetImage.Sprite = sprite;
        _targetImage.SceneObject.SetActive(sprite != null);
    }
}
