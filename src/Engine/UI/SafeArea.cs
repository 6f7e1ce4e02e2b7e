using System.Numerics;
using Bulwark.Engine.Mathematics;
using Bulwark.Engine.Scene;

namespace Bulwark.Engine.UI;

/// <summary>Fits its rect to the window's safe area; put it directly under a full-window overlay canvas.</summary>
public sealed class SafeArea : Component
{
    [NonSerialized] private Rect _applied;
    [NonSerialized] private Vector2 _appliedScreen;

    protected internal override void OnEnable() => Apply(force: true);

    protected internal override void LateUpdate() => Apply(force: false);

    /// <summary>Re-reads the safe area now (the system does it every frame).</summary>
    public void Apply(bool force = true)
    {
        if (Transform is not RectTransform rt) return;
        var area = ScreenMetrics.SafeArea;
        var screen = new Vector2(ScreenMetrics.Width, ScreenMetrics.Height);
        if (!force && area == _applied && screen == _appliedScreen) return;
        _applied = area;
        _appliedScreen = screen;
        rt.AnchorMin = area.Min / screen;
        rt.AnchorMax = area.Max / screen;
        rt.SizeDelta = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
    }
}
