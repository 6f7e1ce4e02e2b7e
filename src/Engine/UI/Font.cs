using Bulwark.Engine.Logging;

namespace Bulwark.Engine.UI;

/// <summary>
/// Glyph metrics of a typeface, scaled by a pixel size. The backend implements it over its real font; headless code
/// uses <see cref="FixedMetricsFont"/>. A missing glyph lays out as <see cref="FallbackCodepoint"/> and is logged once.
/// </summary>
public abstract class Font
{
    private readonly HashSet<int> _reportedMissing = new();

    protected Font(string name) => Name = name;

    public string Name { get; }

    /// <summary>Drawn in place of a glyph the font lacks.</summary>
    public virtual int FallbackCodepoint => '?';

    public abstract bool HasGlyph(int codepoint);

    /// <summary>How far the pen moves after the glyph, at <paramref name="size"/> pixels.</summary>
    public abstract float GetAdvance(int codepoint, float size, bool bold);

    /// <summary>Distance from one baseline to the next at <paramref name="size"/>, before line spacing.</summary>
    public virtual float GetLineHeight(float size) => size * 1.15f;

    /// <summary>Height above the baseline of the tallest glyphs.</summary>
    public virtual float GetAscent(float size) => size * 0.8f;

    /// <summary>The codepoint to draw for <paramref name="codepoint"/>: itself, or the fallback when missing.</summary>
    public int Resolve(int codepoint)
    {
        if (codepoint == ' ' || HasGlyph(codepoint)) return codepoint;
        if (_reportedMissing.Count < 256 && _reportedMissing.Add(codepoint))
            EngineLog.Warning($"Font '{Name}' has no glyph for U+{codepoint:X4}; drawing '{char.ConvertFromUtf32(FallbackCodepoint)}' instead.");
        return FallbackCodepoint;
    }

    public override string ToString() => Name;
}
