using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;

namespace Bulwark.Game.Controllers;

/// <summary>The battle camera, for everything that projects between screen and world.</summary>
public interface ICamera
{
    Camera Camera { get; }

    /// <summary>The camera view's transform.</summary>
    Transform MovingObject { get; }
}
