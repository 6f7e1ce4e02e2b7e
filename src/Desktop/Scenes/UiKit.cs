/*
 * Gives the UI test scenes a common look through a few static builders stacked on each other:
 * Button is a Panel with a Label, and Panel is a Rect with an image. A scene calls Backdrop first,
 * since the canvas it returns supplies the parent the others need. The two sprites are made on
 * first use and then shared by every scene.
 */
using System.Numerics;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;
using Bulwark.Engine.UI;

namespace Bulwark.Desktop.Scenes;

/// <summary>Small builders the UI test scenes share: a camera backdrop, a canvas, panels, labels and buttons.</summary>
internal static class UiKit
{
    public static readonly Color Ink = Color.FromHex("#F4F1DE");
    public static readonly Color Gold = Color.FromHex("#E9C46A");
    public static readonly Color Teal = Color.FromHex("#2A9D8F");
    public static readonly Color Coral = Color.FromHex("#E76F51");
    public static readonly Color Slate = Color.FromHex("#264653");

    /// <summary>
    /// Kept for the life of the process, so the textures are drawn once. The panel's slice borders
    /// of 16 are wider than its corner radius of 14, which keeps the rounded corners out of the
    /// stretched middle.
    /// </summary>
    private static Sprite? _panel;
    private static Sprite? _dot;

    /// <summary>A rounded panel with a gold rim, nine-sliced.</summary>
    public static Sprite PanelSprite => _panel ??= Sprite.Create(
        ShapeTextures.RoundedRect("UI Panel", 48, 48, 14f, Color.White, Gold, 3f), 100f, new Vector4(16, 16, 16, 16));

    public static Sprite DotSprite => _dot ??= Sprite.Create(ShapeTextures.Circle("UI Dot", 64, Color.White, Color.FromHex("#1D3557"), 4f), 100f);

    /// <summary>
    /// Adds a new camera and a new canvas on each call, so a scene should call it once and keep the
    /// result.
    /// </summary>
    public static Canvas Backdrop(string hex)
    {
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        cam.BackgroundColor = Color.FromHex(hex);
        cam.Transform.Position = new Vector3(0f, 10f, -10f);
        // Has to follow the position, because the direction is worked out from where the camera
        // stands.
        cam.Transform.LookAt(Vector3.Zero);
        return SceneObject.CreateUI("Canvas").AddComponent<Canvas>();
    }

    /// <summary>
    /// Forwards to the game's own builder, so test scenes and game screens place rects by the same
    /// rules.
    /// </summary>
    public static RectTransform Rect(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
        => Bulwark.Game.Templates.UiBuilder.Rect(parent, name, anchor, position, size);

    public static Image Panel(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color)
    {
        var image = Rect(parent, name, anchor, position, size).SceneObject.AddComponent<Image>();
        image.Sprite = PanelSprite;
        image.Type = ImageType.Sliced;
        image.Color = color;
        return image;
    }

    /// <summary>
    /// Adds a text that fills its parent less a margin. On a stretched rect SizeDelta is relative
    /// to the parent, so -24 and -12 take 12 off each side and 6 off top and bottom: a 420 by 120
    /// button leaves 396 by 108. Raycasts are off so that a click on the caption reaches the
    /// control behind it.
    /// </summary>
    public static Text Label(SceneObject parent, string value, float size, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var obj = SceneObject.CreateUI("Label", parent);
        obj.RectTransform!.Stretch();
        obj.RectTransform.SizeDelta = new Vector2(-24f, -12f);
        var text = obj.AddComponent<Text>();
        text.RaycastTarget = false;
        text.FontSize = size;
        text.Color = Ink;
        text.Alignment = alignment;
        text.Value = value;
        return text;
    }

    public static Button Button(SceneObject parent, string name, Vector2 anchor, Vector2 position, string caption, Color color)
    {
        var image = Panel(parent, name, anchor, position, new Vector2(420f, 120f), color);
        Label(image.SceneObject, caption, 44f);
        // Added to the object that already carries the image, so the button, its picture and its
        // rect share one object.
        return image.SceneObject.AddComponent<Button>();
    }
}
