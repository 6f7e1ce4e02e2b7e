/*
 * Lays out a string as glyphs, inline sprite quads and link rectangles inside its rect. Setters
 * only mark work as due: MarkParse for changes to the items, SetVerticesDirty alone for changes to
 * their placement. On a rebuild OnPopulateMesh calls EnsureParsed to get items from
 * RichTextParser, BreakLines to group them into lines, and then positions each line. Sprites go
 * into the mesh, while glyphs stay in a local-space list that AppendTo transforms and sends to the
 * draw list. The text itself lives either in _text or in _chars, with _isTextInChars telling which
 * one is current.
 */
using System.Numerics;
using Bulwark.Engine.Mathematics;
using Bulwark.Engine.Rendering;

namespace Bulwark.Engine.UI;

/// <summary>
/// Text in a rect: font, size, colour, alignment, wrapping, overflow and line spacing, with optional rich text
/// (color, size, b, inline sprites and links that can be hit-tested). Layout runs only when something changed.
/// </summary>
public sealed class Text : Graphic, ILayoutElement
{
    private string _text = "";

    // PERF: counters and timers set their text through a reused char buffer; the string is made only if read.
    private char[]? _chars;
    /// <summary>
    /// Used length of _chars, which is often longer than the text.
    /// </summary>
    private int _charCount;
    private bool _isTextInChars;
    private Font? _font;
    private float _fontSize = 36f;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private HorizontalWrapMode _horizontalOverflow = HorizontalWrapMode.Wrap;
    private VerticalWrapMode _verticalOverflow = VerticalWrapMode.Truncate;
    private float _lineSpacing = 1f;
    private bool _richText = true;
    private SpriteAtlas? _spriteAtlas;

    [NonSerialized] private List<RichTextParser.Item>? _items;
    [NonSerialized] private List<string>? _linkIds;
    /// <summary>
    /// Set when the items no longer match the text or its settings; cleared by EnsureParsed, which
    /// every reader of _items has to call first.
    /// </summary>
    [NonSerialized] private bool _parseDirty = true;
    [NonSerialized] private List<UiGlyph>? _glyphs;
    [NonSerialized] private List<TextLink>? _links;
    [NonSerialized] private List<Line>? _lines;

    /// <summary>
    /// A run of items from Start up to but not including End. Width leaves out trailing spaces, and
    /// Height includes the line spacing.
    /// </summary>
    private struct Line
    {
        public int Start;
        public int End;
        public float Width;
        public float Height;
        public float Ascent;
    }

    [ThreadStatic] private static Font? _defaultFont;
    /// <summary>
    /// Raised on each change of the thread's default font, so texts can notice it without being
    /// registered anywhere.
    /// </summary>
    [ThreadStatic] private static int _defaultFontVersion;
    /// <summary>
    /// Default font version at the last build; -1 matches no version at first, so a text on the
    /// default font asks for a build.
    /// </summary>
    [NonSerialized] private int _builtFontVersion = -1;

    /// <summary>Used by every text without a font of its own; the UI switches it to the backend's font once one draws.</summary>
    public static Font DefaultFont
    {
        get => _defaultFont ??= new FixedMetricsFont();
        set
        {
            _defaultFont = value;
            _defaultFontVersion++;
        }
    }

    /// <summary>Used by every text without an atlas of its own for its sprite tags.</summary>
    public static SpriteAtlas? DefaultSpriteAtlas { get; set; }

    public string Value
    {
        get
        {
            // The string is made on the first read and kept. The buffer stays allocated for the
            // next SetText.
            if (_isTextInChars)
            {
                _text = new string(_chars!, 0, _charCount);
                _isTextInChars = false;
            }
            return _text;
        }
        set
        {
            value ??= "";
            // While the buffer is current, _text is empty and says nothing about the shown text.
            // Without the flag test, setting "" after SetText("5") would look unchanged and leave
            // the 5.
            if (!_isTextInChars && _text == value) return;
            _isTextInChars = false;
            _text = value;
            MarkParse();
        }
    }

    /// <summary>The current text as characters, without making a string.</summary>
    public ReadOnlySpan<char> Chars => _isTextInChars ? _chars.AsSpan(0, _charCount) : _text.AsSpan();

    /// <summary>
    /// Sets the text from characters over a reused buffer, so a text changing every frame makes no string.
    /// Unchanged characters change nothing.
    /// </summary>
    public void SetText(ReadOnlySpan<char> chars)
    {
        if (chars.SequenceEqual(Chars)) return;
        // Doubling leaves room for growth: 10 characters get a buffer of 20, and 16 is the
        // minimum. Old contents need no copying because the new text replaces them entirely.
        if (_chars == null || _chars.Length < chars.Length) _chars = new char[Math.Max(16, chars.Length * 2)];
        chars.CopyTo(_chars);
        _charCount = chars.Length;
        _isTextInChars = true;
        _text = "";
        MarkParse();
    }

