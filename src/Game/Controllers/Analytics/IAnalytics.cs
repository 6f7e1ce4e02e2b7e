namespace Bulwark.Game.Controllers.Analytics;

/// <summary>The typed event builders gameplay code sends analytics through.</summary>
public interface IAnalytics
{
    /// <summary>Never null; events sent before the controller is ready, or before consent, record nothing.</summary>
    AllAnalyticEvents Events { get; }
}
