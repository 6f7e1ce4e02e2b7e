namespace Bulwark.Game.Save;

/// <summary>The saved analytics counters, stored under "AnalyticsSnapshot".</summary>
public sealed class AnalyticsSnapshot : IClearSave
{
    /// <summary>Seconds the game has had focus.</summary>
    public float InGameScreenTime;

    public int SessionsCount;

    /// <summary>UTC ticks (100 ns) of the first start; 0 until set.</summary>
    public long AccountCreatedUtcTicks;

    /// <summary>Resets the counters; the account's creation time stays.</summary>
    public void Clear()
    {
        InGameScreenTime = 0f;
        SessionsCount = 0;
    }
}
