using Bulwark.Engine.Logging;

namespace Bulwark.Engine.Platform;

/// <summary>The desktop leaves screen sleep to the system: requests are ignored, and that is logged once.</summary>
public sealed class NullScreenSleep : IScreenSleep
{
    private bool _hasLogged;

    public void SetKeepAwake(bool keepAwake)
    {
        if (_hasLogged) return;
        _hasLogged = true;
        EngineLog.Log("Screen sleep is left to the system on this platform; keep-awake requests are ignored.");
    }
}
