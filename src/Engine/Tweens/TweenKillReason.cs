namespace Bulwark.Engine.Tweens;

/// <summary>Why a tween ended.</summary>
public enum TweenKillReason
{
    None,

    /// <summary>It ran to its end.</summary>
    Completed,

    /// <summary>Somebody called Kill; <see cref="TweenKillInfo.Killer"/> says who, when they said so.</summary>
    Killed,

    /// <summary>Its linked object stopped being active in the hierarchy.</summary>
    LinkDisabled,

    /// <summary>Its linked object was destroyed.</summary>
    LinkDestroyed,
}
