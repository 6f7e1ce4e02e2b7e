/*
 * Turns a string into a flat list of Items, one per code point or inline sprite, with the style of
 * the enclosing tags already resolved into each item. Parse walks the text once; at a '<' it asks
 * TryTag to read a tag, and a recognised one changes the colour, size, link or bold depth instead
 * of adding text. TryColor and ResolveSprite turn tag values into results, while ParsePlain does
 * no tag work. Both entry points clear and refill the caller's lists, and an item's Link refers to
 * the links list filled by the same call.
 */
using Bulwark.Engine.Rendering;

namespace Bulwark.Engine.UI;

/// <summary>
/// Splits rich text into styled characters and inline sprites. Known tags: color, size, b, link (each needing its
/// closing tag further on) and sprite. Anything else, and a tag without its closing tag, stays literal text.
/// </summary>
internal static class RichTextParser
{
    internal struct Item
    {
        public int Codepoint;
        public Color Color;
        /// <summary>
        /// False for text outside a color tag, whose Color is then just the default value.
        /// </summary>
        public bool HasColor;
        public float Size;
        public bool Bold;
        /// <summary>
        /// Index into the links list, or -1 for none. A default Item would hold 0, which is a valid
        /// index, so code that creates an Item has to set this.
        /// </summary>
        public int Link;
        public Sprite? Sprite;
    }

