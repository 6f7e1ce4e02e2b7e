namespace Bulwark.DataTool;

/// <summary>
/// A mono mix bus in seconds. A looping buffer wraps what runs past its end onto its start, so a loop built from
/// sounds that fade to silence has no seam.
/// </summary>
public sealed class SfxBuffer
{
    public const double PEAK = 0.89;

    private readonly double[] _samples;

    public SfxBuffer(double seconds, bool isLoop = false)
    {
        _samples = new double[(int)Math.Round(seconds * WavFile.SAMPLE_RATE)];
        IsLoop = isLoop;
    }

    public bool IsLoop { get; }

    public int Length => _samples.Length;

    public static double Rate => WavFile.SAMPLE_RATE;

    /// <summary>Adds <paramref name="voice"/> (called with the time since its start) for <paramref name="duration"/> seconds from <paramref name="start"/>.</summary>
    public void Add(double start, double duration, Func<double, double> voice, double gain = 1.0)
    {
        int first = (int)Math.Round(start * Rate);
        int count = (int)Math.Round(duration * Rate);
        for (int i = 0; i < count; i++)
        {
            int index = first + i;
            if (IsLoop) index %= _samples.Length;
            else if (index >= _samples.Length) break;
            _samples[index] += gain * voice(i / Rate);
        }
    }

    /// <summary>Runs a filter over the whole buffer, in order (twice round for a loop, so the filter's state is settled at the seam).</summary>
    public void Process(Func<double, double> filter)
    {
        if (IsLoop)
            for (int i = 0; i < _samples.Length; i++) filter(_samples[i]);
        for (int i = 0; i < _samples.Length; i++) _samples[i] = filter(_samples[i]);
    }

    /// <summary>Scales to <see cref="PEAK"/> and rounds to 16 bits; nothing clips.</summary>
    public short[] ToPcm(double peak = PEAK)
    {
        double max = 1e-9;
        foreach (double s in _samples) max = Math.Max(max, Math.Abs(s));
        double scale = peak / max * short.MaxValue;
        var pcm = new short[_samples.Length];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)Math.Round(_samples[i] * scale);
        return pcm;
    }
}
