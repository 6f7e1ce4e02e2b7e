/*
 * Runs the one-of-three choice from queued chest to picked item. Collect and LevelLoaded put chest
 * IDs in a queue, and Tick opens the head once a level is active, no choice is showing and showing
 * is not blocked. TryRollHead has GenerateCards fill the choice buffer, turns it into item data,
 * and ShowCards hands that to the window. The chest stays at the head of the queue while its cards
 * are on screen, so a reroll draws from the same chest and OnClick removes it. Opening takes one
 * reward pause, held through back-to-back choices until CloseWindow gives it back.
 */
using Bulwark.Engine.Core;
using Bulwark.Engine.DI;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;
using Bulwark.Engine.UI;
using Bulwark.Game.Controllers.TutorialRelated;
using Bulwark.Game.GameData;
using Bulwark.Game.LifetimeScopes;
using Bulwark.Game.Locations;
using Bulwark.Game.Time;
using Bulwark.Game.Utilities;
using Bulwark.Game.View;
using Bulwark.Game.View.UI;
using Bulwark.Game.View.UI.BottomPanel;
using Data;

namespace Bulwark.Game.Controllers;

/// <summary>
/// The one-of-three reward choice: chests from elite mobs, level-ups and level starts queue up and open one at a time
/// as three cards, each a wall block or a tower; the pick joins the inventory. The game waits while a choice is open.
/// </summary>
[InjectGameData]
public sealed partial class OneOfThreeController : IInitializable, ITickable, ILevelLoad, IOneOfThreeCollect, IOneOfThreeTutorialView
{
    public const int CHOICE_COUNT = 3;
    public const string BLOCK_TYPE_ID = "OofT.BlockType";
    public const string TOWER_TYPE_ID = "OofT.TowerType";
    public const string BUFF_TYPE_ID = "OofT.BuffType";
    public const string DESCRIPTION_SUFFIX = "_desc";
    public const string NO_KIND_MESSAGE = "There's definitely a bug somewhere";
    public const string BUFFS_MESSAGE = "ChestLootType.Buffs is unavailable now";

    /// <summary>
    /// Item1 holds the chest weights by chest ID, Item2 the level rows by location ID. Without it
    /// Chests throws, while LevelLoaded reads a missing level table as no start rewards.
    /// </summary>
    private GameDataContainerKeyArray<ChestWeightsData, string, LevelsData, string>? _gd = null;

    [Inject] private GameRandom _random = null!;
    [Inject] private ILocationRuntimeProvider _locationRuntimeProvider = null!;
    [Inject] private IAvailableTowers _availableTowersProvider = null!;
    [Inject] private ITowersData _towersDataProvider = null!;
    [Inject] private IAvailableBlocks _availableBlocksProvider = null!;
    [Inject] private ITime _time = null!;
    [Inject] private IAddItems _addItems = null!;
    [Inject] private IBottomPanelView _bottomPanelView = null!;
    [Inject] private IGameplayAudio _gameplayAudio = null!;
    [LateInject] private ITutorialState? _tutorialState = null;
    [Inject] private MainCanvasView _mainCanvas = null!;

    /// <summary>
    /// Both buffers are refilled in place by each roll. Cards exposes this one directly, so a span
    /// kept across a roll shows the new cards, not the old ones.
    /// </summary>
    private readonly ChoiceData[] _tmpChoiceDatas = new ChoiceData[CHOICE_COUNT];
    private readonly OneOfThreeItemData[] _tmpItemDatas = new OneOfThreeItemData[CHOICE_COUNT];
    private readonly Queue<string> _waitingCollects = new();
    private readonly List<string> _availableTowersList = new(16);
    private readonly List<string> _availableBlocksList = new(16);
    /// <summary>
    /// IDs already reported, so a chest or icon that keeps turning up is logged once and does not
    /// flood the log.
    /// </summary>
    private readonly HashSet<string> _loggedBadChests = new(StringComparer.Ordinal);
    private readonly HashSet<string> _loggedMissingIcons = new(StringComparer.Ordinal);

