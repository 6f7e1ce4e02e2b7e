using System.Numerics;
using Bulwark.Engine.Mathematics;
using Bulwark.Engine.Scene;

namespace Bulwark.Game.View;

/// <summary>A flying projectile: its look, the hit sphere at an offset in its own frame, and a part hidden on contact.</summary>
public sealed class ProjectileView : Component
{
    internal SceneObject? _hideOnContactObject;
    internal float _hitRadius = 0.25f;
    internal Vector3 _hitOffset;

    [NonSerialized] private Transform? _transform;

    public float HitRadius => _hitRadius;

    /// <summary>The hit point relative to the root, in the projectile's own frame (forward along the shot).</summary>
    public Vector3 HitOffset => _hitOffset;

    public Transform CachedTransform => _transform ??= Transform;

    public void Load() => _transform ??= Transform;

    public void SetPositionAndDirection(Vector3 position, Vector3 direction)
    {
        var t = CachedTransform;
        t.LocalPosition = position;
        if (direction.LengthSquared() > 1e-8f) t.LocalRotation = MathX.LookRotation(direction);
        if (_hideOnContactObject != null && !_hideOnContactObject.ActiveSelf) _hideOnContactObject.SetActive(true);
    }

    public void HideOnContact()
    {
        if (_hideOnContactObject != null && _hideOnContactObject.ActiveSelf) _hideOnContactObject.SetActive(false);
    }
}
