using System.Diagnostics;
using Bulwark.Engine.Logging;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Bulwark.Engine.Raylib;

/// <summary>
/// Finds a TrueType font through fontconfig and loads the glyphs of Latin and Cyrillic text. Without one it logs a
/// warning and falls back to Raylib's built-in font, which has no Cyrillic.
/// </summary>
internal static class RaylibFonts
{
    public const string DEFAULT_FAMILY = "DejaVu Sans";

    /// <summary>Glyph height the atlas is rasterised at; text is drawn scaled from it.</summary>
    public const int BASE_SIZE = 48;

    public static Font Load(string? family, out bool isFallback)
    {
        string? path = Resolve(family ?? DEFAULT_FAMILY);
        if (path != null)
        {
            var codepoints = Codepoints();
            var font = LoadFontEx(path, BASE_SIZE, codepoints, codepoints.Length);
            if (font.GlyphCount > 0 && font.Texture.Id != 0)
            {
                ReleaseGlyphImages(font);
                SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                isFallback = false;
                return font;
            }
            EngineLog.Warning($"Font '{path}' could not be loaded; using the built-in font (no Cyrillic).");
        }
        else
        {
            EngineLog.Warning($"No font file found for '{family ?? DEFAULT_FAMILY}' (is fontconfig installed?); using the built-in font (no Cyrillic).");
        }
        isFallback = true;
        return GetFontDefault();
    }

    /// <summary>
    /// Frees the CPU copy of every glyph: text is drawn from the atlas texture and the glyph metrics alone. The emptied
    /// images are safe for the font's own unload.
    /// </summary>
    private static unsafe void ReleaseGlyphImages(Font font)
    {
        for (int i = 0; i < font.GlyphCount; i++)
        {
            UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = default;
        }
    }

    /// <summary>A .ttf/.otf path given directly, or fontconfig's best match for a family name.</summary>
    public static string? Resolve(string familyOrPath)
    {
        if ((familyOrPath.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || familyOrPath.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)))
            return File.Exists(familyOrPath) ? familyOrPath : null;
        try
        {
            var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(familyOrPath);
            using var p = Process.Start(psi);
            if (p == null) return null;
            string file = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(5000)) return null;
            return p.ExitCode == 0 && file.Length > 0 && File.Exists(file) ? file : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    /// <summary>ASCII, Latin-1 and Latin Extended-A, Cyrillic, and the punctuation texts use (dashes, quotes, ellipsis, numero).</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 0x20; c <= 0x7E; c++) list.Add(c);
        for (int c = 0xA0; c <= 0x17F; c++) list.Add(c);
        for (int c = 0x400; c <= 0x45F; c++) list.Add(c);
        list.Add(0x490);
        list.Add(0x491);
        for (int c = 0x2010; c <= 0x2026; c++) list.Add(c);
        list.Add(0x2116);
        list.Add(0x20AC);
        for (int c = 0x2190; c <= 0x2193; c++) list.Add(c);
        list.Add(0x25B2);
        list.Add(0x25BC);
        return list.ToArray();
    }
}
