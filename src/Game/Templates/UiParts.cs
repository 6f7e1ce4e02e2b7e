/*
 * Offers small builders for UI pieces placed by explicit anchor, position and size, delegating the
 * rect work to UiBuilder. PanelSprite supplies outlined sprites that can be passed to Panel, and
 * caches them by appearance for the life of the program.
 */
using System.Numerics;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;
using Bulwark.Engine.UI;

namespace Bulwark.Game.Templates;

/// <summary>Builders for the UI templates: rectangles, nine-sliced panels and labels, in reference pixels.</summary>
internal static class UiParts
{
    public static readonly Color Ink = Color.FromHex("#F4F1DE");
    public static readonly Color InkDark = Color.FromHex("#1B2230");

    /// <summary>
    /// Entries are never removed, and access is not locked, so call PanelSprite from one thread.
    /// </summary>
    private static readonly Dictionary<string, Sprite> _panels = new(StringComparer.Ordinal);

    /// <summary>A rounded, outlined panel sprite, nine-sliced; one per colour pair.</summary>
    public static Sprite PanelSprite(Color fill, Color outline, float radius = 18f, float outlineWidth = 4f)
    {
        // Radius and outline width are part of the key too, so the same colours with another
        // radius give a separate sprite.
        string key = fill + "/" + outline + "/" + radius + "/" + outlineWidth;
        if (_panels.TryGetValue(key, out var sprite)) return sprite;
        // Leaves 8 pixels to stretch between the borders. With radius 18 the texture is 52 pixels
        // wide and the borders take 22 each: 52 - 44 = 8. The cast drops any fraction.
        int size = (int)(radius * 2f + 16f);
        sprite = Sprite.Create(ShapeTextures.RoundedRect("Panel " + key, size, size, radius, fill, outline, outlineWidth), 100f,
            new Vector4(radius + 4f, radius + 4f, radius + 4f, radius + 4f));
        _panels[key] = sprite;
        return sprite;
    }

    public static RectTransform Rect(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
        => UiBuilder.Rect(parent, name, anchor, position, size);

    public static RectTransform Stretched(SceneObject parent, string name, float inset = 0f) => UiBuilder.Fill(parent, name, inset);

    public static Image Panel(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Sprite sprite)
    {
        var image = Rect(parent, name, anchor, position, size).SceneObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Type = ImageType.Sliced;
        return image;
    }

    /// <summary>
    /// Accepts a null sprite, so the picture can be assigned later. It ignores touches, unlike
    /// Panel, which leaves that setting alone.
    /// </summary>
    public static Image Picture(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Sprite? sprite)
    {
        var image = Rect(parent, name, anchor, position, size).SceneObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// Sets the style but no text; the caller fills in the string, and no localization component is
    /// attached.
    /// </summary>
    public static Text Label(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float fontSize,
        Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var text = Rect(parent, name, anchor, position, size).SceneObject.AddComponent<Text>();
        text.RaycastTarget = false;
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = alignment;
        return text;
    }
}
