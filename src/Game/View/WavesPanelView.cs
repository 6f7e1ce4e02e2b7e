using Bulwark.Engine.Scene;
using Bulwark.Engine.UI;
using Bulwark.Game.Utilities;

namespace Bulwark.Game.View;

/// <summary>The battle HUD's wave counter and wave bar; "Preparation" while the first wave waits for its start.</summary>
public sealed class WavesPanelView : Component
{
    public const string WAVE_LOC_ID = "HUD.wavesCount";
    public const string PREPARATION_TEXT = "Preparation";

    internal Image? _barFill;
    internal Text? _wavesText;

    public void SetWaves(int currentWave, int maxWave)
    {
        if (_wavesText != null) _wavesText.Value = (Controllers.LocalizationController.IsDataLoaded
            ? Controllers.LocalizationController.Localize(WAVE_LOC_ID, currentWave, maxWave)
            : null) ?? DefaultFormat(currentWave, maxWave);
    }

    public void SetBar(float value)
    {
        if (_barFill != null) _barFill.FillAmount = value;
    }

    public void SetStartBattleVisible(bool visible)
    {
        if (_wavesText != null)
        {
            if (visible) _wavesText.Value = PREPARATION_TEXT;
            CodeUtilities.SetActiveSafe(_wavesText, true);
        }
        var bar = _barFill?.Transform.Parent;
        if (bar != null) CodeUtilities.SetActiveSafe(bar.SceneObject, !visible);
    }

    private static string DefaultFormat(int current, int max) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "Wave {0}/{1}", current, max);
}
