using System.Numerics;
using Bulwark.Engine.Particles;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;

namespace Bulwark.Game.View;

/// <summary>An impact effect: its particle systems and, optionally, a ground mark that fades over the effect's time.</summary>
public sealed class ProjectileEffectView : Component
{
    internal ParticleSystem[] _particleSystems = [];
    internal float _duration = 0.5f;

    /// <summary>A flat mark on the ground (a scorch ring) that fades out over the duration; optional.</summary>
    internal SpriteRenderer? _groundMark;
    internal Color _groundMarkColor = Color.White;

    [NonSerialized] private Transform? _transform;
    [NonSerialized] private float _age;

    public float Duration => _duration;

    public void Load() => _transform ??= Transform;

    public void Play(Vector3 position)
    {
        Load();
        _transform!.LocalPosition = position;
        SceneObject.SetActive(true);
        for (int i = 0; i < _particleSystems.Length; i++) _particleSystems[i]?.Play(true);
        _age = 0f;
        if (_groundMark != null) _groundMark.Color = _groundMarkColor;
    }

    /// <summary>Fades the ground mark; the controller steps it with the effect's timer.</summary>
    public void Step(float dt)
    {
        if (_groundMark == null || _duration <= 0f) return;
        _age += dt;
        float u = Math.Clamp(_age / _duration, 0f, 1f);
        _groundMark.Color = _groundMarkColor.WithAlpha(_groundMarkColor.A * (1f - u * u));
    }

    public void Stop()
    {
        for (int i = 0; i < _particleSystems.Length; i++)
        {
            var ps = _particleSystems[i];
            if (ps == null) continue;
            ps.Stop(true);
            ps.Clear(true);
        }
        SceneObject.SetActive(false);
    }
}
