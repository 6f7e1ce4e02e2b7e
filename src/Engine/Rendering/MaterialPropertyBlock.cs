/*
 * Stores colour and integer overrides by name, keeping the main colour in its own field and a copy
 * of the flash integer beside the dictionary. Both main colour names lead to that one field, so
 * setting either replaces the other. Internal properties expose the main colour and flash without
 * a name lookup for the value.
 */
namespace Bulwark.Engine.Rendering;

/// <summary>
/// Per-renderer overrides of material properties, so many renderers share one material and still differ in colour or
/// a flash flag. Set on a renderer with <see cref="Renderer.SetPropertyBlock"/>.
/// </summary>
public sealed class MaterialPropertyBlock
{
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private bool _hasMainColor;
    private Color _mainColor;
    private int _flash;

    /// <summary>
    /// An integer set to 0 still counts as an override, because presence is tested, not value.
    /// </summary>
    public bool IsEmpty => !_hasMainColor && _colors.Count == 0 && _ints.Count == 0;

    public void SetColor(string name, Color value)
    {
        if (Material.IsColorName(name))
        {
            _hasMainColor = true;
            _mainColor = value;
        }
        else _colors[name] = value;
    }

    public bool TryGetColor(string name, out Color value)
    {
        if (Material.IsColorName(name))
        {
            // Meaningful only when the result is true: Clear resets the flag but leaves the old
            // colour here.
            value = _mainColor;
            return _hasMainColor;
        }
        return _colors.TryGetValue(name, out value);
    }

    public void SetInt(string name, int value)
    {
        _ints[name] = value;
        // Mirrors the dictionary entry, so Clear and CopyFrom must update both together.
        if (string.Equals(name, Material.FLASH_PROPERTY, StringComparison.Ordinal)) _flash = value;
    }

    public int GetInt(string name) => _ints.GetValueOrDefault(name);

    public bool HasInt(string name) => _ints.ContainsKey(name);

    public void Clear()
    {
        _colors.Clear();
        _ints.Clear();
        _hasMainColor = false;
        _flash = 0;
    }

    public void CopyFrom(MaterialPropertyBlock other)
    {
        // Clearing first makes this a replacement, not a merge: names absent from the other block
        // are dropped.
        Clear();
        foreach (var kv in other._colors) _colors[kv.Key] = kv.Value;
        foreach (var kv in other._ints) _ints[kv.Key] = kv.Value;
        _hasMainColor = other._hasMainColor;
        _mainColor = other._mainColor;
        _flash = other._flash;
    }

    internal bool HasMainColor => _hasMainColor;

    internal Color MainColor => _mainColor;

    internal int Flash => _flash;

    /// <summary>
    /// Tells an explicit flash of 0 from no override, which Flash alone reports identically.
    /// </summary>
    internal bool HasFlash => _ints.ContainsKey(Material.FLASH_PROPERTY);
}
