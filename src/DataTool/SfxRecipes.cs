/*
 * Builds each clip from code alone: the table maps a clip name to a function, and SfxCommand looks
 * the name up, calls the function and turns the returned buffer into PCM. A recipe creates an
 * SfxBuffer of fixed length, layers tones and noise into it with Add, each usually shaped by an
 * envelope, and in some cases filters the finished mix with Process. The noise sources, sweeps and
 * filters from SfxDsp are closures, and the noise and filters keep state between samples, so
 * recipes create fresh ones on each call. Together with the fixed seeds this makes repeated
 * renders start from the same state.
 */
using Bulwark.Game.Audio;
using static Bulwark.DataTool.SfxDsp;

namespace Bulwark.DataTool;

/// <summary>The fixed recipe of every clip, by its name in <see cref="AudioKeys"/>.</summary>
public static class SfxRecipes
{
    /// <summary>
    /// Values are functions, so building the table renders nothing. A name in AudioKeys.All without
    /// an entry here makes SfxCommand stop with exit code 1, so a new key needs a recipe too. Index
    /// initialisers let a repeated key silently replace the earlier entry. Numbered variants share
    /// one method and differ only in seed and shape.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, Func<SfxBuffer>> All = new Dictionary<string, Func<SfxBuffer>>(StringComparer.Ordinal)
    {
        [AudioKeys.UI_BUTTON_CLICK] = ButtonClick,
        [AudioKeys.UI_CARD_DRAG] = CardDrag,
        [AudioKeys.UI_CARD_SELECT] = CardSelect,
        [AudioKeys.UI_LEVELUP] = () => Chimes([72, 76, 79, 84], 0.11, 1.1),
        [AudioKeys.BLOCK_PLACE] = StoneThud,
        [AudioKeys.BLOCK_ROTATE] = StoneClack,
        [AudioKeys.MONSTER_DEATH1] = () => Squelch(11, 420, 120, 0.34, 7.0),
        [AudioKeys.MONSTER_DEATH2] = () => Squelch(23, 360, 90, 0.40, 9.5),
        [AudioKeys.MONSTER_DEATH3] = () => Squelch(37, 520, 150, 0.30, 6.0),
        [AudioKeys.MONSTER_DEATH4] = () => Squelch(41, 300, 70, 0.46, 11.0),
        [AudioKeys.MUSIC_HUB] = SfxMusic.Hub,
        [AudioKeys.MUSIC_LEVEL] = SfxMusic.Level,
        [AudioKeys.PLAYER_HERO_SLASH] = Slash,
        [AudioKeys.PLAYER_HERO_WALKING] = Walking,
        [AudioKeys.TOWER_BIGGUN_SHOOT] = Boom,
        [AudioKeys.TOWER_MINIGUN_SHOOT1] = () => Pop(101, 1.00),
        [AudioKeys.TOWER_MINIGUN_SHOOT2] = () => Pop(202, 1.07),
        [AudioKeys.TOWER_MINIGUN_SHOOT3] = () => Pop(303, 0.94),
        [AudioKeys.TOWER_MINIGUN_SHOOT4] = () => Pop(404, 1.13),
        [AudioKeys.TOWER_MINIGUN_SHOOT5] = () => Pop(505, 0.89),
        [AudioKeys.TOWER_MORTAR_IMPACT] = Blast,
        [AudioKeys.TOWER_MORTAR_SHOOT] = Thump,
        [AudioKeys.TOWER_PLACE] = Clank,
        [AudioKeys.TOWER_SPINNER_WORKING] = SpinnerHum,
        [AudioKeys.TOWER_UPGRADE] = () => Chimes([79, 83, 86, 91], 0.07, 0.8),
        [AudioKeys.WAVE_START1] = () => Horn(50, 57, 71),
        [AudioKeys.WAVE_START2] = () => Horn(48, 55, 83),
    };

    /// <summary>The clips that play as loops; their ends must join their starts.</summary>
    public static readonly string[] Loops = [AudioKeys.MUSIC_HUB, AudioKeys.MUSIC_LEVEL, AudioKeys.PLAYER_HERO_WALKING, AudioKeys.TOWER_SPINNER_WORKING];

