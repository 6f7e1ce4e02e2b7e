using System.Numerics;
using Bulwark.Engine.Mathematics;

namespace Bulwark.Engine.UI;

/// <summary>What the UI needs of a camera: rays through screen points and the screen point of a world point.</summary>
public interface IUiCamera
{
    /// <summary>A ray from the camera through a screen point (pixels from the lower-left).</summary>
    Ray ScreenPointToRay(Vector2 screenPoint);

    /// <summary>The screen point of a world point; z is the distance in front of the camera.</summary>
    Vector3 WorldToScreenPoint(Vector3 worldPoint);
}
