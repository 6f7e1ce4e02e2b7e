/*
 * Plays a one-shot ring animation: Play stores the radius and rewinds the time, Update advances
 * it, and Apply turns it into scale and alpha. All share _time, where a negative value means idle.
 */
using System.Numerics;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;

namespace Bulwark.Game.View;

/// <summary>A flat ring sprite that grows from the centre out to a radius and fades, once per play.</summary>
public sealed class RingPulse : Component
{
    internal SpriteRenderer? _renderer;
    internal float _duration = 0.3f;
    internal Color _color = Color.White;

    /// <summary>The sprite's diameter in local units before scaling.</summary>
    internal float _spriteDiameter = 1f;

    [NonSerialized] private float _time = -1f;
    [NonSerialized] private float _radius;

    public bool IsPlaying => _time >= 0f;

    public void Play(float radius)
    {
        _radius = radius;
        _time = 0f;
        Apply();
    }

    protected override void Update()
    {
        if (_time < 0f) return;
        _time += Clock.DeltaTime;
        Apply();
    }

    private void Apply()
    {
        if (_renderer == null) return;
        // A duration of zero or less counts as finished, which also avoids the division.
        float u = _duration > 0f ? _time / _duration : 1f;
        if (u >= 1f || _radius <= 0f)
        {
            _time = -1f;
            _renderer.Color = Color.Clear;
            return;
        }
        // Growth starts fast and slows down while alpha falls linearly. Halfway, eased is 0.75, so
        // a radius of 2 gives 4 * 0.7875 = 3.15 units across at half alpha.
        float eased = 1f - (1f - u) * (1f - u);
        float d = MathF.Max(0.0001f, 2f * _radius * (0.15f + 0.85f * eased) / MathF.Max(0.0001f, _spriteDiameter));
        Transform.LocalScale = new Vector3(d, d, 1f);
        _renderer.Color = _color.WithAlpha(_color.A * (1f - u));
    }
}
