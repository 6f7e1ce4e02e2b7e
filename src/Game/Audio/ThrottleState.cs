namespace Bulwark.Game.Audio;

/// <summary>The last accepted play of one clip name: its frame, the plays in that frame and the unscaled time.</summary>
public struct ThrottleState
{
    public int Frame;
    public int Count;
    public float LastPlayTime;

    /// <summary>A name never played: so long ago that the first request is always accepted.</summary>
    public static ThrottleState NeverPlayed => new() { Frame = -1, Count = 0, LastPlayTime = -0.05f };
}
