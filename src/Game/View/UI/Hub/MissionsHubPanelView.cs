/*
 * Draws the carousel from one piece of state, _selectedMissionIndex, with the neighbouring slots
 * derived from it. ConfigureMissions stores the list, works out how far it may be browsed and
 * calls BindAllSlots, which fills the slots, puts them at rest, refreshes the label and arrows and
 * raises both events. Initialize clones the slots, hooks up the buttons and runs the same binding
 * from whatever is stored by then. During a move, EnsurePreparedDirection loads the buffer slot
 * and UpdateSlotsPosition shifts the four slots by one shared offset.
 */
using System.Numerics;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;
using Bulwark.Engine.Tweens;
using Bulwark.Engine.UI;
using Bulwark.Game.Components.Ui;

namespace Bulwark.Game.View.UI.Hub;

/// <summary>
/// The mission carousel: three islands around the selection and a buffer island for the one sliding in, moved by
/// drags, arrow clicks (queued while a swipe runs), the wheel and the Left and Right keys.
/// </summary>
public sealed partial class MissionsHubPanelView : HubPanelViewBase
{
    public const int MAX_QUEUED_SWIPES = 32;
    public const string MISSION_LABEL_KEY = "Hub.Mission";

    /// <summary>
    /// These constants index _slots, which stays empty until CreateSlots fills it with four; code
    /// that uses them tests for a length of 4 first.
    /// </summary>
    private const int LEFT_SLOT = 0;
    private const int CENTRE_SLOT = 1;
    private const int RIGHT_SLOT = 2;
    private const int BUFFER_SLOT = 3;

    internal HubMissionSlotView? _slotTemplate;
    internal Button? _normalMissionTab;
    internal Button? _eliteMissionTab;
    internal Image? _normalMissionTabImage;
    internal Image? _eliteMissionTabImage;
    internal RectTransform? _normalMissionTabRect;
    internal RectTransform? _eliteMissionTabRect;
    internal Button? _leftArrow;
    internal Button? _rightArrow;
    internal TextLocalizationComponent? _missionLabel;
    internal TextLocalizationComponent? _lockedHint;
    internal Text? _secondLabel;
    internal Image? _backgroundLight;
    internal RectTransform? _slotsParent;
    internal Sprite? _tabSelectedSprite;
    internal Sprite? _tabDeselectedSprite;

    internal float _tabSelectedHeight = 80f;
    internal float _tabDeselectedHeight = 60f;
    internal float _slotSpacing = 420f;
    internal float _swipeThreshold = 120f;
    internal float _maxDragDistance = 420f;
    internal float _autoSwipeDistance = 320f;
    internal float _swipeDuration = 0.2f;

    [NonSerialized] private HubMissionSlotView[] _slots = [];
    [NonSerialized] private HubMissionSlotData[] _missions = [];
    [NonSerialized] private int _selectedMissionIndex;
    /// <summary>
    /// Browsing stops at this index, inclusive; -1 means there are no missions, which makes every
    /// range test on the selection fail.
    /// </summary>
    [NonSerialized] private int _lastVisibleMissionIndex = -1;
    [NonSerialized] private bool _isInitialized;
    /// <summary>
    /// The level the label was last set for; int.MinValue means none yet, so the first refresh sets
    /// the text.
    /// </summary>
    [NonSerialized] private int _labelLevelId = int.MinValue;
    [NonSerialized] private readonly object?[] _labelParams = new object?[1];

    /// <summary>
    /// Carries whether the selected mission is unlocked and its normal energy cost, or false and 0
    /// when nothing is selected.
    /// </summary>
    public event Action<bool, int>? MissionDetailsRefreshed;
    /// <summary>
    /// BindAllSlots raises this on each rebind, even if the index is the same as before, so
    /// handlers must tolerate repeats.
    /// </summary>
    public event Action<int>? SelectedIndexChanged;

