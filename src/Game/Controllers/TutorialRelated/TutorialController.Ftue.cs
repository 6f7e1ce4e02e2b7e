/*
 * Scripts the first-time tutorial as one list of commands and holds the helpers those commands
 * call. PrepareFtueLevel puts the level into its tutorial state, later steps open it up bit by
 * bit, and CleanupFtue gives normal play back on completion, cancellation or unload. Waiting steps
 * poll conditions built from the injected views, while the bottom panel's placement event reports
 * the drag through _ftueBlockPreviewStarted. The overlays must exist before CreateFtueCommands
 * runs, because some commands take the dialog and cut-out as they are at that moment.
 */
using System.Numerics;
using Bulwark.Engine.UI;
using Bulwark.Game.BattleGrid;
using Bulwark.Game.GameData;
using Bulwark.Game.Controllers.TutorialRelated.Commands;
using Bulwark.Game.LifetimeScopes;
using Bulwark.Game.Locations;
using Bulwark.Game.Templates;
using Bulwark.Game.Time;
using Bulwark.Game.Utilities;
using Bulwark.Game.View.UI.BottomPanel;

namespace Bulwark.Game.Controllers.TutorialRelated;

/// <summary>
/// The first-time tutorial of level 0: move the hero, start the battle, drag the "O" wall onto its marked cell and
/// confirm it, place a tower, then play on freely.
/// </summary>
public sealed partial class TutorialController
{
    public const string FTUE_BLOCK_ID = "O";
    public const string FTUE_FIRST_TOWER_ID = "Spinner";
    public const string FTUE_SECOND_TOWER_ID = "MiniGun";
    /// <summary>
    /// The preview must match this origin exactly for the drag step to count; ReportMissingFtueData
    /// also checks that the grid has room for it.
    /// </summary>
    public static readonly GridPosition FtueBlockOrigin = new(7, 14);

    /// <summary>Lifts the reward step's bubble clear of the choice's cards, in canvas units.</summary>
    public const float FTUE_REWARD_DIALOG_Y_OFFSET = 100f;

    /// <summary>The analytics name of the first-time tutorial: its id in lower case.</summary>
    public static readonly string FtueTutorialName = TutorialId.FtueLevel.ToString().ToLowerInvariant();

    [LateInject] private IStartBattle? _startBattle = null;
    [LateInject] private IAddItems? _addItems = null;
    [LateInject] private IBottomPanelView? _bottomPanel = null;
    [LateInject] private IBottomPanelTutorialView? _bottomPanelTutorial = null;
    [LateInject] private ILocationRuntimeProvider? _locationRuntime = null;
    [LateInject] private IGridQuery? _gridQuery = null;
    [LateInject] private ICamera? _camera = null;
    [LateInject] private IOneOfThreeTutorialView? _oneOfThree = null;
    [LateInject] private IAvailableBlocks? _availableBlocks = null;

    /// <summary>
    /// Turns true only in OnPlacementPreviewStarted and stays true if the preview later moves away,
    /// until StartBuildStep, PrepareFtueLevel or CleanupFtue resets it.
    /// </summary>
    private bool _ftueBlockPreviewStarted;
    private bool _isFtueBlockKnown;
    private bool _isSubscribedToBottomPanel;

    /// <summary>The placement preview of the "O" block reached its target cell.</summary>
    internal bool IsFtueBlockPreviewStarted => _ftueBlockPreviewStarted;

    /// <summary>
    /// Looks the view up anew on each read and turns an InvalidOperationException into null, so
    /// callers need only a null check.
    /// </summary>
    private BottomPanelView? PanelView
    {
        get
        {
            try
            {
                return _bottomPanel?.BottomPanelView;
            }
            catch (InvalidOperationException)
            {
                return null;
            }
        }
    }

