/*
 * Sizes and colours up to two ring sprites so that they match a minimum and a maximum range, then
 * leaves them up or runs them through a timed fade. Show drives everything: it cancels the running
 * sequence, measures the sprites on first use, configures both rings and, if animated, builds a
 * new sequence. That sequence is the shared state; Hide, disabling and destruction kill it, and
 * its last callback deactivates the object.
 */
using System.Numerics;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;
using Bulwark.Engine.Tweens;

namespace Bulwark.Game.View;

/// <summary>A tower's reach as one or two flat rings: the outer at its maximum range, the inner at its minimum.</summary>
public sealed class TowerAttackRangeView : Component
{
    public const float MIN_SPRITE_DIAMETER = 0.0001f;

    internal SpriteRenderer? _outerRenderer;
    internal SpriteRenderer? _innerRenderer;
    internal Color _color = Color.White;

    /// <summary>The inner ring's colour, set apart from the outer's.</summary>
    internal Color _innerColor = Color.White;

    internal Vector3 _offset = new(0f, 1.1f, 0f);
    internal float _holdDuration = 3f;
    internal float _fadeInDuration = 0.2f;
    internal float _fadeOutDuration = 0.25f;

    [NonSerialized] private Sequence? _sequence;
    [NonSerialized] private Transform? _outerTransform;
    [NonSerialized] private Transform? _innerTransform;
    [NonSerialized] private float _outerSpriteDiameter = 1f;
    [NonSerialized] private float _innerSpriteDiameter = 1f;
    /// <summary>
    /// Set on the first Show; the transforms and sprite diameters are not read again after that.
    /// </summary>
    [NonSerialized] private bool _isMeasured;

    public bool IsAnimating => _sequence is { IsActive: true };

    internal SpriteRenderer? OuterRenderer => _outerRenderer;

    internal SpriteRenderer? InnerRenderer => _innerRenderer;

    /// <summary>
    /// Shows the rings around a root-local point: at once, or fading in, holding and fading out on unscaled time.
    /// A maximum range of 0 or less shows nothing.
    /// </summary>
    public void Show(Vector3 localPosition, float minRange, float maxRange, bool animated)
    {
        // A sequence left from an earlier Show would keep changing the alpha and then hide the new
        // rings, so it goes first.
        StopAnimation();
        // An animated show starts transparent because the fade-in tween raises the alpha from
        // here.
        float alphaScale = animated ? 0f : 1f;
        if (maxRange <= 0f)
        {
            SceneObject.SetActive(false);
            return;
        }
        Measure();
        Transform.SetLocalPositionAndRotation(localPosition + _offset, Quaternion.Identity);
        Transform.LocalScale = Vector3.One;
        bool hasInner = minRange > 0f;
        Configure(_outerRenderer, _outerTransform, _color, alphaScale, maxRange, _outerSpriteDiameter, true);
        Configure(_innerRenderer, _innerTransform, _innerColor, alphaScale, minRange, _innerSpriteDiameter, hasInner);
        SceneObject.SetActive(true);
        if (!animated) return;

        // Append runs a step after the previous one and Join runs it alongside, so both rings fade
        // together. With the default durations the whole run takes 0.2 + 3 + 0.25 = 3.45 seconds.
        var sequence = Tweening.Sequence().SetUnscaled().SetLink(SceneObject);
        if (_outerRenderer != null) sequence.Append(_outerRenderer.TweenAlpha(_color.A, _fadeInDuration));
        if (hasInner && _innerRenderer != null) sequence.Join(_innerRenderer.TweenAlpha(_innerColor.A, _fadeInDuration));
        sequence.AppendInterval(_holdDuration);
        if (_outerRenderer != null) sequence.Append(_outerRenderer.TweenAlpha(0f, _fadeOutDuration));
        if (hasInner && _innerRenderer != null) sequence.Join(_innerRenderer.TweenAlpha(0f, _fadeOutDuration));
        sequence.AppendCallback(OnSequenceEnd);
        _sequence = sequence;
    }

    public void Hide()
    {
        StopAnimation();
        SceneObject.SetActive(false);
    }

    protected override void OnDisable() => StopAnimation();

    protected override void OnDestroy() => StopAnimation();

    private void OnSequenceEnd()
    {
        // Cleared before the object is deactivated, so that the StopAnimation in OnDisable finds
        // no sequence to kill from within its own callback.
        _sequence = null;
        SceneObject.SetActive(false);
    }

    private void StopAnimation()
    {
        var s = _sequence;
        // The field is emptied before the kill, so IsAnimating is already false while Kill runs.
        _sequence = null;
        if (s is { IsActive: true } running) running.Kill();
    }

    private void Measure()
    {
        if (_isMeasured) return;
        _isMeasured = true;
        _outerTransform = _outerRenderer?.Transform;
        _innerTransform = _innerRenderer?.Transform;
        _outerSpriteDiameter = Diameter(_outerRenderer);
        _innerSpriteDiameter = Diameter(_innerRenderer);
    }

    /// <summary>
    /// Takes the longer side as the diameter. The lower bound keeps the division in Configure away
    /// from zero, and a missing renderer yields a neutral 1.
    /// </summary>
    private static float Diameter(SpriteRenderer? r)
    {
        if (r == null) return 1f;
        var size = r.EffectiveSize;
        return MathF.Max(MIN_SPRITE_DIAMETER, MathF.Max(size.X, size.Y));
    }

    private static void Configure(SpriteRenderer? r, Transform? t, Color color, float alphaScale, float range, float diameter, bool active)
    {
        if (r == null || t == null) return;
        t.SceneObject.SetActive(active);
        if (!active) return;
        r.Color = color.WithAlpha(color.A * alphaScale);
        // Scale that makes the sprite span twice the range: a range of 3 with a sprite 1.5 wide
        // gives 6 / 1.5 = 4.
        float s = 2f * range / diameter;
        t.LocalScale = new Vector3(s, s, 1f);
    }
}
