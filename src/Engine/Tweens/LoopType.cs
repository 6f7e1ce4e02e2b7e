namespace Bulwark.Engine.Tweens;

/// <summary>How a looping tween starts its next loop.</summary>
public enum LoopType
{
    /// <summary>Jump back to the start.</summary>
    Restart,

    /// <summary>Play back towards the start, then forward again.</summary>
    Yoyo,
}
