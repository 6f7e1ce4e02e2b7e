namespace Bulwark.Game.Time;

/// <summary>The game's time scale with pauses stacked by owner and an eased return.</summary>
public interface ITime
{
    /// <summary>Raised with the new scale for immediate changes and the final value of a transition.</summary>
    event Action<float>? OnTimeChanged;

    float CurrentTimeScale { get; }
    float GameplayTimeScale { get; }
    void SetTimeScale(float scale);
    void Pause(TimePauseOwner owner);

    /// <summary>Eases time to 0; onComplete runs once time has stopped and this owner is on top.</summary>
    void SlowDown(TimePauseOwner owner, Action? onComplete);

    void Resume(TimePauseOwner owner);

    /// <summary>Drops every pause and sets the scale at once.</summary>
    void Reset(float scale);
}
