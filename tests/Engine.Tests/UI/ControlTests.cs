/*
 * Drives buttons, toggles, scroll views, dropdowns and input fields with synthetic input, then
 * checks their state and the events they raised. The pointer tests create an event system, build a
 * canvas with the control on it, queue input and call Frames so that the input is processed before
 * the asserts read anything. Tap bundles a press and a release, MakeScroll builds the view that
 * the scrolling tests share, and SidewaysForwarder relays drag events to a ScrollRect above it.
 * Positions are screen pixels with Y pointing up.
 */
using System.Numerics;
using Bulwark.Engine.Events;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;
using Bulwark.Engine.UI;

namespace Bulwark.Engine.Tests.UI;

public sealed class ControlTests : UiFixture
{
    /// <summary>
    /// Runs frames between press and release so that the event system sees two separate states; a
    /// click needs both on the same control.
    /// </summary>
    private void Tap(Vector2 at, int id = 1)
    {
        Pointers.Press(id, at);
        Frames();
        Pointers.Release(id);
        Frames();
    }

    /// <summary>
    /// Blocks the button first through its own flag and then through a CanvasGroup above it. The
    /// click count must stay at 1 after the first tap, whichever of the two is off.
    /// </summary>
    [Fact]
    public void ButtonsClickOnlyWhileInteractableAndTintTheirGraphic()
    {
        MakeEventSystem();
        var canvas = MakeCanvas();
        var image = MakeGraphic<Image>(canvas.SceneObject, "button", new(300, 300), new(200, 100));
        var button = image.SceneObject.AddComponent<Button>();
        int clicks = 0;
        // Kept in a variable because RemoveListener below has to be given the same delegate that
        // was added.
        Action count = () => clicks++;
        button.OnClick.AddListener(count);
        Tap(new(300, 300));
        Assert.Equal(1, clicks);

        button.Interactable = false;
        Tap(new(300, 300));
        Assert.Equal(ColorBlock.Default.Disabled, image.TintColor);
        button.Interactable = true;
        var group = canvas.SceneObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        Tap(new(300, 300));
        Assert.Equal(1, clicks);

        // The tint is read one frame after the group is switched back on, and without a tap, so
        // the button must notice the group's change by itself.
        group.Interactable = true;
        Frames();
        Assert.Equal(ColorBlock.Default.Normal, image.TintColor);
        button.OnClick.RemoveListener(count);
        Tap(new(300, 300));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void TogglesFlipOnClickAndCanBeSetWithoutNotifying()
    {
        MakeEventSystem();
        var canvas = MakeCanvas();
        var box = MakeGraphic<Image>(canvas.SceneObject, "box", new(300, 300), new(100, 100));
        var check = MakeGraphic<Image>(box.SceneObject, "check", Vector2.Zero, new(50, 50));
        // Leaves the box as the only raycast target at this spot, so the tap lands on the object
        // that holds the Toggle.
        check.RaycastTarget = false;
        var toggle = box.SceneObject.AddComponent<Toggle>();
        toggle.Graphic = check;
        var seen = new List<bool>();
        toggle.OnValueChanged.AddListener(seen.Add);
        Tap(new(300, 300));
        Assert.True(toggle.IsOn);
        Assert.True(check.Enabled);
        // The check mark must still follow the value here, while the listener stays silent: seen
        // keeps its single true from the tap.
        toggle.SetIsOnWithoutNotify(false);
        Assert.False(check.Enabled);
        Assert.Equal(new[] { true }, seen);
    }

    /// <summary>
    /// Turning b on switches a off, and turning off the last toggle that is on is refused, so b
    /// stays on.
    /// </summary>
    [Fact]
    public void OnlyOneToggleOfAGroupStaysOn()
    {
        var canvas = MakeCanvas();
        var group = canvas.SceneObject.AddComponent<ToggleGroup>();
        var a = MakeGraphic<Image>(canvas.SceneObject, "a", new(100, 100), new(50, 50)).SceneObject.AddComponent<Toggle>();
        var b = MakeGraphic<Image>(canvas.SceneObject, "b", new(200, 100), new(50, 50)).SceneObject.AddComponent<Toggle>();
        a.Group = group;
        b.Group = group;
        a.IsOn = true;
        b.IsOn = true;
        Assert.False(a.IsOn);
        b.IsOn = false;
        Assert.True(b.IsOn);
    }

    /// <summary>
    /// Builds a 400 by 400 view spanning x 340 to 740 and y 760 to 1160, with content 1200 high
    /// pinned to its top-left corner. That leaves 800 units to scroll, and a positive anchored Y
    /// moves the content up to show what lies lower.
    /// </summary>
    private (ScrollRect Scroll, RectTransform Content) MakeScroll()
    {
        var canvas = MakeCanvas();
        var view = MakeGraphic<Image>(canvas.SceneObject, "view", new(540, 960), new(400, 400));
        view.SceneObject.AddComponent<RectMask>();
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        var content = MakeRect(view.SceneObject, "content", new(0, 1), new(0, 1), new(0, 1), Vector2.Zero, new(400, 1200));
        scroll.Content = content;
        scroll.Horizontal = false;
        var item = MakeGraphic<Image>(content.SceneObject, "item", new(200, 600), new(400, 1200));
        // Anchored to the content's bottom-left corner, the position (200, 600) is the middle of
        // the 400 by 1200 content, so the item covers all of it and receives the presses.
        item.RectTransform.AnchorMin = item.RectTransform.AnchorMax = Vector2.Zero;
        return (scroll, content);
    }

    [Fact]
    public void ScrollViewsDragWithTheirChildrenAndKeepMovingWithInertia()
    {
        MakeEventSystem();
        var (scroll, content) = MakeScroll();
        Pointers.Press(1, new(540, 900));
        Frames();
        // Moves the pointer from 900 to 1100 in steps of 40. Dragging counts from 940, so the
        // content ends at 1100 - 940 = 160.
        for (int i = 1; i <= 5; i++)
        {
            Pointers.Move(1, new(540, 900 + 40 * i));
            Frames();
        }
        // The drag starts where it passed the threshold, after the first step.
        Assert.Equal(160f, content.AnchoredPosition.Y, 1);
        Assert.True(scroll.IsDragging);
        Pointers.Release(1);
        Frames(10);
        Assert.False(scroll.IsDragging);
        // The release happened at 160, so passing 260 within ten frames can only come from the
        // velocity kept after the drag.
        Assert.True(content.AnchoredPosition.Y > 260f, $"inertia carried it on to {content.AnchoredPosition.Y}");
        Assert.InRange(scroll.NormalizedPosition.Y, 0f, 1f);
    }

    [Fact]
    public void ElasticEdgesResistThenSpringBack()
    {
        MakeEventSystem();
        var (scroll, content) = MakeScroll();
        Pointers.Press(1, new(540, 900));
        Frames();
        // This 20 pixel step passes the drag threshold, so the next move is measured from 880.
        Pointers.Move(1, new(540, 880));
        Frames();
        // Pulls 200 pixels down while the content is already at its top. Without resistance it
        // would sit at -200; the range checks that it follows, but by less.
        Pointers.Move(1, new(540, 680));
        Frames();
        Assert.InRange(content.AnchoredPosition.Y, -199f, -1f);
        Pointers.Release(1);
        Frames(30);
        Assert.Equal(0f, content.AnchoredPosition.Y, 1);
        // A normalized Y of 1 is the top of the content and 0 the bottom.
        Assert.Equal(1f, scroll.NormalizedPosition.Y, 3);
    }

    [Fact]
    public void DropdownsOpenOverEverythingAndPickByPointer()
    {
        MakeEventSystem();
        var canvas = MakeCanvas();
        var box = MakeGraphic<Image>(canvas.SceneObject, "dropdown", new(300, 1000), new(300, 80));
        var caption = MakeGraphic<Text>(box.SceneObject, "caption", Vector2.Zero, new(300, 80));
        caption.RaycastTarget = false;
        var dd = box.SceneObject.AddComponent<Dropdown>();
        dd.CaptionText = caption;
        dd.Placeholder = "none";
        dd.AddOptions("English", "Русский");
        dd.RefreshShownValue();
        // With no option picked the value is -1 and the caption shows the placeholder.
        Assert.Equal(-1, dd.Value);
        Assert.Equal("none", caption.Value);
        var picked = new List<int>();
        dd.OnValueChanged.AddListener(picked.Add);
        Tap(new(300, 1000));
        Assert.True(dd.IsExpanded);
        // Item 1 sits one item height below the first, under the control's bottom edge at 960.
        Tap(new(300, 960 - 80 - 40));
        Assert.False(dd.IsExpanded);
        Assert.Equal(new[] { 1 }, picked);
        Assert.Equal("Русский", caption.Value);
        // Opens the list again and taps far away from it. That must close the list without
        // picking, which the final check on picked also covers.
        Tap(new(300, 1000));
        Tap(new(900, 200));
        Assert.False(dd.IsExpanded);
        dd.SetValueWithoutNotify(0);
        Assert.Equal(new[] { 1 }, picked);
    }

    /// <summary>
    /// Follows one edit from focus to Enter. The text goes from "Привет" to "Приве" to "&lt;Приве",
    /// with one change event for each step and a single end event.
    /// </summary>
    [Fact]
    public void InputFieldsTakeTypingWhileSelectedAndEndEditOnEnter()
    {
        var es = MakeEventSystem();
        var keys = new SyntheticTextInput();
        es.TextInput = keys;
        var canvas = MakeCanvas();
        var box = MakeGraphic<Image>(canvas.SceneObject, "field", new(300, 300), new(400, 80));
        var text = MakeGraphic<Text>(box.SceneObject, "text", Vector2.Zero, new(400, 80));
        var placeholder = MakeGraphic<Text>(box.SceneObject, "placeholder", Vector2.Zero, new(400, 80));
        text.RaycastTarget = placeholder.RaycastTarget = false;
        var field = box.SceneObject.AddComponent<InputField>();
        field.TextComponent = text;
        field.Placeholder = placeholder;
        field.CharacterLimit = 6;
        var changes = new List<string>();
        var ends = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        field.OnEndEdit.AddListener(ends.Add);
        Frames();
        Assert.True(placeholder.Enabled);
        // Typed before the field has focus, so it must be dropped rather than saved up: it does
        // not turn up in the text after the tap either.
        keys.Type("ignored");
        Frames();
        Assert.Equal("", field.Text);

        Tap(new(300, 300));
        Assert.True(field.IsFocused);
        // Eight characters against a limit of 6, so the two exclamation marks are cut off.
        keys.Type("Привет!!");
        Frames();
        Assert.Equal("Привет", field.Text);
        Assert.False(placeholder.Enabled);
        keys.Press(TextKey.Backspace);
        Frames();
        // Moves the caret to the front, which is why the next character lands before the remaining
        // five letters.
        keys.Press(TextKey.Home);
        Frames();
        keys.Type("<");
        keys.Press(TextKey.Enter);
        Frames();
        Assert.Equal("<Приве", text.Value);
        Assert.False(field.IsFocused);
        Tap(new(300, 300));
        // Focusing again shows the caret as a trailing bar in the text component. Fifteen frames
        // later it has blinked off, and neither state reaches the change events.
        Assert.Equal("<Приве|", text.Value);
        Frames(15);
        Assert.Equal("<Приве", text.Value);
        Assert.Equal(new[] { "<Приве" }, ends);
        Assert.Equal(new[] { "Привет", "Приве", "<Приве" }, changes);
    }

    /// <summary>An inventory item that keeps vertical drags and hands sideways ones to the scroll view above it.</summary>
    private sealed class SidewaysForwarder : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        private ScrollRect? _scroll;
        public bool TookDrag { get; private set; }

        /// <summary>
        /// Looks up the scroll view before the drag begins, since the later handlers use the stored
        /// reference. With no ScrollRect above, the null checks turn forwarding into a no-op.
        /// </summary>
        public void OnInitializePotentialDrag(PointerEventData d) => (_scroll = GetComponentInParent<ScrollRect>())?.OnInitializePotentialDrag(d);

        /// <summary>
        /// Picks the owner once per drag from the whole move since the press. A move of (-20, 0) is
        /// forwarded, and so is an exact diagonal, because the vertical part must be strictly
        /// larger to be kept.
        /// </summary>
        public void OnBeginDrag(PointerEventData d)
        {
            var move = d.Position - d.PressPosition;
            TookDrag = MathF.Abs(move.Y) > MathF.Abs(move.X);
            if (!TookDrag) _scroll?.OnBeginDrag(d);
        }

        /// <summary>
        /// Relies on the choice made in OnBeginDrag, so the scroll view gets either the whole drag
        /// or none of it.
        /// </summary>
        public void OnDrag(PointerEventData d)
        {
            if (!TookDrag) _scroll?.OnDrag(d);
        }

        public void OnEndDrag(PointerEventData d)
        {
            if (!TookDrag) _scroll?.OnEndDrag(d);
        }
    }

