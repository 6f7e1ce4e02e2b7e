namespace Bulwark.Game.View.UI;

/// <summary>The one stack of open panels for the whole process; its top is the current panel.</summary>
public static class PanelManager
{
    private static readonly Stack<PanelBase> _panelStack = new();
    private static readonly List<PanelBase> _rebuild = new();

    /// <summary>Raised with the new top panel, or null when none is left.</summary>
    public static event Action<PanelBase?>? OnActivePanelChanged;

    /// <summary>True while any panel is stacked: gameplay input and tutorials hold back.</summary>
    public static bool IsAnyPanelOpen => _panelStack.Count > 0;

    public static PanelBase? CurrentPanel => _panelStack.Count > 0 ? _panelStack.Peek() : null;

    public static int Count => _panelStack.Count;

    public static bool IsAnyPanelFullScreen
    {
        get
        {
            foreach (var panel in _panelStack)
                if (panel.IsFullScreenWindow) return true;
            return false;
        }
    }

    public static bool Contains(PanelBase panel) => _panelStack.Contains(panel);

    public static bool IsAnyOtherPanelRequireBackground()
    {
        foreach (var panel in _panelStack)
            if (panel.UseDarkBackground) return true;
        return false;
    }

    public static void PushPanel(PanelBase panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        _panelStack.Push(panel);
        // Drawn above its siblings while it is the newest panel.
        panel.SceneObject.SetAsLastSibling();
        OnActivePanelChanged?.Invoke(CurrentPanel);
    }

    public static PanelBase? PopPanel()
    {
        if (_panelStack.Count == 0) return null;
        var panel = _panelStack.Pop();
        OnActivePanelChanged?.Invoke(CurrentPanel);
        return panel;
    }

    /// <summary>Takes the panel out from anywhere in the stack, keeping the others' order.</summary>
    public static void ForceRemovePanel(PanelBase panel)
    {
        if (!_panelStack.Contains(panel)) return;
        _rebuild.Clear();
        foreach (var p in _panelStack)
            if (!ReferenceEquals(p, panel)) _rebuild.Add(p);
        _panelStack.Clear();
        // The enumeration ran top first, so push bottom first.
        for (int i = _rebuild.Count - 1; i >= 0; i--) _panelStack.Push(_rebuild[i]);
        _rebuild.Clear();
        OnActivePanelChanged?.Invoke(CurrentPanel);
    }

    public static void CloseAll(PanelCloseOptions options)
    {
        while (_panelStack.Count > 0)
        {
            var panel = PopPanel();
            panel?.Close(options);
        }
    }

    public static void CloseAll() => CloseAll(new PanelCloseOptions());

    public static void CloseCurrentPanel() => CurrentPanel?.Close();

    internal static void ResetForTests()
    {
        _panelStack.Clear();
        _rebuild.Clear();
        OnActivePanelChanged = null;
        PanelBase.ResetForTests();
    }
}
