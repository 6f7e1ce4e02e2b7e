using Bulwark.Engine.Scene;

namespace Bulwark.Game.Components.Ui;

/// <summary>Makes a rect cover exactly the screen's top inset, above the safe area (a backdrop behind a notch).</summary>
public sealed class AntiSafeAreaSetter : Component
{
    protected override void Awake()
    {
        float top = SafeAreaSetter.GetTopOffset();
        var rect = (RectTransform)Transform;
        rect.AnchoredPosition = rect.AnchoredPosition with { Y = top / 2f };
        rect.SizeDelta = rect.SizeDelta with { Y = top };
    }
}
