/*
 * Builds the hub's interface as detached object trees and registers them under ResourcesLoader
 * keys, together with the currency bar, result ribbon and settings popup made by other template
 * classes. Each Create method lays out the children first, then adds the view component and fills
 * its fields, so the view starts with its references in place. Positions are offsets from anchors
 * in UI units. The Anchor and RectTransform helpers at the end are internal because other
 * templates can use them too; HubWidgetTemplates calls Anchor.
 */
using System.Numerics;
using Bulwark.Engine.IO;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;
using Bulwark.Engine.UI;
using Bulwark.Game.Components.UIGradient;
using Bulwark.Game.Components.Ui;
using Bulwark.Game.Utilities;
using Bulwark.Game.View.UI;
using Bulwark.Game.View.UI.Hub;

namespace Bulwark.Game.Templates;

/// <summary>The hub's templates: the window with its sweeping light, Play button and bottom bar, and the mission carousel.</summary>
internal static class HubTemplates
{
    /// <summary>
    /// The first two are the ends of the window's background gradient; Bar fills the strip behind
    /// the bottom buttons.
    /// </summary>
    public static readonly Color Backdrop = Color.FromHex("#10263A");
    public static readonly Color BackdropLow = Color.FromHex("#0A1826");
    public static readonly Color Bar = Color.FromHex("#0C1C2B");

    /// <summary>
    /// Registration builds each template straight away, so the art and styles they draw on must be
    /// usable by the time this is called.
    /// </summary>
    public static void RegisterAll()
    {
        IslandSprites.RegisterAll();
        Resources.Register(ResourcesLoader.HUB_WINDOW, CreateHubWindow());
        Resources.Register(ResourcesLoader.HUB_MISSIONS_PANEL, CreateMissionsPanel());
        Resources.Register(ResourcesLoader.CURRENCY_PANEL, HubWidgetTemplates.CreateCurrencyPanel());
        Resources.Register(ResourcesLoader.LEVEL_COMPLETE_STATE_VIEW, HubWidgetTemplates.CreateLevelCompleteStateView());
        Resources.Register(ResourcesLoader.SETTINGS_POPUP, SettingsPopupTemplate.Create());
    }

    public static HubWindow CreateHubWindow()
    {
        var root = SceneObject.CreateDetached("HubWindow", ui: true);
        root.RectTransform!.Stretch();
        var backdrop = root.AddComponent<Image>();
        // White is neutral, which leaves the colouring to the gradient component added next.
        backdrop.Color = Color.White;
        var tint = root.AddComponent<UIGradientProcedural>();
        tint.GradientType = UIGradientType.Linear;
        tint.LinearColor1 = Backdrop;
        tint.LinearColor2 = BackdropLow;

        // A soft pool of light that the window sweeps from corner to corner.
        var light = UiBuilder.Rect(root, "Gradient", UiBuilder.Centre, Vector2.Zero, new Vector2(1300f, 1300f));
        var lightImage = light.SceneObject.AddComponent<Image>();
        lightImage.Sprite = LightPool;
        // The with expression makes a copy, so the shared Energy colour keeps its own alpha.
        lightImage.Color = UiStyle.Energy with { A = 0.22f };
        lightImage.RaycastTarget = false;

        var title = UiBuilder.Ribbon(root, "Title", "Hub.Missions", UiStyle.Accent, new Vector2(620f, 116f));
        Anchor(title.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -250f));

        // An empty, full-size holder, passed to the window as the place where hub panels go.
        var pivot = UiBuilder.Fill(root, "PivotHubPanels");

        var play = UiBuilder.ButtonFace(root, "StartMission", new Vector2(600f, 210f), UiStyle.Primary);
        Anchor(play.RectTransform(), new Vector2(0.5f, 0f), new Vector2(0f, 420f));
        // Label and cost share the button's face: one is moved up by 30 and the other down by 52
        // so they read as two lines.
        var playLabel = UiBuilder.Label(play.SceneObject, "Hub.Play", UiStyle.TEXT_TITLE);
        playLabel.RectTransform().AnchoredPosition = new Vector2(0f, 30f);
        var cost = UiBuilder.Text(play.SceneObject, "EnergyCost", UiStyle.TEXT_BODY, UiStyle.Ink);
        cost.RectTransform.AnchoredPosition = new Vector2(0f, -52f);
        // Fills in a zero cost, so the raw format pattern is not on show before a real value is
        // set. The invariant culture keeps the result independent of the device's language.
        cost.Value = string.Format(System.Globalization.CultureInfo.InvariantCulture, HubWindow.ENERGY_LABEL_FORMAT, 0);

