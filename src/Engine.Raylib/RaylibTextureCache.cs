using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Bulwark.Engine.Raylib;

/// <summary>
/// GPU copies of engine textures. Rows go up as they are stored, bottom row first, so the engine's UVs (v up, row 0 at
/// v = 0) sample them without a flip. Re-uploaded when the texture's version moves.
/// </summary>
internal sealed unsafe class RaylibTextureCache : IDisposable
{
    private readonly List<Handle> _handles = new();

    /// <summary>Raylib's 1 x 1 white texture, for untextured quads.</summary>
    public static uint White => Rlgl.GetTextureIdDefault();

    public Raylib_cs.Texture2D Get(Rendering.Texture2D texture)
    {
        if (texture.BackendHandle is Handle h)
        {
            if (h.Version != texture.Version)
            {
                fixed (byte* p = texture.Pixels)
                    Rlgl.UpdateTexture(h.Texture.Id, 0, 0, texture.Width, texture.Height, FormatOf(texture.Format), p);
                h.Version = texture.Version;
            }
            return h.Texture;
        }
        var format = FormatOf(texture.Format);
        uint id;
        fixed (byte* p = texture.Pixels) id = Rlgl.LoadTexture(p, texture.Width, texture.Height, format, 1);
        var tex = new Raylib_cs.Texture2D { Id = id, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = format };
        SetTextureFilter(tex, texture.IsFiltered ? TextureFilter.Bilinear : TextureFilter.Point);
        SetTextureWrap(tex, TextureWrap.Clamp);
        var handle = new Handle(tex, texture.Version);
        texture.BackendHandle = handle;
        _handles.Add(handle);
        return tex;
    }

    public void Dispose()
    {
        foreach (var h in _handles) UnloadTexture(h.Texture);
        _handles.Clear();
    }

    private static PixelFormat FormatOf(Rendering.TextureFormat format) => format switch
    {
        Rendering.TextureFormat.RGBA32 => PixelFormat.UncompressedR8G8B8A8,
        Rendering.TextureFormat.RG16 => PixelFormat.UncompressedGrayAlpha,
        _ => PixelFormat.UncompressedGrayscale,
    };

    private sealed class Handle(Raylib_cs.Texture2D texture, int version)
    {
        public Raylib_cs.Texture2D Texture { get; } = texture;
        public int Version { get; set; } = version;
    }
}