    private OneOfThreeWindow? _window;
    private IReadOnlyDictionary<string, Sprite> _commonSprites = new Dictionary<string, Sprite>();
    private string[] _availableTowers = [];
    private string[] _availableBlocks = [];
    private string _tutorialForcedChoiceId = "";
    private ChestLootType _tutorialForcedChoiceType;
    /// <summary>
    /// Holds back only Tick. A window already open stays open, and a pick in it still brings up the
    /// next queued chest.
    /// </summary>
    private bool _choiceShowingBlocked;
    private bool _showing;
    private bool _levelActive;
    /// <summary>
    /// Pairs one Pause with one Resume, so CloseWindow never resumes a reward pause that Tick did
    /// not take.
    /// </summary>
    private bool _hasRewardPause;

    /// <summary>A choice is on screen.</summary>
    public bool IsShowing => _showing;

    public int WaitingCount => _waitingCollects.Count;

    /// <summary>The item the tutorial forces on the next choice's first card; empty when none.</summary>
    internal string TutorialForcedChoiceId => _tutorialForcedChoiceId;

    internal bool IsChoiceShowingBlocked => _choiceShowingBlocked;

    /// <summary>The window; null before start-up.</summary>
    public OneOfThreeWindow? Window => _window;

    /// <summary>The cards of the choice on screen (or last rolled).</summary>
    public ReadOnlySpan<ChoiceData> Cards => _tmpChoiceDatas;

    /// <summary>Sets the items a roll may offer, as a level load does; for benchmarks that roll without a level.</summary>
    internal void SetAvailableItems(string[] towers, string[] blocks)
    {
        _availableTowers = towers;
        _availableBlocks = blocks;
    }

    /// <summary>
    /// The exception reaches the caller of Collect, but inside TryRollHead it is caught and costs
    /// the chest its place in the queue.
    /// </summary>
    private DataKeyArray<ChestWeightsData, string> Chests =>
        _gd?.Item1 ?? throw new InvalidOperationException("OneOfThreeController has no ChestWeightsData table.");

    /// <summary>
    /// Must run before Tick finds a queued chest: Tick pauses the game even without a window, and
    /// then there is no card to click that would resume it.
    /// </summary>
    public void Initialize()
    {
        _commonSprites = ResourcesLoader.LoadCommonIcons<CommonIcons>().Icons;
        var template = ResourcesLoader.LoadOneOfThreeWindow<OneOfThreeWindow>();
        _window = SceneObject.Instantiate(template, _mainCanvas.SafeAreaParent);
        _window.SceneObject.Name = "OneOfThreeWindow";
        _window.Hide();
        _window.Init(OnClick, OnReroll);
    }

    /// <summary>
    /// Only queues; the window opens from a later Tick or after the current pick. The same ID may
    /// be queued twice and then gives two choices.
    /// </summary>
    public void Collect(string reward)
    {
        // A bad ID is turned away here, so it can never block the chests queued after it.
        if (string.IsNullOrEmpty(reward) || !Chests.ContainsKey(reward))
        {
            if (_loggedBadChests.Add(reward ?? "")) Log.E($"Reward '{reward}' is not a chest in ChestWeightsData; no choice is queued for it.", false);
            return;
        }
        _waitingCollects.Enqueue(reward);
    }

    /// <summary>
    /// Takes the item lists that rolls draw from for this level, then queues the level's start
    /// rewards if the tutorial allows them.
    /// </summary>
    public void LevelLoaded()
    {
        _availableTowers = _availableTowersProvider.GetAvailableTowers();
        _availableBlocks = _availableBlocksProvider.GetAvailableBlocks();
        _levelActive = true;
        var tutorial = _tutorialState;
        // Start rewards need a tutorial state that says the first tutorial level was completed or
        // started and is not the one being played now.
        if (tutorial == null || !tutorial.IsTutorialCompletedOrStarted(TutorialId.FtueLevel) || tutorial.IsTutorialLevelActive(TutorialId.FtueLevel)) return;
        var levels = _gd?.Item2;
        var row = levels?.TryGetValue(_locationRuntimeProvider.LocationID);
        if (row == null) return;
        var chests = Chests;
        var rewards = row.StartReward;
        for (int i = 0; i < rewards.Length; i++)
        {
            // Unknown IDs are passed over without a log here, but must still be kept out, since
            // the queue is meant to hold only chests the table knows.
            if (chests.ContainsKey(rewards[i])) _waitingCollects.Enqueue(rewards[i]);
        }
    }

