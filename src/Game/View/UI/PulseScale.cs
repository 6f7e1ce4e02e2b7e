using System.Numerics;
using Bulwark.Engine.Scene;

namespace Bulwark.Game.View.UI;

/// <summary>Breathes its object's scale on unscaled time, so a marker pulses even while the game is paused.</summary>
public sealed class PulseScale : Component
{
    internal float _amplitude = 0.12f;
    internal float _period = 1.2f;

    protected override void Update()
    {
        float t = (float)(Clock.UnscaledTime % _period) / _period;
        float s = 1f + _amplitude * MathF.Sin(t * MathF.Tau);
        Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
