using System.Numerics;

namespace Bulwark.Engine.Rendering;

/// <summary>
/// Glyphs of one frame's glyph-run items: a codepoint and a top-left point in screen pixels (y up) each. Reused from
/// frame to frame by its owner, so runs allocate nothing once warm.
/// </summary>
public sealed class GlyphRunBuffer
{
    private int[] _codepoints = new int[256];
    private Vector2[] _positions = new Vector2[256];

    public int Count { get; private set; }

    public ReadOnlySpan<int> Codepoints => _codepoints.AsSpan(0, Count);

    public ReadOnlySpan<Vector2> Positions => _positions.AsSpan(0, Count);

    public void Add(int codepoint, Vector2 topLeft)
    {
        if (Count == _codepoints.Length)
        {
            Array.Resize(ref _codepoints, Count * 2);
            Array.Resize(ref _positions, Count * 2);
        }
        _codepoints[Count] = codepoint;
        _positions[Count] = topLeft;
        Count++;
    }

    public void Clear() => Count = 0;
}