    /// <summary>Sets the text to the number in invariant digits, without making a string.</summary>
    public void SetNumber(long value)
    {
        // The longest long, with its sign, takes 20 characters, so the formatting always fits.
        Span<char> digits = stackalloc char[24];
        value.TryFormat(digits, out int written, default, System.Globalization.CultureInfo.InvariantCulture);
        SetText(digits[..written]);
    }

    /// <summary>Sets the text to the number with <paramref name="decimals"/> decimals (0 to 6), without making a string.</summary>
    public void SetNumber(float value, int decimals)
    {
        // The longest finite float takes a sign, 39 digits, a point and 6 decimals, 47 characters
        // in all.
        Span<char> digits = stackalloc char[48];
        // Builds the format without a string: decimals 2 gives F2, and 9 is clamped to F6.
        Span<char> format = ['F', (char)('0' + Math.Clamp(decimals, 0, 6))];
        if (!value.TryFormat(digits, out int written, format, System.Globalization.CultureInfo.InvariantCulture)) written = 0;
        SetText(digits[..written]);
    }
    public Font Font { get => _font ?? DefaultFont; set { _font = value; MarkParse(); } }
    /// <summary>
    /// Items carry their own size, so a new font size needs a fresh parse. Sizes below 1 are raised
    /// to 1.
    /// </summary>
    public float FontSize { get => _fontSize; set { _fontSize = Math.Max(1f, value); MarkParse(); } }
    /// <summary>
    /// Alignment moves finished lines without changing the items, so marking the mesh is enough.
    /// </summary>
    public TextAnchor Alignment { get => _alignment; set { _alignment = value; SetVerticesDirty(); } }
    public HorizontalWrapMode HorizontalOverflow { get => _horizontalOverflow; set { _horizontalOverflow = value; SetVerticesDirty(); } }
    public VerticalWrapMode VerticalOverflow { get => _verticalOverflow; set { _verticalOverflow = value; SetVerticesDirty(); } }
    public float LineSpacing { get => _lineSpacing; set { _lineSpacing = value; SetVerticesDirty(); } }
    public bool SupportRichText { get => _richText; set { _richText = value; MarkParse(); } }
    public SpriteAtlas? SpriteAtlas { get => _spriteAtlas; set { _spriteAtlas = value; MarkParse(); } }

    /// <summary>The laid-out glyphs in local space (baseline-left points), after the last build.</summary>
    public IReadOnlyList<UiGlyph> LaidOutGlyphs { get { _ = Mesh; return _glyphs!; } }

    /// <summary>The link rectangles in local space, one per link per line.</summary>
    public IReadOnlyList<TextLink> Links { get { _ = Mesh; return _links!; } }

    /// <summary>
    /// Reading Mesh first brings the layout up to date and creates _lines. Lines cut off by
    /// Truncate are counted too.
    /// </summary>
    public int LineCount { get { _ = Mesh; return _lines!.Count; } }

    /// <summary>
    /// Only the first sprite's texture is given, so the sprites of an atlas are expected to share
    /// it.
    /// </summary>
    public override Texture2D? MainTexture => (_spriteAtlas ?? DefaultSpriteAtlas)?.Get(0)?.Texture;

    /// <summary>The width of the longest line without wrapping.</summary>
    public float PreferredWidth
    {
        get
        {
            EnsureParsed();
            float best = 0f, x = 0f;
            var font = Font;
            for (int i = 0; i < _items!.Count; i++)
            {
                var it = _items[i];
                if (it.Codepoint == '\n') { best = MathF.Max(best, x); x = 0f; continue; }
                x += Advance(font, it);
            }
            // The last line has no '\n' after it, so it is compared here.
            return MathF.Max(best, x);
        }
    }

    /// <summary>The height of all lines at the rect's current width.</summary>
    public float PreferredHeight
    {
        get
        {
            EnsureParsed();
            _lines ??= new List<Line>();
            // Refills the same _lines list that the mesh build uses; OnPopulateMesh breaks the
            // lines again for itself and does not rely on this result.
            BreakLines(RectTransform.Rect.Width);
            float h = 0f;
            for (int i = 0; i < _lines.Count; i++) h += _lines[i].Height;
            return h;
        }
    }

    public float MinWidth => 0f;
    public float MinHeight => 0f;
    public float FlexibleWidth => -1f;
    public float FlexibleHeight => -1f;

