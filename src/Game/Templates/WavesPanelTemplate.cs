/*
 * Builds the wave panel's object tree in code and returns its view. Create makes a detached root
 * with a sliced plate, then a text child in the upper part and a bar with a nested fill in the
 * lower part, each placed through SetOffsets. The view is added last and handed the fill image and
 * the text, the two parts that change during play. The root has no parent yet, so the caller must
 * attach it to a canvas.
 */
using System.Numerics;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;
using Bulwark.Engine.UI;
using Bulwark.Game.View;

namespace Bulwark.Game.Templates;

/// <summary>"UI/WavesPanel": a plate at the top of the battle canvas with the wave counter and a filled wave bar.</summary>
internal static class WavesPanelTemplate
{
    public static readonly Color PlateColor = Color.FromHex("#22303F");
    public static readonly Color BarBack = Color.FromHex("#121A22");
    public static readonly Color BarFill = Color.FromHex("#F2B134");

    public static WavesPanelView Create()
    {
        var root = SceneObject.CreateDetached("WavesPanel", ui: true);
        var rect = root.RectTransform!;
        // Both anchors and the pivot sit at the parent's top centre, so the size is absolute: the
        // plate is 460 x 118 and spans 150 to 268 pixels below the top edge.
        rect.AnchorMin = new Vector2(0.5f, 1f);
        rect.AnchorMax = new Vector2(0.5f, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.AnchoredPosition = new Vector2(0f, -150f);
        rect.SizeDelta = new Vector2(460f, 118f);
        var plate = root.AddComponent<Image>();
        // The 24-pixel slice border is wider than the 22-pixel corner radius, so the rounded
        // corners stay outside the stretched middle.
        plate.Sprite = Sprite.Create(ShapeTextures.RoundedRect("WavesPlate", 64, 64, 22f, PlateColor with { A = 0.92f }, Color.FromHex("#0D141B"), 3f),
            100f, new Vector4(24, 24, 24, 24));
        plate.Type = ImageType.Sliced;
        // The panel only displays, so its graphics are kept from catching pointer input.
        plate.RaycastTarget = false;

        var textObject = SceneObject.CreateUI("WavesText", root);
        var textRect = textObject.RectTransform!;
        textRect.AnchorMin = new Vector2(0f, 0.45f);
        textRect.AnchorMax = new Vector2(1f, 1f);
        SetOffsets(textRect, new Vector2(16f, 0f), new Vector2(-16f, -6f));
        var text = textObject.AddComponent<Text>();
        text.FontSize = 44;
        text.Color = Color.FromHex("#F4EFE2");
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;

        var barObject = SceneObject.CreateUI("Bar", root);
        var barRect = barObject.RectTransform!;
        barRect.AnchorMin = new Vector2(0f, 0f);
        barRect.AnchorMax = new Vector2(1f, 0.4f);
        SetOffsets(barRect, new Vector2(30f, 18f), new Vector2(-30f, 0f));
        var back = barObject.AddComponent<Image>();
        // Drawn in white and shared by the track and the fill, so each image's own Color decides
        // how it looks.
        var rounded = Sprite.Create(ShapeTextures.RoundedRect("WavesBar", 32, 32, 12f, Color.White, Color.White, 0f), 100f, new Vector4(12, 12, 12, 12));
        back.Sprite = rounded;
        back.Type = ImageType.Sliced;
        back.Color = BarBack;
        back.RaycastTarget = false;

        var fillObject = SceneObject.CreateUI("Fill", barObject);
        var fillRect = fillObject.RectTransform!;
        fillRect.AnchorMin = Vector2.Zero;
        fillRect.AnchorMax = Vector2.One;
        // Leaves a 4-pixel rim of the track visible around the fill.
        SetOffsets(fillRect, new Vector2(4f, 4f), new Vector2(-4f, -4f));
        var fill = fillObject.AddComponent<Image>();
        fill.Sprite = rounded;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        // Starts empty; the width shown follows FillAmount, not the rect, so the rect never needs
        // resizing.
        fill.FillAmount = 0f;
        fill.Color = BarFill;
        fill.RaycastTarget = false;

        var view = root.AddComponent<WavesPanelView>();
        view._barFill = fill;
        view._wavesText = text;
        return view;
    }

    // Stretched between its anchors, inset by min (left, bottom) and max (-right, -top).
    private static void SetOffsets(RectTransform rect, Vector2 min, Vector2 max)
    {
        // With a centred pivot, the size delta is the change from the anchored area and the
        // position is the shift of its centre. For the bar, min (30, 18) and max (-30, 0) give
        // size (-60, -18) and position (0, 9): 400 wide inside the 460 plate.
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = max - min;
        rect.AnchoredPosition = (min + max) * 0.5f;
    }
}