    public int SelectedMissionIndex => _selectedMissionIndex;

    public int LastVisibleMissionIndex => _lastVisibleMissionIndex;

    public PreparedDirection Direction => _preparedDirection;

    public bool IsAnimating => _isAnimating;

    public int QueuedCount => _queuedCount;

    /// <summary>The slot shown in the centre, or the default value when there is none.</summary>
    public HubMissionSlotData SelectedSlot =>
        _selectedMissionIndex >= 0 && _selectedMissionIndex <= _lastVisibleMissionIndex && _selectedMissionIndex < _missions.Length
            ? _missions[_selectedMissionIndex]
            : default;

    public Button? LeftArrow => _leftArrow;

    public Button? RightArrow => _rightArrow;

    internal IReadOnlyList<HubMissionSlotView> Slots => _slots;

    public void Initialize()
    {
        // A second run would clone another set of slots and add the click listeners again, so that
        // one click would act twice.
        if (_isInitialized) return;
        _isInitialized = true;
        if (_slotTemplate != null) _slotTemplate.SceneObject.SetActive(false);
        _preparedDirection = PreparedDirection.None;
        _onTweenStep = OnTweenStep;
        _onAnimationComplete = OnAnimationComplete;
        _ownerPanel = GetComponentInParent<PanelBase>();
        _canvas = GetComponentInParent<Canvas>();
        CreateSlots();
        BindAllSlots();
        BindArrows();
        BindTabs();
        RefreshNavigationButtons(_preparedDirection);
    }

    public void ConfigureMissions(HubMissionSlotData[]? missions, int initialSelectionIndex)
    {
        _missions = missions ?? [];
        _lastVisibleMissionIndex = _missions.Length - 1;
        // The first locked mission is the last one shown, so the player sees what comes next but
        // nothing beyond it. With unlocked, unlocked, locked, locked the result is 2; with all
        // four unlocked it stays 3.
        for (int i = 0; i < _missions.Length; i++)
        {
            if (_missions[i].IsUnlocked) continue;
            _lastVisibleMissionIndex = i;
            break;
        }
        StopMotion();
        // Cleared before the rebind so that the buffer slot is hidden and the arrows are judged by
        // the selection itself, not by a pending move.
        _preparedDirection = PreparedDirection.None;
        // A negative request or an empty list gives 0, and a request past the end is cut back: 5
        // with a last visible index of 2 selects 2.
        _selectedMissionIndex = initialSelectionIndex < 0 || _lastVisibleMissionIndex < 0 ? 0 : Math.Min(initialSelectionIndex, _lastVisibleMissionIndex);
        BindAllSlots();
        RefreshNavigationButtons(_preparedDirection);
    }

    private void CreateSlots()
    {
        // Without a template _slots stays empty; the slot code then does nothing, while the label,
        // arrows and events still work.
        if (_slotTemplate == null) return;
        var parent = _slotsParent ?? (Transform)Transform;
        _slots = new HubMissionSlotView[4];
        for (int i = 0; i < _slots.Length; i++)
        {
            var slot = SceneObject.Instantiate(_slotTemplate, parent);
            slot.SceneObject.Name = i switch { LEFT_SLOT => "Slot Left", CENTRE_SLOT => "Slot Centre", RIGHT_SLOT => "Slot Right", _ => "Slot Buffer" };
            // Initialize deactivated the template before cloning, so each clone is switched on
            // explicitly.
            slot.SceneObject.SetActive(true);
            slot.Initialize();
            _slots[i] = slot;
        }
    }

    private void BindArrows()
    {
        // The left arrow goes back to the previous mission, so the content slides right.
        _leftArrow?.OnClick.AddListener(() => OnArrowClicked(PreparedDirection.Right));
        _rightArrow?.OnClick.AddListener(() => OnArrowClicked(PreparedDirection.Left));
    }

