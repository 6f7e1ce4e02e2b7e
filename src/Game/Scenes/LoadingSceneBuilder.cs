/*
 * Assembles the loading screen in code and hands its parts to the scope that runs it. Build first
 * has BuildCanvas make a camera, a persistent canvas and, beneath that canvas, the hidden consent
 * popup. It then adds the scope to an inactive root object, fills in its references and activates
 * the root last. The view components get their references the same way, by direct assignment to
 * their fields.
 */
using System.Numerics;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;
using Bulwark.Engine.UI;
using Bulwark.Game.LifetimeScopes;
using Bulwark.Game.Templates;
using Bulwark.Game.View.UI;

namespace Bulwark.Game.Scenes;

/// <summary>
/// Builds "LoadingScene": the load canvas with its bar and the consent popup (kept in the persistent scene so the
/// bar can finish over the main scene), and the loading composition root.
/// </summary>
public sealed class LoadingSceneBuilder : ISceneBuilder
{
    public const string SCENE_NAME = "LoadingScene";
    public const string ROOT_NAME = "LoadingLifetimeScope";
    public const string CANVAS_NAME = "LoadCanvas";
    /// <summary>
    /// Above the tutorial canvas's 50, so this canvas, which outlives the scene switch, still
    /// covers the main scene's UI while the bar finishes.
    /// </summary>
    public const int CANVAS_SORT_ORDER = 100;

    private static readonly Color Background = Color.FromHex("#1C2733");

    private readonly PlatformServices? _platform;

    public LoadingSceneBuilder(PlatformServices? platform = null) => _platform = platform;

    public void Build(Scene scene)
    {
        var (loadCanvas, popup) = BuildCanvas(scene);
        var root = new SceneObject(ROOT_NAME);
        // Inactive until every field below is set; activating the root earlier would wake the
        // scope without its canvas, popup and platform services.
        root.SetActive(false);
        var scope = root.AddComponent<LoadingLifetimeScope>();
        scope._loadCanvas = loadCanvas;
        scope._noticePopup = popup;
        scope.Platform = _platform;
        root.SetActive(true);
    }

    internal static (LoadCanvas Canvas, NoticePopup Popup) BuildCanvas(Scene scene)
    {
        // The screen is cleared and the UI drawn through a camera; the main scene brings its own after the switch.
        var camera = new SceneObject("LoadingCamera").AddComponent<Camera>();
        camera.BackgroundColor = Background;
        var root = SceneObject.CreateUI(CANVAS_NAME);
        // Persistence covers what is parented under this root, including the popup built at the
        // end. The camera is a separate object and is not made persistent.
        scene.World.Scenes.MakePersistent(root);
        var canvas = root.AddComponent<Canvas>();
        canvas.ReferenceResolution = Canvas.DEFAULT_REFERENCE_RESOLUTION;
        canvas.SortingOrder = CANVAS_SORT_ORDER;
        var group = root.AddComponent<CanvasGroup>();

        // Matches the camera's clear colour and belongs to the persistent canvas, so the look does
        // not change when that camera is replaced.
        var backdrop = UiBuilder.Fill(root, "Background").SceneObject.AddComponent<Image>();
        backdrop.Color = Background;
        var title = UiBuilder.Rect(root, "Title", new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(900f, 200f)).SceneObject;
        UiBuilder.Text(title, "Name", 140f, UiStyle.Gold).Value = "BULWARK";

        var barHolder = UiBuilder.Rect(root, "ProgressBar", new Vector2(0.5f, 0.2f), Vector2.Zero, new Vector2(760f, 64f)).SceneObject;
        var bar = UiBuilder.ProgressBar(barHolder, "Bar", new Vector2(760f, 64f), UiStyle.BarFill, 0f);

        var errorPopup = UiBuilder.Rect(root, "InternetError", new Vector2(0.5f, 0.35f), Vector2.Zero, new Vector2(800f, 160f)).SceneObject;
        // Starts hidden; LoadCanvas receives the reference below and nothing in this builder shows
        // it.
        errorPopup.SetActive(false);

        var load = root.AddComponent<LoadCanvas>();
        load._canvasGroup = group;
        load._progressBar = bar;
        load._internetErrorPopup = errorPopup;

        var popup = BuildNoticePopup(root);
        return (load, popup);
    }

