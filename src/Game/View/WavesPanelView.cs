/*
 * Writes the wave numbers into a text and a fill amount into a bar, and switches both to a
 * preparation state. SetWaves stores the numbers and ShowWaves turns them into text; the
 * localization callback runs ShowWaves again, which is why the last numbers are kept. Leaving the
 * preparation state only brings the bar back: the counter text returns with the next SetWaves.
 */
using System.Globalization;
using Bulwark.Engine.Scene;
using Bulwark.Engine.UI;
using Bulwark.Game.Controllers;
using Bulwark.Game.Utilities;

namespace Bulwark.Game.View;

/// <summary>The battle HUD's wave counter and wave bar; "Preparation" while the first wave waits for its start.</summary>
public sealed class WavesPanelView : Component
{
    public const string WAVE_LOC_ID = "HUD.wavesCount";
    public const string PREPARATION_TEXT = "Preparation";

    internal Image? _barFill;
    internal Text? _wavesText;

    /// <summary>
    /// Negative means there is no wave to show.
    /// </summary>
    [NonSerialized] private int _currentWave = -1;
    [NonSerialized] private int _maxWave;
    [NonSerialized] private Action? _onLanguageChanged;

    public void SetWaves(int currentWave, int maxWave)
    {
        _currentWave = currentWave;
        _maxWave = maxWave;
        ShowWaves();
    }

    public void SetBar(float value)
    {
        if (_barFill != null) _barFill.FillAmount = value;
    }

    public void SetStartBattleVisible(bool visible)
    {
        if (_wavesText != null)
        {
            if (visible)
            {
                // Without this, a language change would write the counter over the preparation
                // text.
                _currentWave = -1;
                _wavesText.Value = PREPARATION_TEXT;
            }
            CodeUtilities.SetActiveSafe(_wavesText, true);
        }
        var bar = _barFill?.Transform.Parent;
        if (bar != null) CodeUtilities.SetActiveSafe(bar.SceneObject, !visible);
    }

    protected override void Awake()
    {
        // The counter follows a language change while a battle runs.
        _onLanguageChanged = ShowWaves;
        LocalizationController.LocalizeOnDataLoaded(_onLanguageChanged);
    }

    protected override void OnDestroy()
    {
        if (_onLanguageChanged != null) LocalizationController.RemoveDataExpectant(_onLanguageChanged);
    }

    private void ShowWaves()
    {
        if (_wavesText == null || _currentWave < 0) return;
        // With no localized text to use, wave 3 of 10 reads "Wave 3/10".
        string? text = LocalizationController.IsDataLoaded ? LocalizationController.Localize(WAVE_LOC_ID, _currentWave, _maxWave) : null;
        _wavesText.Value = text ?? string.Format(CultureInfo.InvariantCulture, "Wave {0}/{1}", _currentWave, _maxWave);
    }
}
