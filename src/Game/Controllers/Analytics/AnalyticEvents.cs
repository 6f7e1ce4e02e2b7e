namespace Bulwark.Game.Controllers.Analytics;

/// <summary>A group of event builders that hand finished events to one send callback.</summary>
public abstract class AnalyticEvents
{
    protected readonly Action<string, Dictionary<string, string>?>? sendEvent;

    protected AnalyticEvents(Action<string, Dictionary<string, string>?>? sendEvent) => this.sendEvent = sendEvent;
}
