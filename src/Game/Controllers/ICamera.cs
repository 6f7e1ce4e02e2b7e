using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;
using Bulwark.Game.View;

namespace Bulwark.Game.Controllers;

/// <summary>The battle camera, for everything that projects between the screen and the battlefield.</summary>
public interface ICamera
{
    Camera Camera { get; }

    /// <summary>The rig the camera controller moves.</summary>
    Transform MovingObject { get; }

    float CameraSmoothTime { get; }

    bool IsCameraSizeLocked { get; }

    CameraSettings GetSettings(CameraMode mode);

    /// <summary>Scales the orthographic size by <paramref name="multiplier"/> relative to the last lock; above 1 counts as locked.</summary>
    void LockCameraSize(float multiplier);
}
