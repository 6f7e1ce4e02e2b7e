using Bulwark.Game.Time;

namespace Bulwark.Game.Cheats.View;

/// <summary>Flips the gameplay time scale between a near-stop and normal speed, through the time controller.</summary>
public static class ToggleSlowTimeScale
{
    public const float SLOW_SCALE = 0.01f;
    public const float NORMAL_SCALE = 1f;
    private const float RELATIVE_TOLERANCE = 1e-6f;

    public static void Toggle(ITime time)
    {
        ArgumentNullException.ThrowIfNull(time);
        time.SetTimeScale(IsSlow(time.GameplayTimeScale) ? NORMAL_SCALE : SLOW_SCALE);
    }

    private static bool IsSlow(float scale)
        => MathF.Abs(scale - SLOW_SCALE) <= RELATIVE_TOLERANCE * MathF.Max(MathF.Abs(scale), SLOW_SCALE);
}
