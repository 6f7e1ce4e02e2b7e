namespace Bulwark.DataTool;

/// <summary>Oscillators, envelopes, seeded noise and simple filters for the clip recipes.</summary>
public static class SfxDsp
{
    public const double TAU = Math.PI * 2.0;

    public static double Sine(double t, double hz) => Math.Sin(TAU * hz * t);

    /// <summary>A sine whose pitch slides exponentially from <paramref name="from"/> to <paramref name="to"/> Hz over <paramref name="time"/> s.</summary>
    public static Func<double, double> Sweep(double from, double to, double time)
    {
        double k = Math.Log(to / from) / time;
        return t =>
        {
            // Phase is the integral of the exponential pitch, so the slide has no clicks.
            double phase = Math.Abs(k) < 1e-9 ? from * t : from * (Math.Exp(k * Math.Min(t, time)) - 1.0) / k + (t > time ? to * (t - time) : 0.0);
            return Math.Sin(TAU * phase);
        };
    }

    public static double Saw(double t, double hz)
    {
        double p = t * hz;
        return 2.0 * (p - Math.Floor(p + 0.5));
    }

    public static double Square(double t, double hz, double duty = 0.5) => (t * hz - Math.Floor(t * hz)) < duty ? 1.0 : -1.0;

    public static double Triangle(double t, double hz) => 2.0 * Math.Abs(Saw(t, hz)) - 1.0;

    /// <summary>Exponential decay to about 0.1 % at <paramref name="time"/>.</summary>
    public static double Decay(double t, double time) => Math.Exp(-6.9 * t / time);

    /// <summary>A linear attack, then a decay, ending at exactly 0 at <paramref name="length"/>.</summary>
    public static double Envelope(double t, double attack, double length)
    {
        if (t < 0 || t >= length) return 0.0;
        if (t < attack) return t / attack;
        double rest = (t - attack) / (length - attack);
        return Math.Exp(-5.0 * rest) * (1.0 - rest);
    }

    /// <summary>Rises and falls smoothly over <paramref name="length"/>, 0 at both ends.</summary>
    public static double Swell(double t, double length) => t <= 0 || t >= length ? 0.0 : Math.Sin(Math.PI * t / length) * Math.Sin(Math.PI * t / length);

    /// <summary>White noise in [-1, 1] from a seeded xorshift, the same on every run.</summary>
    public static Func<double> Noise(uint seed)
    {
        uint state = seed == 0 ? 0x9E3779B9u : seed;
        return () =>
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return state / (double)uint.MaxValue * 2.0 - 1.0;
        };
    }

    /// <summary>A one-pole low-pass at <paramref name="hz"/>.</summary>
    public static Func<double, double> LowPass(double hz)
    {
        double a = 1.0 - Math.Exp(-TAU * hz / SfxBuffer.Rate);
        double y = 0;
        return x => y += a * (x - y);
    }

    /// <summary>
    /// A state-variable band-pass whose centre may move with time (called once per sample, in order);
    /// <paramref name="q"/> above 1 narrows it.
    /// </summary>
    public static Func<double, double, double> BandPass(double q)
    {
        double low = 0, band = 0;
        return (x, hz) =>
        {
            double f = 2.0 * Math.Sin(Math.PI * Math.Min(hz, SfxBuffer.Rate / 6.0) / SfxBuffer.Rate);
            low += f * band;
            double high = x - low - band / q;
            band += f * high;
            return band;
        };
    }

    /// <summary>Noise through a band-pass whose centre follows <paramref name="centre"/>(t).</summary>
    public static Func<double, double> ColouredNoise(uint seed, Func<double, double> centre, double q)
    {
        var noise = Noise(seed);
        var filter = BandPass(q);
        return t => filter(noise(), centre(t));
    }

    /// <summary>Noise through a low-pass whose cut-off follows <paramref name="cutoff"/>(t).</summary>
    public static Func<double, double> DarkNoise(uint seed, Func<double, double> cutoff)
    {
        var noise = Noise(seed);
        double y = 0;
        return t =>
        {
            double a = 1.0 - Math.Exp(-TAU * cutoff(t) / SfxBuffer.Rate);
            return y += a * (noise() - y);
        };
    }

    /// <summary>Equal-tempered pitch: MIDI note 69 is 440 Hz.</summary>
    public static double Note(int midi) => 440.0 * Math.Pow(2.0, (midi - 69) / 12.0);
}
