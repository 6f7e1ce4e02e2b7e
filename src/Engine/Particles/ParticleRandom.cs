namespace Bulwark.Engine.Particles;

/// <summary>
/// A small SplitMix64 generator that can be reseeded in place, so a seeded effect repeats itself on every play
/// without a new generator each time.
/// </summary>
internal sealed class ParticleRandom
{
    private const float UNIT = 1f / (1 << 24);

    private ulong _state;

    public ParticleRandom(int seed) => Reseed(seed);

    public void Reseed(int seed) => _state = (ulong)(uint)seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL;

    /// <summary>A number in [0, 1).</summary>
    public float NextSingle()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        z ^= z >> 31;
        return (z >> 40) * UNIT;
    }
}
