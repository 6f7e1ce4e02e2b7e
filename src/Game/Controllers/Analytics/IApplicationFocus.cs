namespace Bulwark.Game.Controllers.Analytics;

/// <summary>Told of every focus change, so the time in focus can be counted.</summary>
public interface IApplicationFocus
{
    void ChangeApplicationFocus(bool focus);
}
