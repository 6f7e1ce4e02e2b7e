namespace Bulwark.Game.Controllers.Analytics;

/// <summary>How a level ended, sent in lower case.</summary>
public enum AnalyticsLevelWinrateStatus
{
    Start = 0,
    Win = 1,
    Lose = 2,
}
