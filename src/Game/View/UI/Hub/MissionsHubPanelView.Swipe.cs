/*
 * Turns drags, the wheel, arrow keys and arrow clicks into moves of one mission in the carousel.
 * They end in SwipeLeft, SwipeRight or SpringBack, which tween _dragDeltaX from its current value;
 * OnAnimationComplete then changes the selected index, rebinds the slots and starts a queued swipe
 * if one can run. While _isAnimating is set, drags are ignored and arrow requests are queued. Left
 * leads to the next mission and Right to the previous one, after the way the slots travel. Both
 * tween callbacks must be assigned before the first animation.
 */
using Bulwark.Engine.Events;
using Bulwark.Engine.Input;
using Bulwark.Engine.Tweens;
using Bulwark.Engine.UI;

namespace Bulwark.Game.View.UI.Hub;

public sealed partial class MissionsHubPanelView : IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// What the running tween means once it ends; the selected index changes only then, not when
    /// the swipe starts.
    /// </summary>
    private enum SwipeCompletion : byte
    {
        SpringBack,
        Next,
        Previous,
    }

    [NonSerialized] private PreparedDirection _preparedDirection;
    /// <summary>
    /// Offset of the slots from rest in reference pixels, negative towards the next mission. Tweens
    /// start from it, so a released drag goes on without a jump.
    /// </summary>
    [NonSerialized] private float _dragDeltaX;
    [NonSerialized] private float _dragStartX;
    [NonSerialized] private bool _isAnimating;
    [NonSerialized] private bool _isDragging;
    [NonSerialized] private Tween _swipeTween;
    [NonSerialized] private SwipeCompletion _completion;
    /// <summary>
    /// A ring: entries are taken at _queuedReadIndex and added _queuedCount places after it, so
    /// nothing has to be shifted.
    /// </summary>
    [NonSerialized] private readonly PreparedDirection[] _queuedDirections = new PreparedDirection[MAX_QUEUED_SWIPES];
    [NonSerialized] private int _queuedCount;
    [NonSerialized] private int _queuedReadIndex;
    [NonSerialized] private Action<float>? _onTweenStep;
    [NonSerialized] private Action? _onAnimationComplete;
    [NonSerialized] private PanelBase? _ownerPanel;
    [NonSerialized] private Canvas? _canvas;

    public bool IsDragging => _isDragging;

    public float DragDelta => _dragDeltaX;

    public void OnBeginDrag(PointerEventData eventData)
    {
        // A last index of 0 means a single mission and a negative one means none; neither leaves
        // anywhere to drag to.
        if (!_isInitialized || _isAnimating || _lastVisibleMissionIndex <= 0) return;
        _swipeTween.Kill();
        _isDragging = true;
        _dragDeltaX = 0f;
        _dragStartX = ToReference(eventData.Position.X);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_isDragging || _isAnimating) return;
        // Measured from the start of the drag rather than summed per event, so clamping loses no
        // pointer travel.
        float a = ToReference(eventData.Position.X) - _dragStartX;
        if (a < 0f)
        {
            // At the last mission a pull to the left is flattened to 0 and the slots stay put; the
            // first mission does the same to the right.
            if (_selectedMissionIndex < _lastVisibleMissionIndex) EnsurePreparedDirection(PreparedDirection.Left);
            else a = 0f;
        }
        else if (a > 0f)
        {
            if (_selectedMissionIndex == 0) a = 0f;
            else EnsurePreparedDirection(PreparedDirection.Right);
        }
        _dragDeltaX = Math.Clamp(a, -_maxDragDistance, _maxDragDistance);
        UpdateSlotsPosition(_dragDeltaX);
        if (_dragDeltaX <= -_autoSwipeDistance)
        {
            // Far enough counts as a swipe without waiting for the release. Clearing the flag
            // makes the remaining drag and end events of this gesture do nothing.
            _isDragging = false;
            SwipeLeft();
        }
        else if (_dragDeltaX >= _autoSwipeDistance)
        {
            _isDragging = false;
            SwipeRight();
        }
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (!_isDragging || _isAnimating) return;
        _isDragging = false;
        // Reaching the threshold exactly is enough to swipe; anything shorter returns to the
        // current mission.
        if (_dragDeltaX <= -_swipeThreshold) SwipeLeft();
        else if (_dragDeltaX >= _swipeThreshold) SwipeRight();
        else SpringBack();
    }

    /// <summary>The wheel acts as the arrows: away from the player goes back, towards goes on.</summary>
    public void OnScroll(PointerEventData eventData)
    {
        if (eventData.ScrollDelta > 0f) OnArrowClicked(PreparedDirection.Right);
        else if (eventData.ScrollDelta < 0f) OnArrowClicked(PreparedDirection.Left);
    }

    protected override void Update()
    {
        // The keys act only while the hub itself is the top panel, never under a popup.
        if (!_isInitialized || World is not { } world) return;
        if (_ownerPanel != null && !ReferenceEquals(PanelManager.CurrentPanel, _ownerPanel)) return;
        var input = world.Input;
        // The left key asks for Right because the slots move right to reveal the previous mission.
        if (input.GetKeyDown(Key.LeftArrow)) OnArrowClicked(PreparedDirection.Right);
        if (input.GetKeyDown(Key.RightArrow)) OnArrowClicked(PreparedDirection.Left);
    }

    protected override void OnDisable()
    {
        // A swipe cut short by the window closing must not leave the carousel stuck mid-way.
        if (!_isAnimating && !_isDragging) return;
        // The index has not moved yet in an unfinished swipe, so rebinding shows the mission that
        // was selected before it. Queued swipes are dropped too.
        StopMotion();
        _preparedDirection = PreparedDirection.None;
        BindAllSlots();
    }

    /// <summary>An arrow's click: queued while a swipe runs (a full queue drops it), else the swipe starts now.</summary>
    internal void OnArrowClicked(PreparedDirection direction)
    {
        if (!_isInitialized || direction == PreparedDirection.None) return;
        if (_isAnimating)
        {
            if (_queuedCount >= MAX_QUEUED_SWIPES) return;
            // In a ring of 3 with the read index at 2 and one entry waiting, the next goes to (1 +
            // 2) % 3 = 0.
            _queuedDirections[(_queuedCount + _queuedReadIndex) % MAX_QUEUED_SWIPES] = direction;
            _queuedCount++;
            return;
        }
        // An arrow takes over from a drag in progress, and the swipe starts from the offset the
        // drag had reached.
        _isDragging = false;
        StartSwipe(direction);
    }

    private void StartSwipe(PreparedDirection direction)
    {
        if (direction == PreparedDirection.Left) SwipeLeft();
        else SwipeRight();
    }

    private void SwipeLeft()
    {
        // With no next mission this springs back instead, so callers need not check the bounds
        // first.
        if (_selectedMissionIndex < _lastVisibleMissionIndex)
        {
            EnsurePreparedDirection(PreparedDirection.Left);
            AnimateToDelta(-_slotSpacing, SwipeCompletion.Next);
            return;
        }
        SpringBack();
    }

    private void SwipeRight()
    {
        if (_selectedMissionIndex > 0)
        {
            EnsurePreparedDirection(PreparedDirection.Right);
            AnimateToDelta(_slotSpacing, SwipeCompletion.Previous);
            return;
        }
        SpringBack();
    }

    private void SpringBack()
    {
        RefreshNavigationButtons(PreparedDirection.None);
        AnimateToDelta(0f, SwipeCompletion.SpringBack);
    }

    private void AnimateToDelta(float target, SwipeCompletion completion)
    {
        // Only one tween may write _dragDeltaX, so the previous one ends before the new one
        // starts.
        _swipeTween.Kill();
        _isAnimating = true;
        _completion = completion;
        _swipeTween = Tweening.Value(_dragDeltaX, target, _swipeDuration, _onTweenStep!)
            .SetEase(Ease.OutCubic)
            .SetUnscaled()
            .SetLink(SceneObject)
            .OnComplete(_onAnimationComplete!);
    }

    private void OnTweenStep(float value)
    {
        _dragDeltaX = value;
        UpdateSlotsPosition(value);
    }

    private void OnAnimationComplete()
    {
        // The handle is cleared before the queue is looked at, because a queued swipe stores its
        // own tween here.
        _swipeTween = default;
        switch (_completion)
        {
            case SwipeCompletion.Next when _selectedMissionIndex < _lastVisibleMissionIndex:
                _selectedMissionIndex++;
                _preparedDirection = PreparedDirection.None;
                BindAllSlots();
                break;
            case SwipeCompletion.Previous when _selectedMissionIndex > 0:
                _selectedMissionIndex--;
                _preparedDirection = PreparedDirection.None;
                BindAllSlots();
                break;
            default:
                // A spring back, or a swipe with nothing further that way: only the direction resets.
                _preparedDirection = PreparedDirection.None;
                UpdateSlotsPosition(0f);
                break;
        }
        // Both resets must precede the queue: the next swipe reads this offset as its start and
        // sets _isAnimating again, which a later reset would undo.
        _dragDeltaX = 0f;
        _isAnimating = false;
        if (!TryStartQueuedSwipe()) RefreshNavigationButtons(_preparedDirection);
    }

    private bool TryStartQueuedSwipe()
    {
        // Requests that would run past either end are discarded until one fits. On the first of
        // several missions, a queue of Right then Left drops Right and runs Left.
        while (_queuedCount > 0)
        {
            var direction = _queuedDirections[_queuedReadIndex];
            _queuedReadIndex = (_queuedReadIndex + 1) % MAX_QUEUED_SWIPES;
            _queuedCount--;
            if (direction == PreparedDirection.Right && _selectedMissionIndex > 0)
            {
                SwipeRight();
                return true;
            }
            if (direction == PreparedDirection.Left && _selectedMissionIndex < _lastVisibleMissionIndex)
            {
                SwipeLeft();
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Clears the motion and the queue but leaves the slots where they are; OnDisable rebinds them
    /// afterwards.
    /// </summary>
    private void StopMotion()
    {
        _swipeTween.Kill();
        _swipeTween = default;
        _isAnimating = false;
        _isDragging = false;
        _dragDeltaX = 0f;
        _queuedCount = 0;
        _queuedReadIndex = 0;
    }

    // Distances are reference pixels: a pointer's travel in window pixels shrinks with the canvas.
    private float ToReference(float windowX)
    {
        // At scale 2 a travel of 300 window pixels counts as 150. A missing canvas or a scale of 0
        // or less counts as 1, which avoids dividing by zero.
        float scale = _canvas?.ScaleFactor ?? 1f;
        return windowX / (scale > 0f ? scale : 1f);
    }
}
