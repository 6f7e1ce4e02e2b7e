using System.Numerics;
using Bulwark.Engine.Scene;
using Bulwark.Engine.UI;

namespace Bulwark.Engine.Events;

/// <summary>One UI hit: the object, its graphic and where it sorted.</summary>
public readonly record struct RaycastResult(SceneObject SceneObject, Graphic Graphic, int SortingOrder, int Depth, Vector2 ScreenPosition)
{
    public bool IsValid => SceneObject != null;
}
