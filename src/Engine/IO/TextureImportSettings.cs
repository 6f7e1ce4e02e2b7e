using Bulwark.Engine.Rendering;

namespace Bulwark.Engine.IO;

/// <summary>
/// How a PNG is imported, read from "Name.png.import.json" beside it, for example
/// {"format": "RG16", "filter": "point"}. Without that file: RGBA32, bilinear, readable.
/// </summary>
public sealed class TextureImportSettings
{
    public const string SUFFIX = ".import.json";

    /// <summary>"RGBA32", "RG16" (red and green only, blue and alpha dropped) or "R8".</summary>
    public string? Format { get; set; } = nameof(TextureFormat.RGBA32);

    /// <summary>"bilinear" (or "linear") or "point".</summary>
    public string? Filter { get; set; } = "bilinear";

    public bool Readable { get; set; } = true;

    /// <summary>The texture format, or false when <see cref="Format"/> names none.</summary>
    public bool TryGetFormat(out TextureFormat format)
    {
        format = default;
        return Format != null && Enum.TryParse(Format, ignoreCase: true, out format) && Enum.IsDefined(format) && !int.TryParse(Format, out _);
    }

    /// <summary>Null when <see cref="Filter"/> names no filter.</summary>
    public bool? IsFiltered => Filter?.ToLowerInvariant() switch
    {
        "point" => false,
        "bilinear" or "linear" => true,
        _ => null,
    };
}
