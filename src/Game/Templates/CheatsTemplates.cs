/*
 * Builds the cheats button and the cheats window in code and registers both under the paths that
 * CheatsController defines. CreatePanel lays out a frame with title, close button, tab grid,
 * scrolling item column and FPS counter, then adds the CheatsWindow and hands it these parts. Tabs
 * and rows are not filled here: CreateTabView makes one hidden tab that carries a template for
 * each kind of row, for the window to use. The row builders share Plate, Hidden and Inset, and
 * TopBand places what hangs from a top edge.
 */
using System.Numerics;
using Bulwark.Engine.IO;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;
using Bulwark.Engine.UI;
using Bulwark.Game.Cheats.Controller;
using Bulwark.Game.Cheats.View;
using Bulwark.Game.Components.Ui;
using Bulwark.Game.View.UI;

namespace Bulwark.Game.Templates;

/// <summary>"UI/Cheats/ActivateCheatsWindowButton" and "UI/Cheats/CheatsPanel": the debug panel's button and window.</summary>
public static class CheatsTemplates
{
    public const float FRAME_WIDTH = 1000f;
    public const float FRAME_HEIGHT = 1500f;
    /// <summary>
    /// Rows have to bring their own height, since the items column sets only their width.
    /// </summary>
    public const float ROW_HEIGHT = 104f;
    public const float TAB_HEIGHT = 96f;
    public const float TAB_SPACING = 16f;
    public const int TAB_COLUMNS = 3;
    /// <summary>
    /// This and the two values below are handed to CheatsWindowLayout, so the window's own
    /// placement depends on them too.
    /// </summary>
    public const float TABS_TOP = 150f;
    public const float ITEMS_GAP = 28f;
    public const float ITEMS_BOTTOM = 120f;

    /// <summary>
    /// Builds both hierarchies immediately and stores them under the controller's constants, which
    /// keeps the paths the same on both sides.
    /// </summary>
    public static void Register()
    {
        Resources.Register(CheatsController.ACTIVATE_BUTTON_PATH, CreateActivateButton());
        Resources.Register(CheatsController.CHEATS_PANEL_PATH, CreatePanel());
    }

    public static ActivateCheatsWindowButton CreateActivateButton()
    {
        var root = SceneObject.CreateDetached("ActivateCheatsWindowButton", ui: true);
        var rect = root.RectTransform!;
        // Anchor and pivot share the top left corner, so the position is simply 24 in from the
        // left and 174 down.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0f, 1f);
        rect.AnchoredPosition = new Vector2(24f, -174f);
        rect.SizeDelta = new Vector2(220f, 84f);
        // Reads the size set just above, so the face fills the root only if SizeDelta is assigned
        // first.
        var face = UiBuilder.ButtonFace(root, "Face", rect.SizeDelta, UiStyle.Accent);
        var view = root.AddComponent<ActivateCheatsWindowButton>();
        view._button = face;
        view._title = TitleLabel(face.SceneObject, UiStyle.TEXT_SMALL, UiStyle.Ink);
        return view;
    }

