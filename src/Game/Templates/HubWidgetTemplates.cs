/*
 * Builds two small hub widgets, the currency bar with its refill timer and the ribbon that
 * announces a win or a loss, and paints the sprites they need. HubTemplates registers the results.
 * Both builders place their children first and then pass them to a view component, which changes
 * texts and sprites later. Ribbons are made of a sliced centre band and two tails, and the right
 * tail is the left one flipped, so each colour needs just two sprites.
 */
using System.Numerics;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;
using Bulwark.Engine.UI;
using Bulwark.Game.View.UI;
using static Bulwark.Game.Templates.UiShapes;

namespace Bulwark.Game.Templates;

/// <summary>The currency bar (bolt, "17/30", clock, "03:00") and the green and red result ribbons.</summary>
internal static class HubWidgetTemplates
{
    /// <summary>
    /// Each colour is the band's fill; the tails and the highlight are derived from it by blending
    /// with black or white.
    /// </summary>
    public static readonly Color WinGreen = Color.FromHex("#3FA34D");
    public static readonly Color LoseRed = Color.FromHex("#C8453D");

    /// <summary>
    /// Serve both as texture size in pixels and as layout size in UI units, so changing one resizes
    /// the painted sprite and its place in the ribbon together.
    /// </summary>
    private const int END_WIDTH = 96;
    private const int RIBBON_HEIGHT = 160;

    public static CurrencyPanelView CreateCurrencyPanel()
    {
        var root = SceneObject.CreateDetached("CurrencyPanel", ui: true);
        var rect = root.RectTransform!;
        HubTemplates.Anchor(rect, new Vector2(0.5f, 1f), new Vector2(0f, -90f));
        rect.SizeDelta = new Vector2(600f, 112f);
        var plate = root.AddComponent<Image>();
        plate.Sprite = UiSprites.Pill;
        plate.Type = ImageType.Sliced;
        plate.Color = UiStyle.PanelDeep with { A = 0.92f };
        plate.RaycastTarget = false;

        // Energy is pinned to the left end and the timer to the right. With centred pivots they
        // cover 10 to 290 and 310 to 590 of the 600 unit bar, so neither can grow by much before
        // they meet.
        var energy = UiBuilder.Rect(root, "Energy", new Vector2(0f, 0.5f), new Vector2(150f, 0f), new Vector2(280f, 100f)).SceneObject;
        UiBuilder.Icon(energy, "Bolt", UiSprites.EnergyBolt, 84f).RectTransform.AnchoredPosition = new Vector2(-92f, 0f);
        var energyText = UiBuilder.Text(UiBuilder.Rect(energy, "Value", UiBuilder.Centre, new Vector2(40f, 0f), new Vector2(200f, 90f)).SceneObject,
            "Text", UiStyle.TEXT_HEADING, UiStyle.Ink);

        var timerParent = UiBuilder.Rect(root, "Timer", new Vector2(1f, 0.5f), new Vector2(-150f, 0f), new Vector2(280f, 100f)).SceneObject;
        // Clock and time share this parent, so the view can hide the whole timer through one
        // object while the energy count stays.
        var timerRoot = UiBuilder.Fill(timerParent, "TimerRoot").SceneObject;
        UiBuilder.Icon(timerRoot, "Clock", Clock, 64f).RectTransform.AnchoredPosition = new Vector2(-92f, 0f);
        var timerText = UiBuilder.Text(UiBuilder.Rect(timerRoot, "Value", UiBuilder.Centre, new Vector2(36f, 0f), new Vector2(200f, 90f)).SceneObject,
            "Text", UiStyle.TEXT_BODY, UiStyle.InkMuted);

        var view = root.AddComponent<CurrencyPanelView>();
        view._energyText = energyText;
        view._energyTimerText = timerText;
        view._timerRoot = timerRoot;
        return view;
    }