    private List<ICommand> CreateFtueCommands()
    {
        // These three read their fields when a command asks, unlike WithDialog(_dialog) and
        // WithCutout(_cutout) below, which pass the values held while the list is being built.
        var dialog = () => _dialog;
        var blocker = () => _blocker;
        var fallback = () => _fallbackButton;
        // Each wait condition also turns true when the view it asks is missing, so that a step
        // without its UI does not hold the script for ever. For example, with _bottomPanelTutorial
        // null, CanBuildFtueBlock is false and the drag wait ends at once.
        return
        [
            new CustomActionCommand(PrepareFtueLevel),
            Analytic(1, "start"),
            new CustomActionCommand(ShowJoystickFinger),
            Dialog("tutor_step1"),
            new WaitForConditionCommand(() => _mainCanvas == null || _mainCanvas.GetTutorialJoystickInput().LengthSquared() > 0f),
            new CustomActionCommand(() =>
            {
                _mainCanvas?.SetTutorialJoystickVisible(false);
                EndPointerStep();
            }),
            Analytic(2, "action"),
            new CustomActionCommand(() =>
            {
                // This tutorial skips the controller's time control, so the script itself lifts
                // the pause set by PrepareFtueLevel; the battle has to run for the hero to earn
                // the first reward.
                _time?.Resume(TimePauseOwner.Tutorial);
                _startBattle?.StartBattle();
            }),
            new WaitForConditionCommand(() => _oneOfThree == null || _oneOfThree.HasPendingChoice()),
            new CustomActionCommand(() =>
            {
                _mainCanvas?.SetTutorialJoystickVisible(false);
                _mainCanvas?.HideJoystick();
                // From here the Tutorial pause lasts until CleanupFtue, so choosing, building and
                // placing happen while the battle stands still.
                _time?.Pause(TimePauseOwner.Tutorial);
            }),
            new CustomActionCommand(() => _oneOfThree?.SetChoiceShowingBlocked(false)),
            Analytic(3, "block_selection"),
            // A chest that cannot be rolled is dropped from the queue, and then no card will come.
            new WaitForConditionCommand(() => FtueChoiceButton() != null || _oneOfThree == null || !_oneOfThree.HasPendingChoice()),
            Dialog("tutor_step4").YOffset(FTUE_REWARD_DIALOG_Y_OFFSET),
            Delay(0.5f),
            new CustomActionCommand(ShowRewardFinger),
            ShowArrowCommand.ForButton(FtueChoiceButton, fallback, blocker).WithDialog(_dialog).WithCutout(_cutout).HideArrow(),
            new CustomActionCommand(EndPointerStep),
            Analytic(4, "inventory"),
            new WaitForConditionCommand(() => PanelView == null || !_isFtueBlockKnown || PanelView.TryGetEntityRect(FTUE_BLOCK_ID, out _)),
            new CustomActionCommand(StartBuildStep),
            Dialog("tutor_step6"),
            Delay(0.01f),
            new CustomActionCommand(ShowDragFinger),
            Analytic(5, "build"),
            new WaitForConditionCommand(() => _ftueBlockPreviewStarted || !CanBuildFtueBlock()),
            new CustomActionCommand(EndPointerStep),
            Analytic(6, "confirm"),
            Dialog("tutor_step7"),
            new CustomActionCommand(ShowConfirmFinger),
            ShowArrowCommand.ForButton(() => _bottomPanelTutorial?.ConfirmButton, fallback, blocker).WithDialog(_dialog).WithCutout(_cutout).HideArrow(),
            new CustomActionCommand(EndPointerStep),
            new CustomActionCommand(() => _bottomPanelTutorial?.ClearTutorialPlacementTarget()),
            Analytic(7, "tower_placement"),
            Dialog("tutor_step8"),
            Delay(0.01f),
            new CustomActionCommand(ShowTowerFinger),
            ShowArrowCommand.ForImage(FtueTowerIcon, fallback, blocker).WithDialog(_dialog).WithCutout(_cutout).HideArrow(),
            new CustomActionCommand(() =>
            {
                if (_bottomPanelTutorial == null) return;
                // The order matches FtueTowerIcon: the first tower is preferred, and the second is
                // tried only when the first could not be placed.
                if (!_bottomPanelTutorial.TryPlaceAtGridCenter(FTUE_FIRST_TOWER_ID)) _bottomPanelTutorial.TryPlaceAtGridCenter(FTUE_SECOND_TOWER_ID);
            }),
            new CustomActionCommand(EndPointerStep),
            Analytic(8, "free_game"),
            new CustomActionCommand(CleanupFtue),
        ];

        ShowDialogCommand Dialog(string key) => new ShowDialogCommand(key, dialog, blocker).NoWait().HideFadeout();
    }

    // Without a clock (never in the game) a delay would wait forever, so it passes at once.
    private ICommand Delay(float seconds) => _clock != null ? new DelayCommand(_clock, seconds) : new CustomActionCommand(null);

    /// <summary>
    /// Step numbers run from 1 to 8 in script order; the lambda reads the analytics service late,
    /// not while the list is built.
    /// </summary>
    private SendAnalyticCommand Analytic(int step, string name) => new(() => _analytics?.Events.MainEvents, step, name, FtueTutorialName);

