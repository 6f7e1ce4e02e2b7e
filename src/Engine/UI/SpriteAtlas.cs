using Bulwark.Engine.Rendering;

namespace Bulwark.Engine.UI;

/// <summary>Named sprites for inline text icons; a rich-text sprite tag picks one by name or index.</summary>
public sealed class SpriteAtlas
{
    private readonly Sprite[] _sprites;

    public SpriteAtlas(string name, params Sprite[] sprites)
    {
        Name = name;
        _sprites = (Sprite[])sprites.Clone();
    }

    public string Name { get; }

    public int Count => _sprites.Length;

    public Sprite? Get(int index) => index >= 0 && index < _sprites.Length ? _sprites[index] : null;

    public Sprite? Find(string name)
    {
        for (int i = 0; i < _sprites.Length; i++)
            if (string.Equals(_sprites[i].Name, name, StringComparison.Ordinal)) return _sprites[i];
        return null;
    }
}
