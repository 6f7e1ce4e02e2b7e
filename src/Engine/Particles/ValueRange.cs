namespace Bulwark.Engine.Particles;

/// <summary>A value picked uniformly between <see cref="Min"/> and <see cref="Max"/> for each particle.</summary>
public struct ValueRange
{
    public float Min;
    public float Max;

    public ValueRange(float value)
    {
        Min = value;
        Max = value;
    }

    public ValueRange(float min, float max)
    {
        Min = min;
        Max = max;
    }

    public readonly float Pick(Random random) => Min == Max ? Min : Min + (Max - Min) * random.NextSingle();

    internal readonly float Pick(ParticleRandom random) => Min == Max ? Min : Min + (Max - Min) * random.NextSingle();

    public static implicit operator ValueRange(float value) => new(value);
}
