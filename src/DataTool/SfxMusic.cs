using static Bulwark.DataTool.SfxDsp;

namespace Bulwark.DataTool;

/// <summary>
/// The two music loops, 30 s each. Every note is written into a looping buffer, so a note that rings past the end
/// sounds on at the start and the loop has no click.
/// </summary>
public static class SfxMusic
{
    /// <summary>Calm: 96 beats a minute, 12 bars of pads, a soft arpeggio and a bass.</summary>
    public static SfxBuffer Hub()
    {
        const double beat = 60.0 / 96.0;
        var b = new SfxBuffer(beat * 48, isLoop: true);
        // A minor, F, C, G; twice, then A minor, F, G, E to lead back round.
        int[][] chords =
        [
            [57, 60, 64], [53, 57, 60], [48, 52, 55], [55, 59, 62],
            [57, 60, 64], [53, 57, 60], [48, 52, 55], [55, 59, 62],
            [57, 60, 64], [53, 57, 60], [55, 59, 62], [52, 56, 59],
        ];
        for (int bar = 0; bar < chords.Length; bar++)
        {
            double at = bar * 4 * beat;
            foreach (int note in chords[bar])
            {
                double hz = Note(note);
                b.Add(at, 4.6 * beat, t => Swell(t, 4.6 * beat) * (Sine(t, hz) + 0.25 * Sine(t, hz * 2.001) + 0.12 * Triangle(t, hz * 0.5)), 0.22);
            }
            double bass = Note(chords[bar][0] - 12);
            b.Add(at, 2 * beat, t => Envelope(t, 0.02, 2 * beat) * Sine(t, bass), 0.45);
            b.Add(at + 2 * beat, 2 * beat, t => Envelope(t, 0.02, 2 * beat) * Sine(t, bass), 0.35);
            int[] pattern = [0, 1, 2, 1, 2, 1, 0, 2];
            for (int i = 0; i < 8; i++)
            {
                double hz = Note(chords[bar][pattern[i]] + 12);
                b.Add(at + i * beat / 2, 1.2, t => Envelope(t, 0.005, 1.2) * (Sine(t, hz) + 0.3 * Sine(t, hz * 3) * Decay(t, 0.3)), i % 2 == 0 ? 0.2 : 0.14);
            }
        }
        b.Process(LowPass(3500));
        return b;
    }

    /// <summary>Driving: 128 beats a minute, 16 bars of kick, snare, hats, a running bass and a square lead.</summary>
    public static SfxBuffer Level()
    {
        const double beat = 60.0 / 128.0;
        var b = new SfxBuffer(beat * 64, isLoop: true);
        // D minor, B flat, C, A, four bars each.
        int[] roots = [50, 46, 48, 45];
        int[][] chords = [[62, 65, 69], [58, 62, 65], [60, 64, 67], [57, 61, 64]];
        uint seed = 1000;
        for (int bar = 0; bar < 16; bar++)
        {
            int chord = bar / 4;
            double at = bar * 4 * beat;
            for (int q = 0; q < 4; q++)
            {
                var kick = Sweep(140, 45, 0.12);
                b.Add(at + q * beat, 0.3, t => Envelope(t, 0.001, 0.3) * kick(t), 0.9);
                if (q % 2 == 1)
                {
                    var snare = ColouredNoise(seed++, _ => 2500, 0.8);
                    b.Add(at + q * beat, 0.2, t => Envelope(t, 0.001, 0.2) * (snare(t) * 1.6 + 0.4 * Sine(t, 190)), 0.45);
                }
            }
            for (int e = 0; e < 8; e++)
            {
                var hat = ColouredNoise(seed++, _ => 7000, 1.5);
                b.Add(at + e * beat / 2, 0.05, t => Envelope(t, 0.0005, 0.05) * hat(t), e % 2 == 1 ? 0.5 : 0.3);
                double bassHz = Note(roots[chord] - 12 + (e % 4 == 3 ? 12 : 0));
                b.Add(at + e * beat / 2, beat / 2, t => Envelope(t, 0.004, beat / 2) * Saw(t, bassHz), 0.32);
            }
            int[] lead = bar % 2 == 0 ? [0, 1, 2, 1, 2, 2, 1, 0] : [2, 1, 0, 1, 2, 0, 1, 2];
            for (int s = 0; s < 8; s++)
            {
                double hz = Note(chords[chord][lead[s]] + 12);
                b.Add(at + s * beat / 2, beat * 0.45, t => Envelope(t, 0.004, beat * 0.45) * Square(t, hz, 0.3), 0.08);
            }
        }
        b.Process(LowPass(5000));
        // A soft limiter so the kick does not leave everything else quiet.
        b.Process(x => Math.Tanh(1.8 * x));
        return b;
    }
}
