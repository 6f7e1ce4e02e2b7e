using Bulwark.Engine.Rendering;
using StbImageSharp;

namespace Bulwark.Engine.IO;

/// <summary>Decodes PNG bytes into a <see cref="Texture2D"/> with rows bottom-up.</summary>
internal static class TextureImporter
{
    /// <summary>The largest texture side; a bigger image is refused before it is decoded.</summary>
    public const int MAX_SIZE = 4096;

    private static readonly byte[] PNG_SIGNATURE = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
    private const int CHUNK_OVERHEAD = 12; // length, type and CRC around a chunk's data

    /// <summary>The texture, or null with the decoder's reason in <paramref name="problem"/>.</summary>
    public static Texture2D? TryImport(string name, byte[] png, TextureFormat format, bool isFiltered, bool isReadable, out string? problem)
    {
        // The decoder trusts the header and the chunk lengths and allocates for them, so they are checked first.
        if (!TryCheckPng(png, out problem)) return null;
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) // the decoder throws plain exceptions for every kind of corrupt data
        {
            problem = e.Message;
            return null;
        }
        if (image.Width <= 0 || image.Height <= 0 || image.Data == null || image.Data.Length < image.Width * image.Height * 4)
        {
            problem = "the image has no pixels";
            return null;
        }

        int width = image.Width, height = image.Height, bpp = Texture2D.BytesPerPixel(format);
        var pixels = new byte[width * height * bpp];
        var source = image.Data;
        for (int y = 0; y < height; y++)
        {
            // PNG rows run top-down; ours run bottom-up.
            int src = (height - 1 - y) * width * 4;
            int dst = y * width * bpp;
            if (bpp == 4)
            {
                Buffer.BlockCopy(source, src, pixels, dst, width * 4);
                continue;
            }
            for (int x = 0; x < width; x++, src += 4, dst += bpp)
            {
                pixels[dst] = source[src];
                if (bpp == 2) pixels[dst + 1] = source[src + 1];
            }
        }
        problem = null;
        return new Texture2D(name, width, height, format, pixels, isReadable) { IsFiltered = isFiltered };
    }

    /// <summary>The signature, a header of a sane size, and every chunk length inside the file.</summary>
    internal static bool TryCheckPng(ReadOnlySpan<byte> png, out string? problem)
    {
        if (png.Length < PNG_SIGNATURE.Length + CHUNK_OVERHEAD + 13 || !png.StartsWith(PNG_SIGNATURE))
        {
            problem = "the file is not a PNG image";
            return false;
        }
        int at = PNG_SIGNATURE.Length;
        bool isFirst = true;
        while (at < png.Length)
        {
            if (png.Length - at < CHUNK_OVERHEAD)
            {
                problem = $"the file ends inside a chunk header at byte {at}";
                return false;
            }
            uint length = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(png[at..]);
            var type = png.Slice(at + 4, 4);
            if (length > (uint)(png.Length - at - CHUNK_OVERHEAD))
            {
                problem = $"chunk '{ChunkName(type)}' at byte {at} declares {length} bytes but the file has {png.Length - at - CHUNK_OVERHEAD} left";
                return false;
            }
            if (isFirst)
            {
                if (!type.SequenceEqual("IHDR"u8) || length < 8)
                {
                    problem = "the PNG does not start with its header chunk";
                    return false;
                }
                uint width = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(png[(at + 8)..]);
                uint height = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(png[(at + 12)..]);
                if (width == 0 || height == 0 || width > MAX_SIZE || height > MAX_SIZE)
                {
                    problem = $"the image is {width} x {height} pixels; textures may be at most {MAX_SIZE} x {MAX_SIZE}";
                    return false;
                }
                isFirst = false;
            }
            at += CHUNK_OVERHEAD + (int)length;
            if (type.SequenceEqual("IEND"u8)) break;
        }
        problem = null;
        return true;
    }

    // Chunk types are four ASCII letters; anything else in a damaged file is shown as hex.
    private static string ChunkName(ReadOnlySpan<byte> type)
    {
        foreach (byte b in type)
            if (b is < (byte)'A' or > (byte)'z' or > (byte)'Z' and < (byte)'a') return Convert.ToHexString(type);
        return System.Text.Encoding.ASCII.GetString(type);
    }
}