    public static CheatsWindow CreatePanel()
    {
        var root = SceneObject.CreateDetached("CheatsPanel", ui: true);
        root.RectTransform!.Stretch();
        // The window is registered inactive and shows nothing until it is activated.
        root.SetActive(false);
        // Created before the frame so that it lies behind it.
        var backdrop = UiBuilder.Backdrop(root);
        var frame = UiBuilder.Panel(root, "Frame", new Vector2(FRAME_WIDTH, FRAME_HEIGHT));
        // Below the top panel and the opening button.
        frame.RectTransform.AnchoredPosition = new Vector2(0f, -150f);
        var frameObject = frame.SceneObject;

        var title = TitleLabel(frameObject, UiStyle.TEXT_HEADING, UiStyle.Gold);
        // The right margin of 160 keeps the title clear of the close button. In a frame 1000 wide
        // the title runs from 60 to 840.
        TopBand((RectTransform)title.Transform, -40f, 100f, 60f, 160f);

        var close = UiBuilder.IconButton(frameObject, "Close", UiSprites.Close, UiStyle.Danger, 100f);
        var closeRect = (RectTransform)close.Transform;
        closeRect.AnchorMin = closeRect.AnchorMax = Vector2.One;
        closeRect.AnchoredPosition = new Vector2(-70f, -70f);

        var tabs = SceneObject.CreateUI("Tabs", frameObject).RectTransform!;
        // Margins of 40 leave 920, which three cells of 296 and two gaps of 16 fill exactly.
        TopBand(tabs, -TABS_TOP, TAB_HEIGHT, 40f, 40f);
        var grid = tabs.SceneObject.AddComponent<GridLayoutGroup>();
        // (1000 - 80 - 32) / 3 = 296. CreateTabView gives its tab the same width as a plain
        // number, and the 16 here equals TAB_SPACING, so these values have to change together.
        grid.CellSize = new Vector2((FRAME_WIDTH - 80f - (TAB_COLUMNS - 1) * 16f) / TAB_COLUMNS, TAB_HEIGHT);
        grid.Spacing = new Vector2(TAB_SPACING, TAB_SPACING);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = TAB_COLUMNS;

        var view = UiBuilder.Sliced(frameObject, "Items", Vector2.Zero, UiSprites.Button, UiStyle.PanelDeep);
        var viewRect = view.RectTransform;
        viewRect.Stretch();
        const float SIDE = 40f;
        // Only the width is settled here, 40 in from each side. The window receives this rect as
        // _itemsViewport, along with the layout numbers.
        viewRect.SizeDelta = new Vector2(-2f * SIDE, 0f);
        view.SceneObject.AddComponent<RectMask>();
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        var content = SceneObject.CreateUI("Content", view.SceneObject).RectTransform!;
        // Starts with no height and hangs from the viewport's top edge; the size fitter then makes
        // it grow downwards with its rows.
        TopBand(content, 0f, 0f, 0f, 0f);
        var column = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        column.Padding = new Padding(20f, 20f, 20f, 20f);
        column.Spacing = 14f;
        // The column stretches rows to its width but leaves their height alone. That is why the
        // row templates are made with width 0 and a real height.
        column.ChildControlWidth = true;
        column.ChildForceExpandWidth = true;
        column.ChildControlHeight = false;
        column.ChildForceExpandHeight = false;
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content;

        var fps = SceneObject.CreateUI("FPSCounter", frameObject).RectTransform!;
        fps.AnchorMin = fps.AnchorMax = fps.Pivot = new Vector2(0f, 1f);
        fps.SizeDelta = new Vector2(320f, 70f);
        // The top edge lies 1500 - 30 - 70 = 1400 below the frame's top, so the counter ends 30
        // above the frame's bottom, inside the 120 of ITEMS_BOTTOM.
        fps.AnchoredPosition = new Vector2(SIDE, -(FRAME_HEIGHT - 30f - 70f));
        var fpsText = UiBuilder.Text(fps.SceneObject, "Text", UiStyle.TEXT_SMALL, FPSCounter.Smooth, TextAnchor.MiddleLeft);
        // Shown until the counter writes its first value.
        fpsText.Value = "FPS: -";
        var counter = fps.SceneObject.AddComponent<FPSCounter>();
        counter._fpsText = fpsText;

        // The inactive parent hides the tab template, whose own active flag is left on. The row
        // templates inside the tab are switched off one by one instead.
        var templates = SceneObject.CreateUI("Templates", root);
        templates.SetActive(false);
        var tabTemplate = CreateTabView(templates);

        // Added last, when all the parts it refers to exist.
        var window = root.AddComponent<CheatsWindow>();
        window.ReplaceOthers = false;
        window.IsFullScreenWindow = false;
        window._closeButton = close;
        window._cheatTabsLayout = tabs;
        window._cheatsLayout = content;
        window._cheatsScroll = scroll;
        window._cheatTabPrefab = tabTemplate;
        window._fpsCounter = counter;
        window._title = title;
        window._itemsViewport = viewRect;
        // The second value is the step from one row of tabs to the next: 96 + 16 = 112.
        window._layout = new CheatsWindowLayout(TABS_TOP, TAB_HEIGHT + TAB_SPACING, TAB_SPACING, TAB_COLUMNS, ITEMS_GAP, ITEMS_BOTTOM);
        var animator = root.AddComponent<PopupScaleAnimator>();
        // Only the frame is the scale target. The backdrop is given separately for fading, so it
        // keeps covering the screen.
        animator.AnimatedTarget = frame.RectTransform;
        animator.BackgroundFadeTarget = backdrop;
        window.ScaleAnimator = animator;
        return window;
    }

