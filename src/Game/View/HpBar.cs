using System.Numerics;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;

namespace Bulwark.Game.View;

/// <summary>A mob's small sprite HP bar: a dark frame and a left-pivoted red fill whose width shows the HP.</summary>
public sealed class HpBar : Component
{
    internal SpriteRenderer? _fill;
    internal float _minValue;
    internal float _maxValue = 1f;

    [NonSerialized] private Transform? _transform;
    [NonSerialized] private Vector3 _localOffset;
    [NonSerialized] private bool _isLoaded;

    public float Fill { get; private set; } = 1f;

    private void EnsureLoaded()
    {
        if (_isLoaded) return;
        _transform = Transform;
        _localOffset = _transform.LocalPosition;
        _isLoaded = true;
    }

    public void Load()
    {
        EnsureLoaded();
        SetFill(1f);
        Hide();
    }

    public void SetFill(float fill)
    {
        Fill = Math.Clamp(fill, 0f, 1f);
        if (_fill == null) return;
        var size = _fill.Size;
        size.X = _minValue + Fill * (_maxValue - _minValue);
        _fill.Size = size;
        // An empty bar draws nothing rather than a sliver.
        _fill.Enabled = size.X > 0f;
    }

    public void Show(float current, float max)
    {
        EnsureLoaded();
        SetFill(max <= 0f ? 0f : current / max);
        if (!SceneObject.ActiveSelf) SceneObject.SetActive(true);
    }

    public void Hide()
    {
        EnsureLoaded();
        if (SceneObject.ActiveSelf) SceneObject.SetActive(false);
    }
}
