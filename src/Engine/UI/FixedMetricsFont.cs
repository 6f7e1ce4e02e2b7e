namespace Bulwark.Engine.UI;

/// <summary>A font with one advance for every glyph, for headless layout and tests.</summary>
public sealed class FixedMetricsFont : Font
{
    private readonly HashSet<int> _missing;

    /// <param name="advance">Advance as a share of the size.</param>
    /// <param name="missing">Codepoints the font pretends not to have.</param>
    public FixedMetricsFont(string name = "Fixed", float advance = 0.5f, float lineHeight = 1.2f, IEnumerable<int>? missing = null)
        : base(name)
    {
        Advance = advance;
        LineHeight = lineHeight;
        _missing = missing == null ? new HashSet<int>() : new HashSet<int>(missing);
    }

    public float Advance { get; }

    public float LineHeight { get; }

    public override bool HasGlyph(int codepoint) => !_missing.Contains(codepoint);

    /// <summary>Bold glyphs are a tenth of the size wider.</summary>
    public override float GetAdvance(int codepoint, float size, bool bold) => size * (Advance + (bold ? 0.1f : 0f));

    public override float GetLineHeight(float size) => size * LineHeight;

    public override float GetAscent(float size) => size * 0.8f;
}
