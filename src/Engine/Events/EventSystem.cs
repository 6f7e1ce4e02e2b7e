/*
 * Runs pointer, selection and text input for the UI of one world. OnEnable publishes the component
 * through the world's UiSystem and fills in an input source; from then on Process does one frame.
 * Each pointer is raycast, then goes through press, enter and exit, drag, scroll and release in
 * that order, and text goes to the selected object last. State that outlives a frame sits in one
 * PointerEventData per pointer id and in the selected object.
 */
using System.Numerics;
using Bulwark.Engine.Core;
using Bulwark.Engine.Scene;
using Bulwark.Engine.UI;

namespace Bulwark.Engine.Events;

/// <summary>
/// Turns pointers into UI events each frame, after the UI refresh: enter and exit, down, up and click, then
/// initialise-potential-drag, begin drag past <see cref="DragThreshold"/> reference pixels, drag and end drag. The
/// pressed object keeps the drag until release, whatever the pointer crosses. Each pointer id has its own state.
/// </summary>
public sealed class EventSystem : Component
{
    public const string OBJECT_NAME = "EventSystem";
    public const float DEFAULT_DRAG_THRESHOLD = 10f;

    /// <summary>
    /// Entries last across frames, so deltas, presses and drags can span them; a pointer that
    /// cannot hover loses its entry at the start of the Process call after its release.
    /// </summary>
    [NonSerialized] private readonly List<PointerEventData> _pointers = new();
    [NonSerialized] private readonly List<RaycastResult> _hits = new();
    /// <summary>
    /// Scratch list for HandleEnterExit, which is done with it before any exit or enter event goes
    /// out, so handlers cannot disturb it.
    /// </summary>
    [NonSerialized] private readonly List<SceneObject> _chain = new();
    [NonSerialized] private UiSystem? _system;
    [NonSerialized] private SceneObject? _selected;

    /// <summary>The enabled event system of the current world, or null.</summary>
    public static EventSystem? Current => World.CurrentOrNull is { } w ? UiSystem.Of(w).EventSystem : null;

    /// <summary>Where pointers come from: the world's touches and mouse unless a test or host set another.</summary>
    public IPointerInputSource? InputSource { get; set; }

    /// <summary>Distance a press must move before a drag begins, in reference pixels (scaled with the canvas).</summary>
    public float DragThreshold { get; set; } = DEFAULT_DRAG_THRESHOLD;

    /// <summary>Characters and keys for the selected input field.</summary>
    public ITextInputSource? TextInput { get; set; }

    /// <summary>
    /// Hides a selected object that has since been destroyed; the field keeps the reference until
    /// the next SetSelected.
    /// </summary>
    public SceneObject? CurrentSelected => _selected is { IsDestroyed: false } s ? s : null;

    /// <summary>The current world's event system, or a new object "EventSystem" holding one.</summary>
    public static EventSystem FindOrCreate()
    {
        if (Current is { } current) return current;
        var world = World.Current;
        var scene = world.Scenes.ActiveScene;
        // Current misses a disabled event system, because OnDisable withdraws it. Looking for the
        // named root first reuses that one instead of adding a second.
        var existing = scene.FindRoot(OBJECT_NAME)?.GetComponent<EventSystem>();
        if (existing != null)
        {
            if (!existing.Enabled) existing.Enabled = true;
            return existing;
        }
        return new SceneObject(OBJECT_NAME).AddComponent<EventSystem>();
    }

    protected internal override void OnEnable()
    {
        _system = UiSystem.Of(World!);
        // The event system enabled last takes over from any earlier one.
        _system.EventSystem = this;
        // Fills only a gap, so a source set before enabling survives, also when the component is
        // disabled and enabled again.
        if (InputSource == null)
        {
            var world = World!;
            InputSource = new InputStatePointerSource(world.Input, () => world.Clock.FrameCount);
        }
    }

    protected internal override void OnDisable()
    {
        // Another event system may have taken over since; its entry must stay.
        if (_system != null && ReferenceEquals(_system.EventSystem, this)) _system.EventSystem = null;
    }

    /// <summary>Every UI graphic under a screen point that takes raycasts, topmost first.</summary>
    public void RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
    {
        results.Clear();
        var system = _system ?? UiSystem.Of(World!);
        system.EnsureGraphics();
        var graphics = system.Graphics;
        // Graphics are listed bottom to top, so walking from the end puts the topmost hit at index
        // 0, the one ProcessPointer uses.
        for (int i = graphics.Count - 1; i >= 0; i--)
        {
            var g = graphics[i];
            var canvas = g.SortingCanvas;
            if (!g.Raycast(screenPoint, canvas?.EventCamera)) continue;
            results.Add(new RaycastResult(g.SceneObject, g, canvas?.SortingOrder ?? 0, i, screenPoint));
        }
    }