    [Fact]
    public void ChildrenCanForwardTheirDragsToTheScrollView()
    {
        MakeEventSystem();
        var (scroll, content) = MakeScroll();
        // Turns the shared view sideways: content 1200 wide in a 400 wide view can only move along
        // X.
        scroll.Horizontal = true;
        scroll.Vertical = false;
        content.SizeDelta = new Vector2(1200, 400);
        var item = content.SceneObject.GetChild(0).AddComponent<SidewaysForwarder>();
        Pointers.Press(1, new(540, 960));
        Frames();
        Pointers.Move(1, new(520, 960));
        Frames();
        Pointers.Move(1, new(440, 960));
        Frames();
        Assert.False(item.TookDrag);
        Assert.True(scroll.IsDragging);
        // The drag is measured from 520, where it began, so the content moves 440 - 520 = -80.
        Assert.Equal(-80f, content.AnchoredPosition.X, 1);
        Pointers.Release(1);
        Frames();
        Assert.False(scroll.IsDragging);
    }

    [Fact]
    public void TheMouseWheelScrollsTheViewUnderIt()
    {
        MakeEventSystem();
        var (scroll, content) = MakeScroll();
        scroll.MovementType = ScrollMovementType.Clamped;
        // Places the mouse over the view first, because the wheel acts on whatever is under the
        // pointer.
        Pointers.Move(SyntheticPointerSource.MOUSE_ID, new(540, 960));
        Frames();
        Pointers.Scroll(SyntheticPointerSource.MOUSE_ID, -2f);
        Frames();
        // Two notches down move the content 120 up, so one notch is worth 60 units.
        Assert.Equal(120f, content.AnchoredPosition.Y, 1);
        // Five notches up would take the content to 120 - 300 = -180; Clamped movement stops it at
        // 0.
        Pointers.Scroll(SyntheticPointerSource.MOUSE_ID, 5f);
        Frames();
        Assert.Equal(0f, content.AnchoredPosition.Y, 1);
    }
}
