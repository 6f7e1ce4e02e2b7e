using Bulwark.Engine.Rendering;

namespace Bulwark.Engine.Tweens;

/// <summary>Tweens of a scene renderer's colour (sprites, meshes, particles), which the UI shortcuts do not cover.</summary>
public static class RendererTweenShortcuts
{
    public static Tween TweenAlpha(this Renderer r, float end, float duration)
        => Tweening.To(() => r.Color.A, a => r.Color = r.Color with { A = a }, end, duration);

    public static Tween TweenColor(this Renderer r, Color end, float duration)
        => Tweening.To(() => r.Color, c => r.Color = c, end, duration);
}
