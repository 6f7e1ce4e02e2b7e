using Bulwark.Game.Controllers;
using Bulwark.Game.Time;
using Bulwark.Game.View;
using Bulwark.Game.View.UI.BottomPanel;

namespace Bulwark.Game.Tests.Hero;

/// <summary>The shipped tower IDs, without their views.</summary>
public sealed class TestTowers : IAvailableTowers, ITowersData
{
    public static string[] IDs = ["BigGun", "MiniGun", "Mortar", "Spinner"];

    /// <summary>
    /// A copy is returned so that a caller that reorders or edits its array leaves the shared list
    /// intact.
    /// </summary>
    public string[] GetAvailableTowers() => (string[])IDs.Clone();

    public TowerPrefabData[] TowersData => [];
}

/// <summary>An inventory that records what is added and whether it is shown.</summary>
public sealed class TestInventory : IAvailableBlocks, IAddItems, IBottomPanelView
{
    public static string[] Blocks = ["O", "I", "T", "L", "J", "S", "Z"];

    public readonly List<string> Added = new();
    public readonly List<bool> Shown = new();

    public string[] GetAvailableBlocks() => (string[])Blocks.Clone();

    public int InstalledBlocksCount => 0;

    public void AddItem(string item) => Added.Add(item);

    public void ShowBottomPanel(bool state) => Shown.Add(state);

    private BottomPanelView? _view;

    /// <summary>
    /// Created on first use and then kept, so later reads get the same view.
    /// </summary>
    public BottomPanelView BottomPanelView => _view ??= new Bulwark.Engine.Scene.SceneObject("BottomPanel").AddComponent<BottomPanelView>();
}

/// <summary>Game time that records who pauses and resumes it.</summary>
public sealed class RecordingTime : ITime
{
    public readonly List<string> Calls = new();

    public event Action<float>? OnTimeChanged;

    /// <summary>
    /// Derived from the log: time stands still while pauses outnumber resumes, so two pauses need
    /// two resumes. SlowDown and SetTimeScale have no effect on it.
    /// </summary>
    public float CurrentTimeScale => Calls.Count(c => c.StartsWith("Pause")) > Calls.Count(c => c.StartsWith("Resume")) ? 0f : 1f;

    public float GameplayTimeScale => 1f;

    public void SetTimeScale(float scale) => OnTimeChanged?.Invoke(scale);

    public void Pause(TimePauseOwner owner) => Calls.Add("Pause " + owner);

    /// <summary>
    /// Only logged; onComplete is not invoked.
    /// </summary>
    public void SlowDown(TimePauseOwner owner, Action? onComplete) => Calls.Add("SlowDown " + owner);

    public void Resume(TimePauseOwner owner) => Calls.Add("Resume " + owner);

    public void Reset(float scale) => Calls.Add("Reset");
}
