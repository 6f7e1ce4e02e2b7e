using System.Globalization;
using Bulwark.Engine.Scene;
using Bulwark.Engine.UI;
using Bulwark.Game.Controllers;

namespace Bulwark.Game.View.UI.BottomPanel;

/// <summary>The inventory panel: the hero's experience bar and level, and the list of inventory entries.</summary>
public sealed class BottomPanelView : Component
{
    public const string EXP_COUNT_ID = "HUD.expCount";

    internal Text? _xpText;
    internal Image? _xpFill;
    internal Text? _levelText;
    internal Transform? _layoutRoot;

    /// <summary>Shows or hides the inventory list, leaving the rest of the panel.</summary>
    public void SetInventoryVisible(bool state)
    {
        var parent = _layoutRoot?.Parent;
        if (parent != null) parent.SceneObject.SetActive(state);
    }

    public void SetXP(float currentXP, float maxXP)
    {
        if (_xpText != null) _xpText.Value = LocalizationController.Localize(EXP_COUNT_ID, MathF.Floor(currentXP), maxXP) ?? "";
        // An empty preset needs no experience: an empty bar, not NaN.
        if (_xpFill != null) _xpFill.FillAmount = maxXP > 0f ? currentXP / maxXP : 0f;
    }

    public void SetLevel(int level)
    {
        if (_levelText != null) _levelText.Value = level.ToString(CultureInfo.InvariantCulture);
    }
}
