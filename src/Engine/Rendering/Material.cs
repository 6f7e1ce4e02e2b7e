namespace Bulwark.Engine.Rendering;

/// <summary>
/// How a renderer is shaded: a shader key, a main texture and named colour, integer and float properties. The main
/// colour answers to both "_Color" and "_BaseColor". Colours are clamped to [0, 1] when drawn.
/// </summary>
public sealed class Material
{
    /// <summary>The built-in lit shader; directional light plus ambient.</summary>
    public const string LIT_SHADER = "Lit";

    /// <summary>The built-in unlit shader: texture times colour.</summary>
    public const string UNLIT_SHADER = "Unlit";

    /// <summary>The built-in grey-scale shader for sprites and UI quads: texture times colour, desaturated.</summary>
    public const string GREYSCALE_SHADER = "Greyscale";

    public const string COLOR_PROPERTY = "_Color";
    public const string BASE_COLOR_PROPERTY = "_BaseColor";

    /// <summary>The integer property the built-in shaders read: non-zero draws the renderer flat white (a hit flash).</summary>
    public const string FLASH_PROPERTY = "_DMG_Bool";

    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);

    public Material(string name, string shaderKey = LIT_SHADER)
    {
        Name = name;
        ShaderKey = shaderKey;
    }

    public string Name { get; set; }

    /// <summary>Which shader draws it: <see cref="LIT_SHADER"/>, <see cref="UNLIT_SHADER"/>, or a custom key the backend registered.</summary>
    public string ShaderKey { get; set; }

    public Color Color { get; set; } = Color.White;

    public Texture2D? MainTexture { get; set; }

    /// <summary>Drawn after the opaque pass with blending, back to front.</summary>
    public bool IsTransparent { get; set; }

    public bool HasProperty(string name)
        => IsColorName(name) || _colors.ContainsKey(name) || _ints.ContainsKey(name) || _floats.ContainsKey(name);

    public void SetColor(string name, Color value)
    {
        if (IsColorName(name)) Color = value;
        else _colors[name] = value;
    }

    public Color GetColor(string name) => IsColorName(name) ? Color : _colors.GetValueOrDefault(name, Color.White);

    public void SetInt(string name, int value) => _ints[name] = value;

    public int GetInt(string name) => _ints.GetValueOrDefault(name);

    public void SetFloat(string name, float value) => _floats[name] = value;

    public float GetFloat(string name) => _floats.GetValueOrDefault(name);

    /// <summary>A separate copy with the same settings (a per-renderer material).</summary>
    public Material Clone(string? name = null)
    {
        var m = new Material(name ?? Name, ShaderKey) { Color = Color, MainTexture = MainTexture, IsTransparent = IsTransparent };
        foreach (var kv in _colors) m._colors[kv.Key] = kv.Value;
        foreach (var kv in _ints) m._ints[kv.Key] = kv.Value;
        foreach (var kv in _floats) m._floats[kv.Key] = kv.Value;
        return m;
    }

    internal Dictionary<string, Color> ColorProperties => _colors;

    internal Dictionary<string, int> IntProperties => _ints;

    internal Dictionary<string, float> FloatProperties => _floats;

    internal static bool IsColorName(string name)
        => string.Equals(name, COLOR_PROPERTY, StringComparison.Ordinal) || string.Equals(name, BASE_COLOR_PROPERTY, StringComparison.Ordinal);

    public override string ToString() => $"{Name} ({ShaderKey})";
}