    /// <summary>The id of the link under a screen point, or null.</summary>
    public string? FindLinkAt(Vector2 screenPoint, IUiCamera? camera = null)
    {
        // Link rectangles are in local space, so the point is converted first. A link wrapped over
        // two lines has two rectangles, and a hit in either gives the same id.
        if (!RectTransform.TryScreenToLocal(screenPoint, out var local, camera)) return null;
        var links = Links;
        for (int i = 0; i < links.Count; i++)
            if (links[i].Rect.Contains(local)) return links[i].Id;
        return null;
    }

    /// <summary>
    /// The parse itself waits until the items are needed, so several changes in a row cost one
    /// parse. Layout is marked too, because the preferred size may change.
    /// </summary>
    private void MarkParse()
    {
        _parseDirty = true;
        SetVerticesDirty();
        LayoutRebuilder.MarkLayoutForRebuild(RectTransform);
    }

    private void EnsureParsed()
    {
        _items ??= new List<RichTextParser.Item>();
        _linkIds ??= new List<string>();
        if (!_parseDirty) return;
        _parseDirty = false;
        var chars = Chars;
        // Text without '<' cannot hold a tag, so it is read straight from the characters. Only the
        // tagged path reads Value, which may have to make a string.
        if (!_richText || chars.IndexOf('<') < 0) RichTextParser.ParsePlain(chars, _fontSize, _items, _linkIds);
        else RichTextParser.Parse(Value, _richText, _fontSize, _spriteAtlas ?? DefaultSpriteAtlas, _items, _linkIds);
    }

    /// <summary>
    /// A sprite is as tall as the item's size and keeps its proportions: 64 by 32 pixels at size 36
    /// advances 72. A sprite without height counts as square.
    /// </summary>
    private static float Advance(Font font, in RichTextParser.Item it)
    {
        if (it.Sprite != null)
        {
            var r = it.Sprite.Rect;
            return r.W > 0f ? it.Size * r.Z / r.W : it.Size;
        }
        return font.GetAdvance(font.Resolve(it.Codepoint), it.Size, it.Bold);
    }

