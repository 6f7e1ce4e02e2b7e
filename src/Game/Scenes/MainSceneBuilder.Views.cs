/*
 * Builds the main scene's views: the camera rig, the world-space canvas, the HUD canvas with its
 * top panel, and the tutorial canvas. BuildViews makes the first three inactive, camera first
 * because the world canvas takes its camera and rotation from it. The caller stores the returned
 * references in its scope and then calls Activate, so the views wake with their fields set. The
 * tutorial canvas is built by a separate call and is active from the start. UiRect and UiImage are
 * the shared helpers for placing HUD parts.
 */
using System.Numerics;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;
using Bulwark.Engine.UI;
using Bulwark.Game.View.UI;
using Bulwark.Game.View.UI.Tutorial;
using CameraView = Bulwark.Game.View.CameraView;

namespace Bulwark.Game.Scenes;

public sealed partial class MainSceneBuilder
{
    public const string CAMERA_VIEW_NAME = "CameraView";
    public const string CAMERA_NAME = "Main Camera";
    public const string MAIN_CANVAS_NAME = "MainCanvas";
    public const string SAFE_AREA_NAME = "SafeArea";
    public const string WORLD_CANVAS_NAME = "WorldCanvas";
    public const string TOP_PANEL_NAME = "TopPanel";
    public const string JOYSTICK_NAME = "Joystick";
    public const string TUTORIAL_JOYSTICK_NAME = "TutorialJoystick";

    /// <summary>The battle camera looks down at this angle, so the grid's Z runs up the screen.</summary>
    public const float CAMERA_PITCH_DEGREES = 58f;

    /// <summary>How far the camera stands from the rig's origin; an orthographic camera only needs it clear of the field.</summary>
    public const float CAMERA_DISTANCE = 40f;

    /// <summary>World units per world-canvas unit: a 100-unit wide bar spans one cell.</summary>
    public const float WORLD_CANVAS_SCALE = 0.01f;

    /// <summary>
    /// In canvas units; the rim hangs a further 4 units below this height.
    /// </summary>
    public const float TOP_PANEL_HEIGHT = 150f;

    public const int WORLD_CANVAS_SORTING_ORDER = -10;

    public const string TUTORIAL_CANVAS_NAME = "TutorialCanvas";

    /// <summary>Above the main canvas and its panels, so the tutorial's curtains cover them.</summary>
    public const int TUTORIAL_CANVAS_SORTING_ORDER = 50;

    private static readonly Color BackgroundColor = Color.FromHex("#1C2733");

    /// <summary>The scene views, built inactive so their fields are set before they wake.</summary>
    private readonly record struct SceneViews(CameraView CameraView, MainCanvasView MainCanvas, WorldCanvasView WorldCanvas, TopPanelView TopPanel)
    {
        /// <summary>
        /// Call once, after the scope holds its references. The top panel needs no call of its own:
        /// it sits under the main canvas and wakes with it.
        /// </summary>
        public void Activate()
        {
            CameraView.SceneObject.SetActive(true);
            WorldCanvas.SceneObject.SetActive(true);
            MainCanvas.SceneObject.SetActive(true);
        }
    }

