/*
 * Records what a tutorial asks of game time and analytics, so that tests can read it back. Pauses
 * are kept as a list of owners and events as a list of names with their parameters.
 */
using Bulwark.Game.Controllers.Analytics;
using Bulwark.Game.Time;

namespace Bulwark.Game.Tests.Tutorials;

/// <summary>Records the pauses the tutorial asks for, as a stack of owners.</summary>
internal sealed class PauseProbe : ITime
{
    public readonly List<TimePauseOwner> Owners = new();

    public event Action<float>? OnTimeChanged { add { } remove { } }

    public float CurrentTimeScale => Owners.Count > 0 ? 0f : 1f;
    public float GameplayTimeScale => 1f;
    public void SetTimeScale(float scale) { }
    /// <summary>
    /// An owner is listed once however often it pauses, so a single Resume releases it.
    /// </summary>
    public void Pause(TimePauseOwner owner) { if (!Owners.Contains(owner)) Owners.Add(owner); }
    /// <summary>
    /// Skips the easing and reports completion within the same call.
    /// </summary>
    public void SlowDown(TimePauseOwner owner, Action? onComplete) { Pause(owner); onComplete?.Invoke(); }
    public void Resume(TimePauseOwner owner) => Owners.Remove(owner);
    public void Reset(float scale) => Owners.Clear();
}

/// <summary>Keeps every analytics event sent, name and parameters.</summary>
internal sealed class AnalyticsProbe : IAnalytics
{
    public readonly List<(string Name, Dictionary<string, string>? Args)> Sent = new();

    public AnalyticsProbe() => Events = new AllAnalyticEvents((name, args) => Sent.Add((name, args)));

    public AllAnalyticEvents Events { get; }

    public string[] Names => Sent.Select(e => e.Name).ToArray();
}