    private static SfxBuffer ButtonClick()
    {
        var b = new SfxBuffer(0.09);
        b.Add(0, 0.09, t => Envelope(t, 0.002, 0.09) * (Sine(t, 1750) + 0.4 * Sine(t, 2630)));
        var tick = ColouredNoise(7, _ => 4000, 2.0);
        // The noise burst lasts 12 ms of the 90 ms clip, so it colours only the onset and leaves
        // the two sines to ring alone.
        b.Add(0, 0.012, t => Envelope(t, 0.0005, 0.012) * tick(t), 0.6);
        return b;
    }

    private static SfxBuffer CardDrag()
    {
        var b = new SfxBuffer(0.22);
        // The centre climbs with time, from 900 Hz at the start to 900 + 9000 * 0.22 = 2880 Hz at
        // the end.
        var air = ColouredNoise(13, t => 900 + 9000 * t, 1.2);
        b.Add(0, 0.22, t => Swell(t, 0.22) * air(t));
        return b;
    }

    private static SfxBuffer CardSelect()
    {
        var b = new SfxBuffer(0.2);
        b.Add(0, 0.09, t => Envelope(t, 0.003, 0.09) * Triangle(t, Note(76)));
        // Starts 20 ms before the first note ends, so there is no gap between them, and finishes
        // at 0.07 + 0.13 = 0.2 s, exactly the buffer's length.
        b.Add(0.07, 0.13, t => Envelope(t, 0.003, 0.13) * Triangle(t, Note(83)));
        return b;
    }

    /// <summary>Bell-like notes one after another, each with a bright inharmonic overtone.</summary>
    private static SfxBuffer Chimes(int[] notes, double step, double ring)
    {
        // Leaves room for the last note to ring out in full: four notes with step 0.11 and ring
        // 1.1 need 0.11 * 3 + 1.1 = 1.43 s.
        var b = new SfxBuffer(step * (notes.Length - 1) + ring);
        for (int i = 0; i < notes.Length; i++)
        {
            double hz = Note(notes[i]);
            // Later notes are louder: four notes get gains 0.7, 0.8, 0.9 and 1.0.
            double gain = 0.7 + 0.1 * i;
            b.Add(step * i, ring, t => Envelope(t, 0.004, ring) * (Sine(t, hz) + 0.35 * Sine(t, hz * 2.76) * Decay(t, ring * 0.4) + 0.2 * Sine(t, hz * 2)), gain);
        }
        return b;
    }

    private static SfxBuffer StoneThud()
    {
        var b = new SfxBuffer(0.32);
        var body = Sweep(150, 55, 0.2);
        b.Add(0, 0.32, t => Envelope(t, 0.002, 0.32) * body(t));
        // The cut-off drops from 2400 Hz to about 202 Hz by 0.15 s, so the grit dulls as it fades;
        // the added 200 keeps it from closing completely.
        var grit = DarkNoise(17, t => 2200 * Decay(t, 0.15) + 200);
        b.Add(0, 0.18, t => Envelope(t, 0.001, 0.18) * grit(t), 2.2);
        return b;
    }

    private static SfxBuffer StoneClack()
    {
        var b = new SfxBuffer(0.12);
        // Both strikes below draw on this one generator, whose noise and filter state carry on
        // between them, so the second is not a copy of the first.
        var knock = ColouredNoise(19, _ => 1900, 4.0);
        b.Add(0, 0.12, t => Envelope(t, 0.0008, 0.12) * knock(t), 3.0);
        b.Add(0, 0.06, t => Envelope(t, 0.001, 0.06) * Sine(t, 820), 0.5);
        b.Add(0.035, 0.07, t => Envelope(t, 0.0008, 0.07) * knock(t), 1.6);
        return b;
    }

