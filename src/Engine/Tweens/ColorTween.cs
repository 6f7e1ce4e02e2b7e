using Bulwark.Engine.Rendering;

namespace Bulwark.Engine.Tweens;

internal sealed class ColorTween : ValueTween<Color>
{
    protected override Color Lerp(Color a, Color b, float t) => Color.LerpUnclamped(a, b, t);
}