        // Added after the children, since it needs references to the bar, the pivot, the light,
        // the button and the cost text.
        var window = root.AddComponent<HubWindow>();
        window._bottomButtons = CreateBottomBar(root);
        window._pivotHubPanels = pivot;
        window._gradientImage = light;
        window._startMissionButton = play;
        window._energyLabelText = cost;
        window.ReplaceOthers = true;
        window.IsFullScreenWindow = true;
        return window;
    }

    private static HubBottomButtonsView CreateBottomBar(SceneObject root)
    {
        var bar = UiBuilder.Rect(root, "BottomButtons", new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(1080f, 220f));
        // Replaces the fixed width given above: the anchors now span the parent's bottom edge, and
        // a SizeDelta of 0 in x means exactly the parent's width. The y offset of 110 is half the
        // height of 220, which sets the bar flush with the bottom edge.
        bar.AnchorMin = new Vector2(0f, 0f);
        bar.AnchorMax = new Vector2(1f, 0f);
        bar.SizeDelta = new Vector2(0f, 220f);
        var plate = bar.SceneObject.AddComponent<Image>();
        plate.Color = Bar;
        var view = bar.SceneObject.AddComponent<HubBottomButtonsView>();
        // Steps of 340 between buttons 300 wide leave gaps of 40, and the row takes 980 units in
        // all. A wider button or a fourth one needs new offsets.
        view._buttonTowers = CreateBottomButton(bar.SceneObject, "Towers", -340f, UiSprites.Gear);
        view._buttonMissions = CreateBottomButton(bar.SceneObject, "Missions", 0f, IslandSprites.Create(LocationIDs.Caves));
        view._buttonTalents = CreateBottomButton(bar.SceneObject, "Talents", 340f, UiSprites.Check);
        return view;
    }

    /// <summary>
    /// Stacks every look a button can have: normal and selected backgrounds, locked and unlocked
    /// contents, and a marker. Nothing is hidden here, so the item must switch off the parts that
    /// do not fit its state.
    /// </summary>
    private static HubBottomButtonItem CreateBottomButton(SceneObject bar, string name, float x, Sprite icon)
    {
        var container = UiBuilder.Rect(bar, "Button " + name, UiBuilder.Centre, new Vector2(x, 0f), new Vector2(300f, 170f));
        var normal = container.SceneObject.AddComponent<Image>();
        normal.Sprite = UiSprites.Button;
        normal.Type = ImageType.Sliced;
        normal.Color = UiStyle.PanelFill;
        // Created with no size and then stretched, so the highlight follows the container's size.
        var selected = UiBuilder.Sliced(container.SceneObject, "Selected", Vector2.Zero, UiSprites.Button, UiStyle.Gold);
        selected.RectTransform.Stretch();
        // Pointer events pass through the highlight to the normal background, which is the
        // button's target graphic.
        selected.RaycastTarget = false;
        var unlocked = UiBuilder.Fill(container.SceneObject, "Unlocked").SceneObject;
        var locked = UiBuilder.Fill(container.SceneObject, "Locked").SceneObject;
        UiBuilder.Icon(locked, "Lock", UiSprites.Lock, 80f, UiStyle.InkMuted);
        var iconImage = UiBuilder.Icon(unlocked, "Icon", icon, 96f);
        var label = UiBuilder.Label(unlocked, "Hub.Missions", 34f, UiStyle.InkDark);
        var marker = UiBuilder.Icon(container.SceneObject, "Marker", UiSprites.Knob, 30f, UiStyle.Accent);
        // Pins the marker to the top right corner, 20 units in from both edges.
        Anchor(marker.RectTransform, Vector2.One, new Vector2(-20f, -20f));
        container.SceneObject.AddComponent<ButtonSoundOnClick>();
        var button = container.SceneObject.AddComponent<Button>();
        button.TargetGraphic = normal;

        var item = container.SceneObject.AddComponent<HubBottomButtonItem>();
        item._button = button;
        item._lockedState = locked;
        item._unlockedState = unlocked;
        item._marker = marker.SceneObject;
        item._icon = iconImage;
        item._normalBackground = normal;
        item._selectedBackground = selected;
        item._nameText = label.Text;
        item._animatedContainer = container;
        item._iconRect = iconImage.RectTransform;
        var textRect = label.RectTransform();
        // Brings both anchors to the centre, so the text's position is a plain offset from the
        // button's middle that can be moved like the icon's.
        textRect.AnchorMin = textRect.AnchorMax = UiBuilder.Centre;
        item._textRect = textRect;
        return item;
    }

    /// <summary>
    /// The panel has a fixed size and sits 120 units above the centre of its parent. The view gets
    /// one slot template and an empty parent, not a ready row of islands.
    /// </summary>
    public static MissionsHubPanelView CreateMissionsPanel()
    {
        var root = SceneObject.CreateDetached("MissionsHubPanelView", ui: true);
        var rect = root.RectTransform!;
        rect.AnchorMin = rect.AnchorMax = UiBuilder.Centre;
        rect.SizeDelta = new Vector2(1080f, 900f);
        rect.AnchoredPosition = new Vector2(0f, 120f);
        // The whole strip takes drags, between the islands too.
        root.AddComponent<NonDrawingGraphic>();

        var slots = UiBuilder.Rect(root, "Slots", UiBuilder.Centre, new Vector2(0f, 90f), new Vector2(1080f, 420f));
        // Made under the panel root and not under Slots, so that parent holds no template among
        // the real slots.
        var template = CreateSlot(root);

        var left = UiBuilder.IconButton(root, "ArrowLeft", UiSprites.ChevronLeft, UiStyle.PanelFill, 120f);
        // The arrows sit at the same height as the mission label, one on either side of its
        // middle.
        left.RectTransform().AnchoredPosition = new Vector2(-330f, -210f);
        var right = UiBuilder.IconButton(root, "ArrowRight", UiSprites.ChevronRight, UiStyle.PanelFill, 120f);
        right.RectTransform().AnchoredPosition = new Vector2(330f, -210f);

        var labelHolder = UiBuilder.Rect(root, "MissionLabel", UiBuilder.Centre, new Vector2(0f, -210f), new Vector2(900f, 90f)).SceneObject;
        var label = UiBuilder.Label(labelHolder, MissionsHubPanelView.MISSION_LABEL_KEY, UiStyle.TEXT_TITLE, UiStyle.Ink, TextAnchor.MiddleCenter, 1);
        var hintHolder = UiBuilder.Rect(root, "LockedHint", UiBuilder.Centre, new Vector2(0f, -300f), new Vector2(900f, 100f)).SceneObject;
        var hint = UiBuilder.Label(hintHolder, "Hub.Locked", UiStyle.TEXT_SMALL, UiStyle.InkMuted);
        // Hints may be longer than the 900 unit box, so they wrap. The ! only silences the
        // compiler: a label without a Text would still throw here.
        hint.Text!.HorizontalOverflow = HorizontalWrapMode.Wrap;
        var second = UiBuilder.Text(UiBuilder.Rect(root, "SecondLabel", UiBuilder.Centre, new Vector2(0f, -380f), new Vector2(900f, 60f)).SceneObject,
            "Text", UiStyle.TEXT_SMALL, UiStyle.InkMuted);
        var light = UiBuilder.Icon(root, "BackgroundLight", UiSprites.Knob, 600f, UiStyle.Energy with { A = 0.15f });
        // Starts hidden; the view holds the image and can turn it on.
        light.SceneObject.SetActive(false);

        var normalTab = UiBuilder.Button(root, "TabNormal", "Hub.Missions", UiStyle.PanelFill, new Vector2(300f, 80f), UiStyle.TEXT_SMALL);
        var eliteTab = UiBuilder.Button(root, "TabElite", "Hub.Missions", UiStyle.PanelFill, new Vector2(300f, 60f), UiStyle.TEXT_SMALL);

        var view = root.AddComponent<MissionsHubPanelView>();
        view._slotTemplate = template;
        view._slotsParent = slots;
        view._leftArrow = left;
        view._rightArrow = right;
        view._missionLabel = label;
        view._lockedHint = hint;
        view._secondLabel = second;
        view._backgroundLight = light;
        view._normalMissionTab = normalTab;
        view._eliteMissionTab = eliteTab;
        // The as cast yields null instead of throwing if a tab's target graphic is not an Image,
        // so a change to the button builder would surface later, in the view.
        view._normalMissionTabImage = normalTab.TargetGraphic as Image;
        view._eliteMissionTabImage = eliteTab.TargetGraphic as Image;
        view._normalMissionTabRect = normalTab.RectTransform();
        view._eliteMissionTabRect = eliteTab.RectTransform();
        view._tabSelectedSprite = UiSprites.Button;
        view._tabDeselectedSprite = UiSprites.Button;
        return view;
    }

    /// <summary>
    /// Makes the pattern for one carousel entry: a glow, the island and a lock. The island shown
    /// here is only an initial picture, and _missionIcon gives the view the means to change it.
    /// </summary>
    private static HubMissionSlotView CreateSlot(SceneObject parent)
    {
        var rect = UiBuilder.Rect(parent, "SlotTemplate", UiBuilder.Centre, Vector2.Zero, new Vector2(400f, 400f));
        var glow = UiBuilder.Icon(rect.SceneObject, "Glow", UiSprites.Knob, 380f, UiStyle.Gold with { A = 0.25f });
        var icon = UiBuilder.Icon(rect.SceneObject, "Island", IslandSprites.Create(LocationIDs.Caves), 400f);
        // Overrides the 400 square from the icon helper with the island art's own width and
        // height, which keeps its proportions.
        icon.RectTransform.SizeDelta = new Vector2(IslandSprites.WIDTH, IslandSprites.HEIGHT);
        icon.RectTransform.AnchoredPosition = new Vector2(0f, -10f);
        var lockPlate = UiBuilder.Icon(rect.SceneObject, "Lock", UiSprites.Knob, 130f, UiStyle.PanelDeep with { A = 0.85f });
        UiBuilder.Icon(lockPlate.SceneObject, "LockIcon", UiSprites.Lock, 84f, UiStyle.Ink);
        var slot = rect.SceneObject.AddComponent<HubMissionSlotView>();
        slot._missionIcon = icon;
        slot._glow = glow;
        // The view gets the plate, not the padlock. The padlock is the plate's child, so toggling
        // the plate shows or hides both.
        slot._lockIcon = lockPlate.SceneObject;
        slot._rect = rect;
        return slot;
    }

    /// <summary>
    /// Filled on first use and kept, so the light is painted only once however many windows are
    /// built.
    /// </summary>
    private static Sprite? _lightPool;

    /// <summary>
    /// Painted in white so that the image's colour alone decides the tint. The glow's radius of 64
    /// reaches the edge of the 128 canvas, so the pool is as large as the square allows.
    /// </summary>
    private static Sprite LightPool => _lightPool ??= new SpritePainter(128, 128)
        .Glow(new Vector2(64f, 64f), 64f, Color.White)
        .ToSprite("Hub Light", 100f, new Vector2(0.5f, 0.5f));

    /// <summary>
    /// Pins a rect to a single point of its parent and leaves its size alone. Anchor (0.5, 1) with
    /// position (0, -250), for instance, means centred and 250 units below the top edge.
    /// </summary>
    internal static void Anchor(RectTransform rect, Vector2 anchor, Vector2 position)
    {
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.AnchoredPosition = position;
    }

    /// <summary>
    /// A shortcut for components typed too generally to offer the rect themselves. The cast throws
    /// if the component sits on an object whose transform is not a RectTransform.
    /// </summary>
    internal static RectTransform RectTransform(this Component component) => (RectTransform)component.Transform;
}
