using Bulwark.Engine.Scene;
using Bulwark.Engine.UI;

namespace Bulwark.Game.Components.Ui;

/// <summary>Keeps a stretched rect out of the screen's top inset (a notch); on desktop the inset is 0.</summary>
public sealed class SafeAreaSetter : Component
{
    /// <summary>Pixels between the safe area's top and the screen's top.</summary>
    public static float GetTopOffset()
    {
        var area = ScreenMetrics.SafeArea;
        return ScreenMetrics.Height - (area.Height + area.Y);
    }

    protected override void Awake()
    {
        float top = GetTopOffset();
        var rect = (RectTransform)Transform;
        rect.AnchoredPosition = rect.AnchoredPosition with { Y = -top / 2f };
        rect.SizeDelta = rect.SizeDelta with { Y = -top };
    }
}
