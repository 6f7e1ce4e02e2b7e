using System.Text;

namespace Bulwark.Engine.IO;

/// <summary>A raw resource file (.bytes, .json, .txt) as bytes, with its UTF-8 text on demand.</summary>
public sealed class TextAsset
{
    private string? _text;

    public TextAsset(string name, byte[] bytes)
    {
        Name = name;
        Bytes = bytes;
    }

    public string Name { get; }

    /// <summary>The file's bytes. Shared by every caller: never write into it.</summary>
    public byte[] Bytes { get; }

    public string Text => _text ??= Encoding.UTF8.GetString(Bytes);
}