    public void LevelCompleted()
    {
    }

    public void LevelUnloaded()
    {
        _levelActive = false;
        _availableTowers = [];
        _availableBlocks = [];
        _tutorialForcedChoiceId = "";
        _tutorialForcedChoiceType = ChestLootType.None;
        _choiceShowingBlocked = false;
        // Comes after the forced choice is cleared, so the buttons it had locked are released.
        RefreshInteractivity();
        // A pick made after the level ended would land in an inventory that the next load clears.
        if (_showing) CloseWindow();
    }

    public void Tick()
    {
        // The chest on screen is still in the queue, so without the _showing check it would be
        // rolled again on every tick.
        if (_showing || !_levelActive || _choiceShowingBlocked || _waitingCollects.Count == 0) return;
        // A failed roll has already dropped its chest, so nothing is shown or paused and the next
        // tick tries the one behind it.
        if (!TryRollHead()) return;
        _showing = true;
        ShowCards();
        _gameplayAudio.PlayOneOfThreeLevelUp();
        _window?.Show();
        // The first tutorial level hides just the inventory, other levels the whole bottom panel.
        // CloseWindow undoes both.
        if (IsFirstTutorialRunning()) _bottomPanelView.BottomPanelView.SetInventoryVisible(false);
        else _bottomPanelView.ShowBottomPanel(false);
        _mainCanvas.HideJoystick();
        if (!_hasRewardPause)
        {
            _time.Pause(TimePauseOwner.Reward);
            _hasRewardPause = true;
        }
    }

    /// <summary>
    /// Call it before the choice opens. Cards already on screen are not rolled again, yet their
    /// buttons are limited to this item at once. A null ID or the None kind means no force.
    /// </summary>
    public void ForceNextChoice(string id, ChestLootType type)
    {
        _tutorialForcedChoiceId = id ?? "";
        _tutorialForcedChoiceType = type;
        RefreshInteractivity();
    }

    /// <summary>
    /// Counts the chest on screen too, as it leaves the queue only with the pick.
    /// </summary>
    public bool HasPendingChoice() => _waitingCollects.Count > 0;

    public void SetChoiceShowingBlocked(bool blocked) => _choiceShowingBlocked = blocked;

    /// <summary>
    /// Finds a button only while the window is really visible; a hidden window may still hold the
    /// cards of an earlier choice.
    /// </summary>
    public bool TryGetChoiceButton(string id, out Button? button)
    {
        button = null;
        return _window != null && _window.SceneObject.ActiveInHierarchy && _window.TryGetItemButton(id, out button);
    }

    private void OnClick(string id)
    {
        _gameplayAudio.PlayOneOfThreeCardSelect();
        _addItems.AddItem(id);
        // The force has to go before the next chest is rolled below, or that chest would offer the
        // same item again. With A and B queued, a pick from A spends the force and B rolls freely.
        _tutorialForcedChoiceId = "";
        _tutorialForcedChoiceType = ChestLootType.None;
        RefreshInteractivity();
        if (_waitingCollects.Count > 0) _waitingCollects.Dequeue();

        // The next chest opens in the same window; one whose roll fails is dropped so the ones behind it still open.
        while (_waitingCollects.Count > 0)
        {
            // The loop still ends, because a failed roll removes the head. Returning after a good
            // roll skips CloseWindow, so the pause carries over to the next choice.
            if (!TryRollHead()) continue;
            ShowCards();
            _gameplayAudio.PlayOneOfThreeLevelUp();
            return;
        }
        CloseWindow();
    }

    /// <summary>
    /// Rolls the head chest again without using it up. A forced item survives the reroll, since
    /// only a pick or the level's unloading clears it.
    /// </summary>
    private void OnReroll()
    {
        if (!_showing || _waitingCollects.Count == 0) return;
        if (TryRollHead()) ShowCards();
    }

