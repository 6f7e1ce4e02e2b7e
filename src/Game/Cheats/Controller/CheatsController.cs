using Bulwark.Engine.DI;
using Bulwark.Game.Cheats.Model;

namespace Bulwark.Game.Cheats.Controller;

/// <summary>
/// The debug cheats panel's controller, built but switched off: tabs registered before initialisation wait, and
/// with the switch off every tab is discarded, so nothing is built and nothing opens.
/// </summary>
public sealed class CheatsController : IInitializable, ITickable, ICheats
{
    /// <summary>Whether the panel's opening button shows; set off at initialisation.</summary>
    public static bool IsCheatsButtonActive { get; private set; }

    private readonly List<CheatTab> _pendingTabs = new(8);
    private readonly List<Action> _pendingOpenCallbacks = new(4);
    private bool _isInitialized;

    public bool IsOpen => false;

    /// <summary>Tabs waiting for initialisation.</summary>
    internal int PendingTabCount => _pendingTabs.Count;

    public void Initialize()
    {
        IsCheatsButtonActive = false;
        _isInitialized = true;
        _pendingOpenCallbacks.Clear();
        for (int i = 0; i < _pendingTabs.Count; i++) RegisterTab(_pendingTabs[i]);
        _pendingTabs.Clear();
    }

    public void Tick()
    {
    }

    public void AddOnOpenCheatsWindowCallback(Action callback)
    {
        // Without a window nothing ever opens; the callback waits only until initialisation.
        if (!_isInitialized && callback != null) _pendingOpenCallbacks.Add(callback);
    }

    public void AddOnCertainTabOpenCallback(string tabName, Action callback)
    {
    }

    public void RegisterTab(CheatTab tab)
    {
        if (tab == null) return;
        if (!_isInitialized)
        {
            _pendingTabs.Add(tab);
            return;
        }
        // Switched off: the tab is discarded.
    }

    public void AmendSelectorCheat(string cheatTab, string selectorCheatID, SelectorCheatItem newItem)
    {
    }

    public void ClearSelectorsExcept(string exception)
    {
    }

    public void UpdateSelectorOptions(string selectorName, string[] newOptions, string? startValue)
    {
    }

    public void ClosePanel()
    {
    }

    internal static void ResetForTests() => IsCheatsButtonActive = false;
}
