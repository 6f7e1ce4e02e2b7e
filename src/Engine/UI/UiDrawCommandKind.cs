namespace Bulwark.Engine.UI;

/// <summary>What a <see cref="UiDrawCommand"/> draws.</summary>
public enum UiDrawCommandKind
{
    /// <summary>Indexed triangles of the list's vertices.</summary>
    Triangles,

    /// <summary>A run of the list's glyphs in one font.</summary>
    Glyphs,
}
