namespace Bulwark.Engine.Tweens;

/// <summary>
/// What an OnKill callback learns: the reason, the object that passed itself to Kill (so an owner can tell its own
/// kill from an outside one), and whether the tween had completed.
/// </summary>
public readonly record struct TweenKillInfo(TweenKillReason Reason, object? Killer, bool WasCompleted)
{
    public bool IsKilledBy(object owner) => Killer != null && ReferenceEquals(Killer, owner);
}