    /// <summary>
    /// Runs as the first command. The towers are added before ReportMissingFtueData looks for them,
    /// and _isFtueBlockKnown is set before anything that reads it.
    /// </summary>
    private void PrepareFtueLevel()
    {
        _ftueBlockPreviewStarted = false;
        _bottomPanel?.ShowBottomPanel(true);
        var view = PanelView;
        view?.SetInventoryVisible(false);
        _addItems?.AddItem(FTUE_FIRST_TOWER_ID);
        _addItems?.AddItem(FTUE_SECOND_TOWER_ID);
        _isFtueBlockKnown = IsFtueBlockKnown();
        // The hero's first level-up hands over the wall block; an unknown block is not forced on the card.
        if (_isFtueBlockKnown) _oneOfThree?.ForceNextChoice(FTUE_BLOCK_ID, ChestLootType.Blocks);
        // Holds the card back until the script has seen a pending choice, hidden the joystick and
        // paused the battle.
        _oneOfThree?.SetChoiceShowingBlocked(true);
        view?.SetStartBattleVisible(false);
        _time?.Pause(TimePauseOwner.Tutorial);
        ReportMissingFtueData();
    }

    /// <summary>
    /// Array.IndexOf gives -1 for an absent id, and a missing service or null list also counts as
    /// unknown.
    /// </summary>
    private bool IsFtueBlockKnown()
    {
        var blocks = _availableBlocks?.GetAvailableBlocks();
        return blocks != null && Array.IndexOf(blocks, FTUE_BLOCK_ID) >= 0;
    }

    /// <summary>The "O" card's button while the reward choice is on screen.</summary>
    private Button? FtueChoiceButton()
        => _oneOfThree != null && _isFtueBlockKnown && _oneOfThree.TryGetChoiceButton(FTUE_BLOCK_ID, out var button) ? button : null;

    private void ShowRewardFinger()
    {
        var button = FtueChoiceButton();
        if (button?.SceneObject.RectTransform is { } rect) ShowFingerTap(rect);
    }

    /// <summary>
    /// One error naming what the level or the game data lacks for the script; the steps that need it then pass at
    /// once, so the tutorial never waits for an action that cannot happen.
    /// </summary>
    private void ReportMissingFtueData()
    {
        var missing = new List<string>(3);
        var view = PanelView;
        if (!_isFtueBlockKnown) missing.Add("block '" + FTUE_BLOCK_ID + "'");
        if (view == null || (!view.TryGetEntity(FTUE_FIRST_TOWER_ID, out _) && !view.TryGetEntity(FTUE_SECOND_TOWER_ID, out _)))
            missing.Add("tower '" + FTUE_FIRST_TOWER_ID + "' or '" + FTUE_SECOND_TOWER_ID + "'");
        var grid = _gridQuery;
        var cell = FtueBlockOrigin;
        // Asks for one more column and row beyond the origin: for cell 7,14 the grid must be at
        // least 9 wide and 16 high. The range tests come before HasWall, so the wall lookup only
        // gets a cell inside the grid.
        if (grid == null || !grid.IsLoaded || cell.X < 0 || cell.Y < 0 || cell.X + 1 >= grid.Width || cell.Y + 1 >= grid.Height || grid.HasWall(cell))
            missing.Add("free cell " + cell.X + "," + cell.Y);
        if (missing.Count > 0)
            Log.E(LOG_PREFIX + "The first-time tutorial skips the steps that need: " + string.Join(", ", missing), false);
    }

    private void ShowJoystickFinger()
    {
        if (_mainCanvas == null) return;
        _mainCanvas.SetTutorialJoystickVisible(true);
        ShowFingerAt(ScreenToTutorialCanvasPosition(_mainCanvas.GetTutorialJoystickScreenPosition()));
        TriggerFingerAnimation(TutorialTemplates.IDLE_TRIGGER);
    }

    private void StartBuildStep()
    {
        // Forgets a preview from before this step, so only a fresh drag ends the wait. The target
        // is set before the inventory appears, so it is in place when the player can first drag.
        _ftueBlockPreviewStarted = false;
        if (CanBuildFtueBlock()) _bottomPanelTutorial!.SetTutorialPlacementTarget(FTUE_BLOCK_ID, FtueBlockOrigin);
        PanelView?.SetInventoryVisible(true);
    }

    /// <summary>
    /// Both guards StartBuildStep and releases the drag wait: once the block has no rect on the
    /// panel, the script moves on instead of waiting for a drag.
    /// </summary>
    private bool CanBuildFtueBlock() => _bottomPanelTutorial != null && PanelView != null && PanelView.TryGetEntityRect(FTUE_BLOCK_ID, out _);