    private static SceneViews BuildViews(Scene scene)
    {
        // Set on the world's rendering, not on a scene object. The vector is about 1.17 long as
        // written, so it is normalized to give a pure direction pointing mostly down.
        scene.World.Rendering.LightDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.45f));
        var cameraView = BuildCameraRig();
        var worldCanvas = BuildWorldCanvas(cameraView.Camera!);
        var mainCanvas = BuildMainCanvas(out var topPanel);
        return new SceneViews(cameraView, mainCanvas, worldCanvas, topPanel);
    }

    internal static CameraView BuildCameraRig()
    {
        var rig = new SceneObject(CAMERA_VIEW_NAME);
        rig.SetActive(false);
        var view = rig.AddComponent<CameraView>();
        // A child of the rig, so moving the rig slides the camera while its offset and angle stay
        // the same.
        var cameraObject = new SceneObject(CAMERA_NAME, rig);
        var camera = cameraObject.AddComponent<Camera>();
        camera.Projection = CameraProjection.Orthographic;
        camera.BackgroundColor = BackgroundColor;
        float pitch = CAMERA_PITCH_DEGREES * MathF.PI / 180f;
        // Sine and cosine of one angle form a unit vector, so the camera stands exactly
        // CAMERA_DISTANCE away. At 58 degrees and 40 units this gives about (0, 33.9, -21.2):
        // above and behind the rig, from where LookAt tilts it 58 degrees down.
        cameraObject.Transform.LocalPosition = new Vector3(0f, MathF.Sin(pitch), -MathF.Cos(pitch)) * CAMERA_DISTANCE;
        cameraObject.Transform.LookAt(rig.Transform.Position);
        view._camera = camera;
        return view;
    }

    /// <summary>
    /// Returns the view still inactive, and the top panel separately because it lies deeper in the
    /// tree. No sorting order is set here: the world canvas at -10 and the tutorial canvas at 50
    /// are placed around this canvas's default.
    /// </summary>
    private static MainCanvasView BuildMainCanvas(out TopPanelView topPanel)
    {
        var root = SceneObject.CreateUI(MAIN_CANVAS_NAME);
        root.SetActive(false);
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
        canvas.ReferenceResolution = Canvas.DEFAULT_REFERENCE_RESOLUTION;
        var view = root.AddComponent<MainCanvasView>();

        // Nothing here covers the window: a press on open ground must reach the field and the joystick.
        view._joystickView = BuildJoystick(root);
        // Like the joystick, it is parented to the canvas root and not to the safe area, so its
        // anchor is a fraction of the whole canvas.
        view._tutorialJoystick = BuildTutorialMarker(root);

        var safeArea = SceneObject.CreateUI(SAFE_AREA_NAME, root);
        safeArea.RectTransform!.Stretch();
        safeArea.AddComponent<SafeArea>();
        view._safeAreaParent = safeArea.Transform;
        topPanel = BuildTopPanel(safeArea);
        return view;
    }

    private static JoystickView BuildJoystick(SceneObject canvas)
    {
        var joystick = UiRect(canvas, JOYSTICK_NAME, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(BattleHudArt.RING_SIZE, BattleHudArt.RING_SIZE));
        var background = UiImage(joystick.SceneObject, "Background", BattleHudArt.JoystickRing, Color.White, new Vector2(BattleHudArt.RING_SIZE, BattleHudArt.RING_SIZE));
        // The knob is a child of the ring, so moving the ring carries it along and the knob's
        // position is an offset from the ring's centre.
        var handle = UiImage(background.SceneObject, "Handle", BattleHudArt.JoystickKnob, Color.White, new Vector2(BattleHudArt.KNOB_SIZE, BattleHudArt.KNOB_SIZE));
        var view = joystick.SceneObject.AddComponent<JoystickView>();
        view._background = background.RectTransform;
        view._handle = handle.RectTransform;
        return view;
    }

    private static RectTransform BuildTutorialMarker(SceneObject canvas)
    {
        var size = new Vector2(BattleHudArt.MARKER_SIZE, BattleHudArt.MARKER_SIZE);
        var marker = UiRect(canvas, TUTORIAL_JOYSTICK_NAME, new Vector2(0.5f, 0.3f), Vector2.Zero, size);
        UiImage(marker.SceneObject, "Ring", BattleHudArt.TutorialMarker, Color.White, size);
        // The pulse sits on the marker and not on the ring image, so the ring scales as its child.
        marker.SceneObject.AddComponent<PulseScale>();
        return marker;
    }

    private static TopPanelView BuildTopPanel(SceneObject safeArea)
    {
        var band = SceneObject.CreateUI(TOP_PANEL_NAME, safeArea).RectTransform!;
        // Both anchors lie on the parent's top edge and span its width. A width delta of 0
        // therefore means full width, and the pivot at the top makes the band hang down from that
        // edge.
        band.AnchorMin = new Vector2(0f, 1f);
        band.AnchorMax = new Vector2(1f, 1f);
        band.Pivot = new Vector2(0.5f, 1f);
        band.SizeDelta = new Vector2(0f, TOP_PANEL_HEIGHT);
        band.AnchoredPosition = Vector2.Zero;
        var fill = band.SceneObject.AddComponent<Image>();
        fill.Color = BattleHudArt.BandColor;

        var rim = SceneObject.CreateUI("Rim", band.SceneObject).RectTransform!;
        // Anchored along the band's bottom edge with its pivot at the top, so the 4-unit strip
        // lies just below the band and not over its fill.
        rim.AnchorMin = Vector2.Zero;
        rim.AnchorMax = new Vector2(1f, 0f);
        rim.Pivot = new Vector2(0.5f, 1f);
        rim.SizeDelta = new Vector2(0f, 4f);
        var rimImage = rim.SceneObject.AddComponent<Image>();
        rimImage.Color = BattleHudArt.MarkerColor.WithAlpha(0.7f);
        rimImage.RaycastTarget = false;

        float size = BattleHudArt.PAUSE_BUTTON_SIZE;
        // Half the button's size plus 24 leaves a 24-unit margin at the right edge: a size of 100
        // would put the centre at -74 and the right side at -24.
        var buttonRect = UiRect(band.SceneObject, "PauseButton", new Vector2(1f, 0.5f), new Vector2(-size * 0.5f - 24f, 0f), new Vector2(size, size));
        var buttonImage = buttonRect.SceneObject.AddComponent<Image>();
        buttonImage.Sprite = BattleHudArt.Rounded;
        buttonImage.Type = ImageType.Sliced;
        buttonImage.Color = BattleHudArt.ButtonFill;
        var button = buttonRect.SceneObject.AddComponent<Button>();
        button.TargetGraphic = buttonImage;
        // Two bars 22 wide, centred at -18 and 18, cover -29 to -7 and 7 to 29, leaving a 14-unit
        // gap. UiImage turns off their raycasts, so a press lands on the button's own image.
        foreach (float x in (ReadOnlySpan<float>)[-18f, 18f])
        {
            var bar = UiImage(buttonRect.SceneObject, "Bar", BattleHudArt.Rounded, BattleHudArt.Ink, new Vector2(22f, 64f));
            bar.Type = ImageType.Sliced;
            bar.PixelsPerUnitMultiplier = 2.5f;
            bar.RectTransform.AnchoredPosition = new Vector2(x, 0f);
        }

        // Shown by the battle while a level is loaded.
        buttonRect.SceneObject.SetActive(false);
        var view = band.SceneObject.AddComponent<TopPanelView>();
        view._pauseButton = button;
        return view;
    }

    /// <summary>
    /// Built active, unlike the other canvases: its view has no fields to fill here, so it is
    /// neither part of SceneViews nor touched by Activate.
    /// </summary>
    internal static TutorialCanvasView BuildTutorialCanvas()
    {
        var root = SceneObject.CreateUI(TUTORIAL_CANVAS_NAME);
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
        canvas.ReferenceResolution = Canvas.DEFAULT_REFERENCE_RESOLUTION;
        canvas.SortingOrder = TUTORIAL_CANVAS_SORTING_ORDER;
        return root.AddComponent<TutorialCanvasView>();
    }

    /// <summary>
    /// Needs a camera that is already placed and aimed, because its rotation is copied once and not
    /// followed afterwards.
    /// </summary>
    private static WorldCanvasView BuildWorldCanvas(Camera camera)
    {
        var root = SceneObject.CreateUI(WORLD_CANVAS_NAME);
        root.SetActive(false);
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.WorldCamera = camera;
        // HP bars draw under the HUD and every window.
        canvas.SortingOrder = WORLD_CANVAS_SORTING_ORDER;
        // Bars laid out on this canvas face the camera, which only ever slides.
        root.Transform.Rotation = camera.Transform.Rotation;
        root.Transform.LocalScale = new Vector3(WORLD_CANVAS_SCALE, WORLD_CANVAS_SCALE, WORLD_CANVAS_SCALE);
        var view = root.AddComponent<WorldCanvasView>();
        view._worldCanvas = canvas;
        return view;
    }

    private static RectTransform UiRect(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
        => Templates.UiBuilder.Rect(parent, name, anchor, position, size);

    /// <summary>
    /// Adds an image centred in its parent that ignores presses, so decoration does not block the
    /// field or a button beneath it. A part that must be pressed needs its own Image, as the pause
    /// button has. Callers wanting another position move the result afterwards.
    /// </summary>
    private static Image UiImage(SceneObject parent, string name, Sprite sprite, Color color, Vector2 size)
    {
        var image = UiRect(parent, name, new Vector2(0.5f, 0.5f), Vector2.Zero, size).SceneObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }
}
