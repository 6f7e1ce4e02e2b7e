/*
 * Checks text layout by building a small canvas with one text on it and reading back glyphs,
 * links, line counts and log warnings. MakeText supplies a font with fixed metrics, so widths and
 * positions can be worked out by hand. Tests then change the value or a property and read the
 * layout again. Glyph positions are relative to the rect's centre, while link lookups take screen
 * points.
 */
using System.Numerics;
using Bulwark.Engine.Logging;
using Bulwark.Engine.Mathematics;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.UI;

namespace Bulwark.Engine.Tests.UI;

public sealed class TextTests : UiFixture
{
    // Every glyph of the fixed font is half its size wide: 10 px at size 20.
    private Text MakeText(string value, float width = 1000f, float height = 200f)
    {
        var canvas = MakeCanvas();
        var text = MakeGraphic<Text>(canvas.SceneObject, "text", new Vector2(540, 960), new Vector2(width, height));
        // The last argument lists codepoints the font reports as missing; the fallback test relies
        // on 'Ж' being there and 'и' not.
        text.Font = new FixedMetricsFont("Fixed", 0.5f, 1.2f, new[] { (int)'Ж' });
        text.FontSize = 20;
        text.Value = value;
        return text;
    }

    [Theory]
    [InlineData("Read <link=\"terms\">terms</link> now", 50f + 40f + 5f, "terms")]
    [InlineData("Read <link=\"terms\">terms</link> now", 40f + 5f, null)]
    [InlineData("Read <link=privacy>policy</link>", 75f, "privacy")]
    [InlineData("<link=\"a\">x</link><link=\"b\">y</link>", 15f, "b")]
    public void LinksAreFoundAtScreenPoints(string value, float x, string? expected)
    {
        // "Read " takes 5 * 10 = 50 px, so "terms" spans 50 to 100: x = 95 hits its last letter,
        // while 45 falls on the space before it.
        var text = MakeText(value);
        // The rect's left edge is at 40 and the first line's middle 12 below its top at 1060.
        Assert.Equal(expected, text.FindLinkAt(new Vector2(40f + x, 1060f - 12f)));
        // Lines are 20 * 1.2 = 24 px high, so 40 below the top is where a second line would be,
        // and the same x must find nothing there.
        Assert.Null(text.FindLinkAt(new Vector2(40f + x, 1060f - 40f)));
    }

    [Theory]
    [InlineData("<b>bold", 7)]
    [InlineData("<b>bold</b>", 4)]
    [InlineData("<color=#ff0000>red", 18)]
    [InlineData("a <unknown>b</unknown>", 21)]
    [InlineData("a < b > c", 5)]
    [InlineData("<size=40>big</size>", 3)]
    public void TagsWithoutTheirClosingTagDrawAsText(string value, int glyphs)
    {
        var text = MakeText(value);
        // Spaces produce no glyph, so "a < b > c" counts 5 of its 9 characters. An unclosed tag
        // counts in full: "<color=#ff0000>" is 15 characters, plus "red" gives 18.
        Assert.Equal(glyphs, text.LaidOutGlyphs.Count);
    }

    [Theory]
    [InlineData(0L, "0")]
    [InlineData(-1250L, "-1250")]
    [InlineData(9_000_000_000L, "9000000000")]
    public void ANumberSetWithoutAStringLaysOutAndReadsBackAsItsDigits(long value, string expected)
    {
        var text = MakeText("old");
        text.SetNumber(value);
        // Glyphs are counted before Value is read, so the layout cannot lean on a string that
        // reading Value might create.
        Assert.Equal(expected.Length, text.LaidOutGlyphs.Count);
        Assert.Equal(expected, text.Value);
        Assert.True(text.Chars.SequenceEqual(expected));
    }

