namespace Bulwark.Engine.Platform;

/// <summary>Keeps the screen from dimming while the game wants it awake.</summary>
public interface IScreenSleep
{
    void SetKeepAwake(bool keepAwake);
}
