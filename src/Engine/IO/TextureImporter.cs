using Bulwark.Engine.Rendering;
using StbImageSharp;

namespace Bulwark.Engine.IO;

/// <summary>Decodes PNG bytes into a <see cref="Texture2D"/> with rows bottom-up.</summary>
internal static class TextureImporter
{
    /// <summary>The texture, or null with the decoder's reason in <paramref name="problem"/>.</summary>
    public static Texture2D? TryImport(string name, byte[] png, TextureFormat format, bool isFiltered, bool isReadable, out string? problem)
    {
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
}
