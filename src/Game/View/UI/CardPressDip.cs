using System.Numerics;
using Bulwark.Engine.Events;
using Bulwark.Engine.Scene;
using Bulwark.Engine.Tweens;
using Bulwark.Engine.UI;

namespace Bulwark.Game.View.UI;

/// <summary>A pressed card dips a little and springs back on release, on unscaled time so it moves while the game waits.</summary>
public sealed class CardPressDip : Component, IPointerDownHandler, IPointerUpHandler
{
    public const float DIP_SCALE = 0.93f;
    public const float DIP_DURATION = 0.08f;

    internal Selectable? _selectable;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (_selectable != null && !_selectable.IsInteractable()) return;
        Transform.TweenScale(new Vector3(DIP_SCALE, DIP_SCALE, 1f), DIP_DURATION).SetEase(Ease.OutQuad).SetUnscaled().SetLink(this);
    }

    public void OnPointerUp(PointerEventData eventData) =>
        Transform.TweenScale(new Vector3(1f, 1f, 1f), DIP_DURATION).SetEase(Ease.OutQuad).SetUnscaled().SetLink(this);
}
