using Bulwark.Engine.Core;
using Bulwark.Engine.DI;
using Bulwark.Engine.IO;
using Bulwark.Engine.Scene;
using Bulwark.Game.Cheats.Model;
using Bulwark.Game.Cheats.View;
using Bulwark.Game.Locations;
using Bulwark.Game.Time;
using Bulwark.Game.View.UI;

namespace Bulwark.Game.Cheats.Controller;

/// <summary>
/// The debug cheats panel's controller: builds the opening button and the window under the main canvas, takes the
/// tabs other controllers register and switches between them. Built but switched off: with the switch off every tab
/// is discarded and the button stays hidden, so nothing opens.
/// </summary>
public sealed partial class CheatsController : IInitializable, ITickable, ICheats, IDisposable
{
    public const string ACTIVATE_BUTTON_PATH = "UI/Cheats/ActivateCheatsWindowButton";
    public const string CHEATS_PANEL_PATH = "UI/Cheats/CheatsPanel";

    private static CheatsController? _instance;

    private readonly MainCanvasView _mainCanvas;
    private readonly ITime _time;
    private readonly ILocationLoader _locationLoader;
    private readonly World _world;

    private readonly Dictionary<string, Action> _tabCallbacks = new(StringComparer.Ordinal);
    private readonly List<Action> _pendingOpenCallbacks = new(4);
    private readonly List<CheatTab> _pendingTabs = new(8);
    private ActivateCheatsWindowButton? _button;
    private CheatsWindow? _window;
    private string? _currentTab;
    private bool _isInitialized;

    public CheatsController(MainCanvasView mainCanvas, ITime time, ILocationLoader locationLoader, World world)
    {
        _mainCanvas = mainCanvas;
        _time = time;
        _locationLoader = locationLoader;
        _world = world;
    }

    /// <summary>Whether tabs are built and the opening button shows; set off at initialisation.</summary>
    public static bool IsCheatsButtonActive { get; private set; }

    /// <summary>What initialisation sets the switch to: off as shipped; tests and visual scenes turn it on.</summary>
    internal static bool SwitchAtInitialize { get; set; }

    public bool IsOpen => _window != null && _window.IsOpen;

    /// <summary>The tab whose items the window shows when it opens.</summary>
    public string? CurrentTab => _currentTab;

    internal CheatsWindow? Window => _window;

    internal ActivateCheatsWindowButton? Button => _button;

    /// <summary>Tabs waiting for initialisation.</summary>
    internal int PendingTabCount => _pendingTabs.Count;

    /// <summary>Opens the window of the live controller.</summary>
    public static void OpenWindowShortcut() => _instance?.OpenView();

    public void Initialize()
    {
        _instance = this;
        PanelManager.OnActivePanelChanged += OnActivePanelChanged;

        var buttonTemplate = LoadTemplate<ActivateCheatsWindowButton>(ACTIVATE_BUTTON_PATH);
        var windowTemplate = LoadTemplate<CheatsWindow>(CHEATS_PANEL_PATH);
        var parent = _mainCanvas.SafeAreaParent;
        _button = SceneObject.Instantiate(buttonTemplate, parent);
        _window = SceneObject.Instantiate(windowTemplate, parent);
        _window.Init(OnCheatTabClick);
        _window.Close(PanelCloseOptions.Instant);
        _window.SceneObject.SetActive(false);
        _window.OnOpened += RaiseToTop;
        _button.Init(OpenView);

        IsCheatsButtonActive = SwitchAtInitialize;
        _button.SetVisible(IsCheatsButtonActive);

        _isInitialized = true;
        for (int i = 0; i < _pendingOpenCallbacks.Count; i++) _window.OnOpened += _pendingOpenCallbacks[i];
        _pendingOpenCallbacks.Clear();

        RegisterTab(CreateGeneralTab());
        for (int i = 0; i < _pendingTabs.Count; i++) RegisterTab(_pendingTabs[i]);
        _pendingTabs.Clear();
        RaiseToTop();
    }

    public void Tick()
    {
    }

    public void Dispose()
    {
        PanelManager.OnActivePanelChanged -= OnActivePanelChanged;
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    public void RegisterTab(CheatTab tab)
    {
        if (tab == null) return;
        if (!_isInitialized || _window == null)
        {
            _pendingTabs.Add(tab);
            return;
        }
        // Switched off: the tab is discarded.
        if (!IsCheatsButtonActive) return;
        _window.CreateTab(tab);
        if (_currentTab != null) return;
        _currentTab = tab.TabName;
        if (_window.IsOpen) _window.ShowTab(_currentTab);
    }

    public void OpenView()
    {
        // Switched off, the panel never opens, whoever asks.
        if (_window == null || !IsCheatsButtonActive) return;
        if (_currentTab != null) _window.ShowTab(_currentTab);
        _window.Open();
        RaiseToTop();
    }

    public void AddOnOpenCheatsWindowCallback(Action callback)
    {
        if (callback == null) return;
        if (_isInitialized && _window != null) _window.OnOpened += callback;
        else _pendingOpenCallbacks.Add(callback);
    }

    public void AddOnCertainTabOpenCallback(string tabName, Action callback)
    {
        if (string.IsNullOrEmpty(tabName) || callback == null) return;
        _tabCallbacks[tabName] = _tabCallbacks.TryGetValue(tabName, out var existing) ? existing + callback : callback;
    }

    public void AmendSelectorCheat(string cheatTab, string selectorCheatID, SelectorCheatItem newItem)
    {
        // Switched off there is nothing to amend: the replacement would be discarded like any tab.
        if (IsCheatsButtonActive) _window?.AmendSelectorCheat(cheatTab, selectorCheatID, newItem);
    }

    public void ClearSelectorsExcept(string exception) => _window?.ClearSelectorsExcept(exception);

    public void UpdateSelectorOptions(string selectorName, string[] newOptions, string? startValue)
        => _window?.UpdateSelectorOptions(selectorName, newOptions, startValue);

    public void ClosePanel()
    {
        if (IsOpen) _window!.ClosePanel();
    }

    private void OnCheatTabClick(string name)
    {
        if (_window == null || string.Equals(name, _currentTab, StringComparison.Ordinal)) return;
        // A name no tab has is logged by the window and changes nothing.
        if (!_window.ShowTab(name)) return;
        _currentTab = name;
        if (_tabCallbacks.TryGetValue(name, out var callback)) callback();
    }

    private void OnActivePanelChanged(PanelBase? _) => RaiseToTop();

    /// <summary>Keeps the button and the window above every other window of the safe area.</summary>
    private void RaiseToTop()
    {
        if (_button != null && !_button.IsDestroyed) _button.SceneObject.SetAsLastSibling();
        if (_window != null && !_window.IsDestroyed) _window.SceneObject.SetAsLastSibling();
    }

    private static T LoadTemplate<T>(string path) where T : class
        => Resources.Load<T>(path)
            ?? throw new InvalidOperationException("The cheats template " + typeof(T).Name + " is missing at Resources/" + path + ".");

    internal static void ResetForTests()
    {
        IsCheatsButtonActive = false;
        SwitchAtInitialize = false;
        _instance = null;
    }
}
