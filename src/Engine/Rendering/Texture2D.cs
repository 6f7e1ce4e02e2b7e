namespace Bulwark.Engine.Rendering;

/// <summary>
/// A texture with readable pixels. Raw rows run bottom-up: row 0 is the bottom row of the image.
/// The backend uploads it to the GPU on first draw and again after <see cref="MarkChanged"/>.
/// </summary>
public sealed class Texture2D
{
    public Texture2D(string name, int width, int height, TextureFormat format, byte[] pixels, bool isReadable = true)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Texture '{name}' has no pixels ({width} x {height}).");
        if (pixels.Length != width * height * BytesPerPixel(format))
            throw new ArgumentException($"Texture '{name}' needs {width * height * BytesPerPixel(format)} bytes for {width} x {height} {format}, got {pixels.Length}.", nameof(pixels));
        Name = name;
        Width = width;
        Height = height;
        Format = format;
        Pixels = pixels;
        IsReadable = isReadable;
    }

    public string Name { get; set; }

    public int Width { get; }

    public int Height { get; }

    public TextureFormat Format { get; }

    /// <summary>The printable name of the format ("RG16").</summary>
    public string FormatName => Format.ToString();

    public bool IsReadable { get; }

    /// <summary>Nearest-pixel sampling when false (pixel art, level maps); linear when true.</summary>
    public bool IsFiltered { get; set; } = true;

    /// <summary>Raw pixel bytes, bottom row first.</summary>
    public byte[] Pixels { get; }

    /// <summary>Bumped by <see cref="MarkChanged"/> so the backend knows to upload again.</summary>
    public int Version { get; private set; }

    /// <summary>Backend-owned GPU handle; the engine never reads it.</summary>
    internal object? BackendHandle { get; set; }

    public static int BytesPerPixel(TextureFormat format) => format switch
    {
        TextureFormat.RGBA32 => 4,
        TextureFormat.RG16 => 2,
        TextureFormat.R8 => 1,
        _ => throw new ArgumentOutOfRangeException(nameof(format)),
    };

    /// <summary>The raw data; throws when the texture was not imported readable.</summary>
    public byte[] GetRawTextureData()
    {
        if (!IsReadable) throw new InvalidOperationException($"Texture '{Name}' is not readable.");
        return Pixels;
    }

    public void MarkChanged() => Version++;

    public override string ToString() => $"{Name} ({Width} x {Height} {Format})";
}
