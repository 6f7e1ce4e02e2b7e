namespace Bulwark.Game.Controllers.Analytics;

/// <summary>Every event builder group of the game.</summary>
public sealed class AllAnalyticEvents
{
    public AllAnalyticEvents(Action<string, Dictionary<string, string>?>? sendEvent) => MainEvents = new MainEvents(sendEvent);

    public MainEvents MainEvents { get; }
}
