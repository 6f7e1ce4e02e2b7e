/*
 * Builds the inventory once and then follows the life cycle of each level. PostInitialize loads
 * the sprites and block config, creates one item per tetromino and tower under a shared ID key,
 * and instantiates the panel and placement menu under the main canvas, both hidden. LevelLoaded
 * shows the panel and hands it this controller, LevelCompleted hides it and cancels the drag, and
 * LevelUnloaded also destroys the placed blocks. PostInitialize has to run first: until then the
 * view, menu and pool are null and the sprite map is empty.
 */
using System.Numerics;
using Bulwark.Engine.Core;
using Bulwark.Engine.DI;
using Bulwark.Engine.Events;
using Bulwark.Engine.Input;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;
using Bulwark.Engine.UI;
using Bulwark.Game.BattleGrid;
using Bulwark.Game.Cheats;
using Bulwark.Game.Locations;
using Bulwark.Game.Time;
using Bulwark.Game.Utilities;
using Bulwark.Game.View;
using Bulwark.Game.View.UI;
using Bulwark.Game.View.UI.BottomPanel;

namespace Bulwark.Game.Controllers;

/// <summary>
/// The player's building hand: the inventory panel, and the placement of one wall block or tower at a time from an
/// entry onto the grid, turned and confirmed through the placement menu while game time waits.
/// </summary>
public sealed partial class BottomPanelController : IPostInitializable, ITickable, ILevelLoad, IAvailableBlocks, IAddItems,
    IBottomPanelView, IBottomPanelTutorialView
{
    /// <summary>Reference pixels added to a finger's height before it is projected, so the item shows above the finger.</summary>
    public const float DRAG_SCREEN_OFFSET_Y = 256f;
    public const float TETROMINO_PREVIEW_HEIGHT_OFFSET = 0.05f;
    public const float DRAG_VIEW_MOVE_SPEED = 24f;
    /// <summary>
    /// Start value of _primaryPointerId; sitting at the far end of the int range, it leaves 0
    /// usable as a real pointer ID.
    /// </summary>
    public const int NO_POINTER_ID = int.MinValue;
    /// <summary>
    /// A squared length: its root is 0.01, so it belongs in comparisons with LengthSquared, not
    /// Length.
    /// </summary>
    public const float SNAP_DISTANCE_SQR = 1e-4f;
    public const float MENU_OFFSET_Y = 80f;
    public const float MENU_TOP_MARGIN = 250f;
    public const float WALL_MENU_MARGIN_X = 280f;
    public const float TOWER_MENU_MARGIN_X = 200f;
    public const string CHEAT_TAB = "Inventory";

    private static readonly Color _validPlacementColor = new(0f, 1f, 0f, 1f);
    private static readonly Color _invalidPlacementColor = new(1f, 0f, 0f, 1f);
    private static readonly Color _upgradePlacementColor = new(0f, 0.855f, 1f, 1f);

    private readonly IGridQuery _gridQuery;
    private readonly IWallPlacementProvider _wallPlacement;
    private readonly IGridTowerPlace _gridTowerPlace;
    private readonly ICamera _camera;
    private readonly IInputDragLock _inputDragLock;
    private readonly ITime _time;
    private readonly IBlockRoutePreview _blockRoutePreview;
    private readonly ISpatialCollisionRegister _collisionRegister;
    private readonly ILocationRuntimeProvider _locationRuntime;
    private readonly IGameplayAudio _gameplayAudio;
    private readonly IStartBattle _startBattle;
    private readonly ICheats _cheats;
    private readonly MainCanvasView _mainCanvas;
    private readonly InputState _input;
    private readonly Clock _clock;
    private readonly EventSystem? _eventSystem;
    private readonly ITowersData? _towersData;
    private readonly ITowerPlacementProvider? _towerPlacement;
    private readonly ITowerAttackRangeDisplay? _towerRangeDisplay;
    private readonly RenderSystem? _rendering;

    /// <summary>
    /// Walls and towers share this one key space, and the ordinal comparer keeps IDs that differ
    /// only in case apart.
    /// </summary>
    private readonly Dictionary<string, BottomPanelItem> _items = new(StringComparer.Ordinal);
    /// <summary>
    /// The wall blocks standing on the current level; LevelUnloaded destroys them and empties the
    /// list.
    /// </summary>
    private readonly List<TetrominoBlockView> _blocks = new();
    private readonly List<RaycastResult> _raycastResults = new();
    /// <summary>
    /// Empty until PostInitialize replaces it, so an AddItem call before that fails on the icon
    /// lookup.
    /// </summary>
    private IReadOnlyDictionary<string, Sprite> _commonSprites = new Dictionary<string, Sprite>();
    private TetrominoesConfig _tetrominoesConfig = new();
    private BottomPanelView? _view;
    private TetrominoPlacementMenuView? _placementMenu;
    private PrefabPool? _tutorialPlacementHighlightPool;
    private Material? _whiteMaterial;

    private BottomPanelItem? _dragItem;
    private IDragView? _dragView;
    private Transform? _dragTransform;
    private Vector3 _dragTargetLocalPosition;
    private GridPosition _dragPosition;
    private GridPosition _dragPointerPosition;
    private GridPosition _dragOriginOffset;
    private PlacementState _placementState;
    private int _dragClockwiseTurns;
    private int _primaryPointerId = NO_POINTER_ID;
    private string _selectedID = "";
    private BottomPanelEntity? _selectedEntity;
    private bool _canPlaceDrag;
    /// <summary>
    /// Tells whether _dragPosition means anything; its default, (0, 0), looks just like a real
    /// cell.
    /// </summary>
    private bool _hasDragPosition;
    private bool _hasDragPointerPosition;
    private bool _hasDragTargetPosition;
    private bool _hasDragColor;
    private bool _hasPlacementPause;
    private bool _isDragLocked;
    private PlaceTowerResult _isDragColorType = PlaceTowerResult.Invalid;
    private RoutePreviewBuildStatus _blockRoutePreviewStatus = RoutePreviewBuildStatus.Invalid;
    private GridPosition _tutorialPlacementTarget;
    /// <summary>
    /// Clearing the tutorial target resets this flag alone and leaves the old position behind, so
    /// read the position only while this is true.
    /// </summary>
    private bool _hasTutorialPlacementTarget;

    /// <param name="towersData">Without towers the inventory holds walls only.</param>
    public BottomPanelController(IGridQuery gridQuery, IWallPlacementProvider wallPlacement, IGridTowerPlace gridTowerPlace, ICamera camera,
        IInputDragLock inputDragLock, ITime time, IBlockRoutePreview blockRoutePreview, ISpatialCollisionRegister collisionRegister,
        ILocationRuntimeProvider locationRuntime, IGameplayAudio gameplayAudio, IStartBattle startBattle, ICheats cheats,
        MainCanvasView mainCanvas, InputState input, Clock clock, EventSystem? eventSystem = null, ITowersData? towersData = null,
        ITowerPlacementProvider? towerPlacement = null, ITowerAttackRangeDisplay? towerRangeDisplay = null, RenderSystem? rendering = null)
    {
        _gridQuery = gridQuery;
        _wallPlacement = wallPlacement;
        _gridTowerPlace = gridTowerPlace;
        _camera = camera;
        _inputDragLock = inputDragLock;
        _time = time;
        _blockRoutePreview = blockRoutePreview;
        _collisionRegister = collisionRegister;
        _locationRuntime = locationRuntime;
        _gameplayAudio = gameplayAudio;
        _startBattle = startBattle;
        _cheats = cheats;
        _mainCanvas = mainCanvas;
        _input = input;
        _clock = clock;
        // From here on the services may be null: without tower data PostInitialize adds no tower
        // items, and without a render system the white material comes from the other two sources.
        _eventSystem = eventSystem;
        _towersData = towersData;
        _towerPlacement = towerPlacement;
        _towerRangeDisplay = towerRangeDisplay;
        _rendering = rendering;
    }

    /// <summary>What is being placed: nothing, a drag out of an entry, a preview with its menu, or a preview being moved.</summary>
    public enum PlacementState : byte
    {
        None = 0,
        Drag = 1,
        Preview = 2,
        PreviewDrag = 3,
    }

    public event Action<string, GridPosition>? PlacementPreviewStarted;

    public PlacementState State => _placementState;

    public string SelectedID => _selectedID;

    public int DragClockwiseTurns => _dragClockwiseTurns;

    /// <summary>The item's origin on the grid while one is placed and has one.</summary>
    public bool TryGetDragPosition(out GridPosition origin)
    {
        // The out value is written even when the result is false, and may then be a leftover or
        // default cell; use it only on true.
        origin = _dragPosition;
        return _dragItem != null && _hasDragPosition;
    }

    public bool CanPlaceDrag => _canPlaceDrag;

    public int InstalledBlocksCount => _blocks.Count;

    /// <summary>
    /// Hands out the live list, not a snapshot: a caller that keeps it sees it emptied when the
    /// level unloads.
    /// </summary>
    public IReadOnlyList<TetrominoBlockView> PlacedBlocks => _blocks;

    /// <summary>
    /// Throws before PostInitialize has run; code that must tolerate a missing panel tests _view
    /// instead.
    /// </summary>
    public BottomPanelView BottomPanelView => _view ?? throw new InvalidOperationException("The inventory panel is not built yet.");

    public TetrominoPlacementMenuView? PlacementMenu => _placementMenu;

    public Button? ConfirmButton => _placementMenu?.ConfirmButton;

    internal IReadOnlyDictionary<string, BottomPanelItem> Items => _items;

    /// <summary>
    /// The config is read before the items are made from it, and the panel exists before its
    /// callback and event are connected.
    /// </summary>
    public void PostInitialize()
    {
        _commonSprites = ResourcesLoader.LoadCommonIcons<CommonIcons>().Icons;
        var panelTemplate = ResourcesLoader.LoadBottomPanel<BottomPanelView>();
        var menuTemplate = ResourcesLoader.LoadTetrominoPlacementMenu<TetrominoPlacementMenuView>();
        _tetrominoesConfig = ResourcesLoader.LoadTetrominoesConfig<TetrominoesConfig>();

        for (int i = 0; i < _tetrominoesConfig.Count; i++)
        {
            var item = CreateItem(_tetrominoesConfig.GetTetromino(i));
            // Add throws on a duplicate key, so two entries with one ID, even a tetromino and a
            // tower, stop the start-up here.
            _items.Add(item.ID, item);
        }
        // Missing tower data becomes an empty array, so the loop below simply does nothing.
        var towers = _towersData?.TowersData ?? [];
        for (int i = 0; i < towers.Length; i++)
        {
            var item = CreateItem(towers[i]);
            _items.Add(item.ID, item);
        }

        _tutorialPlacementHighlightPool = new PrefabPool(ResourcesLoader.LoadLocationBlockHilight());
        var parent = _mainCanvas.SafeAreaParent;
        _view = SceneObject.Instantiate(panelTemplate, parent);
        // Two-way link with the battle start: the panel's button calls StartBattle, and the battle
        // start decides through its event whether that button is visible.
        _view.SetStartBattleCallback(_startBattle.StartBattle);
        _startBattle.StartBattleVisibleChanged += _view.SetStartBattleVisible;
        // Stays hidden in the hub until LevelLoaded or ShowBottomPanel(true) turns it on.
        _view.SceneObject.SetActive(false);

        _placementMenu = SceneObject.Instantiate(menuTemplate, parent);
        _placementMenu.Initialize(this);
        _placementMenu.Hide();

        // The desktop host registers the world's materials as resources; a bare world still has its own "White".
        _whiteMaterial = Bulwark.Engine.IO.Resources.Load<Material>(ResourcesLoader.WHITE_MATERIAL) ?? _rendering?.Materials.White
            ?? ResourcesLoader.LoadWhiteMaterial<Material>();
        RegisterCheats();
    }

    public string[] GetAvailableBlocks()
    {
        // One letter per config entry, in config order. The array is new on each call, so a caller
        // may change it without touching the config.
        var letters = new string[_tetrominoesConfig.Count];
        for (int i = 0; i < letters.Length; i++) letters[i] = _tetrominoesConfig.GetTetromino(i).Letter;
        return letters;
    }

    /// <summary>Adds one inventory entry; an ID without an icon raises the missing-key error naming it and adds nothing.</summary>
    public void AddItem(string item)
    {
        if (!_commonSprites.TryGetValue(item, out var sprite))
            throw new KeyNotFoundException($"The inventory has no icon for item '{item}'.");
        // The icon was found before this point, so an unknown ID never reaches the panel and
        // leaves no half-made entry.
        BottomPanelView.Add(item, sprite);
    }

    /// <summary>
    /// Does nothing while the panel is not built, instead of throwing as BottomPanelView does.
    /// </summary>
    public void ShowBottomPanel(bool state) => _view?.SceneObject.SetActive(state);

    public void LevelLoaded()
    {
        if (_view == null) return;
        _view.SceneObject.SetActive(true);
        // Runs on each level load, so the panel's Initialize must cope with being called again on
        // the same instance.
        _view.Initialize(this);
    }

    /// <summary>
    /// The placed blocks stay standing behind the result; only LevelUnloaded removes them.
    /// </summary>
    public void LevelCompleted()
    {
        _view?.SceneObject.SetActive(false);
        CancelDrag();
    }

    public void LevelUnloaded()
    {
        // A level can be unloaded without LevelCompleted, as when HubController restarts it, so
        // the drag has to be cancelled here as well.
        CancelDrag();
        _blockRoutePreview.Hide();
        for (int i = 0; i < _blocks.Count; i++)
        {
            var block = _blocks[i];
            // Skips a block whose scene object is already on its way out, so it is not destroyed a
            // second time.
            if (block == null || block.SceneObject.IsDestroying) continue;
            // Must come before Destroy, because the colliders are looked up through the block
            // itself.
            UnregisterColliders(block);
            SceneObject.Destroy(block.SceneObject);
        }
        // Also brings InstalledBlocksCount back to 0; the hub reads that count for its level
        // report before it unloads.
        _blocks.Clear();
    }

    // The placed walls' colliders leave the collision world with them, so the next level starts clean.
    private void UnregisterColliders(TetrominoBlockView block)
    {
        // The smaller of the two counts ends the loop: with 4 cells and 3 blocks it visits 0 to 2.
        // A block without a collider is skipped.
        for (int i = 0; i < block.CellCount && i < block.BlockCount; i++)
            if (block.GetBlockCollider(i) is { } collider) _collisionRegister.UnregisterVC(collider, true);
    }
}