    /// <summary>
    /// Builds the popup hidden and leaves it hidden: the caller only gets the reference. Offsets
    /// are from the centre of the 940 by 1080 window, so its edges lie at 540 above and below. The
    /// title spans 365 to 475, the text 60 to 340, and the two rows 40 to -80 and -110 to -230,
    /// with the button under them at -390. Check these spans when resizing a part.
    /// </summary>
    private static NoticePopup BuildNoticePopup(SceneObject parent)
    {
        var holder = UiBuilder.Fill(parent, "NoticePopup").SceneObject;
        holder.SetActive(false);
        UiBuilder.Backdrop(holder);
        var panel = UiBuilder.Panel(holder, "Window", new Vector2(940f, 1080f)).SceneObject;

        var title = UiBuilder.Rect(panel, "Title", UiBuilder.Centre, new Vector2(0f, 420f), new Vector2(840f, 110f)).SceneObject;
        UiBuilder.Label(title, "Consent.Title", UiStyle.TEXT_HEADING, UiStyle.Gold);

        var body = UiBuilder.Rect(panel, "Text", UiBuilder.Centre, new Vector2(0f, 200f), new Vector2(820f, 280f)).SceneObject;
        var text = UiBuilder.Label(body, "Consent.Text", UiStyle.TEXT_SMALL);
        // The text itself must take presses, because the link handler sits on the same object and
        // works from this text box.
        text.Text!.RaycastTarget = true;
        var links = text.SceneObject.AddComponent<TextLinkHandler>();
        links._textBox = text.Text;

        var first = ToggleRow(panel, "TermsRow", "Consent.Terms", -20f);
        var second = ToggleRow(panel, "PrivacyRow", "Consent.Privacy", -170f);

        var accept = UiBuilder.Button(panel, "Accept", "Consent.Accept", UiStyle.Primary, new Vector2(520f, UiStyle.BUTTON_HEIGHT));
        accept.SceneObject.RectTransform!.AnchoredPosition = new Vector2(0f, -390f);

        var popup = holder.AddComponent<NoticePopup>();
        popup._acceptButton = accept;
        // Null if the button's target graphic is not an Image.
        popup._acceptImage = accept.TargetGraphic as Image;
        popup._firstToggle = first;
        popup._secondToggle = second;
        popup._green = UiStyle.Primary;
        popup._grey = UiStyle.Muted;
        popup._links = links;
        // Comes after the last field assignment, while the holder is still inactive.
        popup.Bind();
        return popup;
    }

    /// <summary>
    /// Lays out one 820-wide row and returns its toggle. The toggle is centred at -330; the label
    /// is centred at 90 and 620 wide, so it runs from -220 to 400, just inside the row's right edge
    /// at 410.
    /// </summary>
    private static Toggle ToggleRow(SceneObject panel, string name, string key, float y)
    {
        var row = UiBuilder.Rect(panel, name, UiBuilder.Centre, new Vector2(0f, y), new Vector2(820f, 120f)).SceneObject;
        var toggle = UiBuilder.Toggle(row, "Toggle", false);
        toggle.SceneObject.RectTransform!.AnchoredPosition = new Vector2(-330f, 0f);
        var label = UiBuilder.Rect(row, "Label", UiBuilder.Centre, new Vector2(90f, 0f), new Vector2(620f, 120f)).SceneObject;
        UiBuilder.Label(label, key, UiStyle.TEXT_CAPTION, alignment: TextAnchor.MiddleLeft);
        return toggle;
    }
}
