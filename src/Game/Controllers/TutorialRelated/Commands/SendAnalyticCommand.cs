/*
 * Reports one tutorial step to analytics and completes within the same Execute call, so nothing is
 * left pending for Cancel.
 */
using Bulwark.Game.Controllers.Analytics;

namespace Bulwark.Game.Controllers.TutorialRelated.Commands;

/// <summary>Sends one "tutorial" step event and goes on.</summary>
public sealed class SendAnalyticCommand : ICommand
{
    /// <summary>
    /// Called in Execute, not at construction, so the service is looked up when the step runs; a
    /// null result skips the event and the tutorial still goes on.
    /// </summary>
    private readonly Func<IAnalyticTutorial?> _analytics;
    private readonly int _step;
    private readonly string _stepName;
    private readonly string _tutorialName;

    public SendAnalyticCommand(Func<IAnalyticTutorial?> analytics, int step, string stepName, string tutorialName)
    {
        _analytics = analytics;
        _step = step;
        _stepName = stepName;
        _tutorialName = tutorialName;
    }

    public void Execute(Action onComplete)
    {
        _analytics()?.Tutorial(_step, _stepName, _tutorialName);
        onComplete();
    }

    public void Cancel()
    {
    }
}