    /// <summary>A wet, falling gurgle: a wobbling falling tone under filtered noise.</summary>
    private static SfxBuffer Squelch(uint seed, double from, double to, double length, double wobble)
    {
        var b = new SfxBuffer(length);
        var voice = Sweep(from, to, length);
        // The tremolo factor moves between 0.2 and 1.0 at three times the wobble rate, for example
        // 21 Hz for a wobble of 7.
        b.Add(0, length, t => Envelope(t, 0.01, length) * voice(t) * (0.6 + 0.4 * Sine(t, wobble * 3)), 0.8);
        // The noise centre follows the voice's starting pitch: with from = 420 it begins at 420 *
        // 2.2 + 150 = 1074 Hz, swings by up to half around its falling part, and sinks towards the
        // 150 Hz floor.
        var goo = ColouredNoise(seed, t => from * 2.2 * (1 + 0.5 * Sine(t, wobble)) * Decay(t, length * 1.5) + 150, 3.0);
        b.Add(0, length, t => Envelope(t, 0.005, length) * goo(t), 2.0);
        return b;
    }

    private static SfxBuffer Slash()
    {
        var b = new SfxBuffer(0.26);
        // The centre falls from 7200 Hz to about 1500 Hz over the clip. Swell peaks halfway, at
        // 0.13 s, when the centre is near 3000 Hz.
        var swish = ColouredNoise(29, t => 6500 * Math.Exp(-8 * t) + 700, 2.5);
        b.Add(0, 0.26, t => Swell(t, 0.26) * swish(t));
        return b;
    }

    /// <summary>Two soft steps in 0.8 s, each a low thud with a scuff of grit.</summary>
    private static SfxBuffer Walking()
    {
        var b = new SfxBuffer(0.8, isLoop: true);
        for (int step = 0; step < 2; step++)
        {
            // Steps land at 0.06 and 0.46 s. The last scuff ends at 0.60 s, so the loop's seam
            // falls in silence.
            double at = 0.06 + 0.4 * step;
            // The second step starts lower, and its scuff uses the next seed, so the two feet
            // differ.
            var thud = Sweep(step == 0 ? 120 : 105, 60, 0.09);
            b.Add(at, 0.12, t => Envelope(t, 0.003, 0.12) * thud(t));
            var scuff = DarkNoise(31u + (uint)step, _ => 1500);
            b.Add(at, 0.14, t => Envelope(t, 0.004, 0.14) * scuff(t), 1.4);
        }
        return b;
    }

    private static SfxBuffer Boom()
    {
        var b = new SfxBuffer(0.75);
        var body = Sweep(95, 38, 0.4);
        b.Add(0, 0.75, t => Envelope(t, 0.002, 0.75) * body(t));
        var blast = DarkNoise(37, t => 5000 * Decay(t, 0.12) + 300);
        b.Add(0, 0.5, t => Envelope(t, 0.001, 0.5) * blast(t), 2.5);
        return b;
    }

    /// <summary>A short gun pop; <paramref name="pitch"/> shifts it so a burst does not sound like one sample.</summary>
    private static SfxBuffer Pop(uint seed, double pitch)
    {
        var b = new SfxBuffer(0.09);
        // Pitch scales the noise centre and both ends of the sweep below but not the durations:
        // 1.07 gives a 2782 Hz crack and a body falling from about 342 to 128 Hz.
        var crack = ColouredNoise(seed, _ => 2600 * pitch, 1.5);
        b.Add(0, 0.06, t => Envelope(t, 0.0005, 0.06) * crack(t), 2.5);
        var body = Sweep(320 * pitch, 120 * pitch, 0.06);
        b.Add(0, 0.09, t => Envelope(t, 0.001, 0.09) * body(t), 0.7);
        return b;
    }

    private static SfxBuffer Thump()
    {
        var b = new SfxBuffer(0.35);
        var body = Sweep(130, 48, 0.25);
        b.Add(0, 0.35, t => Envelope(t, 0.003, 0.35) * body(t));
        var puff = DarkNoise(43, _ => 700);
        b.Add(0, 0.2, t => Envelope(t, 0.002, 0.2) * puff(t), 1.5);
        return b;
    }

