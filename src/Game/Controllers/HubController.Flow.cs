/*
 * Takes a mission from the start button to its result and back to the hub. The button pays the
 * energy, TryStartMission hides the hub and loads the level, and ReturnToHub with a reason reports
 * the result, records a win and shows the banner with the unload callback. UnloadLevel and failed
 * loads end in ReopenHub, which redraws missions and energy. _isReturnFlowActive blocks a second
 * result until the hub reopens or a level starts.
 */
using Bulwark.Game.Controllers.Analytics;
using Bulwark.Game.Controllers.TutorialRelated;
using Bulwark.Game.Save;
using Bulwark.Game.Utilities;
using Bulwark.Game.View.UI;

namespace Bulwark.Game.Controllers;

public sealed partial class HubController
{
    public const string LOSE_REASON_BASE_DESTROYED = "base_destroyed";
    public const string LOSE_REASON_EXIT = "exit";

    private void OnStartMissionButtonClicked()
    {
        if (_missionsPanel == null) return;
        var slot = _missionsPanel.SelectedSlot;
        if (!slot.IsUnlocked) return;
        if (!TrySpendEnergy(slot.NormalEnergyCost))
        {
            // The refused spend may still have regenerated some units without drawing them, so the
            // display is brought up to date here.
            ShowEnergy(NowTicks);
            return;
        }
        if (!TryStartMission(slot.LevelIndex))
        {
            // The energy paid for a mission that never started goes back.
            _snapshot.CurrentEnergy = Math.Min(MaxEnergy, _snapshot.CurrentEnergy + slot.NormalEnergyCost);
            if (_snapshot.CurrentEnergy >= MaxEnergy) _snapshot.LastEnergyRefillTime = NowTicks;
            ShowEnergy(NowTicks);
            OnEnergyChanged?.Invoke();
            _ = SaveSystem.SaveAsync();
        }
    }

    /// <summary>Starts level <paramref name="index"/> (a level index); a load that fails reopens the hub.</summary>
    public void StartMission(int index) => TryStartMission(index);

    private bool TryStartMission(int index)
    {
        // The state is set before the load, so code that runs during it already sees the new
        // mission; the catch block takes the running flag back.
        _isMissionRunning = true;
        _isReturnFlowActive = false;
        _currentMissionIndex = index;
        _hubWindow?.Close(PanelCloseOptions.Instant);
        _currencyPanel?.SetVisible(false);
        CodeUtilities.SetActiveSafe(_levelCompleteView, false);
        _gameplayAudio.PlayLevelMusic();
        try
        {
            _locationLoader.Load(index);
            return true;
        }
        catch (Exception e)
        {
            Log.E($"Level {index} could not be loaded; back to the hub: {e.Message}", true);
            // The loader already cleared what it placed; no listener heard LevelLoaded, so none hears LevelUnloaded.
            _isMissionRunning = false;
            ReopenHub();
            return false;
        }
    }

    public void ReturnToHub(LevelCompleteReason reason)
    {
        // One result per level.
        if (_isReturnFlowActive) return;
        // Sent while the level still stands: after the unload the placed blocks are gone and their
        // count would be 0.
        SendLevelResult(reason);
        if (reason == LevelCompleteReason.Win) RecordWin();
        _isMissionRunning = false;
        _isReturnFlowActive = true;
        _levelCompleteView?.Show(reason, _unloadLevel, RESULT_BANNER_SECONDS);
        for (int i = 0; i < _levelLoads.Count; i++) _levelLoads[i].LevelCompleted();
    }

    private void SendLevelResult(LevelCompleteReason reason)
    {
        var events = _analytics.Events.MainEvents;
        var status = reason == LevelCompleteReason.Win ? AnalyticsLevelWinrateStatus.Win : AnalyticsLevelWinrateStatus.Lose;
        // A win leaves the reason null, as does any value other than the two listed.
        string? loseReason = reason switch
        {
            LevelCompleteReason.Lose => LOSE_REASON_BASE_DESTROYED,
            LevelCompleteReason.Exit => LOSE_REASON_EXIT,
            _ => null,
        };
        // A provider that is absent reports 0, and the casts cut off fractions, so 12.7 health is
        // sent as 12.
        events.LevelWinrate(_currentMissionIndex, status, loseReason, _mobSpawnInfo?.CurrentWaveIndex ?? 0,
            (int)(_playerCharacterProvider?.CharacterHP ?? 0f), (int)(_baseProvider?.BaseHP ?? 0f),
            _availableBlocks?.InstalledBlocksCount ?? 0, _towerPlacementProvider?.InstalledTowersCount ?? 0);
        if (reason == LevelCompleteReason.Win) events.Level(_currentMissionIndex);
    }

    /// <summary>
    /// Every win opens one more mission, a replay or the tutorial level too; the progress waits for the next save.
    /// </summary>
    private void RecordWin()
    {
        // A tutorial win puts the selection on the first mission. Other wins move it one on and
        // stop at the last: with 5 missions, index 4 stays 4.
        if (_tutorialState.IsTutorialLevelActive(TutorialId.FtueLevel)) _snapshot.LastSelectedMissionIndex = 0;
        else if (_snapshot.LastSelectedMissionIndex + 1 < _missions.Length) _snapshot.LastSelectedMissionIndex++;
        // Max keeps the index at 0 when there are no locations. With 3 locations the last is 2, so
        // an opened index of 1 becomes 2 and then stays there.
        int lastMission = Math.Max(0, _locationLoader.Locations.Count - 1);
        _snapshot.LastOpenedMissionIndex = Math.Min(_snapshot.LastOpenedMissionIndex + 1, lastMission);
    }

    /// <summary>Unloads the level and opens the hub.</summary>
    public void UnloadLevel()
    {
        try
        {
            _locationLoader.Unload();
        }
        catch (Exception e)
        {
            // The hub must open whatever a listener did on the way out.
            Log.E(e);
        }
        // Stands after the catch, so the hub opens whether or not the unload succeeded.
        ReopenHub();
    }

    private void ReopenHub()
    {
        RefreshMissions();
        // One timestamp serves both the refill and the timer, so the energy and the countdown
        // shown belong to the same moment.
        long now = NowTicks;
        RefreshEnergy(true, now);
        UpdateEnergyTimerView(now);
        RefreshStartButtonInteractable();
        _currencyPanel?.SetVisible(true);
        _gameplayAudio.PlayHubMusic();
        OpenHubWindow();
        // Cleared last, so a further result arriving while the hub is being rebuilt is still
        // ignored.
        _isReturnFlowActive = false;
    }

    /// <summary>
    /// Plays the same index again without spending energy, sending a result or calling
    /// LevelCompleted.
    /// </summary>
    public void RestartLevel()
    {
        _isMissionRunning = true;
        _isReturnFlowActive = false;
        _locationLoader.Unload();
        CodeUtilities.SetActiveSafe(_levelCompleteView, false);
        _gameplayAudio.PlayLevelMusic();
        try
        {
            _locationLoader.Load(_currentMissionIndex);
        }
        catch (Exception e)
        {
            Log.E($"Level {_currentMissionIndex} could not be reloaded; back to the hub: {e.Message}", true);
            _isMissionRunning = false;
            ReopenHub();
        }
    }

    /// <summary>
    /// Leaves without a result: unlike the overload with a reason, it sends no analytics, records
    /// no win and shows no banner.
    /// </summary>
    public void ReturnToHub()
    {
        _isMissionRunning = false;
        CodeUtilities.SetActiveSafe(_levelCompleteView, false);
        UnloadLevel();
    }
}
