using Bulwark.Engine.DI;
using Bulwark.Game.LifetimeScopes;
using Bulwark.Game.Locations;
using Bulwark.Game.Time;

namespace Bulwark.Game.Controllers;

/// <summary>Turns the base's death into the defeat: game time stops until a later level has a living base again.</summary>
public sealed class BattleStateController : IInitializable, ITickable, IDisposable, IBattleState, ILevelLoad
{
    public event Action? OnDefeated;

    [Inject] private IBaseProvider _baseProvider = null!;
    [Inject] private ITime _time = null!;
    [LateInject] private ILevelSettingsActions? _levelSettingsActions = null;

    public bool IsDefeated { get; private set; }

    /// <summary>Shows or hides the top panel and its pause button; the battle canvas's top panel once the scene has one.</summary>
    internal Action<bool, bool>? SetTopPanel { get; set; }

    public void Initialize() => _baseProvider.OnDead += HandleBaseDead;

    public void Dispose() => _baseProvider.OnDead -= HandleBaseDead;

    private void HandleBaseDead()
    {
        if (IsDefeated) return;
        IsDefeated = true;
        _time.Pause(TimePauseOwner.Defeat);
        OnDefeated?.Invoke();
    }

    public void Tick()
    {
        if (!IsDefeated || !_baseProvider.IsAlive) return;
        IsDefeated = false;
        _time.Resume(TimePauseOwner.Defeat);
    }

    public void LevelLoaded()
    {
        // The pause button is not offered in the first, tutorial mission.
        SetTopPanel?.Invoke(true, (_levelSettingsActions?.CurrentMissionIndex ?? 0) > 0);
    }

    public void LevelCompleted()
    {
    }

    public void LevelUnloaded() => SetTopPanel?.Invoke(false, true);
}
