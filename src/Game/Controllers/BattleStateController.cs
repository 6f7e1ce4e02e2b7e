/*
 * Listens for the base's OnDead, then records the defeat, pauses game time under the Defeat owner
 * and raises OnDefeated. Tick lifts the pause once the base is alive again, and the level
 * callbacks show or hide the top panel.
 */
using Bulwark.Engine.DI;
using Bulwark.Game.LifetimeScopes;
using Bulwark.Game.Locations;
using Bulwark.Game.Time;
using Bulwark.Game.Utilities;
using Bulwark.Game.View.UI;

namespace Bulwark.Game.Controllers;

/// <summary>Turns the base's death into the defeat: game time stops until a later level has a living base again.</summary>
public sealed class BattleStateController : IInitializable, ITickable, IDisposable, IBattleState, ILevelLoad
{
    public event Action? OnDefeated;

    [Inject] private IBaseProvider _baseProvider = null!;
    [Inject] private ITime _time = null!;
    [Inject] private TopPanelView _topPanel = null!;
    [LateInject] private ILevelSettingsActions? _levelSettingsActions = null;

    public bool IsDefeated { get; private set; }

    public void Initialize() => _baseProvider.OnDead += HandleBaseDead;

    public void Dispose() => _baseProvider.OnDead -= HandleBaseDead;

    private void HandleBaseDead()
    {
        if (IsDefeated) return;
        // Set before the event, so listeners already read IsDefeated as true.
        IsDefeated = true;
        _time.Pause(TimePauseOwner.Defeat);
        OnDefeated?.Invoke();
    }

    public void Tick()
    {
        if (!IsDefeated || !_baseProvider.IsAlive) return;
        IsDefeated = false;
        // Resumes with the same owner that HandleBaseDead paused with.
        _time.Resume(TimePauseOwner.Defeat);
    }

    public void LevelLoaded()
    {
        // The pause button is not offered in the first, tutorial mission.
        CodeUtilities.SetActiveSafe(_topPanel, true);
        // Without level settings the index counts as 0, so the button is hidden.
        _topPanel.SetActivePauseButton((_levelSettingsActions?.CurrentMissionIndex ?? 0) > 0);
    }

    public void LevelCompleted()
    {
    }

    public void LevelUnloaded()
    {
        // Undoes the hiding done in LevelLoaded, so the button's state does not carry over to the
        // next level.
        _topPanel.SetActivePauseButton(true);
        CodeUtilities.SetActiveSafe(_topPanel, false);
    }
}