    public static void Parse(string text, bool rich, float size, SpriteAtlas? atlas, List<Item> items, List<string> links)
    {
        items.Clear();
        links.Clear();
        // The innermost open tag sits at depth - 1. A seventeenth nested opening tag fails its
        // case guard and stays literal, so the arrays cannot overrun.
        Span<Color> colors = stackalloc Color[16];
        Span<float> sizes = stackalloc float[16];
        Span<int> linkStack = stackalloc int[16];
        int colorDepth = 0, sizeDepth = 0, linkDepth = 0, boldDepth = 0;
        int i = 0;
        while (i < text.Length)
        {
            if (rich && text[i] == '<' && TryTag(text, i, out int end, out var name, out var value, out var attrs, out bool closing))
            {
                bool handled = true;
                switch (name)
                {
                    // When a guard fails, the switch goes on to default, which clears handled, and
                    // the tag's characters are then added as text.
                    case "color" when !closing && colorDepth < colors.Length && HasClose(text, end, "color") && TryColor(value, out var c):
                        colors[colorDepth++] = c;
                        break;
                    case "color" when closing && colorDepth > 0: colorDepth--; break;
                    // TrimEnd drops trailing 'p' and 'x' characters, so "24px" and "24" both give
                    // 24. The number replaces the surrounding size rather than scaling it.
                    case "size" when !closing && sizeDepth < sizes.Length && HasClose(text, end, "size") && float.TryParse(value.TrimEnd("px".ToCharArray()), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float s):
                        sizes[sizeDepth++] = s;
                        break;
                    case "size" when closing && sizeDepth > 0: sizeDepth--; break;
                    case "b" when !closing && value.Length == 0 && HasClose(text, end, "b"): boldDepth++; break;
                    case "b" when closing && boldDepth > 0: boldDepth--; break;
                    case "link" when !closing && linkDepth < linkStack.Length && HasClose(text, end, "link"):
                        // Each opening tag gets its own entry, even for a repeated id, so two
                        // neighbouring links with the same id stay separate.
                        links.Add(value);
                        linkStack[linkDepth++] = links.Count - 1;
                        break;
                    case "link" when closing && linkDepth > 0: linkDepth--; break;
                    // An unresolved sprite tag still counts as handled: it is logged and dropped
                    // from the text, not shown literally.
                    case "sprite" when !closing:
                        var sprite = ResolveSprite(value, attrs, atlas);
                        if (sprite != null)
                            items.Add(new Item { Codepoint = 0, Sprite = sprite, Color = Color.White, Size = sizeDepth > 0 ? sizes[sizeDepth - 1] : size, Link = linkDepth > 0 ? linkStack[linkDepth - 1] : -1 });
                        else
                            Logging.EngineLog.Warning($"Rich text: no sprite for tag '{text[i..end]}'.");
                        break;
                    default: handled = false; break;
                }
                if (handled)
                {
                    i = end;
                    continue;
                }
            }
            int cp;
            // A surrogate pair becomes one code point and one item. A lone surrogate goes through
            // as its own value.
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i += 2;
            }
            else cp = text[i++];
            // Dropping '\r' makes "\r\n" count as a single line break.
            if (cp == '\r') continue;
            items.Add(new Item
            {
                Codepoint = cp,
                Color = colorDepth > 0 ? colors[colorDepth - 1] : default,
                HasColor = colorDepth > 0,
                Size = sizeDepth > 0 ? sizes[sizeDepth - 1] : size,
                Bold = boldDepth > 0,
                Link = linkDepth > 0 ? linkStack[linkDepth - 1] : -1,
            });
        }
    }

    /// <summary>Text without tags: one plain item per character, reading a span so no string is needed.</summary>
    public static void ParsePlain(ReadOnlySpan<char> text, float size, List<Item> items, List<string> links)
    {
        items.Clear();
        links.Clear();
        int i = 0;
        while (i < text.Length)
        {
            int cp;
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i += 2;
            }
            else cp = text[i++];
            if (cp == '\r') continue;
            items.Add(new Item { Codepoint = cp, Size = size, Link = -1 });
        }
    }

    /// <summary>
    /// Needs the exact form "&lt;/name&gt;", in either case, somewhere after the opening tag. It
    /// does not pair tags: one closing tag can satisfy several opening ones.
    /// </summary>
    private static bool HasClose(string text, int from, string name)
        => text.IndexOf("</" + name + ">", from, StringComparison.OrdinalIgnoreCase) >= 0;

    /// <summary>Reads "&lt;name=value attr=x&gt;" or "&lt;/name&gt;" at <paramref name="start"/>.</summary>
    private static bool TryTag(string text, int start, out int end, out string name, out string value, out string attrs, out bool closing)
    {
        name = value = attrs = "";
        closing = false;
        int close = text.IndexOf('>', start + 1);
        int nextOpen = text.IndexOf('<', start + 1);
        // Index just past '>', where parsing resumes after a handled tag; meaningful only when the
        // method returns true.
        end = close + 1;
        // Another '<' before the '>' means this one is plain text. In "a < b <b>x</b>" the first
        // '<' is refused here and the second is read as a tag later.
        if (close < 0 || (nextOpen >= 0 && nextOpen < close)) return false;
        var body = text.AsSpan(start + 1, close - start - 1).Trim();
        if (body.Length == 0) return false;
        if (body[0] == '/')
        {
            closing = true;
            name = body[1..].Trim().ToString().ToLowerInvariant();
            return name.Length > 0;
        }
        int n = 0;
        while (n < body.Length && char.IsLetter(body[n])) n++;
        if (n == 0) return false;
        name = body[..n].ToString().ToLowerInvariant();
        var rest = body[n..].TrimStart();
        // For <sprite="Energy" index=2> the value is Energy and attrs is index=2; for <sprite
        // index=2> the value stays empty.
        if (rest.Length > 0 && rest[0] == '=')
        {
            rest = rest[1..].TrimStart();
            value = ReadValue(ref rest);
        }
        attrs = rest.Trim().ToString();
        return true;
    }

    /// <summary>
    /// Takes a quoted value or the characters up to the next space, and moves rest past it so the
    /// caller can read on. From "a b" c=1, quotes included, it returns a b and leaves c=1 with its
    /// leading space. Without a closing quote it takes everything that remains.
    /// </summary>
    private static string ReadValue(ref ReadOnlySpan<char> rest)
    {
        if (rest.Length > 0 && (rest[0] == '"' || rest[0] == '\''))
        {
            char q = rest[0];
            int e = rest[1..].IndexOf(q);
            if (e < 0)
            {
                var all = rest[1..].ToString();
                rest = default;
                return all;
            }
            var v = rest.Slice(1, e).ToString();
            rest = rest[(e + 2)..];
            return v;
        }
        int sp = rest.IndexOf(' ');
        var val = (sp < 0 ? rest : rest[..sp]).ToString();
        rest = sp < 0 ? default : rest[sp..];
        return val;
    }

    private static string? Attribute(string attrs, string key)
    {
        var rest = attrs.AsSpan();
        while (rest.Length > 0)
        {
            rest = rest.TrimStart();
            int eq = rest.IndexOf('=');
            // Stops at text without '=' or with an empty key, so pairs after such a spot are not
            // reached.
            if (eq <= 0) return null;
            var k = rest[..eq].Trim();
            rest = rest[(eq + 1)..].TrimStart();
            var v = ReadValue(ref rest);
            if (k.Equals(key, StringComparison.OrdinalIgnoreCase)) return v;
        }
        return null;
    }

    /// <summary>
    /// A numeric value wins and is used directly as an index. Otherwise a name is looked for, first
    /// in the name attribute and then in the value, and index alone is the last resort.
    /// </summary>
    private static Sprite? ResolveSprite(string value, string attrs, SpriteAtlas? atlas)
    {
        if (atlas == null) return null;
        string? name = Attribute(attrs, "name");
        string? indexText = Attribute(attrs, "index");
        if (value.Length > 0 && int.TryParse(value, out int direct)) return atlas.Get(direct);
        if (value.Length > 0) name ??= value;
        // -1 marks a missing or unreadable index; the atlas-name case below raises it to 0, giving
        // the first sprite.
        int index = indexText != null && int.TryParse(indexText, out int ix) ? ix : -1;
        if (name != null)
        {
            // The name may be the atlas itself ("Energy" with index 0) or a sprite inside it.
            if (string.Equals(name, atlas.Name, StringComparison.Ordinal)) return atlas.Get(Math.Max(0, index));
            return atlas.Find(name);
        }
        return index >= 0 ? atlas.Get(index) : null;
    }

    private static bool TryColor(string value, out Color color)
    {
        // Hex digits without '#' count only at 6 or 8 characters. Once the hex parse succeeds,
        // this result is final and the names below are not tried.
        if (Color.TryParseHex(value, out color)) return value.StartsWith('#') || value.Length is 6 or 8;
        color = value.ToLowerInvariant() switch
        {
            "white" => Color.White,
            "black" => Color.Black,
            "red" => Color.Red,
            "green" => Color.Green,
            "blue" => Color.Blue,
            "yellow" => new Color(1f, 0.92f, 0.016f),
            "grey" or "gray" => Color.Grey,
            "orange" => new Color(1f, 0.65f, 0f),
            _ => default,
        };
        // The default colour doubles as "no match", so a name added above must not map to it.
        return color != default;
    }
}
