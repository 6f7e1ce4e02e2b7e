using Bulwark.Game.Cheats.Model;

namespace Bulwark.Game.Cheats;

/// <summary>Registration of debug cheat tabs and the few window operations other controllers use.</summary>
public interface ICheats
{
    bool IsOpen { get; }
    void AddOnOpenCheatsWindowCallback(Action callback);
    void AddOnCertainTabOpenCallback(string tabName, Action callback);
    void RegisterTab(CheatTab tab);
    void AmendSelectorCheat(string cheatTab, string selectorCheatID, SelectorCheatItem newItem);
    void ClearSelectorsExcept(string exception);
    void UpdateSelectorOptions(string selectorName, string[] newOptions, string? startValue);
    void ClosePanel();
}
