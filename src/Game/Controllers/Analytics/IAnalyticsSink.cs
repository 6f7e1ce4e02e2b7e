namespace Bulwark.Game.Controllers.Analytics;

/// <summary>Where finished events go: on the desktop a local file, since there is no attribution service.</summary>
public interface IAnalyticsSink
{
    void Record(string name, Dictionary<string, string> parameters);
}
