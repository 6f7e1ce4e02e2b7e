namespace Bulwark.Engine.UI;

/// <summary>One cached string per codepoint, so drawing glyph by glyph allocates nothing once warm.</summary>
internal static class GlyphStrings
{
    [ThreadStatic] private static Dictionary<int, string>? _strings;

    public static string Get(int codepoint)
    {
        _strings ??= new Dictionary<int, string>();
        if (_strings.TryGetValue(codepoint, out var s)) return s;
        s = codepoint is >= 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF) ? char.ConvertFromUtf32(codepoint) : "?";
        _strings[codepoint] = s;
        return s;
    }
}
