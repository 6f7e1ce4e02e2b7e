namespace Bulwark.Engine.UI;

/// <summary>How a graphic is shaded: the default, grey-scale, or a named custom shader the backend may know.</summary>
public sealed class UiMaterial
{
    public UiMaterial(string name, bool isGrayscale = false, string? shader = null)
    {
        Name = name;
        IsGrayscale = isGrayscale;
        Shader = shader;
    }

    /// <summary>Draws the graphic's colours as their luminance (locked buttons, spent items).</summary>
    public static UiMaterial Grayscale { get; } = new("UI/Grayscale", isGrayscale: true);

    public string Name { get; }

    public bool IsGrayscale { get; }

    /// <summary>A shader name for the backend's custom-shader hook; null for the built-in one.</summary>
    public string? Shader { get; }

    public override string ToString() => Name;
}