    /// <summary>A title text whose key is set when the view starts, once the texts are loaded.</summary>
    private static TextLocalizationComponent TitleLabel(SceneObject parent, float size, Color color)
    {
        var text = UiBuilder.Text(parent, "Title", size, color);
        var localized = text.SceneObject.AddComponent<TextLocalizationComponent>();
        // The component needs to know which text it fills; callers keep the component, not the
        // text, so that the key can be set later.
        localized.Text = text;
        return localized;
    }

    private static CheatTabView CreateTabView(SceneObject parent)
    {
        // Starts in the same colour as _idleColor below, so a new tab looks unselected.
        var face = UiBuilder.ButtonFace(parent, "Tab", new Vector2(296f, TAB_HEIGHT), UiStyle.Muted);
        var root = face.SceneObject;
        var header = UiBuilder.Text(root, "Header", UiStyle.TEXT_SMALL, UiStyle.Ink);
        // An inactive holder inside the tab, passed to the view as _cheatButtons.
        var container = SceneObject.CreateUI("CheatButtons", root);
        container.SetActive(false);
        var view = root.AddComponent<CheatTabView>();
        view._header = header;
        view._button = face;
        // The cast relies on ButtonFace using an Image as its target graphic; another graphic type
        // would throw here.
        view._background = (Image)face.TargetGraphic!;
        view._selectedColor = UiStyle.Primary;
        view._idleColor = UiStyle.Muted;
        view._cheatButtons = container.Transform;
        view._buttonTemplate = ButtonRow(root);
        view._toggleTemplate = ToggleRow(root);
        view._labelTemplate = LabelRow(root);
        view._dropdownTemplate = DropdownRow(root);
        view._inputFieldTemplate = InputRow(root);
        return view;
    }

    private static SceneObject ButtonRow(SceneObject parent)
    {
        var button = UiBuilder.ButtonFace(parent, "ButtonTemplate", new Vector2(0f, ROW_HEIGHT), Color.Grey);
        // The name comes from CheatsWindow, so both sides use the same constant. Keep it when
        // changing the row.
        UiBuilder.Text(button.SceneObject, CheatsWindow.LABEL_NAME, UiStyle.TEXT_SMALL);
        return Hidden(button.SceneObject);
    }

    private static SceneObject ToggleRow(SceneObject parent)
    {
        var plate = Plate(parent, "ToggleTemplate", ROW_HEIGHT);
        var label = UiBuilder.Text(plate, CheatsWindow.LABEL_NAME, UiStyle.TEXT_SMALL, UiStyle.Ink, TextAnchor.MiddleLeft);
        // The larger right margin keeps long captions from running under the switch.
        Inset(label.RectTransform, 30f, 200f);
        var toggle = UiBuilder.Toggle(plate, "Switch", false);
        var rect = (RectTransform)toggle.Transform;
        rect.AnchorMin = rect.AnchorMax = new Vector2(1f, 0.5f);
        // Moves the switch in by half its width plus 30, which leaves 30 free at the right edge.
        rect.AnchoredPosition = new Vector2(-30f - UiStyle.TOGGLE_WIDTH / 2f, 0f);
        return Hidden(plate);
    }

    private static SceneObject LabelRow(SceneObject parent)
    {
        // 30 taller than the other rows, 134 in all, which gives the text more room.
        var plate = Plate(parent, "LabelTemplate", ROW_HEIGHT + 30f);
        var label = UiBuilder.Text(plate, CheatsWindow.LABEL_NAME, UiStyle.TEXT_SMALL, UiStyle.Ink, TextAnchor.MiddleLeft);
        Inset(label.RectTransform, 30f, 30f);
        return Hidden(plate);
    }

