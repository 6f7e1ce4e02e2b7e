/*
 * Play places and restarts the burst, then Update advances its elapsed time and Apply derives the
 * ring's look from it. At the end the object deactivates itself, which is how MobViewFactory
 * recognises a burst it can reuse.
 */
using System.Numerics;
using Bulwark.Engine.Particles;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;

namespace Bulwark.Game.View;

/// <summary>A dying mob's burst of chips in its kind's colours and a fading ring, on scaled time; pooled.</summary>
public sealed class MobDeathBurst : Component
{
    public const float DURATION = 0.6f;

    internal ParticleSystem? _chips;
    internal SpriteRenderer? _ring;
    internal float _ringStartScale = 0.3f;
    internal float _ringEndScale = 1.3f;
    internal Color _ringColor = Color.White;

    [NonSerialized] private float _elapsed;

    public bool IsPlaying => SceneObject.ActiveSelf && _elapsed < DURATION;

    public void Play(Vector3 worldPosition, Transform? cameraTransform)
    {
        Transform.Position = worldPosition;
        if (cameraTransform != null) Transform.Rotation = Engine.Mathematics.MathX.LookRotation(cameraTransform.Forward, cameraTransform.Up);
        _elapsed = 0f;
        SceneObject.SetActive(true);
        _chips?.Clear();
        _chips?.Play();
        // Sets the ring to its starting size and colour now, so a reused burst does not keep the
        // look its last run ended with.
        Apply();
    }

    protected override void Update()
    {
        _elapsed += Clock.DeltaTime;
        if (_elapsed >= DURATION)
        {
            SceneObject.SetActive(false);
            return;
        }
        Apply();
    }

    private void Apply()
    {
        if (_ring == null) return;
        float t = Math.Clamp(_elapsed / DURATION, 0f, 1f);
        // Ease-out: growth is fast, then slows. At 0.3 s, t is 0.5 and eased 0.75, so the default
        // scale is 1.05 at half alpha.
        float eased = 1f - (1f - t) * (1f - t);
        _ring.Transform.LocalScale = new Vector3(_ringStartScale + (_ringEndScale - _ringStartScale) * eased);
        _ring.Color = _ringColor with { A = _ringColor.A * (1f - t) };
    }
}