    /// <summary>
    /// Fills lines greedily and breaks at the last space that fits. Callers must have created
    /// _lines and parsed the items.
    /// </summary>
    private void BreakLines(float width)
    {
        var lines = _lines!;
        lines.Clear();
        var items = _items!;
        var font = Font;
        bool wrap = _horizontalOverflow == HorizontalWrapMode.Wrap;
        int start = 0;
        float x = 0f;
        int lastSpace = -1;
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            if (it.Codepoint == '\n')
            {
                AddLine(start, i, font);
                start = i + 1;
                x = 0f;
                lastSpace = -1;
                continue;
            }
            float adv = Advance(font, it);
            // The small tolerance keeps rounding from wrapping text that fits exactly. Requiring i
            // > start puts at least one item on a line however narrow the rect is, and a space
            // never triggers a wrap.
            if (wrap && x + adv > width + 0.001f && i > start && it.Codepoint != ' ')
            {
                // With advances of 10 and width 40, "ab cd" overflows at 'd': the line ends at the
                // space, the next starts at 'c', and x is recounted as 10. Without a space, the
                // break comes right before the current item.
                int breakAt = lastSpace >= start ? lastSpace : i;
                AddLine(start, breakAt, font);
                // The space at the break belongs to neither line.
                start = breakAt < i && items[breakAt].Codepoint == ' ' ? breakAt + 1 : breakAt;
                x = 0f;
                for (int k = start; k < i; k++) x += Advance(font, items[k]);
                lastSpace = -1;
            }
            if (it.Codepoint == ' ') lastSpace = i;
            x += adv;
        }
        // Added unconditionally, so empty text has one line and a final '\n' leaves an empty line
        // after it.
        AddLine(start, items.Count, font);
    }

    private void AddLine(int start, int end, Font font)
    {
        float width = 0f, size = 0f;
        for (int i = start; i < end; i++)
        {
            var it = _items![i];
            width += Advance(font, it);
            // The largest item sets the height and ascent of the whole line.
            size = MathF.Max(size, it.Size);
        }
        // Trailing spaces do not count for alignment.
        for (int i = end - 1; i >= start && _items![i].Codepoint == ' '; i--) width -= Advance(font, _items[i]);
        // An empty line has no items to measure, so it takes the text's own font size.
        if (size <= 0f) size = _fontSize;
        _lines!.Add(new Line { Start = start, End = end, Width = width, Height = font.GetLineHeight(size) * _lineSpacing, Ascent = font.GetAscent(size) });
    }

    /// <summary>
    /// Only texts without their own font follow changes of the default font.
    /// </summary>
    protected override bool NeedsRebuild => _font == null && _builtFontVersion != _defaultFontVersion;

    protected override void OnPopulateMesh(UiMesh mesh)
    {
        _builtFontVersion = _defaultFontVersion;
        EnsureParsed();
        _glyphs ??= new List<UiGlyph>();
        _links ??= new List<TextLink>();
        _lines ??= new List<Line>();
        _glyphs.Clear();
        _links.Clear();
        var rect = RectTransform.Rect;
        BreakLines(rect.Width);
        float total = 0f;
        for (int i = 0; i < _lines.Count; i++) total += _lines[i].Height;
        // Relies on TextAnchor counting three columns per row: value 5 gives column 2 and row 1,
        // the right edge at middle height.
        int col = (int)_alignment % 3, row = (int)_alignment / 3;
        // Y points up and lines are placed downwards from top. A middle row centred on 0 with a
        // total height of 80 starts at 40.
        float top = row switch { 0 => rect.YMax, 1 => rect.Center.Y + total / 2f, _ => rect.YMin + total };
        var font = Font;
        float y = top;
        for (int li = 0; li < _lines.Count; li++)
        {
            var line = _lines[li];
            float bottom = y - line.Height;
            // Drops whole lines that would cross the lower edge, but keeps the first one so that a
            // low rect still shows something.
            if (_verticalOverflow == VerticalWrapMode.Truncate && bottom < rect.YMin - 0.001f && li > 0) break;
            float x = col switch { 0 => rect.XMin, 1 => rect.Center.X - line.Width / 2f, _ => rect.XMax - line.Width };
            float baseline = y - line.Ascent;
            int linkOpen = -1;
            float linkX = 0f;
            for (int i = line.Start; i < line.End; i++)
            {
                var it = _items![i];
                float adv = Advance(font, it);
                // A change of link closes the running rectangle at the current x and opens the
                // next; -1 means no link is running.
                if (it.Link != linkOpen)
                {
                    if (linkOpen >= 0) _links.Add(new TextLink(_linkIds![linkOpen], new Rect(linkX, bottom, x - linkX, line.Height)));
                    linkOpen = it.Link;
                    linkX = x;
                }
                if (it.Sprite != null)
                {
                    var uv = it.Sprite.GetUvRect();
                    // The sprite reaches a fifth of its size below the baseline: at size 30, from
                    // 6 below to 24 above.
                    var min = new Vector2(x, baseline - it.Size * 0.2f);
                    mesh.AddRect(min, min + new Vector2(adv, it.Size), uv.Min, uv.Max, Color.White);
                }
                else if (it.Codepoint != ' ')
                {
                    _glyphs.Add(new UiGlyph
                    {
                        Codepoint = font.Resolve(it.Codepoint),
                        Position = new Vector3(x, baseline, 0f),
                        Size = it.Size,
                        // A tag's colour still fades with the text's own alpha.
                        Color = it.HasColor ? it.Color with { A = it.Color.A * Color.A } : Color,
                        Bold = it.Bold,
                    });
                }
                x += adv;
            }
            // Closes a link that runs to the end of the line; if it continues, the next line opens
            // a new rectangle for it.
            if (linkOpen >= 0) _links.Add(new TextLink(_linkIds![linkOpen], new Rect(linkX, bottom, x - linkX, line.Height)));
            y = bottom;
        }
    }

    internal override void AppendTo(UiDrawList list, float alpha, IUiCamera? camera, int sortingOrder)
    {
        // The mesh with the inline sprites is added before the glyphs.
        base.AppendTo(list, alpha, camera, sortingOrder);
        var glyphs = _glyphs;
        if (glyphs == null || glyphs.Count == 0) return;
        var m = Transform.LocalToWorld;
        // The matrix row for the local Y axis: its length is the vertical scale applied to glyph
        // sizes, and its direction is the glyphs' up vector.
        var up = new Vector3(m.M21, m.M22, m.M23);
        float scale = up.Length();
        // A zero scale has no direction to normalize, so a fixed up vector avoids dividing by
        // zero.
        var worldUp = scale > 0f ? up / scale : Vector3.UnitY;
        var tint = TintColor;
        // Tint and inherited alpha are applied here, not in the stored glyph colours, so neither
        // has to be part of the layout.
        tint = tint with { A = tint.A * alpha };
        bool clipped = TryGetWalkedClipRect(out var clip);
        var font = Font;
        for (int i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            g.Position = Vector3.Transform(g.Position, m);
            g.Size *= scale;
            g.Color = g.Color * tint;
            list.AddGlyph(g, worldUp, font, clipped, clip, camera, sortingOrder);
        }
    }
}