    private static SfxBuffer Blast()
    {
        var b = new SfxBuffer(1.1);
        // The cut-off falls from 3920 Hz to about 124 Hz in 0.5 s, leaving a low rumble for the
        // rest of the clip.
        var roar = DarkNoise(47, t => 3800 * Decay(t, 0.5) + 120);
        b.Add(0, 1.1, t => Envelope(t, 0.002, 1.1) * roar(t), 2.6);
        var body = Sweep(80, 30, 0.6);
        b.Add(0, 0.8, t => Envelope(t, 0.002, 0.8) * body(t), 0.8);
        var crackle = ColouredNoise(53, _ => 3000, 1.0);
        // The 23 Hz sine acts as a gate: noise passes in full while it is above 0.3, about 40 % of
        // each cycle, and at a fifth otherwise, which breaks it into crackles.
        b.Add(0.05, 0.5, t => Envelope(t, 0.01, 0.5) * crackle(t) * (Sine(t, 23) > 0.3 ? 1 : 0.2), 0.6);
        return b;
    }

    /// <summary>Metal on metal: inharmonic partials that ring out at different speeds.</summary>
    private static SfxBuffer Clank()
    {
        var b = new SfxBuffer(0.55);
        double[] partials = [523, 1247, 1781, 2693, 3310];
        for (int i = 0; i < partials.Length; i++)
        {
            double hz = partials[i];
            // Higher partials are shorter and quieter: the first rings 0.55 s at gain 1, the fifth
            // about 0.18 s at gain 0.29.
            double ring = 0.55 / (1 + 0.5 * i);
            b.Add(0, ring, t => Envelope(t, 0.001, ring) * Sine(t, hz), 1.0 / (1 + 0.6 * i));
        }
        var hit = ColouredNoise(59, _ => 3500, 2.0);
        b.Add(0, 0.03, t => Envelope(t, 0.0005, 0.03) * hit(t), 1.5);
        return b;
    }

    /// <summary>A 2 s electric hum; every frequency fits a whole number of cycles, so the loop joins itself.</summary>
    private static SfxBuffer SpinnerHum()
    {
        var b = new SfxBuffer(2.0, isLoop: true);
        // No envelope here, as a fade would be heard on each repeat. A changed frequency,
        // including the 8 and 4 Hz modulation, must stay a multiple of 0.5 Hz to complete whole
        // cycles in 2 s.
        b.Add(0, 2.0, t => (0.5 * Saw(t, 110) + 0.35 * Sine(t, 220) + 0.15 * Triangle(t, 55)) * (0.75 + 0.25 * Sine(t, 8)));
        b.Add(0, 2.0, t => 0.2 * Sine(t, 1320) * (0.5 + 0.5 * Sine(t, 4)));
        b.Process(LowPass(1800));
        return b;
    }

    /// <summary>A brass-like call: a low note rising to a held fifth, with vibrato.</summary>
    private static SfxBuffer Horn(int low, int high, uint seed)
    {
        var b = new SfxBuffer(1.5);
        double lowHz = Note(low), highHz = Note(high);
        // The second saw is 0.4 % sharp, so the pair drifts in and out of phase and sounds thicker
        // than one.
        b.Add(0, 0.45, t => Envelope(t, 0.04, 0.45) * (Saw(t, lowHz) + 0.5 * Saw(t, lowHz * 1.004)), 0.8);
        // Enters 0.1 s before the low note ends, so the call has no gap, and fills the buffer to
        // 1.5 s.
        b.Add(0.35, 1.15, t =>
        {
            // The factor sways by up to 0.6 % at 5.5 Hz; the ramp reaches full depth after a third
            // of a second, so the note starts steady.
            double vibrato = 1 + 0.006 * Sine(t, 5.5) * Math.Min(1, t * 3);
            return Envelope(t, 0.08, 1.15) * (Saw(t, highHz * vibrato) + 0.5 * Saw(t, highHz * 1.004 * vibrato) + 0.3 * Sine(t, highHz / 2));
        });
        var breath = DarkNoise(seed, _ => 1200);
        b.Add(0.35, 0.3, t => Envelope(t, 0.05, 0.3) * breath(t), 0.3);
        // Comes after the last Add so that both notes and the breath are all softened by the one
        // filter.
        b.Process(LowPass(2200));
        return b;
    }
}