    private static SceneObject DropdownRow(SceneObject parent)
    {
        var plate = Plate(parent, "DropdownTemplate", ROW_HEIGHT);
        // The caption comes first: the window names the selector through the row's first child.
        var label = UiBuilder.Text(plate, CheatsWindow.LABEL_NAME, UiStyle.TEXT_SMALL, UiStyle.Ink, TextAnchor.MiddleLeft);
        // 420 is the 360 of the box plus 30 on either side of it.
        Inset(label.RectTransform, 30f, 420f);
        var box = UiBuilder.Sliced(plate, "Dropdown", new Vector2(360f, ROW_HEIGHT - 20f), UiSprites.Button, UiStyle.Muted);
        box.RectTransform.AnchorMin = box.RectTransform.AnchorMax = new Vector2(1f, 0.5f);
        // Half the box width plus the margin: the box covers 390 to 30 from the right edge.
        box.RectTransform.AnchoredPosition = new Vector2(-30f - 180f, 0f);
        var caption = UiBuilder.Text(box.SceneObject, "Caption", UiStyle.TEXT_SMALL, UiStyle.Ink);
        var dropdown = box.SceneObject.AddComponent<Dropdown>();
        dropdown.TargetGraphic = box;
        dropdown.CaptionText = caption;
        dropdown.ItemHeight = 80f;
        dropdown.ListColor = UiStyle.PanelDeep.WithAlpha(0.97f);
        dropdown.ItemTextColor = UiStyle.Ink;
        return Hidden(plate);
    }

    private static SceneObject InputRow(SceneObject parent)
    {
        var plate = Plate(parent, "InputFieldTemplate", ROW_HEIGHT);
        var text = UiBuilder.Text(plate, "Text", UiStyle.TEXT_SMALL, UiStyle.Ink, TextAnchor.MiddleLeft);
        Inset(text.RectTransform, 30f, 30f);
        // Has the same inset as the text, so the hint appears just where typing begins.
        var placeholder = UiBuilder.Text(plate, CheatsWindow.PLACEHOLDER_NAME, UiStyle.TEXT_SMALL, UiStyle.InkMuted, TextAnchor.MiddleLeft);
        Inset(placeholder.RectTransform, 30f, 30f);
        var field = plate.AddComponent<InputField>();
        // The plate is itself the field's graphic; this works because Plate is made by
        // UiBuilder.Sliced, which puts an Image on it.
        field.TargetGraphic = plate.GetComponent<Image>();
        field.TextComponent = text;
        return Hidden(plate);
    }

    /// <summary>A row's dark plate, as tall as <paramref name="height"/>; the items column sets its width.</summary>
    private static SceneObject Plate(SceneObject parent, string name, float height)
        => UiBuilder.Sliced(parent, name, new Vector2(0f, height), UiSprites.Button, UiStyle.PanelFill).SceneObject;

    /// <summary>
    /// Returns the row so that the builders can hide and return it in one step.
    /// </summary>
    private static SceneObject Hidden(SceneObject row)
    {
        row.SetActive(false);
        return row;
    }

    /// <summary>Anchors <paramref name="rect"/> to its parent's top edge, <paramref name="top"/> below it.</summary>
    private static void TopBand(RectTransform rect, float top, float height, float left, float right)
    {
        // The top value is used directly as the y position, so callers pass negative numbers to go
        // down, such as -40 for the title.
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = Vector2.One;
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.SizeDelta = new Vector2(-(left + right), height);
        // With a centred pivot, unequal margins need a shift of half their difference. For 60 and
        // 160 the band is 220 narrower and moves 50 to the left.
        rect.AnchoredPosition = new Vector2((left - right) / 2f, top);
    }

    /// <summary>A stretched rect pulled in from its parent's left and right edges.</summary>
    private static void Inset(RectTransform rect, float left, float right)
    {
        // Expects a rect that is already stretched over its parent, where a height of 0 means full
        // height. Margins of 30 and 200 make it 230 narrower and move it 85 to the left.
        rect.SizeDelta = new Vector2(-(left + right), 0f);
        rect.AnchoredPosition = new Vector2((left - right) / 2f, 0f);
    }
}
