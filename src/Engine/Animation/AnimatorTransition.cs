namespace Bulwark.Engine.Animation;

/// <summary>
/// A move between states: taken when its trigger is set, or (with an exit time) once the source state has played that
/// share of itself. A null source means any state.
/// </summary>
public sealed record AnimatorTransition(string? From, string To, string? Trigger, float? ExitTime = null);