    private void BindTabs()
    {
        _normalMissionTab?.OnClick.AddListener(RefreshMissionDetails);
        if (_normalMissionTab != null) _normalMissionTab.SceneObject.SetActive(false);
        if (_eliteMissionTab != null) _eliteMissionTab.SceneObject.SetActive(false);
        RefreshTabs();
    }

    private void RefreshTabs()
    {
        if (_normalMissionTabImage != null) _normalMissionTabImage.Sprite = _tabSelectedSprite;
        if (_eliteMissionTabImage != null) _eliteMissionTabImage.Sprite = _tabDeselectedSprite;
        SetHeight(_normalMissionTabRect, _tabSelectedHeight);
        SetHeight(_eliteMissionTabRect, _tabDeselectedHeight);
    }

    /// <summary>
    /// Only the height changes; the width from the layout is kept.
    /// </summary>
    private static void SetHeight(RectTransform? rect, float height)
    {
        if (rect != null) rect.SizeDelta = new Vector2(rect.SizeDelta.X, height);
    }

    /// <summary>
    /// Snaps the carousel to rest on _selectedMissionIndex, which must be set beforehand. A
    /// selection of 4 puts missions 3, 4 and 5 in the left, centre and right slots. The events come
    /// last, when the view already shows the new selection.
    /// </summary>
    private void BindAllSlots()
    {
        if (_slots.Length == 4)
        {
            BindSlot(_slots[LEFT_SLOT], _selectedMissionIndex - 1);
            BindSlot(_slots[CENTRE_SLOT], _selectedMissionIndex);
            BindSlot(_slots[RIGHT_SLOT], _selectedMissionIndex + 1);
            _slots[BUFFER_SLOT].SceneObject.SetActive(false);
        }
        UpdateSlotsPosition(0f);
        RefreshNavigationButtons(_preparedDirection);
        RefreshMissionDetails();
        SelectedIndexChanged?.Invoke(_selectedMissionIndex);
    }

    private void BindSlot(HubMissionSlotView slot, int index)
    {
        // An index outside the browsable range hides the slot, which is how the carousel ends at
        // both edges: with mission 0 selected, the left slot gets -1 and disappears.
        if (index < 0 || index > _lastVisibleMissionIndex || index >= _missions.Length)
        {
            slot.SceneObject.SetActive(false);
            return;
        }
        slot.SceneObject.SetActive(true);
        slot.SetMission(_missions[index]);
    }

    private void RefreshMissionDetails()
    {
        if (_secondLabel != null) _secondLabel.Value = "";
        if (_backgroundLight != null) _backgroundLight.SceneObject.SetActive(false);
        RefreshTabs();
        // With no valid selection, listeners are still told, so they can clear whatever they
        // showed for the previous mission.
        if (_selectedMissionIndex < 0 || _selectedMissionIndex > _lastVisibleMissionIndex || _selectedMissionIndex >= _missions.Length)
        {
            if (_missionLabel != null) _missionLabel.SceneObject.SetActive(false);
            if (_lockedHint != null) _lockedHint.SceneObject.SetActive(false);
            MissionDetailsRefreshed?.Invoke(false, 0);
            return;
        }
        var slot = _missions[_selectedMissionIndex];
        if (_missionLabel != null)
        {
            _missionLabel.SceneObject.SetActive(true);
            // The localized text is rebuilt only when the level changes. Hiding the label leaves
            // this id alone, because the label keeps its key and parameters meanwhile.
            if (_labelLevelId != slot.LevelId)
            {
                _labelLevelId = slot.LevelId;
                _labelParams[0] = slot.LevelId;
                _missionLabel.Params = _labelParams;
                _missionLabel.SetLocalizationKey(MISSION_LABEL_KEY);
            }
        }
        if (_lockedHint != null) _lockedHint.SceneObject.SetActive(!slot.IsUnlocked);
        MissionDetailsRefreshed?.Invoke(slot.IsUnlocked, slot.NormalEnergyCost);
    }

