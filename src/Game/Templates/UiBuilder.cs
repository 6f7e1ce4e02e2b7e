using System.Numerics;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;
using Bulwark.Engine.UI;
using Bulwark.Game.Components.Ui;

namespace Bulwark.Game.Templates;

/// <summary>Builds the kit's pieces: panels, localized labels, buttons that click, toggles, icons and bars.</summary>
public static class UiBuilder
{
    public static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static RectTransform Rect(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rect = SceneObject.CreateUI(name, parent).RectTransform!;
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    /// <summary>A rect that fills its parent less <paramref name="inset"/> on every side.</summary>
    public static RectTransform Fill(SceneObject parent, string name, float inset = 0f)
    {
        var rect = SceneObject.CreateUI(name, parent).RectTransform!;
        rect.Stretch();
        rect.SizeDelta = new Vector2(-2f * inset, -2f * inset);
        return rect;
    }

    /// <summary>A nine-sliced image of <paramref name="sprite"/>, centred in its parent.</summary>
    public static Image Sliced(SceneObject parent, string name, Vector2 size, Sprite sprite, Color color)
    {
        var image = Rect(parent, name, Centre, Vector2.Zero, size).SceneObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Type = ImageType.Sliced;
        image.Color = color;
        return image;
    }

    /// <summary>A window: the gold-rimmed panel sprite, nine-sliced.</summary>
    public static Image Panel(SceneObject parent, string name, Vector2 size, Color? color = null)
        => Sliced(parent, name, size, UiSprites.Panel, color ?? UiStyle.PanelFill);

    /// <summary>A text that fills its parent; for values that are not words (numbers, the version).</summary>
    public static Text Text(SceneObject parent, string name, float size, Color? color = null, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var obj = Fill(parent, name).SceneObject;
        var text = obj.AddComponent<Text>();
        text.RaycastTarget = false;
        text.FontSize = size;
        text.Color = color ?? UiStyle.Ink;
        text.Alignment = alignment;
        text.SpriteAtlas = UiSprites.EnergyAtlas;
        return text;
    }

    /// <summary>A text that shows <paramref name="key"/> in the current language and follows language changes.</summary>
    public static TextLocalizationComponent Label(SceneObject parent, string key, float size, Color? color = null,
        TextAnchor alignment = TextAnchor.MiddleCenter, params object?[] parameters)
    {
        var text = Text(parent, "Label " + key, size, color, alignment);
        var localized = text.SceneObject.AddComponent<TextLocalizationComponent>();
        localized.Text = text;
        if (parameters.Length > 0) localized.Params = parameters;
        localized.SetLocalizationKey(key);
        return localized;
    }

    /// <summary>A tinted button face that clicks when pressed; the sound component goes first so it hears a click that hides the button.</summary>
    public static Button ButtonFace(SceneObject parent, string name, Vector2 size, Color color)
    {
        var image = Sliced(parent, name, size, UiSprites.Button, color);
        image.SceneObject.AddComponent<ButtonSoundOnClick>();
        var button = image.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        return button;
    }

    public static Button Button(SceneObject parent, string name, string key, Color color, Vector2 size, float textSize = UiStyle.TEXT_BODY)
    {
        var button = ButtonFace(parent, name, size, color);
        Label(button.SceneObject, key, textSize);
        return button;
    }

    public static Button IconButton(SceneObject parent, string name, Sprite icon, Color color, float size = UiStyle.ICON_BUTTON_SIZE)
    {
        var button = ButtonFace(parent, name, new Vector2(size, size), color);
        Icon(button.SceneObject, "Icon", icon, size * 0.62f);
        return button;
    }

    public static Image Icon(SceneObject parent, string name, Sprite sprite, float size, Color? color = null)
    {
        var image = Rect(parent, name, Centre, Vector2.Zero, new Vector2(size, size)).SceneObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color ?? Color.White;
        image.RaycastTarget = false;
        image.PreserveAspect = true;
        return image;
    }

    /// <summary>A switch: a pill track, a coloured fill while on, and a knob that slides.</summary>
    public static Toggle Toggle(SceneObject parent, string name, bool isOn, Vector2? size = null)
    {
        var box = size ?? new Vector2(UiStyle.TOGGLE_WIDTH, UiStyle.TOGGLE_HEIGHT);
        var track = Sliced(parent, name, box, UiSprites.Pill, UiStyle.Muted);
        var on = Sliced(track.SceneObject, "On", Vector2.Zero, UiSprites.Pill, UiStyle.Primary);
        on.RectTransform.Stretch();
        on.RaycastTarget = false;
        float knobSize = box.Y - 12f;
        var knob = Rect(track.SceneObject, "Knob", Centre, Vector2.Zero, new Vector2(knobSize, knobSize)).SceneObject.AddComponent<Image>();
        knob.Sprite = UiSprites.Knob;
        knob.Color = UiStyle.Ink;
        knob.RaycastTarget = false;
        track.SceneObject.AddComponent<ButtonSoundOnClick>();
        var toggle = track.SceneObject.AddComponent<Toggle>();
        toggle.TargetGraphic = track;
        toggle.Graphic = on;
        toggle.SetIsOnWithoutNotify(isOn);
        var view = track.SceneObject.AddComponent<ToggleSwitchView>();
        view.Toggle = toggle;
        view.Knob = knob.RectTransform;
        view.Travel = (box.X - knobSize) / 2f - 6f;
        return toggle;
    }

    /// <summary>A bar: a dark pill track and a sliced fill that keeps its round ends.</summary>
    public static UIProgressBar ProgressBar(SceneObject parent, string name, Vector2 size, Color fill, float value)
    {
        var track = Sliced(parent, name, size, UiSprites.Pill, UiStyle.BarTrack);
        var area = Fill(track.SceneObject, "Fill Area", 6f).SceneObject;
        var fillObject = SceneObject.CreateUI("Fill", area);
        var sliced = fillObject.AddComponent<SlicedFilledImage>();
        sliced.Sprite = UiSprites.Pill;
        sliced.Image.Color = fill;
        sliced.Image.RaycastTarget = false;
        var bar = track.SceneObject.AddComponent<UIProgressBar>();
        bar.SlicedFill = sliced;
        bar.SetBarValue(value);
        return bar;
    }

    /// <summary>A banner ribbon with a localized caption.</summary>
    public static Image Ribbon(SceneObject parent, string name, string key, Color color, Vector2 size)
    {
        var image = Sliced(parent, name, size, UiSprites.Ribbon, color);
        image.RaycastTarget = false;
        Label(image.SceneObject, key, UiStyle.TEXT_HEADING, UiStyle.Ink);
        return image;
    }

    /// <summary>A full-screen dimmer behind a window; it takes touches so nothing behind it reacts.</summary>
    public static Image Backdrop(SceneObject parent, string name = "Backdrop")
    {
        var image = Fill(parent, name).SceneObject.AddComponent<Image>();
        image.Color = UiStyle.Backdrop;
        return image;
    }
}