    private void CloseWindow()
    {
        _window?.Hide();
        if (IsFirstTutorialRunning()) _bottomPanelView.BottomPanelView.SetInventoryVisible(true);
        _bottomPanelView.ShowBottomPanel(true);
        if (_hasRewardPause)
        {
            _time.Resume(TimePauseOwner.Reward);
            _hasRewardPause = false;
        }
        _showing = false;
    }

    private bool IsFirstTutorialRunning() =>
        _tutorialState != null && _tutorialState.TutorialRunning && _tutorialState.IsTutorialLevelActive(TutorialId.FtueLevel);

    /// <summary>Rolls the head chest; a chest that cannot be rolled is dropped with its error, and false is answered.</summary>
    private bool TryRollHead()
    {
        // Peek throws on an empty queue, so callers check the count first.
        string chest = _waitingCollects.Peek();
        try
        {
            GenerateCards(chest);
            for (int i = 0; i < CHOICE_COUNT; i++) _tmpItemDatas[i] = ToItemData(_tmpChoiceDatas[i].Type, _tmpChoiceDatas[i].ID);
            return true;
        }
        catch (Exception e) when (e is InvalidOperationException or KeyNotFoundException)
        {
            // GenerateCards throws when a kind runs out: a chest guaranteeing three towers with
            // two on offer takes both, then fails on the third card. Dropping the head keeps it
            // from blocking the queue; other kinds of exception pass through.
            _waitingCollects.Dequeue();
            Log.E($"The choice for chest '{chest}' could not be rolled and is dropped: {e.Message}", false);
            return false;
        }
    }

    private void ShowCards()
    {
        // The items go in first because the lock that follows picks its button by item ID.
        _window?.SetItems(_tmpItemDatas);
        RefreshInteractivity();
    }

    private void RefreshInteractivity()
    {
        if (_window == null) return;
        if (string.IsNullOrEmpty(_tutorialForcedChoiceId) || _tutorialForcedChoiceType == ChestLootType.None)
        {
            _window.SetRewardButtonsInteractable(true);
            return;
        }
        // Everything is locked first, then the forced item alone is opened, so the player cannot
        // pick another card.
        _window.SetRewardButtonsInteractable(false);
        _window.SetOnlyRewardItemInteractable(_tutorialForcedChoiceId);
    }

    /// <summary>
    /// Builds what one card shows. Only towers get a count text and a cell count: a tower whose
    /// first prefab has 3 cells carries "+1", its localized name and 3.
    /// </summary>
    private OneOfThreeItemData ToItemData(ChestLootType type, string id)
    {
        string typeName = LocalizationController.Localize(type switch
        {
            ChestLootType.Blocks => BLOCK_TYPE_ID,
            ChestLootType.Towers => TOWER_TYPE_ID,
            ChestLootType.Buffs => BUFF_TYPE_ID,
            _ => "",
        }) ?? "";
        string count = "";
        int cells = 0;
        if (type == ChestLootType.Towers)
        {
            count = "+1 " + LocalizationController.Localize(id);
            cells = TowerCellCount(id);
        }
        // The set is touched only when the lookup fails. The card is still built, with a null
        // sprite.
        if (!_commonSprites.TryGetValue(id, out var sprite) && _loggedMissingIcons.Add(id))
            Log.E($"Item '{id}' has no icon in CommonIcons; its card shows no image.", false);
        return new OneOfThreeItemData(id, typeName, type, sprite, count, cells);
    }

    /// <summary>
    /// Reads the size from the tower's first prefab. A matching row without one is passed over, and
    /// 0 comes back when no row fits or the table is missing.
    /// </summary>
    private int TowerCellCount(string id)
    {
        var towers = _towersDataProvider.TowersData;
        if (towers == null) return 0;
        for (int i = 0; i < towers.Length; i++)
        {
            if (string.Equals(towers[i].ID, id, StringComparison.Ordinal) && towers[i].Prefabs.Length > 0 && towers[i].Prefabs[0] != null)
                return towers[i].Prefabs[0].CellCount;
        }
        return 0;
    }
}
