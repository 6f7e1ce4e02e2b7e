namespace Bulwark.Engine.Rendering;

/// <summary>What a draw item is.</summary>
public enum DrawItemKind
{
    /// <summary>A mesh with a material and a world matrix.</summary>
    Mesh = 0,

    /// <summary>A textured quad in the world (flat or facing the camera), simple or nine-sliced.</summary>
    WorldSprite = 1,

    /// <summary>A textured quad in screen pixels, simple or nine-sliced.</summary>
    ScreenQuad = 2,

    /// <summary>A line of text in screen pixels.</summary>
    ScreenText = 3,

    /// <summary>
    /// Triangles in screen pixels from <see cref="DrawItem.Mesh"/> (positions x, y; vertex colours times the item colour;
    /// UV0 x, y): filled images, gradients, custom UI geometry.
    /// </summary>
    ScreenMesh = 5,

    /// <summary>
    /// Glyphs in screen pixels of one size and colour, drawn as one item: <see cref="DrawItem.GlyphCount"/> glyphs of
    /// <see cref="DrawItem.Glyphs"/> from <see cref="DrawItem.GlyphStart"/>, each at its own top-left point moved by
    /// <see cref="DrawItem.Rect"/> x and y.
    /// </summary>
    ScreenGlyphRun = 6,

    /// <summary>An item of a contributor the backend knows by <see cref="DrawItem.Payload"/>; backends skip what they do not know.</summary>
    Custom = 4,
}
