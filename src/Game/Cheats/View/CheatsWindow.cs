using System.Numerics;
using Bulwark.Engine.Input;
using Bulwark.Engine.Scene;
using Bulwark.Engine.UI;
using Bulwark.Game.Cheats.Model;
using Bulwark.Game.Components.Ui;
using Bulwark.Game.Utilities;
using Bulwark.Game.View.UI;

namespace Bulwark.Game.Cheats.View;

/// <summary>
/// The cheats panel: a tab list whose headers switch the items shown in the items area, the items built from their
/// tab view's templates, a close button and the FPS counter, which can also be lent to another parent.
/// </summary>
public sealed partial class CheatsWindow : PanelBase
{
    internal Button? _closeButton;
    internal RectTransform? _cheatTabsLayout;
    internal RectTransform? _cheatsLayout;
    internal CheatTabView? _cheatTabPrefab;
    internal FPSCounter? _fpsCounter;
    internal ScrollRect? _cheatsScroll;
    internal TextLocalizationComponent? _title;
    internal RectTransform? _itemsViewport;
    internal CheatsWindowLayout _layout;

    [NonSerialized] private readonly Dictionary<string, CheatTabView> _registeredTabs = new(StringComparer.Ordinal);
    [NonSerialized] private readonly Dictionary<CheatItem, Action> _cheatItems = new();
    [NonSerialized] private readonly Dictionary<string, SelectorEntry> _selectorCheatItems = new(StringComparer.Ordinal);
    [NonSerialized] private readonly List<CheatTabView> _tabOrder = new();
    [NonSerialized] private Action<string>? _onCheatTabClick;
    [NonSerialized] private Transform? _fpsHomeParent;
    [NonSerialized] private int _fpsHomeSiblingIndex;
    [NonSerialized] private Vector2 _fpsHomePosition;
    [NonSerialized] private string? _shownTab;

    /// <summary>The built tabs in list order (ordinal by name).</summary>
    public IReadOnlyList<CheatTabView> Tabs => _tabOrder;

    /// <summary>The tab whose items the items area shows, or null.</summary>
    public string? ShownTab => _shownTab;

    public RectTransform? ItemsArea => _cheatsLayout;

    public FPSCounter? FpsCounter => _fpsCounter;

    public Button? CloseButton => _closeButton;

    /// <summary>Wires the close button and tab clicks and remembers the FPS counter's home.</summary>
    public void Init(Action<string> onCheatTabClick)
    {
        _onCheatTabClick = onCheatTabClick;
        _closeButton?.OnClick.AddListener(Close);
        _title?.SetLocalizationKey(ActivateCheatsWindowButton.TITLE_KEY);
        FitTabRows();
        if (_fpsCounter != null)
        {
            var fps = _fpsCounter.SceneObject;
            _fpsHomeParent = fps.Parent?.Transform;
            _fpsHomeSiblingIndex = fps.SiblingIndex;
            _fpsHomePosition = ((RectTransform)_fpsCounter.Transform).AnchoredPosition;
        }
    }

    public bool HasTab(string name) => name != null && _registeredTabs.ContainsKey(name);

    public CheatTabView? GetTab(string name) => name != null && _registeredTabs.TryGetValue(name, out var view) ? view : null;

    /// <summary>Builds <paramref name="tab"/>'s items into its tab view, creating the view when the name is new.</summary>
    public CheatTabView? CreateTab(CheatTab tab)
    {
        if (_cheatTabPrefab == null || _cheatTabsLayout == null) return null;
        if (!_registeredTabs.TryGetValue(tab.TabName, out var view))
        {
            view = SceneObject.Instantiate(_cheatTabPrefab, _cheatTabsLayout);
            view.SceneObject.SetActive(true);
            view.SetHeader(tab.TabName);
            string name = tab.TabName;
            view.HeaderButton?.OnClick.AddListener(() => _onCheatTabClick?.Invoke(name));
            _registeredTabs.Add(name, view);
            _tabOrder.Add(view);
            SortTabs();
        }
        for (int i = 0; i < tab.CheatItems.Length; i++)
        {
            if (tab.CheatItems[i] is { } item) CreateItem(view, item, -1);
        }
        // New items of the shown tab join it at once.
        if (string.Equals(_shownTab, tab.TabName, StringComparison.Ordinal)) view.MoveItemsTo(_cheatsLayout!);
        RefreshLayout();
        return view;
    }