    public static LevelCompleteStateView CreateLevelCompleteStateView()
    {
        var root = SceneObject.CreateDetached("LevelCompleteStateView", ui: true);
        var rect = root.RectTransform!;
        HubTemplates.Anchor(rect, UiBuilder.Centre, new Vector2(0f, 260f));
        rect.SizeDelta = new Vector2(1000f, RIBBON_HEIGHT);

        // The tails sit lower and behind the band, as a folded ribbon's do.
        var left = UiBuilder.Rect(root, "Left", new Vector2(0f, 0.5f), new Vector2(END_WIDTH / 2f, -26f), new Vector2(END_WIDTH, RIBBON_HEIGHT * 0.8f));
        var leftImage = left.SceneObject.AddComponent<Image>();
        leftImage.RaycastTarget = false;
        var right = UiBuilder.Rect(root, "Right", new Vector2(1f, 0.5f), new Vector2(-END_WIDTH / 2f, -26f), new Vector2(END_WIDTH, RIBBON_HEIGHT * 0.8f));
        // A negative x scale mirrors the tail, so its notch faces outward on the right as well.
        right.LocalScale = new Vector3(-1f, 1f, 1f);
        var rightImage = right.SceneObject.AddComponent<Image>();
        rightImage.RaycastTarget = false;
        // The band is 1000 - 2 × 96 × 0.6 = 884.8 units wide and starts 57.6 in from each end. The
        // tails are 96 wide, so about 38 units of each lie under the band and no gap shows.
        var centre = UiBuilder.Rect(root, "Centre", UiBuilder.Centre, Vector2.Zero, new Vector2(1000f - 2f * END_WIDTH * 0.6f, RIBBON_HEIGHT));
        var centreImage = centre.SceneObject.AddComponent<Image>();
        centreImage.RaycastTarget = false;
        var caption = UiBuilder.Label(centre.SceneObject, View.UI.LevelCompleteStateView.WIN_LOC, UiStyle.TEXT_TITLE, UiStyle.Ink);

        var greenLeft = RibbonEnd("Ribbon Green Left", WinGreen);
        var redLeft = RibbonEnd("Ribbon Red Left", LoseRed);
        // The ribbon starts in its winning look, matching the caption above. The red sprites are
        // only handed to the view, which needs them to show a loss.
        leftImage.Sprite = greenLeft;
        rightImage.Sprite = greenLeft;
        var greenCentre = RibbonCentre("Ribbon Green Centre", WinGreen);
        centreImage.Sprite = greenCentre;
        // Sliced drawing lets a texture 64 pixels wide fill the long band without distorting its
        // borders.
        centreImage.Type = ImageType.Sliced;

        var view = root.AddComponent<LevelCompleteStateView>();
        view._leftImage = leftImage;
        view._rightImage = rightImage;
        view._centreImage = centreImage;
        view._greenLeftSprite = greenLeft;
        view._greenCentreSprite = greenCentre;
        view._redLeftSprite = redLeft;
        view._redCentreSprite = RibbonCentre("Ribbon Red Centre", LoseRed);
        view._text = caption;
        return view;
    }

    /// <summary>
    /// Cached after the first use. The face is a ring between radii 42 and 30, joined with two
    /// capsules from the centre, one pointing straight up and one to the right and slightly down.
    /// All of it is a single distance function, so one outline runs around the combined shape.
    /// </summary>
    private static Sprite? _clock;

    /// <summary>A clock face with two hands, for the refill timer.</summary>
    public static Sprite Clock => _clock ??= Sprite.Create(ShapeTextures.FromDistance("UI Clock", UiSprites.ICON_SIZE, UiSprites.ICON_SIZE, UiStyle.Ink,
        UiStyle.InkDark, 4f, p => Union(Subtract(Circle(p, new Vector2(48, 48), 42f), Circle(p, new Vector2(48, 48), 30f)),
            Union(Capsule(p, new Vector2(48, 48), new Vector2(48, 72), 6f), Capsule(p, new Vector2(48, 48), new Vector2(66, 40), 6f)))), 100f);

    // The ribbon's notched tail, drawn on the left and darker than the band; the right end is the same sprite mirrored.
    private static Sprite RibbonEnd(string name, Color color)
    {
        var dark = Color.Lerp(color, Color.Black, 0.35f);
        var painter = new SpritePainter(END_WIDTH, RIBBON_HEIGHT);
        // Corners in order around the tail. The last point, 40 pixels in at half height, cuts the
        // notch into the left side; the right side runs to the texture's edge because the band
        // covers it.
        Vector2[] tail =
        [
            new(2, 4), new(END_WIDTH, 4), new(END_WIDTH, RIBBON_HEIGHT - 4), new(2, RIBBON_HEIGHT - 4), new(40, RIBBON_HEIGHT / 2f),
        ];
        painter.Shape(p => Polygon(p, tail), dark, UiStyle.InkDark, 5f);
        return painter.ToSprite(name, 100f, new Vector2(0.5f, 0.5f));
    }

    /// <summary>
    /// Layers three boxes: a dark one, a slightly lower one in the main colour that leaves a dark
    /// rim above and below, and a light strip near the top. The boxes reach both sides of the
    /// texture, so no vertical edge shows where the band is stretched.
    /// </summary>
    private static Sprite RibbonCentre(string name, Color color)
    {
        const int width = 64;
        var painter = new SpritePainter(width, RIBBON_HEIGHT);
        painter.Fill(SpritePainter.Box(new Vector2(width / 2f, RIBBON_HEIGHT / 2f - 6f), new Vector2(width, RIBBON_HEIGHT / 2f - 12f)), UiStyle.InkDark);
        painter.Fill(SpritePainter.Box(new Vector2(width / 2f, RIBBON_HEIGHT / 2f - 6f), new Vector2(width, RIBBON_HEIGHT / 2f - 16f)), color);
        painter.Fill(SpritePainter.Box(new Vector2(width / 2f, RIBBON_HEIGHT - 40f), new Vector2(width, 6f)), Color.Lerp(color, Color.White, 0.25f));
        var texture = painter.ToTexture(name);
        // The borders for slicing: 8 pixels at the sides and 20 at top and bottom keep their size,
        // and the middle 48 columns stretch. The rim has to stay inside those 20 pixels.
        return Sprite.Create(texture, 100f, new Vector4(8, 20, 8, 20));
    }
}
