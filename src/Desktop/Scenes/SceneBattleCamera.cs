using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;
using Bulwark.Game.Controllers;

namespace Bulwark.Desktop.Scenes;

/// <summary>A visual scene's fixed battle camera, offered to the game while no camera controller is registered.</summary>
internal sealed class SceneBattleCamera : Component, ICamera
{
    public Camera Camera => GetComponent<Camera>() ?? throw new InvalidOperationException("The scene camera has no Camera.");

    public Transform MovingObject => Transform;
}
