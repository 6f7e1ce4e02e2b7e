namespace Bulwark.Game.Controllers;

/// <summary>The routes shown before and at the start of the first wave; the wave schedule calls both.</summary>
public interface IInitialMobRoutePreview
{
    /// <summary>The first wave waits for the start button: show the current routes until told otherwise.</summary>
    void ShowInitialPreview();

    /// <summary>The battle started: keep the routes for the initial preview's duration, then fade them out.</summary>
    void StartInitialPreviewTimer();
}
