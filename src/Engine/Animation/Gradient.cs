/*
 * Turns a time into a colour from two independent key lists. The constructors and SetKeys store
 * the keys, and Evaluate searches colours and alphas separately and joins the results, so the
 * lists may differ in length and in key times. Both searches rely on ascending times, which Sorted
 * supplies.
 */
using Bulwark.Engine.Rendering;

namespace Bulwark.Engine.Animation;

/// <summary>Colour keys and alpha keys over [0, 1], blended linearly; before the first key the first one holds.</summary>
public sealed class Gradient
{
    private (float Time, Color Color)[] _colors;
    private (float Time, float Alpha)[] _alphas;

    public Gradient()
        : this(new[] { (0f, Color.White), (1f, Color.White) }, new[] { (0f, 1f), (1f, 1f) })
    {
    }

    public Gradient((float Time, Color Color)[] colorKeys, (float Time, float Alpha)[]? alphaKeys = null)
    {
        _colors = Sorted(colorKeys);
        // Without alpha keys the gradient is opaque throughout, as one key holds on both sides;
        // alphas inside the colour keys are overwritten by Evaluate.
        _alphas = alphaKeys == null ? new[] { (0f, 1f) } : Sorted(alphaKeys);
    }

    public static Gradient Between(Color a, Color b) => new(new[] { (0f, a), (1f, b) }, new[] { (0f, a.A), (1f, b.A) });

    public void SetKeys((float Time, Color Color)[] colorKeys, (float Time, float Alpha)[] alphaKeys)
    {
        _colors = Sorted(colorKeys);
        _alphas = Sorted(alphaKeys);
    }

    public Color Evaluate(float time)
    {
        return EvaluateColor(time) with { A = EvaluateAlpha(time) };
    }

    private Color EvaluateColor(float t)
    {
        var keys = _colors;
        if (keys.Length == 0) return Color.White;
        if (t <= keys[0].Time) return keys[0].Color;
        for (int i = 1; i < keys.Length; i++)
        {
            // Times up to key i - 1 have already returned, so t lies between the two keys. With
            // keys at 0.2 and 0.6, t = 0.3 gives k = 0.1 / 0.4 = 0.25.
            if (t <= keys[i].Time)
            {
                float span = keys[i].Time - keys[i - 1].Time;
                float k = span <= 0f ? 1f : (t - keys[i - 1].Time) / span;
                return Color.Lerp(keys[i - 1].Color, keys[i].Color, k);
            }
        }
        return keys[^1].Color;
    }

    private float EvaluateAlpha(float t)
    {
        var keys = _alphas;
        if (keys.Length == 0) return 1f;
        if (t <= keys[0].Time) return keys[0].Alpha;
        for (int i = 1; i < keys.Length; i++)
        {
            if (t <= keys[i].Time)
            {
                float span = keys[i].Time - keys[i - 1].Time;
                float k = span <= 0f ? 1f : (t - keys[i - 1].Time) / span;
                return keys[i - 1].Alpha + (keys[i].Alpha - keys[i - 1].Alpha) * k;
            }
        }
        return keys[^1].Alpha;
    }

    private static (float, T)[] Sorted<T>((float, T)[] keys)
    {
        // Sorting a copy leaves the caller's array in its own order and keeps later edits to it
        // out of the gradient.
        var copy = ((float, T)[])keys.Clone();
        Array.Sort(copy, static (a, b) => a.Item1.CompareTo(b.Item1));
        return copy;
    }
}
