using Bulwark.Engine.Scene;

namespace Bulwark.Game.Time;

/// <summary>The scene object that runs the time controller's transition routine.</summary>
public sealed class TimeTransitionHost : Component
{
}