    /// <summary>True while the pointer's last position was over a UI graphic.</summary>
    public bool IsPointerOverUI(int pointerId = 0)
    {
        // Answers from the last processed frame, without a new raycast. An unknown id gives false,
        // and a lifted touch keeps its last answer until the next Process.
        var data = GetPointerData(pointerId);
        return data != null && data.PointerCurrentRaycast.IsValid;
    }

    public PointerEventData? GetPointerData(int pointerId)
    {
        for (int i = 0; i < _pointers.Count; i++)
            if (_pointers[i].PointerId == pointerId) return _pointers[i];
        return null;
    }

    public void SetSelected(SceneObject? obj)
    {
        if (ReferenceEquals(obj, _selected)) return;
        var old = _selected;
        // Changed before the handlers run, so they already see the new selection, and selecting
        // the same object again from inside one returns at once.
        _selected = obj;
        if (old != null && !old.IsDestroyed) CallSelect(old, false);
        if (obj != null) CallSelect(obj, true);
    }

    private static void CallSelect(SceneObject obj, bool selected)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ISelectHandler s && comps[i].IsActiveAndEnabled)
            {
                // Guarded one by one, so a handler that throws is logged and the others are still
                // called.
                try
                {
                    if (selected) s.OnSelect();
                    else s.OnDeselect();
                }
                catch (Exception e) { Logging.EngineLog.Exception(e, comps[i]); }
            }
    }

    /// <summary>One frame of pointer events; the UI system calls it in the UI-events stage.</summary>
    internal void Process()
    {
        // Touches lifted in the previous frame are dropped only now, which keeps their data
        // readable until this point.
        DropReleasedTouches();
        var source = InputSource;
        if (source != null)
        {
            for (int i = 0; i < source.PointerCount; i++) ProcessPointer(source.GetPointer(i));
            (source as SyntheticPointerSource)?.EndFrame();
        }
        // Text comes after the pointers, so a field selected by a press in this frame already gets
        // this frame's characters.
        var text = TextInput ?? _system?.TextInput;
        if (CurrentSelected is { } sel && text != null)
        {
            var comps = sel.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is ITextInputHandler h && comps[i].IsActiveAndEnabled) h.OnTextInput(text);
        }
        text?.EndFrame();
    }

    private void DropReleasedTouches()
    {
        // Goes backwards so that a removal does not shift entries still to be checked.
        for (int i = _pointers.Count - 1; i >= 0; i--)
            if (_pointers[i].IsReleasedTouch) _pointers.RemoveAt(i);
    }

    private void ProcessPointer(PointerInput input)
    {
        var data = GetPointerData(input.Id);
        if (data == null)
        {
            // Starting at the current position makes the first delta zero instead of a jump from
            // the origin.
            data = new PointerEventData(input.Id) { Position = input.Position };
            _pointers.Add(data);
        }
        data.Reset();
        // Must come before Position is overwritten: a move from x 100 to x 108 gives 8.
        data.Delta = input.Position - data.Position;
        data.Position = input.Position;
        data.Button = input.Button;
        RaycastAll(input.Position, _hits);
        var current = _hits.Count > 0 ? _hits[0] : default;
        data.PointerCurrentRaycast = current;
        var over = current.IsValid ? current.SceneObject : null;

        // Press comes first and release last, so a tap that goes down and up within one frame
        // still gets its whole sequence.
        if (input.WentDown) Press(data, current);
        // A pointer that cannot hover enters objects only while it is down or lifting.
        if (input.CanHover || input.IsDown || input.WentUp) HandleEnterExit(data, over);
        if (data.IsPressed) MoveOrDrag(data);
        data.ScrollDelta = input.ScrollDelta;
        if (input.ScrollDelta != 0f) ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.Scroll);
        if (input.WentUp)
        {
            Release(data, over);
            // Without hover, lifting also means leaving: the whole entered chain gets its exit,
            // after the click, and the entry is marked for removal.
            if (!input.CanHover)
            {
                HandleEnterExit(data, null);
                data.IsReleasedTouch = true;
            }
        }
    }

    private void Press(PointerEventData data, RaycastResult hit)
    {
        var go = hit.IsValid ? hit.SceneObject : null;
        data.IsPressed = true;
        data.EligibleForClick = true;
        // The movement that led up to the press must not count as dragging, since MoveOrDrag runs
        // later in the same frame.
        data.Delta = Vector2.Zero;
        data.IsDragging = false;
        // Set before the handlers below are called, so a change one of them makes holds for the
        // rest of this press.
        data.UseDragThreshold = true;
        data.PressPosition = data.Position;
        data.PointerPressRaycast = hit;
        data.RawPointerPress = go;
        // When no object takes the down event, the click handler becomes the pressed object, so
        // something that handles only clicks can still be clicked.
        var press = ExecuteEvents.ExecuteHierarchy(go, data, ExecuteEvents.PointerDown)
            ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(go);
        data.PointerPress = press;
        // A press elsewhere deselects, as a tap outside an input field ends its editing.
        SetSelected(ExecuteEvents.GetEventHandler<ISelectHandler>(go));
        // Looked up apart from the press, so a button inside a draggable list can hold the press
        // while the list holds the drag.
        data.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(go);
        if (data.PointerDrag != null) ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.InitializePotentialDrag);
    }

    private void MoveOrDrag(PointerEventData data)
    {
        var drag = data.PointerDrag;
        if (drag == null || drag.IsDestroyed) return;
        if (!data.IsDragging)
        {
            float threshold = DragThreshold * ScaleFor(data.PointerPressRaycast);
            // Compares squares to avoid a root. A threshold of 10 at scale 2 is 20 pixels; a move
            // of (12, 16) gives 400 against 400, which is not less, so the drag begins.
            if (data.UseDragThreshold && Vector2.DistanceSquared(data.Position, data.PressPosition) < threshold * threshold) return;
            ExecuteEvents.Execute(drag, data, ExecuteEvents.BeginDrag);
            data.IsDragging = true;
            // Once a drag has begun, the release is no click, even if the same object holds both
            // press and drag.
            data.EligibleForClick = false;
            // A drag taken by another object than the press cancels the press.
            if (data.PointerPress != null && !ReferenceEquals(data.PointerPress, drag))
            {
                ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUp);
                // The up event has been sent, so Release must find no press left to end or click.
                data.PointerPress = null;
                data.RawPointerPress = null;
            }
        }
        // Also reached in the frame the drag begins; a pointer held still sends nothing.
        if (data.Delta != Vector2.Zero) ExecuteEvents.Execute(drag, data, ExecuteEvents.Drag);
    }

    private void Release(PointerEventData data, SceneObject? over)
    {
        // A release without a recorded press has nothing to end.
        if (!data.IsPressed) return;
        ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUp);
        // A click needs the handler under the release point to be the pressed object, so sliding
        // off a button before letting go cancels it.
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        if (data.PointerPress != null && ReferenceEquals(data.PointerPress, clickHandler) && data.EligibleForClick)
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerClick);
        if (data.PointerDrag != null && data.IsDragging) ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.EndDrag);
        // Cleared only after the up, click and end-drag events, whose handlers may still read the
        // press and drag state.
        data.IsPressed = false;
        data.IsDragging = false;
        data.EligibleForClick = false;
        data.PointerPress = null;
        data.RawPointerPress = null;
        data.PointerDrag = null;
    }

    /// <summary>Sends exit up the old chain and enter up the new one, stopping at their shared ancestor.</summary>
    private void HandleEnterExit(PointerEventData data, SceneObject? target)
    {
        var old = data.PointerEnter;
        if (ReferenceEquals(old, target)) return;
        // Stays null when either side is null, so the whole chain then exits or enters. Moving
        // between two buttons of one panel finds the panel: the first button exits, the second
        // enters, and the panel hears nothing.
        SceneObject? common = null;
        if (old != null && target != null)
        {
            _chain.Clear();
            for (var o = target; o != null; o = o.Parent) _chain.Add(o);
            for (var o = old; o != null && common == null; o = o.Parent)
                if (_chain.Contains(o)) common = o;
        }
        for (var o = old; o != null && !ReferenceEquals(o, common); o = o.Parent)
            ExecuteEvents.Execute(o, data, ExecuteEvents.PointerExit);
        // Set between the two passes, so exit handlers still see the old target and enter handlers
        // the new one.
        data.PointerEnter = target;
        for (var o = target; o != null && !ReferenceEquals(o, common); o = o.Parent)
            ExecuteEvents.Execute(o, data, ExecuteEvents.PointerEnter);
    }

    /// <summary>
    /// Converts the drag threshold to screen pixels. Only a graphic under an overlay root canvas
    /// scales it; other canvases, or a press that hit nothing, use it as it is.
    /// </summary>
    private static float ScaleFor(RaycastResult hit)
    {
        var canvas = hit.IsValid ? hit.Graphic.SortingCanvas : null;
        return canvas != null && canvas.RootCanvas.RenderMode == CanvasRenderMode.ScreenSpaceOverlay ? canvas.ScaleFactor : 1f;
    }
}
