namespace Bulwark.Game.View;

/// <summary>Which of the camera view's settings apply.</summary>
public enum CameraMode : byte
{
    Default = 0,
    Base = 1,
}