    private void ShowDragFinger()
    {
        if (PanelView == null || !PanelView.TryGetEntityRect(FTUE_BLOCK_ID, out var entity) || entity == null) return;
        _blocker?.Show(entity, ShowArrowCommand.DEFAULT_ANGLE, hideArrow: true);
        ShowFingerSwipe(GetMainCanvasRectScreenPosition(entity), CellScreenPosition(FtueBlockOrigin));
    }

    private void ShowConfirmFinger()
    {
        var confirm = _bottomPanelTutorial?.ConfirmButton;
        // The drag wait can end without a preview, so the button may be missing or inactive; then
        // no finger is shown.
        if (confirm == null || !confirm.SceneObject.ActiveInHierarchy) return;
        var rect = confirm.SceneObject.RectTransform!;
        _blocker?.Show(rect, ShowArrowCommand.DEFAULT_ANGLE, hideArrow: true);
        ShowFingerTap(rect);
    }

    private void ShowTowerFinger()
    {
        var icon = FtueTowerIcon();
        if (icon != null) ShowFingerTap(icon.SceneObject.RectTransform!);
    }

    private Image? FtueTowerIcon()
    {
        var view = PanelView;
        if (view == null) return null;
        if (view.TryGetEntityIcon(FTUE_FIRST_TOWER_ID, out var icon) && icon != null) return icon;
        return view.TryGetEntityIcon(FTUE_SECOND_TOWER_ID, out icon) ? icon : null;
    }

    /// <summary>Where a grid cell shows on the window: its centre in the level's root, through the battle camera.</summary>
    private Vector2 CellScreenPosition(GridPosition cell)
    {
        // Without a grid or camera the swipe ends at screen point 0,0.
        if (_gridQuery == null || _camera == null) return Vector2.Zero;
        var local = _gridQuery.GridToWorld(cell);
        // GridToWorld's result is treated as local to the level's root; with no root it is used as
        // the world point.
        var world = _locationRuntime?.RuntimeRoot?.TransformPoint(local) ?? local;
        var screen = _camera.Camera.WorldToScreenPoint(world);
        return new Vector2(screen.X, screen.Y);
    }

    /// <summary>Hides the finger, closes the bubble and lifts the curtains after a step that pointed at something.</summary>
    private void EndPointerStep()
    {
        HideFtuePointerVisuals();
        if (_dialog != null && _dialog.IsOpen) _dialog.Close(new View.UI.PanelCloseOptions(animated: true, isReplaced: false));
        _blocker?.Hide();
    }

    /// <summary>Leaves the level as a normal battle; safe to run any number of times.</summary>
    private void CleanupFtue()
    {
        // A silenced tutorial has no script that changed the level, so there is nothing to undo.
        // Otherwise this can run several times: as the script's last command, again from
        // CompleteActiveTutorial, and again when the level unloads.
        if (_isFtueSilenced) return;
        _mainCanvas?.SetTutorialJoystickVisible(false);
        _mainCanvas?.HideJoystick();
        HideFtuePointerVisuals();
        _oneOfThree?.ForceNextChoice("", ChestLootType.None);
        _oneOfThree?.SetChoiceShowingBlocked(false);
        _bottomPanelTutorial?.ClearTutorialPlacementTarget();
        PanelView?.SetInventoryVisible(true);
        _time?.Resume(TimePauseOwner.Tutorial);
        _ftueBlockPreviewStarted = false;
    }

    private void SubscribeToBottomPanel()
    {
        // The flag keeps a repeated RegisterTutorials from adding the handler twice, which one
        // unsubscribe could not undo.
        if (_bottomPanelTutorial == null || _isSubscribedToBottomPanel) return;
        _bottomPanelTutorial.PlacementPreviewStarted += OnPlacementPreviewStarted;
        _isSubscribedToBottomPanel = true;
    }

    private void UnsubscribeFromBottomPanel()
    {
        if (_bottomPanelTutorial == null || !_isSubscribedToBottomPanel) return;
        _bottomPanelTutorial.PlacementPreviewStarted -= OnPlacementPreviewStarted;
        _isSubscribedToBottomPanel = false;
    }

    private void OnPlacementPreviewStarted(string id, GridPosition origin)
    {
        // The subscription lasts until Dispose, so previews in other levels are filtered out here.
        if (_activeLevelTutorialId != TutorialId.FtueLevel) return;
        // A preview of "O" at 7,13 leaves the flag alone; only 7,14 sets it.
        if (id == FTUE_BLOCK_ID && origin == FtueBlockOrigin) _ftueBlockPreviewStarted = true;
    }
}