    /// <summary>
    /// The delta is the centre slot's offset from rest, negative to the left. With a spacing of
    /// 420, a delta of -100 and direction Left, the slots sit at -520, -100 and 320 and the buffer
    /// at 740.
    /// </summary>
    private void UpdateSlotsPosition(float delta)
    {
        if (_slots.Length != 4) return;
        Position(_slots[LEFT_SLOT], delta - _slotSpacing);
        Position(_slots[CENTRE_SLOT], delta);
        Position(_slots[RIGHT_SLOT], delta + _slotSpacing);
        var buffer = _slots[BUFFER_SLOT];
        switch (_preparedDirection)
        {
            // Content moving right uncovers the left side, so the buffer waits two spacings to the
            // left; after a full spacing of travel it stands at -420, where the left slot rests.
            case PreparedDirection.Right:
                Position(buffer, delta - 2f * _slotSpacing);
                break;
            case PreparedDirection.Left:
                Position(buffer, delta + 2f * _slotSpacing);
                break;
            default:
                buffer.SceneObject.SetActive(false);
                break;
        }
    }

    /// <summary>
    /// Focus is 1 at the centre and falls in a straight line to 0 one spacing away: at 105 of 420
    /// it is 0.75. The lower bound of 1 on the divisor avoids dividing by zero when the spacing is
    /// zero.
    /// </summary>
    private void Position(HubMissionSlotView slot, float x)
    {
        slot.SetPosition(x);
        if (slot.SceneObject.ActiveSelf) slot.SetFocus(1f - MathF.Min(1f, MathF.Abs(x) / MathF.Max(_slotSpacing, 1f)));
    }

    private void EnsurePreparedDirection(PreparedDirection direction)
    {
        // The buffer is rebound only when the direction changes, so repeated calls during one move
        // cost nothing.
        if (direction == _preparedDirection) return;
        _preparedDirection = direction;
        if (_slots.Length == 4)
        {
            var buffer = _slots[BUFFER_SLOT];
            switch (direction)
            {
                case PreparedDirection.None:
                    buffer.SceneObject.SetActive(false);
                    break;
                // The buffer takes the mission two steps away, since the one next to the selection
                // is already in a side slot. From mission 1 that is -1, so BindSlot hides the
                // buffer.
                case PreparedDirection.Right when _selectedMissionIndex > 0:
                    BindSlot(buffer, _selectedMissionIndex - 2);
                    buffer.SetFocus(0f);
                    break;
                case PreparedDirection.Left when _selectedMissionIndex < _lastVisibleMissionIndex:
                    BindSlot(buffer, _selectedMissionIndex + 2);
                    buffer.SetFocus(0f);
                    break;
            }
        }
        RefreshNavigationButtons(direction);
    }

    /// <summary>
    /// Arrows are judged by where the pending move will land. With missions 0 to 3 and 2 selected,
    /// direction Left gives a target of 3, so the right arrow is already hidden. With no missions
    /// both tests fail and both arrows are hidden.
    /// </summary>
    private void RefreshNavigationButtons(PreparedDirection direction)
    {
        int target = _selectedMissionIndex;
        if (direction == PreparedDirection.Right && _selectedMissionIndex > 0) target--;
        else if (direction == PreparedDirection.Left && _selectedMissionIndex < _lastVisibleMissionIndex) target++;
        SetArrow(_leftArrow, target > 0);
        SetArrow(_rightArrow, target < _lastVisibleMissionIndex);
    }

    private void SetArrow(Button? arrow, bool isShown)
    {
        if (arrow == null) return;
        if (arrow.SceneObject.ActiveSelf != isShown) arrow.SceneObject.SetActive(isShown);
        // _isAnimating is read only at this moment, so the arrows need another refresh after it
        // changes.
        arrow.Interactable = isShown && !_isAnimating;
    }
}
