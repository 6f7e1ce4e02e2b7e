namespace Bulwark.Game.Controllers.Analytics;

/// <summary>The tutorial's step event.</summary>
public interface IAnalyticTutorial
{
    void Tutorial(int step, string stepName, string tutorialName);
}
