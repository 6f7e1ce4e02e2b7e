/*
 * Builds health bars from images and a text, and registers the one for the base as a resource.
 * Create does the work for any bar: it stacks a frame, a delayed fill and the main fill, puts the
 * value above them and hands the parts to an HPBarView. Colour and offsets are parameters, so bars
 * differ only in what the caller passes.
 */
using System.Numerics;
using Bulwark.Engine.IO;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;
using Bulwark.Engine.UI;
using Bulwark.Game.Utilities;
using Bulwark.Game.View;

namespace Bulwark.Game.Templates;

/// <summary>"UI/World/BaseHPBarView" and "UI/World/HeroHPBarView": world-canvas bars about 1.6 tiles wide.</summary>
public static class HPBarTemplates
{
    public const float WIDTH = 160f;
    public const float HEIGHT = 30f;
    public static readonly Color BaseFill = Color.FromHex("#E5383B");
    public static readonly Color HeroFill = Color.FromHex("#3FC1F0");
    public static readonly Color DelayedFill = Color.FromHex("#F6E3C8");
    public static readonly Color Frame = Color.FromHex("#1B1F24");

    /// <summary>World units above the keep's centre where the base bar floats.</summary>
    public const float BASE_Y_OFFSET = 2.6f;
    public const float BASE_Z_OFFSET = 0.2f;

    public static void RegisterBase() => Resources.Register(ResourcesLoader.BASE_HP_BAR_VIEW, Create("BaseHPBarView", BaseFill, BASE_Y_OFFSET, BASE_Z_OFFSET));

    public static HPBarView Create(string name, Color fillColor, float yOffset, float zOffset)
    {
        var root = SceneObject.CreateDetached(name, ui: true);
        var rect = root.RectTransform!;
        // The root is 60 high, 30 for the bar and 30 towards the value above it.
        rect.SizeDelta = new Vector2(WIDTH, HEIGHT + 30f);
        // White, so that each fill's own colour tints the same sprite.
        var rounded = Sprite.Create(ShapeTextures.RoundedRect("HPBarRounded", 32, 32, 10f, Color.White, Color.White, 0f), 100f,
            new Vector4(11, 11, 11, 11));
        var frame = Child(root, "Frame", new Vector2(0f, -12f), new Vector2(WIDTH, HEIGHT));
        var frameImage = frame.AddComponent<Image>();
        // The border of 11 is just over the corner radius of 10, so slicing stretches only the
        // straight middle and keeps the corners round.
        frameImage.Sprite = Sprite.Create(ShapeTextures.RoundedRect("HPBarFrame", 32, 32, 10f, Frame, Color.Black, 2f), 100f,
            new Vector4(11, 11, 11, 11));
        frameImage.Type = ImageType.Sliced;
        frameImage.RaycastTarget = false;
        // Must be created before the main fill to lie behind it. Both have the same rect, so the
        // pale colour shows only where the main fill is shorter.
        var delayed = Fill(frame, "Delayed", rounded, DelayedFill);
        var fill = Fill(frame, "Fill", rounded, fillColor);

        var label = Child(root, "Value", new Vector2(0f, 22f), new Vector2(WIDTH + 40f, 40f));
        var text = label.AddComponent<Text>();
        text.FontSize = 34;
        text.Color = Color.White;
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;

        var view = root.AddComponent<HPBarView>();
        view._text = text;
        view._hpBarFill = fill;
        view._delayedBarFill = delayed;
        view._yOffset = yOffset;
        view._zOffset = zOffset;
        view._withMaxValue = true;
        // The view is handed over disabled, so it has to be enabled before it runs.
        view.Enabled = false;
        return view;
    }

    private static Image Fill(SceneObject parent, string name, Sprite sprite, Color color)
    {
        // 8 smaller than the frame in both directions, which leaves a visible edge of 4 all round:
        // 152 by 22.
        var obj = Child(parent, name, Vector2.Zero, new Vector2(WIDTH - 8f, HEIGHT - 8f));
        var image = obj.AddComponent<Image>();
        image.Sprite = sprite;
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        // Starts full; the view changes the amount, not the size of the rect.
        image.FillAmount = 1f;
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// Sets only position and size; anchors and pivot keep their defaults, so positions are
    /// relative to those.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name, Vector2 position, Vector2 size)
    {
        var obj = SceneObject.CreateUI(name, parent);
        var rect = obj.RectTransform!;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return obj;
    }
}