    [Fact]
    public void CharSpansAndStringsStayInterchangeableAndSpansKeepTheirTags()
    {
        var text = MakeText("x");
        text.SetText("01:05");
        Assert.Equal(5, text.LaidOutGlyphs.Count);
        text.SetNumber(2.5f, 1);
        Assert.Equal("2.5", text.Value);

        text.SetText("<b>hit</b>".AsSpan());
        Assert.Equal(3, text.LaidOutGlyphs.Count);
        Assert.True(text.LaidOutGlyphs[0].Bold);

        text.Value = "12";
        // Setting the same characters through the other route must leave the value intact.
        text.SetText("12");
        Assert.Equal("12", text.Value);

        var clone = Bulwark.Engine.Scene.SceneObject.Instantiate(text);
        // The clone must hold its own characters: changing the source to "99" afterwards may not
        // reach it.
        text.SetText("99");
        Assert.Equal("12", clone.Value);
    }

    [Fact]
    public void StylesColourSizeAndBoldApplyToTheirSpan()
    {
        var text = MakeText("a<color=#00ff00>b<size=40><b>c</b></size></color>d");
        var g = text.LaidOutGlyphs;
        Assert.Equal(Color.White, g[0].Color);
        Assert.Equal(new Color(0, 1, 0), g[1].Color);
        Assert.Equal(40f, g[2].Size);
        Assert.True(g[2].Bold);
        Assert.False(g[3].Bold);
        // a(10) b(10) c(40 * 0.6 bold) -> d starts at 44 past the left edge of -500.
        Assert.Equal(-500f + 44f, g[3].Position.X, 3);
    }

    [Fact]
    public void WrapsAtSpacesAndTruncatesLinesBelowTheRect()
    {
        // At 10 px a character a 95 px line holds 9, so the text breaks into "one two", "three"
        // and "four". "three four" would need 100. The 50 px height fits two lines of 24.
        var text = MakeText("one two three four", width: 95f, height: 50f);
        Assert.Equal(2, text.LaidOutGlyphs.Select(g => g.Position.Y).Distinct().Count());
        // LineCount includes the line that was cut off, unlike the laid out glyphs.
        Assert.Equal(3, text.LineCount);
        text.VerticalOverflow = VerticalWrapMode.Overflow;
        Assert.Equal(3, text.LaidOutGlyphs.Select(g => g.Position.Y).Distinct().Count());
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        Assert.Equal(1, text.LineCount);
        // All 18 characters, spaces included, at 10 px.
        Assert.Equal(180f, text.PreferredWidth);
    }

    [Fact]
    public void InlineSpritesComeFromTheAtlasAndUnknownOnesAreSkipped()
    {
        var log = new CaptureLogSink();
        using var _ = EngineLog.AddSink(log);
        var text = MakeText("");
        // The atlas is set before the value that names it, so the tag can be resolved when the
        // text is laid out.
        text.SpriteAtlas = new SpriteAtlas("Energy", new Sprite("bolt", new Texture2D("icons", 32, 32, TextureFormat.RGBA32, new byte[32 * 32 * 4]), new Vector4(0, 0, 32, 32), new Vector2(0.5f)));
        text.Value = "x<sprite name=\"Energy\" index=0>y<sprite name=\"Nope\">";
        Assert.Equal(1, text.Mesh.QuadCount);
        // The sprite is a quad in the mesh but not a laid out glyph, so only x and y are counted
        // here.
        Assert.Equal(2, text.LaidOutGlyphs.Count);
        // x advances 10 and the square sprite 20, the font size, which puts y at 30.
        Assert.Equal(-500f + 30f, text.LaidOutGlyphs[1].Position.X, 3);
        Assert.True(log.Contains(LogLevel.Warning, "Nope"));
    }

    [Fact]
    public void MissingGlyphsDrawTheFallbackAndAreReportedOnce()
    {
        var log = new CaptureLogSink();
        using var _ = EngineLog.AddSink(log);
        var text = MakeText("ЖиЖ");
        Assert.Equal('?', text.LaidOutGlyphs[0].Codepoint);
        Assert.Equal('и', text.LaidOutGlyphs[1].Codepoint);
        // 'Ж' occurs twice, yet one warning is expected.
        Assert.Equal(1, log.Count(LogLevel.Warning));
    }
}