    /// <summary>Puts <paramref name="name"/>'s items into the items area; false (logged) for a tab never created.</summary>
    public bool ShowTab(string name)
    {
        if (!TryGetTabLogged(name, out var view)) return false;
        if (_shownTab != null && !string.Equals(_shownTab, name, StringComparison.Ordinal)) HideTab(_shownTab);
        view.MoveItemsTo(_cheatsLayout ?? Transform);
        _shownTab = name;
        for (int i = 0; i < _tabOrder.Count; i++) _tabOrder[i].SetSelected(ReferenceEquals(_tabOrder[i], view));
        if (_cheatsScroll != null) _cheatsScroll.NormalizedPosition = new Vector2(0f, 1f);
        RefreshLayout();
        return true;
    }

    /// <summary>Moves <paramref name="name"/>'s items back into its tab view.</summary>
    public bool HideTab(string name)
    {
        if (!TryGetTabLogged(name, out var view)) return false;
        view.MoveItemsBack();
        if (string.Equals(_shownTab, name, StringComparison.Ordinal)) _shownTab = null;
        RefreshLayout();
        return true;
    }

    /// <summary>Closes with the window's animation.</summary>
    public void ClosePanel() => Close(new PanelCloseOptions());

    /// <summary>Runs the action of the first item whose shortcut key went down this frame.</summary>
    public void CheckShortcuts(InputState input)
    {
        foreach (var (item, action) in _cheatItems)
        {
            if (item.Shortcut == Key.None || !input.GetKeyDown(item.Shortcut)) continue;
            action();
            return;
        }
    }

    /// <summary>Lends the FPS counter to <paramref name="parent"/>, drawn last at <paramref name="position"/>.</summary>
    public void AdoptFpsCounterFor(Transform parent, Vector2 position)
    {
        if (_fpsCounter == null) return;
        var fps = _fpsCounter.SceneObject;
        fps.SetParent(parent.SceneObject, false);
        fps.SetAsLastSibling();
        ((RectTransform)_fpsCounter.Transform).AnchoredPosition = position;
    }

    /// <summary>Takes the FPS counter back to its place in the window.</summary>
    public void AdoptFpsCounter()
    {
        if (_fpsCounter == null || _fpsHomeParent == null) return;
        var fps = _fpsCounter.SceneObject;
        fps.SetParent(_fpsHomeParent.SceneObject, false);
        fps.SiblingIndex = _fpsHomeSiblingIndex;
        ((RectTransform)_fpsCounter.Transform).AnchoredPosition = _fpsHomePosition;
    }

    /// <summary>The tab list grows by whole rows and the items area starts below its last row.</summary>
    private void FitTabRows()
    {
        if (_cheatTabsLayout == null || _itemsViewport == null || _layout.Columns <= 0) return;
        int rows = Math.Max(1, (_tabOrder.Count + _layout.Columns - 1) / _layout.Columns);
        float tabsHeight = rows * _layout.RowStep - _layout.RowSpacing;
        _cheatTabsLayout.SizeDelta = new Vector2(_cheatTabsLayout.SizeDelta.X, tabsHeight);
        float top = _layout.TabsTop + tabsHeight + _layout.ItemsGap;
        _itemsViewport.AnchorMin = Vector2.Zero;
        _itemsViewport.AnchorMax = Vector2.One;
        _itemsViewport.SizeDelta = new Vector2(_itemsViewport.SizeDelta.X, -(top + _layout.ItemsBottom));
        _itemsViewport.AnchoredPosition = new Vector2(_itemsViewport.AnchoredPosition.X, (_layout.ItemsBottom - top) / 2f);
    }

    private bool TryGetTabLogged(string name, out CheatTabView view)
    {
        if (name != null && _registeredTabs.TryGetValue(name, out view!)) return true;
        Log.E("Tab with name " + name + " doesn't exist", true);
        view = null!;
        return false;
    }

    private void SortTabs()
    {
        _tabOrder.Sort(static (a, b) => string.CompareOrdinal(a.Header, b.Header));
        for (int i = 0; i < _tabOrder.Count; i++) _tabOrder[i].SceneObject.SiblingIndex = i;
    }

    private void RefreshLayout()
    {
        FitTabRows();
        if (_cheatTabsLayout != null) LayoutRebuilder.MarkLayoutForRebuild(_cheatTabsLayout);
        if (_cheatsLayout != null) LayoutRebuilder.MarkLayoutForRebuild(_cheatsLayout);
    }
}
