namespace Bulwark.Game.View;

/// <summary>A camera size and focus offset, one set per <see cref="CameraMode"/>.</summary>
[Serializable]
public struct CameraSettings
{
    public float CameraSize;
    public float CarFocusOffset;

    public CameraSettings(float cameraSize, float carFocusOffset)
    {
        CameraSize = cameraSize;
        CarFocusOffset = carFocusOffset;
    }
}
