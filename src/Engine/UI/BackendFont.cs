using Bulwark.Engine.Rendering;

namespace Bulwark.Engine.UI;

/// <summary>
/// The metrics of the font a render backend draws with, measured through it one glyph at a time and cached, so text
/// laid out here lands where the backend draws it.
/// </summary>
public sealed class BackendFont : Font
{
    // Advances are measured once at this size and scaled.
    private const float MEASURE_SIZE = 100f;

    // The backend puts this share of the size between glyphs.
    private const float SPACING = 0.02f;

    private readonly IRenderBackend _backend;
    private readonly Dictionary<int, float> _advances = new();

    public BackendFont(IRenderBackend backend, string name = "Backend")
        : base(name)
    {
        _backend = backend;
    }

    public override bool HasGlyph(int codepoint) => true;

    public override float GetAdvance(int codepoint, float size, bool bold)
    {
        if (!_advances.TryGetValue(codepoint, out float a))
        {
            a = _backend.MeasureText(GlyphStrings.Get(codepoint), MEASURE_SIZE).X / MEASURE_SIZE;
            _advances[codepoint] = a;
        }
        return size * (a + SPACING + (bold ? 0.04f : 0f));
    }
}
