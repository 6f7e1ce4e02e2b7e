using BenchmarkDotNet.Attributes;
using Bulwark.Engine.Core;
using Bulwark.Engine.Scene;
using Bulwark.Game.Controllers;
using Bulwark.Game.Controllers.TutorialRelated;
using Bulwark.Game.Save;
using Bulwark.Game.Scenes;
using Bulwark.Game.View.UI;
using Bulwark.Game.View.UI.Hub;

namespace Bulwark.Bench;

/// <summary>
/// The hub in the real main scene: the sweeping gradient, the floating islands and the per-second energy tick; a
/// carousel swipe that never stops; and the settings popup growing in and closing again.
/// </summary>
[MemoryDiagnoser]
public class HubFrameBench
{
    private World _world = null!;
    private HubController _hub = null!;
    private MissionsHubPanelView _panel = null!;
    private SettingsPopup _popup = null!;
    private string _folder = "";
    private bool _forward = true;
    private int _popupFrames;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        _world.Screen.SetSize(540, 960);
        BenchFiles.UseShippedResources();
        _folder = BenchFiles.CreateTempFolder("bulwark-bench-");
        FixedSave.Write(_folder,
            (HubController.HUB_SAVE_KEY, new HubSnapshot { CurrentEnergy = 17, LastEnergyRefillTime = DateTime.UtcNow.Ticks, LastOpenedMissionIndex = 3, LastSelectedMissionIndex = 1 }),
            (TutorialController.SAVE_KEY, new TutorialsSnapshot { CompletedTutorials = [TutorialId.FtueLevel] }));
        var container = BenchBattle.LoadMainScene(_world, _folder);
        _hub = (HubController)container.Resolve(typeof(HubController));
        _panel = _hub.MissionsPanel!;
        _popup = ((SettingsController)container.Resolve(typeof(SettingsController))).Popup!;
        for (int i = 0; i < 90; i++) HubFrame();
        for (int i = 0; i < 90; i++) SwipeFrame();
        for (int i = 0; i < 60; i++) PopupOpenFrame();
        _popup.Close(PanelCloseOptions.Instant);
        _hub.HubWindow!.Open();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Dispose();
        BenchFiles.DeleteQuietly(_folder);
    }

    /// <summary>One idle frame of the open hub.</summary>
    [Benchmark]
    public int HubFrame()
    {
        _world.Step(1.0 / 30.0);
        return _world.Clock.FrameCount;
    }

    /// <summary>One frame of a carousel that swipes back and forth between the first three slots.</summary>
    [Benchmark]
    public int SwipeFrame()
    {
        if (!_panel.IsAnimating)
        {
            if (_panel.SelectedMissionIndex >= 2) _forward = false;
            else if (_panel.SelectedMissionIndex <= 0) _forward = true;
            _panel.OnArrowClicked(_forward ? PreparedDirection.Left : PreparedDirection.Right);
        }
        _world.Step(1.0 / 30.0);
        return _panel.SelectedMissionIndex;
    }

    /// <summary>One frame of the settings popup growing in; every tenth frame it closes and opens again.</summary>
    [Benchmark]
    public int PopupOpenFrame()
    {
        if (++_popupFrames >= 10 || !_popup.IsOpen)
        {
            _popupFrames = 0;
            _popup.Close(PanelCloseOptions.Instant);
            _popup.Open();
        }
        _world.Step(1.0 / 30.0);
        return _popupFrames;
    }
}
